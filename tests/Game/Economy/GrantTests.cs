/*
 * Checks what purchases and grants do to the player record, to listeners, to quests and to the
 * log. Each test builds an EconomyWorld, adds any quests it needs, calls Initialize, which ties
 * quests to resource types, and only then uses GetResource or CanBuy. In a grant the int list
 * carries ids and counts, the float list amounts. Record collects what listeners hear as pairs of
 * type and amount, and Lines holds the log.
 */
using Game.Data;
using Xunit;

namespace Tests.Game.Economy;

public sealed class GrantTests
{
    /// <summary>
    /// Types that the broad checks register listeners and quests for. TowerExp and Antique are left
    /// out, since their grants reach neither.
    /// </summary>
    private static readonly string[] AllTypes = ["Money", "PlayerExp", "Aristocrat", "PlayerLevelUp", "LevelSucceed", "KillEnemy"];

    /// <summary>
    /// Equality is not enough: 100 held against a price of 100 buys nothing. A purchase is
    /// announced as a negative Money amount, so 101 held at price 100 leaves 1 and is heard as
    /// -100.
    /// </summary>
    [Theory]
    [InlineData(101f, 100f, true, 1f)]
    [InlineData(100f, 100f, false, 100f)]
    [InlineData(99f, 100f, false, 99f)]
    public void CanBuy_spends_only_when_the_player_holds_strictly_more(float money, float price, bool bought, float left)
    {
        using var world = new EconomyWorld();
        world.Player.basicData.money = money;
        var rm = world.Initialize();
        var heard = world.Record("Money");

        Assert.Equal(bought, rm.CanBuy(price));
        Assert.Equal(left, world.Player.basicData.money);
        Assert.Equal(bought ? [("Money", -price)] : new List<(string, float)>(), heard);
    }

    [Theory]
    [InlineData("Money", float.NaN)]
    [InlineData("Money", float.PositiveInfinity)]
    [InlineData("PlayerExp", float.PositiveInfinity)]
    [InlineData("TowerExp", float.NaN)]
    [InlineData("Aristocrat", float.NegativeInfinity)]
    public void A_grant_of_a_non_finite_amount_changes_nothing_announces_nothing_and_logs_one_line(string type, float amount)
    {
        using var world = new EconomyWorld();
        // TowerExp grants feed no quest, so that case watches a Money quest instead.
        var quest = world.AddQuest(type == "TowerExp" ? "Money" : type);
        var rm = world.Initialize();
        world.Player.basicData.money = 50f;
        string before = global::Platform.Json.Json.Write(world.Player);
        var heard = world.Record(AllTypes);
        int lines = world.Lines.Count;

        // Id 0 is a valid tower, which leaves the amount as the only thing wrong in the TowerExp
        // case.
        rm.GetResource(type, [0], [amount]);

        Assert.Equal(before, global::Platform.Json.Json.Write(world.Player));
        Assert.Empty(heard);
        Assert.Equal(0f, quest.questDataDetail.process);
        Assert.Single(world.Lines.Skip(lines));
        Assert.Contains("not a finite number", world.Lines[^1]);
    }

    [Fact]
    public void A_player_exp_grant_over_two_levels_announces_each_level_then_the_full_amount()
    {
        using var world = new EconomyWorld();
        var levelQuest = world.AddQuest("PlayerLevelUp");
        var rm = world.Initialize();
        var heard = world.Record("PlayerLevelUp", "PlayerExp");

        rm.GetResource("PlayerExp", null, [300f]);

        // From level 1, 300 experience pays 65.01588 and then 195.04762, which reaches level 3
        // with about 39.94 left. Both level-ups are announced before the experience, and listeners
        // hear the whole 300, not the remainder.
        Assert.Equal([("PlayerLevelUp", 1f), ("PlayerLevelUp", 1f), ("PlayerExp", 300f)], heard);
        Assert.Equal(3, world.Player.basicData.level);
        Assert.Equal(300f - 65.01588f - 195.04762f, world.Player.basicData.exp, 0.01f);
        Assert.Equal(2f, levelQuest.questDataDetail.process);
    }

    [Fact]
    public void Level_succeed_raises_one_antique_by_one_after_its_listeners_and_quests()
    {
        using var world = new EconomyWorld();
        var quest = world.AddQuest("LevelSucceed");
        var rm = world.Initialize();
        // -1 marks a callback that did not run, which the checks for 0 would catch.
        int ownedWhenHeard = -1;
        float questWhenHeard = -1;
        // Runs inside the grant, before the antique is added and before the quest counts the
        // level, so a listener must not expect the new totals.
        rm.SetCallback("LevelSucceed", _ =>
        {
            ownedWhenHeard = world.Player.antiqueData.antiqueDataDetails.Sum(a => a.amount);
            questWhenHeard = quest.questDataDetail.process;
        });

        rm.GetResource("LevelSucceed", null, null);

        Assert.Equal(0, ownedWhenHeard);
        Assert.Equal(0f, questWhenHeard);
        Assert.Equal(1f, quest.questDataDetail.process);
        // The antique is drawn at random, so the counts are sorted before they are compared.
        Assert.Equal([0, 0, 1], world.Player.antiqueData.antiqueDataDetails.Select(a => a.amount).Order());
    }

