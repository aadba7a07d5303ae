using Platform.Runtime;
using Platform.Tweening;

namespace Game.Effects;

/// <summary>
/// A shown amount that counts to the real one over <see cref="Seconds"/> of game time instead of
/// jumping. While it counts, the shown value moves in steps of what its label can show (see
/// <see cref="Grain"/>), so a label formats once per change of its displayed number; at the end it is
/// exactly the real value. A new real value mid-count counts on from where the shown one is.
/// </summary>
public sealed class CountingNumber
{
    public const float Seconds = 0.5f;

    private readonly Engine engine;
    private readonly float unit;
    private float from, target, shown;
    private long startStep;
    private bool counting, known;

    /// <param name="engine">The engine whose game time the count runs on.</param>
    /// <param name="decimals">Decimal places the label shows below 10000.</param>
    public CountingNumber(Engine engine, int decimals = 0)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        unit = MathF.Pow(10f, -Math.Max(0, decimals));
    }

    /// <summary>The value shown now.</summary>
    public float Shown => shown;

    /// <summary>True while the shown value is still on its way.</summary>
    public bool Counting => counting;

    /// <summary>
    /// The value to show in this step for the real value <paramref name="value"/>. The first value, and every
    /// value while <paramref name="animate"/> is false, is shown at once.
    /// </summary>
    public float Follow(float value, bool animate = true)
    {
        if (!known || !animate || !float.IsFinite(value) || !float.IsFinite(shown))
        {
            known = true;
            counting = false;
            return target = shown = value;
        }
        if (!value.Equals(target))
        {
            from = counting ? Between() : shown;
            target = value;
            startStep = engine.Clock.StepCount;
            counting = true;
        }
        if (!counting) return shown;
        if (Progress() >= 1f)
        {
            counting = false;
            return shown = target;
        }
        return shown = Grain(Between(), unit);
    }

    private float Progress() => engine.Tweens.Progress(startStep, Seconds, Ease.OutQuad);

    /// <summary>The exact value between the start and the target now (not cut to the label's grain).</summary>
    private float Between()
    {
        float progress = Progress();
        return progress >= 1f ? target : from + (target - from) * progress;
    }

    /// <summary>
    /// <paramref name="value"/> cut to what a label shows: multiples of <paramref name="unit"/> below 10000,
    /// four significant digits from there on (the label's d.ddd E n form).
    /// </summary>
    public static float Grain(float value, float unit)
    {
        float size = MathF.Abs(value);
        if (size >= 10000f) unit = MathF.Pow(10f, MathF.Floor(MathF.Log10(size)) - 3f);
        return MathF.Round(value / unit) * unit;
    }
}
