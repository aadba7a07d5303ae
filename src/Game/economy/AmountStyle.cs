using System.Globalization;
using Platform.Runtime;

namespace Game.Economy;

/// <summary>
/// How amounts from 10000 up are written, per engine: the compact exponent form (1.234E4, the default)
/// or grouped by 万 and 亿 (1.23万). The player chooses in the settings; every label that formats
/// an amount goes through <see cref="ResourceManager.ConvertFloatToString"/>, which asks this.
/// </summary>
public sealed class AmountStyle
{
    private static readonly AmountStyle Exponent = new();

    private static readonly (double Unit, string Name)[] Units = [(1e16, "亿亿"), (1e12, "万亿"), (1e8, "亿"), (1e4, "万")];

    /// <summary>True for 万/亿 grouping.</summary>
    public bool Grouped { get; private set; }

    /// <summary>Counts changes, so that a label cached under the old style is written again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the style changed.</summary>
    public event Action? Changed;

    /// <summary>The style of <paramref name="engine"/> (one per engine).</summary>
    public static AmountStyle Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Attachments.GetOrAdd(static () => new AmountStyle());
    }

    /// <summary>The style of the engine running on this thread; the exponent form without one.</summary>
    public static AmountStyle Current => Engine.Current is Engine engine ? Of(engine) : Exponent;

    public void SetGrouped(bool grouped)
    {
        if (grouped == Grouped) return;
        Grouped = grouped;
        Version++;
        Changed?.Invoke();
    }

    /// <summary>
    /// An amount of 10000 or more grouped by the largest unit it reaches, rounded half away from zero to
    /// three significant digits at most: 13450 reads 1.35万, 123456 reads 12.3万, 123456789 reads 1.23亿.
    /// </summary>
    public static string Group(double value)
    {
        for (int i = 0; i < Units.Length; i++)
        {
            (double unit, string name) = Units[i];
            if (value < unit) continue;
            decimal scaled = (decimal)(value / unit);
            int decimals = scaled < 10m ? 2 : scaled < 100m ? 1 : 0;
            decimal rounded = Math.Round(scaled, decimals, MidpointRounding.AwayFromZero);
            // 9999.6万 rounds up to the next unit: 1.00亿.
            if (rounded >= 10000m && i > 0) return Group(unit * 10000);
            return rounded.ToString(decimals == 2 ? "0.00" : decimals == 1 ? "0.0" : "0", CultureInfo.InvariantCulture) + name;
        }
        return value.ToString("0", CultureInfo.InvariantCulture);
    }
}
