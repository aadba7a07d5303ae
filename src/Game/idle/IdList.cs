using System.Globalization;

namespace Game.Idle;

/// <summary>A list of ids as the settings file keeps it: "1,3" (rising, no repeats), "" for none.</summary>
internal static class IdList
{
    public const string Form = "ids separated by commas, such as \"1,3\"";

    private const int MaxId = 999;

    public static bool IsValid(string text) =>
        text.Length == 0 || text.Split(',').All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id <= MaxId);

    /// <summary>The ids of a text that <see cref="IsValid"/> accepted.</summary>
    public static List<int> Parse(string text) =>
        text.Length == 0 ? [] : [.. text.Split(',').Select(p => int.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture)).Distinct().Order()];

    public static string Format(IEnumerable<int> ids) => string.Join(',', ids.Distinct().Order().Select(i => i.ToString(CultureInfo.InvariantCulture)));
}
