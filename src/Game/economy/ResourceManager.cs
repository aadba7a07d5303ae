using System.Globalization;
using Game.Audio;
using Game.Core;
using Game.Data;
using Game.Effects;
using Game.Stats;

namespace Game.Economy;

/// <summary>
/// The economy's single gateway: every grant, spend and counted game event passes through
/// <see cref="GetResource"/>, which changes the player record, tells the listeners of the type and
/// adds the amount to the quests that count it. Each fixed step applies the restrictions whose
/// requirement now holds and recomputes the antiques' buffs and the total buff.
/// </summary>
public sealed class ResourceManager : Singleton<ResourceManager>
{
    /// <summary>A listener of one resource type; <paramref name="_value"/> is the announced amount.</summary>
    public delegate void Callback(float _value);

    public List<Restriction> restrictions = [];
    public List<Antique> antiques = [];
    public List<Quest> quests = [];
    public Buff? totalBuff;
    public PlayerData? playerData;
    public List<string> resourceTypes = ["Money", "PlayerExp", "Aristocrat", "PlayerLevelUp", "LevelSucceed", "KillEnemy"];
    public List<string> chineseResourceTypes = ["获取金币", "获取经验", "进行充值", "提升等级", "通过关卡", "击杀魔族"];
    public List<int>[] questTypes = [];
    public int totalKill;
    public bool isInitialized;
    public List<Callback>[] callbacks = [];

    private GameSounds sounds = null!;
    private PlayCounters? counters;

    /// <summary>Members of the record whose growth met their highest value, each logged once.</summary>
    private readonly HashSet<string> heldAtLimit = [];

    /// <summary>False until the first restriction pass has run: what it unlocks comes with the loaded record, not from play.</summary>
    private bool restrictionsSettled;

    protected override void OnCreate()
    {
        sounds = GameSounds.Of(Engine);
        counters = PlayCounters.Of(Engine);
        GameData.SetCallback(Initialize);
        EnsureTypeLists();
        SetCallback("KillEnemy", KillEnemy);
    }

    /// <summary>One listener list and one quest list per announced type; kept if a listener came first.</summary>
    private void EnsureTypeLists()
    {
        if (callbacks.Length == resourceTypes.Count) return;
        callbacks = new List<Callback>[resourceTypes.Count];
        questTypes = new List<int>[resourceTypes.Count];
        for (int i = 0; i < resourceTypes.Count; i++)
        {
            callbacks[i] = [];
            questTypes[i] = [];
        }
    }

    /// <summary>Binds the shared tables, makes the total buff and maps the quests to their types.</summary>
    internal void Initialize()
    {
        EnsureTypeLists();
        playerData = PlayerData.playerData;
        restrictions = Restriction.restrictions;
        antiques = Antique.antiques;
        quests = Quest.quests;
        totalBuff = new Buff();
        Buff.totalBuff = totalBuff;
        PlayerData.BasicData.LevelGained = AnnouncePlayerLevelGained;
        PlayerData.AristocratData.RankGained = AnnounceRankGained;
        SetQuestCallback();
        isInitialized = true;
    }

    private void AnnouncePlayerLevelGained() => GetResource("PlayerLevelUp", null, null);

    private void AnnounceRankGained() => GetResource("AristocratLevelUp", null, null);

    protected override void OnFixedStep() => FixedStep();

    /// <summary>The fixed-step work: the restriction pass, then the buffs. Allocates only on its first pass.</summary>
    internal void FixedStep()
    {
        if (!isInitialized) return;
        for (int i = 0; i < restrictions.Count; i++)
        {
            Restriction restriction = restrictions[i];
            if (restriction.isAccomplished) continue;
            if (!CheckRequirement(restriction.requirement)) continue;
            if (GetFunction(restriction.function) && restrictionsSettled) AnnounceUnlock(restriction.function);
            restriction.isAccomplished = true;
        }
        restrictionsSettled = true;
        RefreshBuff();
    }

    private void AnnounceUnlock(Restriction.Function function)
    {
        sounds.Play(GameCues.Unlock);
        BattleEffects.Of(Engine).Unlocked(function, UnlockNews.Of(Engine));
    }

