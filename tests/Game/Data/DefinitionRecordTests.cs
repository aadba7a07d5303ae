/*
 * Checks the rules of the game's records apart from loading: attribute vectors, tower power,
 * debuffs, quest stages, buff tables and the JSON form of the player record. The attribute, stage
 * and JSON tests work on plain objects and create no engine. The buff table tests do create one,
 * because the static tables resolve to the registry of the engine that is current. There the order
 * matters: the buff names must be set before a Buff is made, since they fix the size of its
 * vector.
 */
using Game.Core;
using Game.Data;
using Platform.Runtime;
using JsonText = global::Platform.Json.Json;

namespace Tests.Game.Data;

/// <summary>
/// Attribute values are plain arrays read by slot, so these tests pin down what each slot stands
/// for and how long each vector is.
/// </summary>
public class AttributeTests
{
    /// <summary>
    /// Towers have four slots and enemies three, so slot 3 has a name for a tower and empty text
    /// for an enemy. Indexes outside, including -1, give empty text rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "破坏力", "生命")]
    [InlineData(1, "穿透", "防御")]
    [InlineData(2, "攻速", "移速")]
    [InlineData(3, "射程", "")]
    [InlineData(4, "", "")]
    [InlineData(-1, "", "")]
    public void Attribute_names_by_slot_with_empty_text_outside(int id, string tower, string enemy)
    {
        Assert.Equal(tower, Tower.Attribute.GetName(id));
        Assert.Equal(enemy, Enemy.Attribute.GetName(id));
    }

    /// <summary>
    /// Copy takes as many values as the target holds and leaves the target its own array, so later
    /// changes on either side don't show on the other.
    /// </summary>
    [Fact]
    public void Vectors_are_made_zero_copy_exactly_their_length_and_clear()
    {
        Assert.Equal([0f, 0f, 0f], new Enemy.Attribute().values);
        Assert.Equal(4, new Tower.Attribute().values.Length);

        // Five values on purpose, one more than a tower has; the fifth must be dropped and not
        // lengthen the target.
        var source = new Tower.Attribute { values = [1f, 2f, 3f, 4f, 5f] };
        var target = new Tower.Attribute();
        target.Copy(source);
        Assert.Equal([1f, 2f, 3f, 4f], target.values);
        source.values[0] = 9f;
        Assert.Equal(1f, target.values[0]); // a copy, not the same array

        var enemy = new Enemy.Attribute { values = [7f, 8f, 9f] };
        var copy = new Enemy.Attribute();
        copy.Copy(enemy);
        copy.SetZero();
        Assert.Equal([0f, 0f, 0f], copy.values);
        Assert.Equal([7f, 8f, 9f], enemy.values);
    }

    /// <summary>
    /// The result is (slot 0 + 1.5 × slot 1) × (slot 2 + 0.5 × slot 3). For 10, 2, 1 and 4 that is
    /// 13 × 3 = 39.
    /// </summary>
    [Fact]
    public void Power_weighs_penetration_and_range()
    {
        var basic = new Tower.Basic();
        var tower = new Tower.Instance { basic = basic, attribute = { values = [10f, 2f, 1f, 4f] } };
        Assert.Equal(39f, tower.Power());
        tower.attribute.values = [12f, 2f, 1.2f, 4.5f];
        // The expected value is computed in float with the same order of operations, as the
        // comparison is exact and a rounded literal could miss it.
        Assert.Equal((12f + 1.5f * 2f) * (1.2f + 0.5f * 4.5f), tower.Power());
    }

    /// <summary>
    /// Clearing sets each parameter to 0 but does not shorten the list, so code that reads
    /// parameters by index keeps working. Here two parameters remain two.
    /// </summary>
    [Fact]
    public void Clearing_a_debuff_keeps_its_parameter_count()
    {
        var debuff = new Debuff();
        Assert.Single(debuff.debuffDetails);
        Debuff.DebuffDetail slow = debuff.debuffDetails[0];
        Assert.Equal((0, 0f), (slow.floatParameters.Count, slow.endTime));
        slow.floatParameters.AddRange([0.3f, 2f]);
        slow.ClearParameters();
        Assert.Equal([0f, 0f], slow.floatParameters);
    }
}

