/*
 * Checks the HUD around the battle: loading cover, top bar, menu slots and the opening of panels.
 * ScreensGame supplies a running game, optionally with a save or edited content, and most tests
 * change PlayerData.playerData directly. A step must follow such a change, because the labels and
 * slots are brought up to date by the game's own steps. Panels are addressed by the indices in P,
 * which match their places in UIPanels and in the expected arrays.
 */
using System.Text.Json.Nodes;
using Game.Data;
using Game.Effects;
using Game.Ui;
using Platform.Widgets;
using P = Game.Ui.WidgetRoles.Panels;

namespace Tests.Game.Ui;

public class HudTests
{
    [Fact]
    public void Loading_cover_is_shown_at_creation_and_lifts_one_second_after_the_panel_manager_initialises()
    {
        using var game = new GameHost();
        UIManager ui = game.Host.FindAll<UIManager>(includeInactive: true).Single();
        Assert.True(ui.loadingPanel!.ActiveSelf);
        Assert.All(ui.UIPanels, p => Assert.True(p.ActiveSelf)); // every panel active for its start hook

        game.RunUntilInitialized(); // 0.5 s
        // 0.98 s and then 0.04 s more bracket the one second: the cover must still be up just
        // before it and gone by 1.02 s.
        game.Host.RunFor(0.98f);
        Assert.True(ui.loadingPanel.ActiveSelf);
        game.Host.RunFor(0.04f);
        Assert.False(ui.loadingPanel.ActiveSelf);
        Assert.All(ui.UIPanels, p => Assert.False(p.ActiveSelf)); // the list panels hid themselves after set-up
    }

    /// <summary>
    /// The third case lies just under a power of ten: money of 9999.6 rounds to 10000, and gems of
    /// 9999.96, shown with one decimal, to 10000.0.
    /// </summary>
    [Theory]
    [InlineData(7, 123f, 12345f, 26f, "Lv.7", "123", "1.234E4")]
    [InlineData(1, 0f, 2.5f, 0f, "Lv.1", "0", "2.5")]
    [InlineData(3, 9999.6f, 9999.96f, 10f, "Lv.3", "10000", "10000.0")]
    public void Top_bar_shows_level_money_gems_and_the_experience_bar(int level, float money, float gem, float exp,
        string levelText, string moneyText, string gemText)
    {
        using var s = new ScreensGame();
        PlayerData.BasicData basic = PlayerData.playerData!.basicData;
        basic.level = level;
        basic.money = money;
        basic.gem = gem;
        basic.exp = exp;
        // One step for the change to be noticed, then the full length of the count; read earlier,
        // the labels would show a number on its way.
        s.Step(1 + (int)s.Game.Engine.Clock.StepsFor(CountingNumber.Seconds)); // the money and experience count to their new values

        Assert.Equal(levelText, s.Ui.expLevelTexts[0].Text);
        Assert.Equal(moneyText, s.Ui.moneyTexts[0].Text);
        Assert.Equal(gemText, s.Ui.gemTexts[0].Text);
        // The need is asked of the game, so the expected bar follows whatever the level table
        // says.
        float need = basic.UpgradeExp();
        Assert.Equal(exp / need, s.Ui.ExpSliders[0].Value, 5);
        Assert.Equal(FormattableString.Invariant($"{exp:0.0}/{need:0.0}"), ScreensGame.SliderText(s.Ui.ExpSliders[0]));
    }

    [Fact]
    public void Experience_30_of_120_fills_a_quarter_of_the_bar()
    {
        using var s = new ScreensGame();
        PlayerData.BasicData basic = PlayerData.playerData!.basicData;
        // Looks for the first level that needs at least 120 and fails if none up to 200 does. The
        // experience is a quarter of that level's actual need, so 0.25 holds even where the need
        // is above 120.
        basic.level = Enumerable.Range(1, 200).First(l => PlayerData.BasicData.UpgradeExp(l) >= 120f);
        basic.exp = PlayerData.BasicData.UpgradeExp(basic.level) / 4f;
        s.Step();
        Assert.Equal(0.25f, s.Ui.ExpSliders[0].Value, 5);
    }

    [Fact]
    public void New_record_gets_function_0_unlocked_and_the_others_locked_with_their_requirement_and_saves_the_list()
    {
        using var s = new ScreensGame();
        Assert.Equal([true, false, false, false], PlayerData.playerData!.advancedFunctionData.unlocks);
        MenuSlot[] slots = [.. s.Ui.menuSlotObjects.Select(o => o.GetComponent<MenuSlot>()!)];
        Assert.Equal([0, 1, 2, 3], slots.Select(m => m.functionId));
        Assert.Equal([false, true, true, true], slots.Select(m => m.mask!.ActiveSelf));
        // Slot 0 is skipped because it is open from the start and has no requirement to show.
        Assert.Equal(["Lv.3", "Lv.5", "Lv.7"], slots.Skip(1).Select(m => m.requirementText!.Text));

        // Saved explicitly, since the file is read straight afterwards.
        s.Game.Data.PlayerDataSave();
        JsonNode saved = JsonNode.Parse(File.ReadAllText(s.Game.SavePath))!;
        Assert.Equal("[true,false,false,false]", saved["advancedFunctionData"]!["unlocks"]!.ToJsonString());
    }

