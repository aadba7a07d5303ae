/*
 * Compares label versions, text objects and allocated bytes before and after steps to show that
 * unchanged values cost nothing. One test opens every panel in turn over a filled save, one
 * changes a quest behind a closed panel, and one drives PolledText directly without a scene. The
 * allocation counter covers only the current thread, so the steps must run on the thread of the
 * test.
 */
using Game.Data;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;
using P = Game.Ui.WidgetRoles.Panels;
using Q = Game.Ui.WidgetRoles.QuestRow;

namespace Tests.Game.Ui;

/// <summary>The HUD and the open panels rewrite their widgets every step; unchanged values must cost no allocation and no new text.</summary>
[Collection(AllocationMeasurement.Name)]
public class PollingTests
{
    private const string Save = "{\"basicData\":{\"level\":8,\"exp\":30,\"money\":12345,\"gem\":15000.5},\"aristocratData\":{\"level\":2,\"exp\":40},"
        + "\"antiqueData\":{\"antiqueDataDetails\":[{\"amount\":3},{\"amount\":1}]},\"towerData\":{\"towerDataDetails\":[{\"level\":3,\"exp\":10}]}}";

    /// <summary>
    /// Inactive labels are included, so a write to a closed panel is noticed as well as one to the
    /// open panel.
    /// </summary>
    private static List<Label> Labels(ScreensGame s) =>
        [.. s.Game.Engine.Roots.Where(r => r.Name is "HudCanvas" or "PanelCanvas").SelectMany(r => r.GetComponentsInChildren<Label>(includeInactive: true))];

    [Fact]
    public void Steps_with_every_panel_open_in_turn_allocate_nothing_and_keep_every_label_while_no_value_changes()
    {
        using var s = new ScreensGame(Save);
        s.Game.Host.Find("GameManager")!.SetActive(false); // the screens alone: no battle changes the values
        List<Label> labels = Labels(s);
        for (int panel = 0; panel < P.Count; panel++)
        {
            s.Open(panel);
            // These steps let the first writes after opening happen before the baseline; otherwise
            // they would count as allocations and version changes.
            s.Step(3);
            // Built before the byte counter is read, so the array and the query do not count
            // towards the 20 steps.
            int[] versions = [.. labels.Select(l => l.Version)];
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Step(20);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(allocated == 0, $"panel {panel}: {allocated} bytes in 20 steps");
            Assert.Equal(versions, labels.Select(l => l.Version));
        }
    }

    [Fact]
    public void A_hidden_panel_rewrites_nothing_and_shows_the_change_once_opened()
    {
        using var s = new ScreensGame();
        s.Open(P.Quest);
        QuestSingleShow row = s.Panel<QuestGeneralShow>().questSingleShows[0];
        s.Ui.ClosePanel(P.Quest);
        s.Step();
        string shown = row.SliderTexts[Q.Progress].Text;
        int version = row.SliderTexts[Q.Progress].Version;

        // Changes the data directly while the panel is closed; the row's text and version must
        // both stay as they were.
        Quest.quests[0].questDataDetail.process += 1f;
        s.Step(5);
        Assert.Equal((shown, version), (row.SliderTexts[Q.Progress].Text, row.SliderTexts[Q.Progress].Version));

        // Open also runs one step, which is enough for the row to pick up the new progress.
        s.Open(P.Quest);
        Assert.NotEqual(shown, row.SliderTexts[Q.Progress].Text);
    }

    [Fact]
    public void A_label_written_with_the_same_value_keeps_its_text_object_and_version()
    {
        var text = new PolledText(new Label());
        text.SetFraction(50f, 80f, 1);
        string first = text.Label.Text;
        int version = text.Label.Version;
        text.SetFraction(50f, 80f, 1);
        // Same compares references, so a newly built string with equal characters would fail here.
        Assert.Same(first, text.Label.Text);
        Assert.Equal(version, text.Label.Version);
        text.SetFraction(51f, 80f, 1);
        Assert.Equal("51.0/80.0", text.Label.Text);
        text.SetAmount(51f, 1); // another form of the same number is a new text
        Assert.Equal("51.0", text.Label.Text);
        // 16777216 is 2^24; as a float 16777217 rounds to it, so a comparison in floats would
        // leave the old text standing.
        text.SetPrefixed("Lv.", 16777216);
        text.SetPrefixed("Lv.", 16777217); // integers a float cannot tell apart
        Assert.Equal("Lv.16777217", text.Label.Text);
        // The same two numbers in swapped places must count as a change, so each part has to be
        // compared in its own position.
        text.SetCount(2, 3);
        text.SetCount(3, 2);
        Assert.Equal("3/2", text.Label.Text);
    }
}