public class QuestStageTests
{
    /// <summary>
    /// The stage is set on the progress object the quest already has, with no new one made. Needs
    /// rise from 10 to 50 to 200, so each stage can be told apart by its need and reward.
    /// </summary>
    private static Quest ThreeStages(int stage) => new()
    {
        questDataDetail = { stage = stage },
        questStages = [new() { need = 10f, reward = 1f }, new() { need = 50f, reward = 2f }, new() { need = 200f, reward = 5f }],
    };

    /// <summary>
    /// The stage counts claimed stages and doubles as the index of the current one. With 3 stages,
    /// 0 to 2 are open; at 3 or more the quest is no longer open, and need and reward stay those of
    /// the last stage so a display still has values.
    /// </summary>
    [Theory]
    [InlineData(0, true, 10f, 1f)]
    [InlineData(1, true, 50f, 2f)]
    [InlineData(2, true, 200f, 5f)]
    [InlineData(3, false, 200f, 5f)]
    [InlineData(7, false, 200f, 5f)]
    [InlineData(-1, true, 10f, 1f)] // a damaged save reads as the first stage instead of failing
    public void The_current_stage_is_the_claimed_count_and_the_last_stage_once_all_are_claimed(int stage, bool open, float need, float reward)
    {
        Quest quest = ThreeStages(stage);
        Assert.Equal(open, quest.CheckStage());
        Assert.Equal(need, quest.CurrentNeed());
        Assert.Equal(reward, quest.CurrentReward());
    }
}

public sealed class BuffTableTests : IDisposable
{
    /// <summary>
    /// Must exist before any static table is touched, and being new it gives each test an empty
    /// table.
    /// </summary>
    private readonly Engine engine = TestEngine.Create(); // the tables live in its registry

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Without names a lookup gives null and a new vector is empty. With 3 names a vector gets one
    /// zero entry per name, with ids 0 to 2.
    /// </summary>
    [Fact]
    public void Buff_names_give_the_size_of_every_vector_made_after_them()
    {
        Assert.Null(Buff.GetName(0));
        Assert.Empty(new Buff().buffDetails);

        Buff.SetName(["金币掉落", "经验掉落", "塔经验掉落"]);
        var buff = new Buff();
        Assert.Equal(3, Buff.amount);
        Assert.Equal([0, 1, 2], buff.buffDetails.Select(d => d.id));
        Assert.All(buff.buffDetails, d => Assert.Equal(0f, d.value));
        Assert.Equal("经验掉落", Buff.GetName(1));
        Assert.Equal("塔经验掉落", new Buff.BuffDetail(2, 0.05f).GetName());
        Assert.Null(Buff.GetName(3));
        Assert.Null(Buff.GetName(-1));
        // A detail may be built with an id outside the table; it fails only softly, with a null
        // name.
        Assert.Null(new Buff.BuffDetail(3, 0.05f).GetName());

        buff.buffDetails[1].value = 0.5f;
        buff.buffDetails[2].value = -1f;
        // Resets negative values as well as positive ones, and leaves the entries themselves in
        // place.
        buff.SetZero();
        Assert.All(buff.buffDetails, d => Assert.Equal(0f, d.value));
    }

    /// <summary>
    /// With 3 names the valid ids are 0 to 2, so 3 and -1 test both edges. Each rejected id writes
    /// one line; accepted ids write none.
    /// </summary>
    [Fact]
    public void Checking_a_buff_id_logs_only_ids_outside_the_table()
    {
        Buff.SetName(["a", "b", "c"]);
        var lines = new List<string>();
        engine.Log.AddListener(lines.Add);

        Assert.True(Buff.CheckId(2));
        Assert.True(Buff.CheckId(0));
        Assert.Empty(lines);
        Assert.False(Buff.CheckId(3));
        Assert.False(Buff.CheckId(-1));
        Assert.Equal(["Buff Out of Range!", "Buff Out of Range!"], lines);
    }

