namespace Game.Ui.Charts;

/// <summary>A value axis with round ticks: a step of 1, 2 or 5 times a power of ten, from a bottom to a top that are whole steps.</summary>
public readonly record struct NiceScale(double Step, double Bottom, double Top)
{
    /// <summary>The scale from zero that holds <paramref name="max"/> in at most <paramref name="maxTicks"/> steps.</summary>
    public static NiceScale For(double max, int maxTicks) => For(0, max, maxTicks);

    /// <summary>
    /// The scale that holds <paramref name="min"/> to <paramref name="max"/> in at most <paramref name="maxTicks"/> steps,
    /// none smaller than <paramref name="minStep"/> (1 for counts, which have no halves).
    /// </summary>
    public static NiceScale For(double min, double max, int maxTicks, double minStep = 0)
    {
        maxTicks = Math.Max(1, maxTicks);
        if (!double.IsFinite(min) || !double.IsFinite(max) || max < min) (min, max) = (0, 0);
        if (max - min < 1e-9)
        {
            min = Math.Max(0, Math.Floor(min) - 1);
            max = min + 2;
        }
        double rough = Math.Max((max - min) / maxTicks, minStep);
        double power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        foreach (double m in (ReadOnlySpan<double>)[1, 2, 5, 10])
        {
            double step = m * power;
            double bottom = Math.Floor(min / step + 1e-9) * step, top = Math.Ceiling(max / step - 1e-9) * step;
            if ((top - bottom) / step <= maxTicks + 1e-9 || m == 10) return new NiceScale(step, bottom, Math.Max(top, bottom + step));
        }
        throw new InvalidOperationException("unreachable");
    }

    /// <summary>The ticks from the bottom to the top, inclusive.</summary>
    public int Count => (int)Math.Round((Top - Bottom) / Step) + 1;

    public double Tick(int i) => Bottom + i * Step;

    /// <summary>Where <paramref name="value"/> falls between the bottom (0) and the top (1).</summary>
    public double Fraction(double value) => (value - Bottom) / (Top - Bottom);
}
