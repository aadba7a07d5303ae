using System.Globalization;
using Game.Economy;

namespace Game.Ui.Charts;

/// <summary>Numbers on the charts: whole or with one decimal below 10000, the game's amount notation from there on.</summary>
public static class ChartNumbers
{
    public static string Format(double value)
    {
        if (!double.IsFinite(value)) return "-";
        double magnitude = Math.Abs(value);
        if (magnitude >= 10000) return ResourceManager.ConvertFloatToString((float)value, 0);
        bool whole = Math.Abs(value - Math.Round(value)) < 1e-6 || magnitude >= 100;
        return value.ToString(whole ? "0" : "0.#", CultureInfo.InvariantCulture);
    }
}
