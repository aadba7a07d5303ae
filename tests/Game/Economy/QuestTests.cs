/*
 * Checks how quests gather progress and pay out. A quest is added before Initialize, which maps
 * its type to a resource; after that, grants through GetResource and purchases through CanBuy move
 * its process value. GetQuestReward claims one stage per call and pays in gems, which also raise
 * the aristocrat rank.
 */
using Xunit;

namespace Tests.Game.Economy;

public sealed class QuestTests
{
    [Fact]
    public void Stages_are_claimed_one_at_a_time_against_the_cumulative_progress()
    {
        using var world = new EconomyWorld();
        var quest = world.AddQuest("PlayerExp", (10f, 6f), (30f, 30f));
        var rm = world.Initialize();
        // 35 covers both needs, 10 and 30, because progress is cumulative and a claim does not
        // spend it. The claims pay 6 and then 30 gems, and those 36 give two ranks with 6 left
        // over.
        rm.GetResource("PlayerExp", null, [35f]);
        Assert.Equal(35f, quest.questDataDetail.process);

        rm.GetQuestReward(quest);
        Assert.Equal(6f, world.Player.basicData.gem);
        Assert.True(quest.CheckStage());
        Assert.True(quest.questDataDetail.process >= quest.CurrentNeed());

        rm.GetQuestReward(quest);
        Assert.Equal(36f, world.Player.basicData.gem);
        Assert.Equal((2, 6f), (world.Player.aristocratData.level, world.Player.aristocratData.exp));
        // Past the last stage there is nothing to claim, yet need and reward keep the last stage's
        // values.
        Assert.False(quest.CheckStage());
        Assert.Equal(30f, quest.CurrentNeed());
        Assert.Equal(30f, quest.CurrentReward());
        Assert.Equal(35f, quest.questDataDetail.process);
    }

    [Fact]
    public void A_money_quest_falls_by_what_the_shop_takes()
    {
        using var world = new EconomyWorld();
        var quest = world.AddQuest("Money");
        var rm = world.Initialize();
        rm.GetResource("Money", null, [100f]);
        // Written straight to the record, so the quest does not see it; the announced 100 and -60
        // count, giving 40.
        world.Player.basicData.money = 500f;

        Assert.True(rm.CanBuy(60f));

        Assert.Equal(40f, quest.questDataDetail.process);
        Assert.Equal(440f, world.Player.basicData.money);
    }

    [Fact]
    public void A_kill_quest_gains_only_when_the_level_ends()
    {
        using var world = new EconomyWorld();
        var kills = world.AddQuest("KillEnemy");
        var rm = world.Initialize();

        // Experience, tower and money rewards arrive during play, yet none of them moves a kill
        // quest.
        for (int i = 0; i < 17; i++)
        {
            rm.GetResource("PlayerExp", null, [1f]);
            rm.GetResource("TowerExp", [0], [1f]);
            rm.GetResource("Money", null, [2f]);
        }
        Assert.Equal(0f, kills.questDataDetail.process);

        rm.GetResource("KillEnemy", [17], null);
        Assert.Equal(17f, kills.questDataDetail.process);
        Assert.Equal(17, rm.totalKill);
    }

    [Fact]
    public void A_quest_of_an_unknown_type_counts_money_and_is_logged_when_mapped()
    {
        using var world = new EconomyWorld();
        var odd = world.AddQuest("Gold");
        var exp = world.AddQuest("PlayerExp");
        // Cleared after the quests are added, so the one line checked below comes from Initialize
        // mapping the unknown type to Money.
        world.Lines.Clear();
        var rm = world.Initialize();

        Assert.Equal(["Unexpected Resource Type!"], world.Lines);
        rm.GetResource("Money", null, [5f]);
        rm.GetResource("PlayerExp", null, [3f]);
        Assert.Equal(5f, odd.questDataDetail.process);
        Assert.Equal(3f, exp.questDataDetail.process);
        Assert.Equal("获取金币", rm.ConvertResourceTypeToChinese(odd.type));
    }

    [Fact]
    public void Initializing_twice_does_not_count_a_quest_twice()
    {
        using var world = new EconomyWorld();
        var quest = world.AddQuest("Money");
        var rm = world.Initialize();
        // A second Initialize must not attach the quest again, or the grant of 5 would count as
        // 10.
        rm.Initialize();

        rm.GetResource("Money", null, [5f]);

        Assert.Equal(5f, quest.questDataDetail.process);
    }
}