    // ---- grants ----

    /// <summary>
    /// Applies one grant or game event. Each type reads only its own entries; a grant whose entries are
    /// missing or name no record of the player changes nothing and logs one line.
    /// </summary>
    public void GetResource(string _type, List<int>? _intParameters, List<float>? _floatParameters)
    {
        float amount;
        switch (_type)
        {
            case "Money":
                if (Player(_type) is not { } moneyPlayer || !TryFloat(_type, _floatParameters, "the amount", out amount)) return;
                GrantMoney(moneyPlayer, amount);
                return;
            case "PlayerExp":
                if (Player(_type) is not { } expPlayer || !TryFloat(_type, _floatParameters, "the amount", out amount)) return;
                if (expPlayer.basicData.GetExp(amount)) HeldAtLimit("basicData.level", ProgressLimits.HighestLevel);
                counters?.PlayerExp(amount);
                RunCallback("PlayerExp", amount);
                return;
            case "TowerExp":
                GrantTowerExp(_intParameters, _floatParameters);
                return;
            case "Antique":
                if (Player(_type) is not { } antiquePlayer
                    || !TryInt(_type, _intParameters, 0, "the antique index", out int index)
                    || !TryInt(_type, _intParameters, 1, "the count", out int count)) return;
                GrantAntique(antiquePlayer, index, count);
                return;
            case "Aristocrat":
                if (Player(_type) is not { } rankPlayer || !TryFloat(_type, _floatParameters, "the amount", out amount)) return;
                GrantAristocrat(rankPlayer, amount);
                return;
            case "PlayerLevelUp":
                RunCallback("PlayerLevelUp", 1f);
                return;
            case "LevelSucceed":
                RunCallback("LevelSucceed", 1f);
                if (antiques.Count > 0 && Player(_type) is { } levelPlayer)
                    GrantAntique(levelPlayer, Engine.Random.Range(0, antiques.Count), 1);
                return;
            case "KillEnemy":
                if (!TryInt(_type, _intParameters, 0, "the kill count", out int kills)) return;
                RunCallback("KillEnemy", kills);
                return;
            default:
                Engine.Log.Warn("Unexpected Resource Type!!");
                return;
        }
    }

    /// <summary>Spends <paramref name="_value"/> money when the player holds strictly more; true if it spent.</summary>
    public bool CanBuy(float _value)
    {
        if (playerData is null || !(_value < playerData.basicData.money)) return false;
        GrantMoney(playerData, -_value);
        return true;
    }

    private void GrantMoney(PlayerData player, float amount)
    {
        player.basicData.money += amount;
        counters?.Money(amount);
        RunCallback("Money", amount);
    }

    private void GrantTowerExp(List<int>? ints, List<float>? floats)
    {
        const string type = "TowerExp";
        if (Player(type) is not { } player
            || !TryInt(type, ints, 0, "the tower id", out int id)
            || !TryFloat(type, floats, "the amount", out float amount)) return;
        List<PlayerData.TowerData.TowerDataDetail>? details = player.towerData.towerDataDetails;
        int records = details?.Count ?? 0;
        if (details is null || id < 0 || id >= records)
        {
            Engine.Log.Warn($"GetResource TowerExp: tower id {id} is outside the {records} tower records; grant ignored");
            return;
        }
        if (details[id].GetExp(amount)) HeldAtLimit($"towerData.towerDataDetails[{id}].level", ProgressLimits.HighestLevel);
        counters?.TowerExp(amount);
    }

    private void GrantAntique(PlayerData player, int index, int count)
    {
        List<PlayerData.AntiqueData.AntiqueDataDetail>? details = player.antiqueData.antiqueDataDetails;
        int records = details?.Count ?? 0;
        if (details is null || index < 0 || index >= records)
        {
            Engine.Log.Warn($"GetResource Antique: antique index {index} is outside the {records} antique records; grant ignored");
            return;
        }
        int amount = ProgressLimits.Add(details[index].amount, count);
        if (amount != details[index].amount + (long)count) HeldAtLimit($"antiqueData.antiqueDataDetails[{index}].amount", amount);
        details[index].amount = amount;
    }

