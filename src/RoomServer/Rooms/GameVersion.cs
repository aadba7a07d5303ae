using System.Globalization;

namespace RoomServer.Rooms;

/// <summary>A game version: one to four numbers joined by dots ("0.0.1"); missing parts count as 0 when compared.</summary>
public sealed class GameVersion
{
    private readonly int[] parts;

    private GameVersion(int[] parts) => this.parts = parts;

    public static bool TryParse(string? text, out GameVersion version)
    {
        version = new GameVersion([]);
        if (string.IsNullOrEmpty(text) || text.Length > 32) return false;
        string[] pieces = text.Split('.');
        if (pieces.Length > 4) return false;
        var parts = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (pieces[i].Length is 0 or > 6 || !pieces[i].All(char.IsAsciiDigit)
                || !int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
                return false;
        version = new GameVersion(parts);
        return true;
    }

    /// <summary>Comes before <paramref name="other"/>: the first part that differs is smaller.</summary>
    public bool IsOlderThan(GameVersion other)
    {
        for (int i = 0; i < Math.Max(parts.Length, other.parts.Length); i++)
        {
            if (Number(i) != other.Number(i)) return Number(i) < other.Number(i);
        }
        return false;
    }

    private int Number(int i) => i < parts.Length ? parts[i] : 0;

    public override string ToString() => string.Join('.', parts);
}
