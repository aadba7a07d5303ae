/*
 * Runs the statistics screen inside a simulated game and checks how it opens and closes, what its
 * charts and texts show, and how it is laid out. WithStoredMinutes writes a known statistics file
 * and then boots a world on that folder, so expected stages, money and times can be worked out
 * from its loop index; the new-player test boots on a folder without that file instead. The layout
 * test compares display rectangles through the geometry helpers at the end, which estimate a
 * text's width from its characters.
 */
using System.Numerics;
using Game.Idle;
using Game.Scenes;
using Game.Stats;
using Game.Ui;
using Game.Ui.Charts;
using Platform.Widgets;
using Tests.Game.Idle;
using Tests.Game.Stats;

namespace Tests.Game.Ui;

public class StatsScreenTests
{
    /// <summary>
    /// Also the best stage in the records and the stage of the last stored minute. Expected
    /// literals in the tests, such as stage 21 at 11:30 and the record of 50, follow from it and
    /// change with it.
    /// </summary>
    private const int StoredMinutes = 50;

    /// <summary>A game whose statistics file holds the 50 minutes before now: the stage climbing from 1, the last 10 minutes played out while away.</summary>
    private static IdleWorld WithStoredMinutes()
    {
        string folder = TestEngine.TempFolder();
        var minutes = new List<StatsBucket>();
        // Minute i starts 50 - i minutes before now: i = 0 is the oldest, with stage 1 and money
        // 100, and i = 49 is the newest, with stage 50 and money 149. From i = 40 on they are
        // marked as away, which makes up the last ten minutes.
        for (int i = 0; i < StoredMinutes; i++)
            minutes.Add(StatsHistoryTests.Minute(IdleWorld.Now.AddMinutes(i - StoredMinutes), money: 100 + i, stage: 1 + i, offline: i >= 40));
        var records = new StatsRecords { BestStage = StoredMinutes, BestStageAt = IdleWorld.Now.AddMinutes(-1), PlayedUpTo = IdleWorld.Now };
        // The file has to be in place before the world is built on this folder, since the game
        // takes its history from there.
        File.WriteAllBytes(Path.Combine(folder, StatsFile.FileName), StatsFile.Serialise(minutes, records));
        var world = new IdleWorld(dataFolder: folder);
        world.Game.RunUntilInitialized();
        world.Game.Host.RunFor(1.1f); // the loading cover lifts
        // Fixes the zone of the clock texts, so that 11:30 is expected whatever zone the machine
        // is set to.
        world.Controls.statsScreen!.Zone = TimeZoneInfo.Utc;
        return world;
    }

    [Fact]
    public void The_key_and_the_hud_button_open_it_escape_and_close_shut_it_and_it_works_while_paused()
    {
        using IdleWorld world = WithStoredMinutes();
        StatsScreen screen = world.Controls.statsScreen!;
        world.Controls.speed!.TogglePause();

        world.Controls.HandleKey(IdleKey.Stats);
        Assert.True(screen.IsOpen);
        world.Controls.Escape();
        Assert.False(screen.IsOpen);

        Button hudButton = world.Game.Host.Find("Speed统计")!.GetComponent<Button>()!;
        world.Game.Host.Tap(hudButton);
        Assert.True(screen.IsOpen);
        Assert.Equal(0, screen.Span); // the shortest span that holds the 50 minutes
        // A bin without data has NaN as its Y, so counting the other points counts the minutes
        // drawn.
        Assert.InRange(screen.progress!.lines[0].Points.ToArray().Count(p => !float.IsNaN(p.Y)), StoredMinutes, StoredMinutes + 1); // and the open minute

        // Paused, no step runs: the frames alone read the point under the pointer out.
        TimeChart progress = screen.progress;
        ScreenRect plot = progress.plot!.DisplayRect;
        // Aims at the middle of the minute that began 30 minutes before now, 30 seconds from
        // either edge. That is stored minute i = 20, hence stage 1 + 20 = 21 in the readout.
        float x = plot.X + progress.Data!.Fraction(IdleWorld.Now.AddMinutes(-30).AddSeconds(30)) * plot.Width;
        world.Game.Engine.Pointer.MoveTo(new Vector2(x, plot.Y + plot.Height / 2));
        world.Controls.OnFrame();
        Assert.Equal("11:30  最高关卡 21  当前关卡 21  玩家等级 3", progress.readout!.Text);
        Assert.True(progress.guide!.Owner.ActiveSelf);

        world.Game.Host.Tap(world.Game.Host.Find("StatsScreen")!.Find("Close")!.GetComponent<Button>()!);
        Assert.False(screen.IsOpen);
        Assert.Equal(0f, world.Game.Engine.Clock.TimeScale); // still paused: nothing of this unpaused the game
    }

