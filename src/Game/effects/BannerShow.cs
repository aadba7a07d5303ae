using System.Globalization;
using System.Numerics;
using Game.Battle;
using Game.Core;
using Game.Data;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;
using Platform.Widgets;

namespace Game.Effects;

/// <summary>
/// The one banner over the board: a level won or lost, a tower or a function unlocked. It slides and
/// fades in, holds, slides and fades out on game time and then hides itself; a new banner replaces the
/// one showing. Nothing is shown while no one watches (the catch-up).
/// </summary>
public sealed class BannerShow : Behaviour
{
    public const float InSeconds = 0.3f, HoldSeconds = 1.6f, OutSeconds = 0.4f;

    /// <summary>How far the plate slides in and out, as a fraction of the banner's height.</summary>
    public const float SlideFraction = 0.45f;

    public static readonly Color WonColor = new(250, 204, 72);
    public static readonly Color LostColor = new(236, 92, 80);
    public static readonly Color UnlockColor = new(120, 210, 255);

    /// <summary>The banner's holder: shown while a banner runs; its rectangle is the rest place.</summary>
    public GameObject? banner;

    /// <summary>The child that slides; its images and labels fade.</summary>
    public RectTransform? plate;

    public Image? background, stripe;
    public Label? title, subtitle;

    /// <summary>Names of the menu functions by function id, for their unlock banners.</summary>
    public IReadOnlyList<string> functionNames = [];

    private RectTransform? holder;
    private Color backgroundColor, subtitleColor;
    private Color accent;
    private long startStep;

    public BannerKind Kind { get; private set; }

    /// <summary>True from a show until the banner has slid out.</summary>
    public bool Showing => banner is { ActiveSelf: true };

    protected override void OnCreate()
    {
        BattleEffects.Of(Engine).Banner = this;
        holder = banner?.GetComponent<RectTransform>();
        if (background is not null) backgroundColor = background.Color;
        if (subtitle is not null) subtitleColor = subtitle.Color;
        banner?.SetActive(false);
    }

    /// <summary>The level was won; <paramref name="nextLevel"/> starts now.</summary>
    public void Won(int nextLevel) =>
        Show(BannerKind.Won, "成功通关", "进入第" + nextLevel.ToString(CultureInfo.InvariantCulture) + "关");

    /// <summary>Fewer armed slots than this when a level is lost, and the banner suggests placing more towers.</summary>
    public const int FewArmedSlots = 4;

    /// <summary>The hint on a lost level's banner when few slots hold a tower: a kind can stand on many slots.</summary>
    public const string MoreTowersHint = "多放几座塔到空位上";

    /// <summary>
    /// The level <paramref name="level"/> was lost with <paramref name="armedSlots"/> slots holding a tower:
    /// the detail names the level, the one played next (a level lower) and the best level reached.
    /// </summary>
    public void Lost(int level, int armedSlots, int best)
    {
        Show(BannerKind.Lost, "挑战失败", LostDetail(level, best) + (armedSlots < FewArmedSlots ? "\n" + MoreTowersHint : ""));
    }

    /// <summary>"第7关 · 退回第6关 · 最高第37关": a loss sends the play one level down, and the best level stays.</summary>
    public static string LostDetail(int level, int best) =>
        "第" + level.ToString(CultureInfo.InvariantCulture) + "关 · 退回第" + Math.Max(1, level - 1).ToString(CultureInfo.InvariantCulture)
        + "关 · 最高第" + best.ToString(CultureInfo.InvariantCulture) + "关";

    /// <summary>An unlock by play: a tower kind by its name, or a menu function.</summary>
    public void Unlocked(Restriction.Function function)
    {
        ArgumentNullException.ThrowIfNull(function);
        if (function.type == "Tower")
        {
            List<Tower.Basic>? towers = GameData.basicTowers;
            string? name = towers is not null && function.id >= 0 && function.id < towers.Count ? towers[function.id].name : null;
            Show(BannerKind.Unlock, "解锁新塔", name ?? "");
        }
        else
        {
            string name = function.id >= 0 && function.id < functionNames.Count ? functionNames[function.id] : "";
            Show(BannerKind.Unlock, "解锁新功能", name);
        }
    }

    /// <summary>Shows <paramref name="heading"/> over <paramref name="detail"/>, replacing any banner showing.</summary>
    public void Show(BannerKind kind, string heading, string detail)
    {
        if (banner is null || GameManager.instance is { ShowsEffects: false }) return;
        bool replacing = Showing;
        Kind = kind;
        accent = kind switch
        {
            BannerKind.Won => WonColor,
            BannerKind.Lost => LostColor,
            _ => UnlockColor,
        };
        if (title is not null) title.Text = heading;
        if (subtitle is not null) subtitle.Text = detail;
        // A banner that replaces one on screen appears at once, without sliding in again.
        startStep = Clock.StepCount - (replacing ? Clock.StepsFor(InSeconds) : 0);
        banner.SetActive(true);
        Owner.SetActive(true);
        Pose();
    }

    protected override void OnFixedStep()
    {
        if (Showing) Pose();
        else Owner.SetActive(false); // nothing to show: no step until the next banner
    }

    private void Pose()
    {
        Tweener tweens = Engine.Tweens;
        long inSteps = Clock.StepsFor(InSeconds), holdSteps = Clock.StepsFor(HoldSeconds);
        float shown; // 0 hidden, 1 in place
        float slide; // -1 above the place, 0 in place, 1 below
        if (Clock.StepCount - startStep < inSteps)
        {
            shown = tweens.Progress(startStep, InSeconds, Ease.OutCubic);
            slide = shown - 1f;
        }
        else
        {
            long outStart = startStep + inSteps + holdSteps;
            float gone = tweens.Progress(outStart, OutSeconds, Ease.InQuad);
            if (gone >= 1f)
            {
                banner!.SetActive(false);
                return;
            }
            shown = 1f - gone;
            slide = gone;
        }
        if (plate is not null && holder is not null)
            plate.AnchoredPosition = new Vector2(0, -slide * SlideFraction * holder.SizeDelta.Y);
        if (background is not null) background.Color = Faded(backgroundColor, shown);
        if (stripe is not null) stripe.Color = Faded(accent, shown);
        if (title is not null) title.Color = Faded(accent, shown);
        if (subtitle is not null) subtitle.Color = Faded(subtitleColor, shown);
    }

    private static Color Faded(Color c, float shown) => c.WithAlpha((byte)(c.A * Math.Clamp(shown, 0f, 1f)));
}
