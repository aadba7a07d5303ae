using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Settings;

/// <summary>
/// One section of <see cref="SettingsFile"/>. Each read names its default and the form a value must
/// have: a value of another form is named in the log (its text is not) and the default is used.
/// An environment variable of a valid form wins over the file.
/// </summary>
public sealed class SettingsSection
{
    private readonly SettingsFile file;
    private readonly JsonObject values;
    private readonly bool attached;

    internal SettingsSection(SettingsFile file, string name, JsonObject values, bool attached)
    {
        this.file = file;
        Name = name;
        this.values = values;
        this.attached = attached;
    }

    public string Name { get; }

    /// <summary>A text value; <paramref name="isValid"/> checks its form, described by <paramref name="form"/> in the log.</summary>
    public string GetString(string key, string defaultValue, Func<string, bool>? isValid = null, string form = "a text")
    {
        isValid ??= static _ => true;
        if (Override(key, form, isValid) is string fromEnvironment) return fromEnvironment;
        if (!TryStored(key, defaultValue, out JsonNode? node)) return defaultValue;
        if (node?.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is string text && isValid(text)) return text;
        return Rejected(key, form, defaultValue);
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (Override(key, "true or false", static s => ParseBool(s) is not null) is string fromEnvironment) return ParseBool(fromEnvironment)!.Value;
        if (!TryStored(key, defaultValue, out JsonNode? node)) return defaultValue;
        return node?.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => Rejected(key, "true or false", defaultValue),
        };
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        string form = $"a whole number from {min} to {max}";
        bool InRange(long v) => v >= min && v <= max;
        if (Override(key, form, s => ParseLong(s) is long v && InRange(v)) is string fromEnvironment) return (int)ParseLong(fromEnvironment)!.Value;
        if (!TryStored(key, defaultValue, out JsonNode? node)) return defaultValue;
        if (node?.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out long number) && InRange(number)) return (int)number;
        return Rejected(key, form, defaultValue);
    }

    /// <summary>The stored value (null for a JSON null); a missing one is added with its default and false returned.</summary>
    private bool TryStored<T>(string key, T defaultValue, out JsonNode? node)
    {
        if (values.TryGetPropertyValue(key, out node)) return true;
        if (attached)
        {
            values[key] = JsonValue.Create(defaultValue);
            file.MarkChanged();
        }
        return false;
    }

    /// <summary>The environment's text for <paramref name="key"/> when it has one of the right form.</summary>
    private string? Override(string key, string form, Func<string, bool> isValid)
    {
        if (file.LookUpEnvironment(Name, key) is not string text) return null;
        if (isValid(text)) return text;
        file.Log($"The environment variable {SettingsFile.EnvironmentName(Name, key)} is not {form}; it is ignored.");
        return null;
    }

    private T Rejected<T>(string key, string form, T defaultValue)
    {
        file.Log($"{SettingsFile.FileName}: {Name}.{key} is not {form}; using the default.");
        return defaultValue;
    }

    private static long? ParseLong(string text) =>
        long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : null;

    private static bool? ParseBool(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => null,
    };
}
