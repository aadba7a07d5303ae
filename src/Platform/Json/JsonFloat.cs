using System.Globalization;

namespace Platform.Json;

/// <summary>
/// Text form of floating-point values: the shortest form that reads back to the same value,
/// always with a decimal point ("0.0", "5.0", "1.0E+20"). NaN and the infinities are not JSON
/// numbers, so they are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class JsonFloat
{
    public const string NaN = "NaN";
    public const string PositiveInfinity = "Infinity";
    public const string NegativeInfinity = "-Infinity";

    /// <summary>Writes the number's text into <paramref name="destination"/> (at least 32 bytes) and returns its length.</summary>
    public static int Format(double value, bool single, Span<byte> destination)
    {
        Span<char> chars = stackalloc char[32];
        int length;
        bool done = single
            ? ((float)value).TryFormat(chars, out length, "R", CultureInfo.InvariantCulture)
            : value.TryFormat(chars, out length, "R", CultureInfo.InvariantCulture);
        if (!done) throw new InvalidOperationException($"Cannot format the number {value}.");

        int exponent = chars[..length].IndexOf('E');
        int mantissaEnd = exponent < 0 ? length : exponent;
        int written = 0;
        for (int i = 0; i < mantissaEnd; i++) destination[written++] = (byte)chars[i];
        if (chars[..mantissaEnd].IndexOf('.') < 0)
        {
            destination[written++] = (byte)'.';
            destination[written++] = (byte)'0';
        }
        for (int i = mantissaEnd; i < length; i++) destination[written++] = (byte)chars[i];
        return written;
    }

    public static string? NonFiniteName(double value) =>
        double.IsNaN(value) ? NaN
        : double.IsPositiveInfinity(value) ? PositiveInfinity
        : double.IsNegativeInfinity(value) ? NegativeInfinity
        : null;

    public static bool TryParseNonFinite(string text, out double value)
    {
        switch (text)
        {
            case NaN: value = double.NaN; return true;
            case PositiveInfinity: value = double.PositiveInfinity; return true;
            case NegativeInfinity: value = double.NegativeInfinity; return true;
            default: value = 0; return false;
        }
    }
}
