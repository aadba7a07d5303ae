/*
 * Builds the surroundings a ResourceManager needs: an engine, a player record and the static
 * registries the game code reads. The constructor fills and publishes these before it adds the
 * manager, then steps the engine once. A test next adds its antiques, quests and restrictions,
 * calls Initialize and steps or calls the manager. The registries are static and Dispose does not
 * reset them, so the world built last owns them and two worlds must not be used at once.
 */
using Game.Core;
using Game.Data;
using Game.Economy;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Game.Economy;

/// <summary>
/// A resource manager on an engine root with hand-made registries: a level-1 player with 4 locked
/// towers, 3 antiques, 3 buff names, 3 aristocrat ranks and whatever quests and restrictions a test
/// adds before <see cref="Initialize"/>. Every engine log line is kept in <see cref="Lines"/>.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    /// <summary>
    /// The position of a name is its buff id, so the length of this array sets the valid range, 0
    /// to 2.
    /// </summary>
    public static readonly string[] BuffNames = ["金币掉落", "经验掉落", "塔经验掉落"];

    public readonly Engine Engine;
    public readonly ResourceManager Manager;
    public readonly PlayerData Player = new();
    public readonly List<string> Lines = [];
    public readonly List<Antique> Antiques = [];
    public readonly List<Quest> Quests = [];
    public readonly List<Restriction> Restrictions = [];

    public EconomyWorld(int antiques = 3, int seed = 1)
    {
        Engine = TestEngine.Create(seed: seed);
        // Attached before anything else is set up, so lines logged during construction are kept
        // too.
        Engine.Log.AddListener(Lines.Add);

        Buff.SetName([.. BuffNames]);
        for (int i = 0; i < 4; i++) Player.towerData.towerDataDetails.Add(new PlayerData.TowerData.TowerDataDetail());
        Player.advancedFunctionData.unlocks.AddRange([true, false, false]);
        // AddQuest adds to this list without a null check, so it has to exist before the first
        // quest.
        Player.questData.questDataDetails = [];
        // Ids go round the three names, so the default three antiques carry one buff of each kind.
        for (int i = 0; i < antiques; i++) AddAntique(new Buff.BuffDetail(i % 3, 0.1f));

        // The registries receive the lists themselves, not copies, so whatever a test adds after
        // construction is visible through them.
        PlayerData.playerData = Player;
        Antique.antiques = Antiques;
        Quest.quests = Quests;
        Restriction.restrictions = Restrictions;
        Aristocrat.aristocrats =
        [
            new Aristocrat { id = 0, upgradeExp = 10, buffDetails = [] },
            new Aristocrat { id = 1, upgradeExp = 20, buffDetails = [] },
            new Aristocrat { id = 2, upgradeExp = 30, buffDetails = [] },
        ];

        GameObject root = Engine.CreateRoot("Managers");
        Manager = root.AddComponent<ResourceManager>();
        // The manager is attached here but not yet initialised; tests do that themselves once
        // their data is in place.
        Engine.Step();
    }

    public Antique AddAntique(params Buff.BuffDetail[] buffs)
    {
        var owned = new PlayerData.AntiqueData.AntiqueDataDetail();
        Player.antiqueData.antiqueDataDetails.Add(owned);
        // The id is the antique's position in the list, and the same detail object sits in the
        // player's record, so a test can set the amount through either. Both lists must grow
        // together to keep the positions matched.
        var antique = new Antique { id = Antiques.Count, antiqueDataDetail = owned, basicBuffDetails = [.. buffs] };
        Antiques.Add(antique);
        return antique;
    }

    public Quest AddQuest(string type, params (float need, float reward)[] stages)
    {
        var progress = new PlayerData.QuestData.QuestDataDetail();
        Player.questData.questDataDetails!.Add(progress);
        var quest = new Quest { id = Quests.Count, type = type, questDataDetail = progress, questStages = [] };
        foreach ((float need, float reward) in stages) quest.questStages.Add(new Quest.QuestStage { need = need, reward = reward });
        // A quest without stages gets one that needs 1000, far enough away for tests that only
        // want a quest to be present.
        if (quest.questStages.Count == 0) quest.questStages.Add(new Quest.QuestStage { need = 1000, reward = 1 });
        Quests.Add(quest);
        return quest;
    }

    public Restriction AddRestriction(string requirementType, float value, string functionType, int id)
    {
        var restriction = new Restriction
        {
            requirement = new Restriction.Requirement { type = requirementType, value = value },
            function = new Restriction.Function { type = functionType, id = id },
        };
        Restrictions.Add(restriction);
        return restriction;
    }

    /// <summary>Runs the manager's initialisation, as the start-up's phase 0 would.</summary>
    public ResourceManager Initialize()
    {
        Manager.Initialize();
        return Manager;
    }

    /// <summary>Records every announcement of the given types, in order, as (type, amount).</summary>
    public List<(string type, float value)> Record(params string[] types)
    {
        var heard = new List<(string, float)>();
        // The returned list keeps filling as announcements arrive, but those made before this call
        // are not in it.
        foreach (string type in types) Manager.SetCallback(type, v => heard.Add((type, v)));
        return heard;
    }

    public void Dispose() => Engine.Dispose();
}
