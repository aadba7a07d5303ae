namespace Game.Data;

/// <summary>
/// The highest values of the record's levels and counts. Growth stops there instead of wrapping round
/// to a negative number, and a loaded record is held to them (<see cref="PlayerDataRepair"/>).
/// </summary>
public static class ProgressLimits
{
    /// <summary>The highest level, of the player and of a tower, whose experience threshold the level curve computes without overflow.</summary>
    public const int HighestLevel = (int)((int.MaxValue + 960L) / 1920);

    /// <summary><paramref name="value"/> + <paramref name="by"/>, held to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static int Add(int value, int by, int min = int.MinValue, int max = int.MaxValue) => (int)Math.Clamp((long)value + by, min, max);

    /// <summary>The log line for a member of the record that growth met at its highest value.</summary>
    public static string HeldLine(string member, int limit) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{member} is held at {limit}, its highest value; it grows no further.");
}