    [Fact]
    public void A_slot_unlocks_in_the_step_after_its_requirement_is_met_and_stays_unlocked()
    {
        using var s = new ScreensGame();
        MenuSlot slot = s.Ui.menuSlotObjects[1].GetComponent<MenuSlot>()!;
        PlayerData.playerData!.basicData.level = 3;
        s.Step(2); // the restriction pass writes the flag, the panel manager reads it
        Assert.Equal((true, false), (slot.IsUnlocked, slot.mask!.ActiveSelf));
        s.Game.Host.Tap(s.Ui.menuSlotObjects[1].GetComponent<Button>()!);
        Assert.True(s.IsOpen(P.Antique));

        PlayerData.playerData.advancedFunctionData.unlocks[1] = false; // the step shows the mask again but never relocks the slot
        s.Step();
        // IsUnlocked and the mask can differ: clearing the flag brings the mask back, while the
        // slot keeps its unlocked state.
        Assert.Equal((true, true), (slot.IsUnlocked, slot.mask.ActiveSelf));
    }

    [Fact]
    public void Longer_unlock_list_keeps_its_extra_entries()
    {
        using var s = new ScreensGame("{\"advancedFunctionData\":{\"unlocks\":[false,false,true,false,true,true]}}");
        // Entry 0 is turned to true although the save says false. Entry 2 keeps its saved unlock,
        // and entries 4 and 5, beyond the four slots, are carried along untouched.
        Assert.Equal([true, false, true, false, true, true], PlayerData.playerData!.advancedFunctionData.unlocks);
        Assert.False(s.Ui.menuSlotObjects[2].GetComponent<MenuSlot>()!.mask!.ActiveSelf);
    }

    [Fact]
    public void Function_0_is_open_whatever_names_it_and_the_later_of_two_restrictions_supplies_the_requirement()
    {
        static JsonNode Unlock(int id, int level) => JsonNode.Parse(
            $"{{\"function\":{{\"type\":\"AdvancedFunction\",\"id\":{id}}},\"requirement\":{{\"type\":\"PlayerLevel\",\"value\":{level}}}}}")!;
        using var s = new ScreensGame(editContent: dir => ScreensGame.Edit(dir, "restrictions.json", a =>
        {
            // Both entries are appended, so the one for function 2 comes after the content's own,
            // which asks for level 5, and its 9 is the requirement shown. The one for function 0
            // has no effect.
            a.Add(Unlock(0, 50));
            a.Add(Unlock(2, 9));
        }));
        MenuSlot slot0 = s.Ui.menuSlotObjects[0].GetComponent<MenuSlot>()!;
        Assert.True(slot0.IsUnlocked);
        Assert.False(slot0.mask!.ActiveSelf);
        Assert.Equal("", slot0.requirementText!.Text);
        Assert.Equal("Lv.9", s.Ui.menuSlotObjects[2].GetComponent<MenuSlot>()!.requirementText!.Text);
    }

    [Fact]
    public void Clicking_a_slot_opens_its_panel_exclusively_and_a_locked_slot_ignores_the_click()
    {
        using var s = new ScreensGame("{\"basicData\":{\"level\":5}}"); // functions 0 to 2 unlocked
        Button Slot(int i) => s.Ui.menuSlotObjects[i].GetComponent<Button>()!;
        // OpenPanel leaves other panels open, so three are up at once; that makes the exclusive
        // opening by a slot visible.
        s.Ui.OpenPanel(P.Tower);
        s.Ui.OpenPanel(P.Quest);
        s.Ui.OpenPanel(P.Aristocrat);

        s.Game.Host.Tap(Slot(3)); // locked: nothing changes
        // Slot 3 needs level 7 and the player has 5, so its tap must leave the three open panels
        // as they were.
        Assert.Equal([true, false, true, true], s.Ui.UIPanels.Select(p => p.ActiveSelf));

        s.Game.Host.Tap(Slot(2));
        Assert.Equal([false, false, true, false], s.Ui.UIPanels.Select(p => p.ActiveSelf));

        s.Game.Host.Tap(s.Ui.UIPanels[P.Quest].Find("Close")!.GetComponent<Button>()!);
        Assert.All(s.Ui.UIPanels, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Delayed_opening_and_closing_each_take_effect_after_their_own_delay_and_a_bad_id_hides_every_panel()
    {
        using var s = new ScreensGame();
        // The three calls are made at the same moment and a later one does not cancel an earlier.
        // The checks at 0.1, 0.3, 0.5 and 0.7 s fall midway between the changes at 0.2, 0.4 and
        // 0.6 s, clear of rounding to steps.
        s.Ui.OpenPanel(P.Antique, 0.2f);
        s.Ui.ClosePanel(P.Antique, 0.4f);
        s.Ui.OpenPanel(P.Antique, 0.6f);
        s.Game.Host.RunFor(0.1f);
        Assert.False(s.IsOpen(P.Antique));
        s.Game.Host.RunFor(0.2f);
        Assert.True(s.IsOpen(P.Antique));
        s.Game.Host.RunFor(0.2f);
        Assert.False(s.IsOpen(P.Antique));
        s.Game.Host.RunFor(0.2f);
        Assert.True(s.IsOpen(P.Antique));

        s.Ui.OpenPanel(P.Tower);
        // No panel has index 99. The call must not throw, and it still closes the others, which is
        // why one more is opened first.
        s.Ui.OpenPanelExclusively(99);
        Assert.All(s.Ui.UIPanels, p => Assert.False(p.ActiveSelf));
    }
}
