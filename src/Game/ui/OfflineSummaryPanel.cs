using System.Text;
using Game.Economy;
using Game.Idle;
using Game.Stats;
using Game.Ui.Charts;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>The panel that tells what happened while the player was away, with a chart of the stage over the time played out and a close button.</summary>
public sealed class OfflineSummaryPanel : Behaviour
{
    public Label? body;
    public TimeChart? stageChart;
    public PlayStats? stats;

    /// <summary>How the level in play and the best level move, as the summary and the stage's tooltip say it.</summary>
    public const string LevelFlowNote = LevelFlowWins + "；" + LevelFlowRest;

    private const string LevelFlowWins = "每赢一关最高加一，重打赢下的也算";
    private const string LevelFlowRest = "失败退回上一关；重新进入游戏时从最高关卡开始";

    /// <summary>The note as the summary shows it, on two lines: on one it is wider than the panel.</summary>
    public const string LevelFlowNoteLines = LevelFlowWins + "；\n" + LevelFlowRest;

    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>The zone the chart's times are shown in.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public void Show(OfflineReport report)
    {
        if (body is not null) body.Text = Describe(report);
        ShowStage();
        Owner.SetActive(true);
    }

    public void Close() => Owner.SetActive(false);

    /// <summary>The host's call once per frame: the chart follows the window and reads out the point under the pointer.</summary>
    public void OnFrame()
    {
        if (!IsOpen || stageChart is null) return;
        stageChart.Follow();
        stageChart.Hover(Engine.Pointer.Position);
    }

    /// <summary>Charts the stage over the stretch the catch-up played out, from the statistics once the writer has taken every minute of it.</summary>
    private void ShowStage()
    {
        if (stageChart is null) return;
        if (stats is not { CatchUpFrom: DateTime from, CatchUpTo: DateTime to } || to <= from)
        {
            stageChart.Owner.SetActive(false);
            return;
        }
        stats.Store.Flush();
        StatsBucket? live = stats.Counters.Open.HasPlay ? stats.Counters.Open.ToBucket() : null;
        var range = new StatsRange(stats.Store.Snapshot.Buckets, live, from, to);
        var bin = TimeSpan.FromMinutes(Math.Max(1, Math.Ceiling((to - from).TotalMinutes / 60)));
        stageChart.Owner.SetActive(true);
        stageChart.Show(StatsCharts.StageOverTime(range, bin, Zone, to));
    }

    /// <summary>The panel's text for <paramref name="report"/>.</summary>
    public static string Describe(OfflineReport report)
    {
        var sb = new StringBuilder();
        sb.Append("离线时长 ").Append(OfflineProgress.Hours(report.MissedSeconds));
        if (report.Skipped) sb.Append("（已跳过，模拟了 ").Append(OfflineProgress.Hours(report.SimulatedSeconds)).Append('）');
        sb.Append('\n');
        sb.Append("通过关卡 ").Append(report.LevelsWon).Append("    挑战失败 ").Append(report.LevelsLost).Append('\n');
        sb.Append("金币 +").Append(ResourceManager.ConvertFloatToString(report.Money, 1));
        sb.Append("    玩家经验 +").Append(ResourceManager.ConvertFloatToString(report.PlayerExp, 1)).Append('\n');
        sb.Append("塔经验 +").Append(ResourceManager.ConvertFloatToString(report.TowerExp, 1));
        sb.Append("    星魂 +").Append(report.StarSouls).Append('\n');
        sb.Append("当前关卡 ").Append(report.LevelInPlay).Append(" · 最高 ").Append(report.BestLevel).Append('\n');
        sb.Append(LevelFlowNoteLines);
        return sb.ToString();
    }
}