    [Fact]
    public void Level_succeed_draws_every_antique_about_equally_often()
    {
        using var world = new EconomyWorld(antiques: 3, seed: 7);
        var rm = world.Initialize();

        for (int i = 0; i < 3000; i++) rm.GetResource("LevelSucceed", null, null);

        // 3000 draws over 3 antiques average 1000 each with a standard deviation of about 26, so
        // 150 either way is loose for an even draw and still catches a skewed one.
        Assert.All(world.Player.antiqueData.antiqueDataDetails, a => Assert.InRange(a.amount, 850, 1150));
    }

    [Fact]
    public void Tower_exp_and_antique_grants_change_the_record_but_reach_no_listener_or_quest()
    {
        using var world = new EconomyWorld();
        var quests = AllTypes.Select(t => world.AddQuest(t)).ToList();
        var rm = world.Initialize();
        var heard = world.Record(AllTypes);
        world.Player.towerData.towerDataDetails[1].level = 1;

        // 50 experience for tower 1 pays 21.671959 for level 2 and leaves about 28.33. In the
        // antique grant below, the ints are index and count, so antique 2 gains 3.
        rm.GetResource("TowerExp", [1], [50f]);
        rm.GetResource("Antique", [2, 3], null);

        var tower = world.Player.towerData.towerDataDetails[1];
        Assert.Equal(2, tower.level);
        Assert.Equal(50f - 21.671959f, tower.exp, 0.001f);
        Assert.Equal(3, world.Player.antiqueData.antiqueDataDetails[2].amount);
        Assert.Empty(heard);
        Assert.All(quests, q => Assert.Equal(0f, q.questDataDetail.process));
    }

    [Fact]
    public void Levels_and_counts_at_their_highest_value_grow_no_further_and_the_hold_is_logged_once()
    {
        using var world = new EconomyWorld();
        var quest = world.AddQuest("Money");
        var rm = world.Initialize();
        PlayerData p = world.Player;
        p.basicData.level = ProgressLimits.HighestLevel;
        p.towerData.towerDataDetails[1].level = ProgressLimits.HighestLevel;
        // One below the limit, so adding 3 unchecked would overflow; the count must stop at
        // int.MaxValue.
        p.antiqueData.antiqueDataDetails[2].amount = int.MaxValue - 1;
        quest.questDataDetail.stage = int.MaxValue;
        world.Lines.Clear();

        // The second round repeats the grants at the limit, which shows that a hold is logged once
        // and not per grant.
        for (int i = 0; i < 2; i++)
        {
            rm.GetResource("PlayerExp", null, [1e30f]);
            rm.GetResource("TowerExp", [1], [1e30f]);
            rm.GetResource("Antique", [2, 3], null);
            rm.GetQuestReward(quest);
        }

        Assert.Equal((ProgressLimits.HighestLevel, ProgressLimits.HighestLevel, int.MaxValue, int.MaxValue),
            (p.basicData.level, p.towerData.towerDataDetails[1].level, p.antiqueData.antiqueDataDetails[2].amount, quest.questDataDetail.stage));
        // A held level spends no experience, so both grants pile up to 2e30. The tolerance leaves
        // room for float rounding at that size.
        Assert.Equal(2e30f, p.towerData.towerDataDetails[1].exp, 1e25f);
        Assert.Equal(
        [
            "basicData.level is held at 1118481, its highest value; it grows no further.",
            "towerData.towerDataDetails[1].level is held at 1118481, its highest value; it grows no further.",
            "antiqueData.antiqueDataDetails[2].amount is held at 2147483647, its highest value; it grows no further.",
            $"questData.questDataDetails[{quest.id}].stage is held at 2147483647, its highest value; it grows no further.",
        ], world.Lines.Where(l => l.Contains("held at", StringComparison.Ordinal)));
    }

    [Fact]
    public void Kill_enemy_counts_kills_logs_the_total_and_feeds_its_quests()
    {
        using var world = new EconomyWorld();
        var quest = world.AddQuest("KillEnemy");
        var rm = world.Initialize();

        // Kills arrive in the int list. Each grant adds to totalKill and logs the new total, so 17
        // and then 3 log 17 and 20.
        rm.GetResource("KillEnemy", [17], null);
        rm.GetResource("KillEnemy", [3], null);

        Assert.Equal(20, rm.totalKill);
        Assert.Equal(20f, quest.questDataDetail.process);
        Assert.Equal(["17", "20"], world.Lines.Where(l => l.All(char.IsDigit)));
    }

