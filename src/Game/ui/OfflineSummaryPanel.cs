using System.Text;
using Game.Economy;
using Game.Idle;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>The panel that tells what happened while the player was away, with a close button.</summary>
public sealed class OfflineSummaryPanel : Behaviour
{
    public Label? body;

    /// <summary>How the level in play and the best level move, as the summary and the stage's tooltip say it.</summary>
    public const string LevelFlowNote = "失败退回上一关；重新进入游戏时从最高关卡开始";

    public bool IsOpen => Owner.ActiveSelf;

    public void Show(OfflineReport report)
    {
        if (body is not null) body.Text = Describe(report);
        Owner.SetActive(true);
    }

    public void Close() => Owner.SetActive(false);

    /// <summary>The panel's text for <paramref name="report"/>.</summary>
    public static string Describe(OfflineReport report)
    {
        var sb = new StringBuilder();
        sb.Append("离线时长 ").Append(OfflineProgress.Hours(report.MissedSeconds));
        if (report.Skipped) sb.Append("（已跳过，模拟了 ").Append(OfflineProgress.Hours(report.SimulatedSeconds)).Append('）');
        sb.Append('\n');
        sb.Append("通过关卡 ").Append(report.LevelsWon).Append("    挑战失败 ").Append(report.LevelsLost).Append('\n');
        sb.Append("金币 +").Append(ResourceManager.ConvertFloatToString(report.Money, 1)).Append('\n');
        sb.Append("玩家经验 +").Append(ResourceManager.ConvertFloatToString(report.PlayerExp, 1)).Append('\n');
        sb.Append("塔经验 +").Append(ResourceManager.ConvertFloatToString(report.TowerExp, 1)).Append('\n');
        sb.Append("星魂 +").Append(report.StarSouls).Append('\n');
        sb.Append("当前关卡 ").Append(report.LevelInPlay).Append(" · 最高 ").Append(report.BestLevel).Append('\n');
        sb.Append(LevelFlowNote);
        return sb.ToString();
    }
}