    /// <summary>
    /// Puts something into each table and callback first, as an empty check proves nothing about a
    /// table that was never filled.
    /// </summary>
    [Fact]
    public void Every_definition_table_belongs_to_its_engine_and_a_renewed_registry_starts_empty()
    {
        Buff.SetName(["a"]);
        Buff.totalBuff = new Buff();
        Antique.antiques.Add(new Antique());
        Aristocrat.aristocrats.Add(new Aristocrat());
        Quest.quests.Add(new Quest());
        Restriction.restrictions.Add(new Restriction());
        PlayerData.BasicData.LevelGained = () => { };
        PlayerData.AristocratData.RankGained = () => { };
        PlayerData.playerData = new PlayerData();

        // Creating an engine also makes it the current one, so the static members now read its
        // registry.
        using (TestEngine.Create()) AssertEmpty(); // another engine sees none of it
        // The first engine has to be made current again; its tables then still hold what was put
        // there.
        engine.MakeCurrent();
        Assert.Equal(1, Buff.amount);
        Assert.Single(Antique.antiques);
        Assert.NotNull(PlayerData.playerData);

        // Replaces the registry within the same engine, which clears tables and callbacks without
        // building a new engine.
        GameRegistry.Renew(engine);
        AssertEmpty();

        static void AssertEmpty()
        {
            Assert.Equal((0, 0), (Buff.amount, Buff.name.Length));
            Assert.Null(Buff.totalBuff);
            Assert.Empty(Antique.antiques);
            Assert.Empty(Aristocrat.aristocrats);
            Assert.Empty(Quest.quests);
            Assert.Empty(Restriction.restrictions);
            Assert.Null(PlayerData.BasicData.LevelGained);
            Assert.Null(PlayerData.AristocratData.RankGained);
            Assert.Null(PlayerData.playerData);
        }
    }
}

public class PlayerRecordJsonTests
{
    /// <summary>
    /// Compares the whole text, so renaming, reordering or adding a member of the player record
    /// shows up here as a change of the save format.
    /// </summary>
    [Fact]
    public void A_new_record_is_written_member_by_member_in_declaration_order()
    {
        var player = new PlayerData();
        player.questData.questDataDetails = [new()];
        player.towerExpData.towerExpSlotDetails = [new() { type = 2, value = 5f, canBuy = true }];
        Assert.Equal(
            "{\"name\":null,\"basicData\":{\"level\":1,\"exp\":0.0,\"money\":0.0,\"gem\":0.0},\"aristocratData\":{\"level\":0,\"exp\":0.0}," +
            "\"towerData\":{\"towerSlotContainIds\":[],\"towerDataDetails\":[]},\"levelData\":{\"currentLevel\":1}," +
            "\"antiqueData\":{\"antiqueDataDetails\":[]},\"towerExpData\":{\"refreshCost\":0.0,\"towerExpSlotDetails\":[{\"type\":2,\"value\":5.0,\"canBuy\":true}]}," +
            "\"advancedFunctionData\":{\"unlocks\":[]}," +
            "\"questData\":{\"questDataDetails\":[{\"stage\":0,\"process\":0.0,\"refreshTime\":\"0001-01-01T00:00:00\",\"hasClaimed\":false}]}}",
            JsonText.Write(player));
    }

    /// <summary>
    /// Round trip of one quest entry: the date, the claimed flag and the fraction must be written
    /// back in the same form they were read.
    /// </summary>
    [Fact]
    public void Quest_progress_fields_that_nothing_uses_come_back_exactly_as_read()
    {
        const string text = "{\"questData\":{\"questDataDetails\":[{\"stage\":2,\"process\":7.5,\"refreshTime\":\"2024-03-05T06:07:08\",\"hasClaimed\":true}]}}";
        PlayerData player = JsonText.Read<PlayerData>(text);
        PlayerData.QuestData.QuestDataDetail detail = player.questData.questDataDetails![0];
        Assert.Equal((new DateTime(2024, 3, 5, 6, 7, 8), true), (detail.refreshTime, detail.hasClaimed));
        Assert.Contains("{\"stage\":2,\"process\":7.5,\"refreshTime\":\"2024-03-05T06:07:08\",\"hasClaimed\":true}", JsonText.Write(player));
    }
}