    private static void GrantAristocrat(PlayerData player, float amount)
    {
        player.basicData.gem += amount;
        player.aristocratData.GetExp(amount);
    }

    private PlayerData? Player(string type)
    {
        if (playerData is null)
            Engine.Log.Warn($"GetResource {type}: the player record is not bound yet; grant ignored");
        return playerData;
    }

    private bool TryFloat(string type, List<float>? list, string what, out float value)
    {
        if (list is { Count: > 0 })
        {
            value = list[0];
            if (float.IsFinite(value)) return true;
            Engine.Log.Warn($"GetResource {type}: {what} (float 0) is {value}, not a finite number; grant ignored");
            return false;
        }
        value = 0f;
        Engine.Log.Warn($"GetResource {type}: {what} (float 0) is missing; grant ignored");
        return false;
    }

    private bool TryInt(string type, List<int>? list, int position, string what, out int value)
    {
        if (list is not null && list.Count > position)
        {
            value = list[position];
            return true;
        }
        value = 0;
        Engine.Log.Warn($"GetResource {type}: {what} (int {position}) is missing; grant ignored");
        return false;
    }

    // ---- announcements ----

    /// <summary>Appends a listener to the type's list; an unknown type attaches to "Money".</summary>
    public void SetCallback(string _type, Callback _Callback)
    {
        EnsureTypeLists();
        callbacks[GetResourceTypeId(_type)].Add(_Callback);
    }

    private int GetResourceTypeId(string? _type)
    {
        for (int i = 0; i < resourceTypes.Count; i++)
            if (string.Equals(resourceTypes[i], _type, StringComparison.Ordinal)) return i;
        Engine.Log.Warn("Unexpected Resource Type!");
        return 0;
    }

    /// <summary>Tells the type's listeners in registration order, then adds the amount to its quests.</summary>
    private void RunCallback(string _type, float _value)
    {
        int index = GetResourceTypeId(_type);
        List<Callback> listeners = callbacks[index];
        for (int i = 0; i < listeners.Count; i++) listeners[i](_value);
        List<int> questIds = questTypes[index];
        for (int i = 0; i < questIds.Count; i++) quests[questIds[i]].questDataDetail.process += _value;
    }

    private void KillEnemy(float _value)
    {
        totalKill += (int)_value;
        Engine.Log.Write(totalKill.ToString(CultureInfo.InvariantCulture));
    }

    // ---- quests ----

    private void SetQuestCallback()
    {
        for (int i = 0; i < questTypes.Length; i++) questTypes[i].Clear();
        for (int i = 0; i < quests.Count; i++) questTypes[GetResourceTypeId(quests[i].type)].Add(i);
    }

    /// <summary>Claims the quest's current stage: pays its reward in aristocrat points and moves to the next stage.</summary>
    public void GetQuestReward(Quest _quest)
    {
        if (Player("Aristocrat") is not { } player) return;
        GrantAristocrat(player, _quest.CurrentReward());
        if (_quest.questDataDetail.stage == int.MaxValue) HeldAtLimit($"questData.questDataDetails[{_quest.id}].stage", int.MaxValue);
        _quest.questDataDetail.stage = ProgressLimits.Add(_quest.questDataDetail.stage, 1);
    }

    private void HeldAtLimit(string member, int limit)
    {
        if (heldAtLimit.Add(member)) Engine.Log.Write(ProgressLimits.HeldLine(member, limit));
    }

    // ---- buffs ----

    /// <summary>
    /// The drop <paramref name="baseAmount"/> raised by the total buff of <paramref name="buffKind"/>
    /// (see <see cref="BuffKind"/>); unchanged before the total exists or for a kind outside it.
    /// </summary>
    public static float ApplyBuff(float baseAmount, int buffKind)
    {
        Buff? total = Buff.totalBuff;
        if (total is null || buffKind < 0 || buffKind >= total.buffDetails.Length) return baseAmount;
        return baseAmount * (1f + total.buffDetails[buffKind].value);
    }

