using System.Globalization;
using System.Text;
using Game.Battle;
using Game.Idle;
using Game.Stats;
using Game.Ui.Charts;
using Platform.Core;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// The 统计 screen: progress and income over the chosen span as lines, the towers' share of the damage
/// and their kills, levels won and lost as bars, and the all-time records. It reads the stored timeline
/// and the minute still open, so it is current to the step; it follows the pointer and the window in
/// every frame, so it works while the game runs and while it is paused.
/// </summary>
public sealed class StatsScreen : Behaviour
{
    /// <summary>The spans offered: caption, length, bins of the lines, bins of the level bars.</summary>
    public static readonly (string Caption, TimeSpan Length, TimeSpan LineBin, TimeSpan BarBin)[] Spans =
    [
        ("最近1小时", TimeSpan.FromHours(1), TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(5)),
        ("最近24小时", TimeSpan.FromHours(24), TimeSpan.FromMinutes(5), TimeSpan.FromHours(1)),
        ("最近7天", TimeSpan.FromDays(7), TimeSpan.FromMinutes(30), TimeSpan.FromHours(1)),
    ];

    /// <summary>Wall seconds between refreshes while the screen is open.</summary>
    public const double RefreshSeconds = 1;

    public static readonly Color SelectedSpan = new(224, 168, 58), OtherSpan = new(60, 90, 120);

    public PlayStats? stats;
    public TimeChart? progress, income, levels;
    public KindShares? towers;
    public Label? records, levelsTitle;
    public List<Button> spanButtons = [];

    private IdleHost? host;
    private StatsSnapshot? shown;
    private DateTime refreshedAt;
    private bool spanChosen;

    /// <summary>The zone the times are shown in.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The chosen span, a position in <see cref="Spans"/>; until the player chooses, the shortest that holds all the play.</summary>
    public int Span { get; private set; } = 1;

    public bool IsOpen => Owner.ActiveSelf;

    public void Open()
    {
        Owner.SetActive(true);
        if (!spanChosen && stats is not null) Span = ShortestSpanHolding(stats.Store.Snapshot.Buckets, stats.Now);
        Refresh();
    }

    public void Close() => Owner.SetActive(false);

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void ChooseSpan(int span)
    {
        if (span < 0 || span >= Spans.Length) return;
        Span = span;
        spanChosen = true;
        Refresh();
    }

    /// <summary>The shortest span that reaches back into the first stored minute, or the longest.</summary>
    public static int ShortestSpanHolding(IReadOnlyList<StatsBucket> buckets, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(buckets);
        DateTime first = buckets.Count > 0 ? buckets[0].End : now;
        for (int i = 0; i < Spans.Length; i++)
            if (now - Spans[i].Length <= first) return i;
        return Spans.Length - 1;
    }

    /// <summary>The host's call once per frame, paused or not: newer figures, the layout and the pointer's read-out.</summary>
    public void OnFrame()
    {
        if (!IsOpen || stats is null) return;
        DateTime wall = (host ??= IdleHost.Of(Engine)).UtcNow();
        if (!ReferenceEquals(shown, stats.Store.Snapshot) || Math.Abs((wall - refreshedAt).TotalSeconds) >= RefreshSeconds) Refresh();
        System.Numerics.Vector2 pointer = Engine.Pointer.Position;
        foreach (TimeChart? chart in (ReadOnlySpan<TimeChart?>)[progress, income, levels])
        {
            chart?.Follow();
            chart?.Hover(pointer);
        }
    }

    /// <summary>Reads the timeline again and redraws every chart for the chosen span.</summary>
    public void Refresh()
    {
        for (int i = 0; i < spanButtons.Count; i++) spanButtons[i].Color = i == Span ? SelectedSpan : OtherSpan;
        if (stats is null) return;
        host ??= IdleHost.Of(Engine);
        refreshedAt = host.UtcNow();
        shown = stats.Store.Snapshot;
        (string _, TimeSpan length, TimeSpan lineBin, TimeSpan barBin) = Spans[Span];
        DateTime now = stats.Now;
        StatsBucket? live = stats.Counters.Open.HasPlay ? stats.Counters.Open.ToBucket() : null;
        var range = new StatsRange(shown.Buckets, live, now - length, now);
        progress?.Show(StatsCharts.Progress(range, lineBin, Zone, now));
        income?.Show(StatsCharts.Income(range, lineBin, Zone, now));
        levels?.Show(StatsCharts.Levels(range, barBin, Zone, now));
        if (levelsTitle is not null) levelsTitle.Text = barBin >= TimeSpan.FromHours(1) ? "关卡胜负（每小时）" : "关卡胜负（每5分钟）";
        ShowTowers(range);
        if (records is not null) records.Text = Describe(stats.Counters.Records, now, Zone, KindNames());
    }

    private void ShowTowers(StatsRange range)
    {
        if (towers is null) return;
        var shares = new double[towers.Rows];
        var kills = new long[towers.Rows];
        for (int k = 0; k < towers.Rows; k++)
        {
            shares[k] = range.Share(k);
            kills[k] = range.Kills(k);
        }
        towers.Show(KindNames(), shares, kills);
    }

    private static List<string> KindNames()
    {
        var names = new List<string>();
        if (GameManager.instance?.basicTowers is { } kinds)
            foreach (Data.Tower.Basic t in kinds) names.Add(t.name ?? "");
        return names;
    }

    /// <summary>The records' text: best stage and when, longest winning run, play time online and offline, kills, the largest hit.</summary>
    public static string Describe(StatsRecords r, DateTime now, TimeZoneInfo zone, IReadOnlyList<string> kindNames)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(kindNames);
        var sb = new StringBuilder();
        sb.Append("最高关卡 ").Append(r.BestStage.ToString(CultureInfo.InvariantCulture));
        if (r.BestStageAt is DateTime at) sb.Append('（').Append(TimeTicks.Moment(at, now, zone)).Append('）');
        sb.Append('\n').Append("最长连胜 ").Append(r.LongestWinRun.ToString(CultureInfo.InvariantCulture)).Append(" 关");
        sb.Append('\n').Append("游戏时长 ").Append(OfflineProgress.Hours(r.OnlineSeconds + r.OfflineSeconds));
        sb.Append('\n').Append("  在线 ").Append(OfflineProgress.Hours(r.OnlineSeconds)).Append("  离线 ").Append(OfflineProgress.Hours(r.OfflineSeconds));
        sb.Append('\n').Append("总击杀 ").Append(ChartNumbers.Format(r.Kills));
        sb.Append('\n').Append("最大单次伤害 ").Append(ChartNumbers.Format(r.LargestHit));
        if (r.LargestHitKind >= 0 && r.LargestHitKind < kindNames.Count) sb.Append('（').Append(kindNames[r.LargestHitKind]).Append('）');
        return sb.ToString();
    }
}