    [Fact]
    public void The_charts_show_the_stored_minutes_the_minute_in_play_and_the_time_away()
    {
        using IdleWorld world = WithStoredMinutes();
        world.Game.Host.RunFor(20); // a third of a minute played now
        StatsScreen screen = world.Controls.statsScreen!;
        screen.Open();

        TimeChartData progress = screen.progress!.Data!;
        // Assert.Single also requires the ten away minutes to be merged into one shaded band.
        Assert.Equal(IdleWorld.Now.AddMinutes(-10), Assert.Single(progress.Shaded).From);
        Assert.Equal(IdleWorld.Now, progress.Shaded[0].To);
        Assert.True(progress.HasValue(progress.Bins - 1), "the open minute is shown");
        Assert.True(screen.progress.Scale.Top >= StoredMinutes);
        // The last value belongs to the open minute, so ^2 is stored minute i = 49, which earned
        // 100 + 49 = 149.
        Assert.Equal(100 + 49, screen.income!.Data!.Series[0].Values[^2], 6); // money per minute of the last stored minute

        // The towers' bars are the shares of the stored damage: 100, 50, 0 and 25 in each minute.
        KindShares towers = screen.towers!;
        Assert.Equal("57.1%  击杀 100", towers.values[0].Text);
        FractionRect archerBar = towers.bars!.Rects.ToArray().Single(r => r.Color == Palette.TowerKinds[0]);
        // Kind 0 dealt 100 of 100 + 50 + 0 + 25 = 175, so its bar ends at 0.571 of the full width,
        // the same share the text gives as 57.1%.
        Assert.Equal(100 / 175.0, archerBar.X1, 3);
        Assert.Contains("最高关卡 50", screen.records!.Text, StringComparison.Ordinal);

        screen.ChooseSpan(2);
        Assert.Equal(StatsScreen.SelectedSpan, screen.spanButtons[2].Color);
        // The tolerance leaves room for the 20 seconds played since the stored now.
        Assert.Equal(IdleWorld.Now.AddDays(-7), screen.levels!.Data!.From, TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void A_new_players_stages_levels_and_won_levels_tick_in_whole_numbers()
    {
        // One stage and one player level in the first minutes: no axis of halves (1.5 stages) or fifths.
        using var world = new IdleWorld(dataFolder: TestEngine.TempFolder());
        world.Game.Host.RunFor(90);
        StatsScreen screen = world.Controls.statsScreen!;
        screen.Open();
        world.Controls.OnFrame();

        foreach (TimeChart chart in new[] { screen.progress!, screen.levels! })
        {
            // Both conditions are needed: the remainder alone would accept a step of 0, the lower
            // bound alone a step of 1.5.
            Assert.True(chart.Scale.Step >= 1 && chart.Scale.Step % 1 == 0, $"{chart.Owner.Name} ticks every {chart.Scale.Step}");
            Assert.All(chart.valueLabels.Where(l => l.Text.Length > 0), l => Assert.DoesNotContain(".", l.Text, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(1024, 600, 100)]
    [InlineData(1280, 720, 125)]
    [InlineData(1920, 1080, 100)]
    [InlineData(1920, 1080, 150)]
    [InlineData(2560, 1440, 150)]
    public void It_is_laid_out_for_every_window_size_and_ui_scale(int width, int height, int uiScale)
    {
        using IdleWorld world = WithStoredMinutes();
        // Scale and window size are set before the screen opens, and a frame runs after it, so the
        // rectangles read below belong to this window.
        world.Settings.Window.UiScale = uiScale;
        world.Game.Engine.Screen.Resize(width, height);
        StatsScreen screen = world.Controls.statsScreen!;
        screen.Open();
        world.Controls.OnFrame();

        var screenRect = new ScreenRect(0, 0, width, height);
        List<Label> texts = [.. screen.Owner.GetComponentsInChildren<Label>().Where(l => l.Text.Length > 0)];
        Assert.All(texts, l => Assert.True(Inside(l.Rect.DisplayRect, screenRect), $"'{l.Text}' is off the screen at {l.Rect.DisplayRect}"));
        // The order here gives the numbers in the failure message: cards 0 and 3 are Progress and
        // Levels.
        ScreenRect[] cards = [.. new[] { "Progress", "Income", "Towers", "Levels", "Records" }.Select(n => screen.Owner.Find(n)!.GetComponent<RectTransform>()!.DisplayRect)];
        for (int i = 0; i < cards.Length; i++)
            for (int j = i + 1; j < cards.Length; j++) Assert.False(Overlap(cards[i], cards[j]), $"cards {i} and {j} overlap");
        foreach (TimeChart chart in new[] { screen.progress!, screen.income!, screen.levels! })
        {
            Label[] times = [.. chart.timeLabels.Where(l => l.Text.Length > 0)];
            Label[] values = [.. chart.valueLabels.Where(l => l.Text.Length > 0)];
            Assert.True(times.Length >= 3, $"{times.Length} time ticks in {chart.Owner.Name}");
            Assert.True(values.Length >= 3, $"{values.Length} value ticks in {chart.Owner.Name}");
            AssertApart(times, chart.Owner.Name);
            AssertApart(values, chart.Owner.Name);
            // The legend starts right of the title's text.
            Label title = chart.Owner.Find("Title")!.GetComponent<Label>()!;
            // Measured from the estimated text and not from the label's box, which may reach
            // further right than the words do.
            float titleEnd = title.Rect.DisplayRect.X + TextWidth(title);
            // Min picks the leftmost swatch and throws when there is none, so a chart without a
            // legend fails too.
            float legendStart = chart.Owner.Children.Where(c => c.Name.StartsWith("Swatch", StringComparison.Ordinal)).Min(c => c.GetComponent<RectTransform>()!.DisplayRect.X);
            Assert.True(legendStart > titleEnd, $"the legend of {chart.Owner.Name} runs into its title");
        }
    }

    /// <summary>No two of the labels' texts overlap (text centred or aligned in its box as drawn).</summary>
    private static void AssertApart(Label[] labels, string where)
    {
        for (int i = 0; i < labels.Length; i++)
            for (int j = i + 1; j < labels.Length; j++)
                Assert.False(Overlap(TextBox(labels[i]), TextBox(labels[j])), $"'{labels[i].Text}' and '{labels[j].Text}' overlap in {where}");
    }

    /// <summary>The rectangle a label's text takes: its estimated width, placed by its alignment, one line high.</summary>
    private static ScreenRect TextBox(Label l)
    {
        ScreenRect r = l.Rect.DisplayRect;
        float w = Math.Min(TextWidth(l), r.Width);
        // A text 40 wide in a box from 100 to 200 starts at 100 when left-aligned, at 160 when
        // right-aligned and at 130 otherwise. Alignments not named here count as centred.
        float x = l.Alignment switch
        {
            TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => r.X,
            TextAlignment.Right => r.Right - w,
            _ => r.Center.X - w / 2,
        };
        return new ScreenRect(x, r.Center.Y - l.FontSize / 2, w, l.FontSize);
    }

    /// <summary>
    /// Characters from U+2E80 up, where the CJK blocks begin, count as one em, the others as 0.56
    /// em. At font size 20 a caption of three Chinese characters is 60 wide, and "Lv.4" is 4 x 0.56
    /// x 20 = 44.8.
    /// </summary>
    private static float TextWidth(Label l) => l.Text.Sum(c => c >= 0x2E80 ? 1f : 0.56f) * l.FontSize;

    /// <summary>
    /// Half a unit of slack at each edge absorbs rounding: a left edge at -0.4 passes, one at -0.6
    /// fails.
    /// </summary>
    private static bool Inside(ScreenRect r, ScreenRect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Top <= outer.Top + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge, one ending at x = 100
    /// and the other starting there, do not overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
}