    private void RefreshAntique()
    {
        if (playerData is null) return;
        List<PlayerData.AntiqueData.AntiqueDataDetail>? owned = playerData.antiqueData.antiqueDataDetails;
        int count = owned is null ? 0 : Math.Min(antiques.Count, owned.Count);
        for (int i = 0; i < count; i++)
        {
            Antique antique = antiques[i];
            PlayerData.AntiqueData.AntiqueDataDetail record = owned![i];
            antique.antiqueDataDetail.amount = record.amount;
            float f = BuffFactor(i, record);
            List<Buff.BuffDetail> basic = antique.basicBuffDetails;
            if (antique.actualBuffDetails is null)
            {
                var actual = new List<Buff.BuffDetail>(basic.Count);
                for (int j = 0; j < basic.Count; j++) actual.Add(new Buff.BuffDetail(basic[j].id, f * basic[j].value));
                antique.actualBuffDetails = actual;
            }
            else
            {
                List<Buff.BuffDetail> actual = antique.actualBuffDetails;
                for (int j = 0; j < basic.Count && j < actual.Count; j++) actual[j].value = basic[j].value * f;
            }
        }
    }

    // The buff factor of each antique's amount, kept until the amount changes (a power costs more than the rest of the pass).
    private int[] factorAmounts = [];
    private float[] factors = [];

    private float BuffFactor(int antique, PlayerData.AntiqueData.AntiqueDataDetail record)
    {
        if (antique >= factors.Length)
        {
            int size = Math.Max(antiques.Count, antique + 1);
            int old = factors.Length;
            Array.Resize(ref factors, size);
            Array.Resize(ref factorAmounts, size);
            for (int i = old; i < size; i++) factorAmounts[i] = int.MinValue;
        }
        if (factorAmounts[antique] != record.amount)
        {
            factorAmounts[antique] = record.amount;
            factors[antique] = record.ActualBuffValue();
        }
        return factors[antique];
    }

    // What the last pass summed: the owned list, and per antique its amount and its basic buffs. While none
    // of it changed, that pass's values stand (the same inputs give the same sums); a pass that met a buff
    // id outside the total is done again in every step, as it warns each time.
    private List<PlayerData.AntiqueData.AntiqueDataDetail>? summedOwned;
    private List<Antique>? summedAntiques;
    private int summedAntiqueCount = -1;
    private int[] summedAmounts = [];
    private List<Buff.BuffDetail>?[] summedBasics = [];
    private bool summedWhole;

    private bool SameAsLastSum()
    {
        List<PlayerData.AntiqueData.AntiqueDataDetail>? owned = playerData?.antiqueData.antiqueDataDetails;
        if (!summedWhole || owned is null || owned != summedOwned || antiques != summedAntiques || antiques.Count != summedAntiqueCount) return false;
        int count = Math.Min(antiques.Count, owned.Count);
        if (count != summedAmounts.Length) return false;
        for (int i = 0; i < count; i++)
        {
            Antique antique = antiques[i];
            if (owned[i].amount != summedAmounts[i] || antique.basicBuffDetails != summedBasics[i] || antique.actualBuffDetails is null) return false;
        }
        return true;
    }

    private void RememberSum(bool whole)
    {
        List<PlayerData.AntiqueData.AntiqueDataDetail>? owned = playerData?.antiqueData.antiqueDataDetails;
        summedWhole = whole && owned is not null;
        if (!summedWhole) return;
        summedOwned = owned;
        summedAntiques = antiques;
        summedAntiqueCount = antiques.Count;
        int count = Math.Min(antiques.Count, owned!.Count);
        if (summedAmounts.Length != count)
        {
            summedAmounts = new int[count];
            summedBasics = new List<Buff.BuffDetail>?[count];
        }
        for (int i = 0; i < count; i++)
        {
            summedAmounts[i] = owned[i].amount;
            summedBasics[i] = antiques[i].basicBuffDetails;
        }
    }