    [Fact]
    public void An_aristocrat_grant_raises_gems_and_rank_announces_nothing_and_logs_each_rank_gained()
    {
        using var world = new EconomyWorld();
        var quest = world.AddQuest("Aristocrat");
        var rm = world.Initialize();
        var heard = world.Record("Aristocrat");
        world.Lines.Clear();

        // 35 gems pass two ranks, which use up 30 as rank experience and leave 5, while the gem
        // balance keeps all 35. Each rank gained logs the same line as an unknown grant type,
        // hence two.
        rm.GetResource("Aristocrat", null, [35f]);

        Assert.Equal(35f, world.Player.basicData.gem);
        Assert.Equal(2, world.Player.aristocratData.level);
        Assert.Equal(5f, world.Player.aristocratData.exp);
        Assert.Empty(heard);
        Assert.Equal(0f, quest.questDataDetail.process);
        Assert.Equal(["Unexpected Resource Type!!", "Unexpected Resource Type!!"], world.Lines);
    }

    [Fact]
    public void Set_callback_with_an_unknown_type_logs_and_listens_to_money()
    {
        using var world = new EconomyWorld();
        var rm = world.Initialize();
        world.Lines.Clear();
        // Gold is no known type, so the callback is attached to Money; the recorder still files
        // what it hears under the name it asked for.
        var heard = world.Record("Gold");

        rm.GetResource("Money", null, [4f]);

        Assert.Equal(["Unexpected Resource Type!"], world.Lines);
        Assert.Equal([("Gold", 4f)], heard);
    }

    /// <summary>
    /// The brackets in a message name the list and position that was needed: float 0 is the first
    /// entry of the float list. A null list and an empty one count the same. Ids run from 0 to one
    /// below the record count, and type names are case-sensitive, so money is unknown.
    /// </summary>
    public static TheoryData<string, int[]?, float[]?, string> BadGrants => new()
    {
        { "Money", null, null, "GetResource Money: the amount (float 0) is missing; grant ignored" },
        { "PlayerExp", null, [], "GetResource PlayerExp: the amount (float 0) is missing; grant ignored" },
        { "TowerExp", [7], [10f], "GetResource TowerExp: tower id 7 is outside the 4 tower records; grant ignored" },
        { "TowerExp", [-1], [10f], "GetResource TowerExp: tower id -1 is outside the 4 tower records; grant ignored" },
        { "TowerExp", [0], null, "GetResource TowerExp: the amount (float 0) is missing; grant ignored" },
        { "TowerExp", null, [10f], "GetResource TowerExp: the tower id (int 0) is missing; grant ignored" },
        { "Antique", [5, 1], null, "GetResource Antique: antique index 5 is outside the 3 antique records; grant ignored" },
        { "Antique", [0], null, "GetResource Antique: the count (int 1) is missing; grant ignored" },
        { "Aristocrat", null, null, "GetResource Aristocrat: the amount (float 0) is missing; grant ignored" },
        { "KillEnemy", null, [3f], "GetResource KillEnemy: the kill count (int 0) is missing; grant ignored" },
        { "Gems", [1], [1f], "Unexpected Resource Type!!" },
        { "money", null, [1f], "Unexpected Resource Type!!" },
    };

    [Theory]
    [MemberData(nameof(BadGrants))]
    public void A_bad_grant_changes_nothing_and_logs_one_line(string type, int[]? ints, float[]? floats, string line)
    {
        using var world = new EconomyWorld();
        var quests = AllTypes.Select(t => world.AddQuest(t)).ToList();
        var rm = world.Initialize();
        var heard = world.Record(AllTypes);
        string before = Snapshot(world.Player);
        world.Lines.Clear();

        rm.GetResource(type, ints?.ToList(), floats?.ToList());

        Assert.Equal([line], world.Lines);
        Assert.Equal(before, Snapshot(world.Player));
        Assert.Empty(heard);
    }

    /// <summary>
    /// Flattens levels, amounts and quest progress into one string, so a single comparison shows a
    /// change in any of them.
    /// </summary>
    private static string Snapshot(PlayerData p) => string.Join(";",
        p.basicData.level, p.basicData.exp, p.basicData.money, p.basicData.gem, p.aristocratData.level, p.aristocratData.exp,
        string.Join(",", p.towerData.towerDataDetails.Select(t => $"{t.level}/{t.exp}")),
        string.Join(",", p.antiqueData.antiqueDataDetails.Select(a => a.amount)),
        string.Join(",", p.questData.questDataDetails!.Select(q => $"{q.stage}/{q.process}")));
}
