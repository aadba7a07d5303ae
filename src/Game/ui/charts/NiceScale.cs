namespace Game.Ui.Charts;

/// <summary>A value axis from zero: a top and a step of 1, 2 or 5 times a power of ten, so the ticks read as round numbers.</summary>
public readonly record struct NiceScale(double Step, double Top)
{
    /// <summary>The scale that holds <paramref name="max"/> in at most <paramref name="maxTicks"/> steps above zero.</summary>
    public static NiceScale For(double max, int maxTicks)
    {
        maxTicks = Math.Max(1, maxTicks);
        if (!(max > 0) || !double.IsFinite(max)) return new NiceScale(1, 1);
        double rough = max / maxTicks;
        double power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        double step = power;
        foreach (double m in (ReadOnlySpan<double>)[1, 2, 5, 10])
        {
            step = m * power;
            if (step * maxTicks >= max) break;
        }
        return new NiceScale(step, Math.Ceiling(max / step - 1e-9) * step);
    }

    /// <summary>The ticks from zero to the top, inclusive.</summary>
    public int Count => (int)Math.Round(Top / Step) + 1;

    public double Tick(int i) => i * Step;
}