    private void RefreshBuff()
    {
        if (totalBuff is not null && SameAsLastSum()) return;
        RefreshAntique();
        if (totalBuff is null) return;
        bool whole = true;
        totalBuff.SetZero();
        Buff.BuffDetail[] total = totalBuff.buffDetails;
        for (int i = 0; i < antiques.Count; i++)
        {
            List<Buff.BuffDetail>? actual = antiques[i].actualBuffDetails;
            if (actual is null) continue;
            for (int j = 0; j < actual.Count; j++)
            {
                Buff.BuffDetail detail = actual[j];
                // The total has one entry per buff name, so this is the buff-id check; a negative id fails it too.
                if (detail.id < 0 || detail.id >= total.Length)
                {
                    Engine.Log.Warn("Buff Out of Range!");
                    whole = false;
                    continue;
                }
                total[detail.id].value += detail.value;
            }
        }
        RememberSum(whole);
    }

    // ---- restrictions ----

    private bool CheckRequirement(Restriction.Requirement _requirement) => _requirement.type switch
    {
        "PlayerLevel" => playerData is not null && _requirement.value <= playerData.basicData.level,
        "Aristocrat" => playerData is not null && _requirement.value <= playerData.aristocratData.level,
        _ => false,
    };

    /// <summary>Applies a restriction's unlock; true when it unlocked something that was still locked.</summary>
    private bool GetFunction(Restriction.Function _function)
    {
        if (playerData is null) return false;
        bool unlocked = false;
        if (_function.type == "Tower")
        {
            List<PlayerData.TowerData.TowerDataDetail>? towers = playerData.towerData.towerDataDetails;
            int records = towers?.Count ?? 0;
            if (towers is null || _function.id < 0 || _function.id >= records)
                Engine.Log.Warn($"Restriction Tower: tower id {_function.id} is outside the {records} tower records; unlock ignored");
            else if (towers[_function.id].level == 0)
            {
                towers[_function.id].level = 1;
                unlocked = true;
            }
        }
        if (_function.type == "AdvancedFunction")
        {
            List<bool>? unlocks = playerData.advancedFunctionData.unlocks;
            int records = unlocks?.Count ?? 0;
            if (unlocks is null || _function.id < 0 || _function.id >= records)
                Engine.Log.Warn($"Restriction AdvancedFunction: function id {_function.id} is outside the {records} unlock flags; unlock ignored");
            else if (!unlocks[_function.id])
            {
                unlocks[_function.id] = true;
                unlocked = true;
            }
        }
        return unlocked;
    }

    // ---- labels ----

    /// <summary>The short label of a requirement on a locked slot or tower: "Lv.12", "贵族3", or empty.</summary>
    public string ConvertRequirementToString(Restriction.Requirement _requirement) => _requirement.type switch
    {
        "PlayerLevel" => "Lv." + WholeNumber(_requirement.value),
        "VIP" or "Aristocrat" => "贵族" + WholeNumber(_requirement.value),
        _ => "",
    };

    /// <summary>The label of a resource type on a quest row; an unknown type reads as "Money".</summary>
    public string ConvertResourceTypeToChinese(string? _type) => chineseResourceTypes[GetResourceTypeId(_type)];

    /// <summary>
    /// An amount as shown: below 10000 rounded half away from zero to a whole number (<paramref name="_type"/> 0)
    /// or one decimal place (any other type); from 10000 up the truncated whole part as d.ddd followed by
    /// "E" and the digit count minus one, or, where the player chose 万/亿 grouping, grouped by those
    /// (<see cref="AmountStyle"/>).
    /// </summary>
    public static string ConvertFloatToString(float _value, int _type)
    {
        if (!(_value >= 10000f))
        {
            string text = _value.ToString(_type == 0 ? "0" : "0.0", CultureInfo.InvariantCulture);
            // A negative amount that rounds to zero reads as zero, not "-0".
            return text is "-0" or "-0.0" ? text[1..] : text;
        }
        if (float.IsPositiveInfinity(_value)) return _value.ToString(CultureInfo.InvariantCulture);
        if (AmountStyle.Current.Grouped) return AmountStyle.Group(_value);
        string digits = Math.Truncate((double)_value).ToString("F0", CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{digits[0]}.{digits.AsSpan(1, 3)}E{digits.Length - 1}");
    }

    private static string WholeNumber(float value) => value.ToString("0", CultureInfo.InvariantCulture);
}
