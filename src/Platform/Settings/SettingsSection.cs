using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Settings;

/// <summary>
/// One section of <see cref="SettingsFile"/>. Each read names its default and the form a value must
/// have: a value of another form is named in the log (its text is not) and the default is used.
/// An environment variable of a valid form wins over the file; a value it overrides is never written.
/// </summary>
public sealed class SettingsSection
{
    private readonly SettingsFile file;
    private readonly JsonObject values;
    private readonly bool attached;
    private readonly HashSet<string> overridden = [];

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
        lock (file.Gate)
        {
            if (Override(key, form, isValid) is string fromEnvironment) return fromEnvironment;
            if (!TryStored(key, defaultValue, out JsonNode? node)) return defaultValue;
            if (node?.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is string text && isValid(text)) return text;
            return Rejected(key, form, defaultValue);
        }
    }

    /// <summary>A text value that may be null (the default, also for a missing key).</summary>
    public string? GetOptionalString(string key, Func<string, bool> isValid, string form)
    {
        lock (file.Gate)
        {
            if (Override(key, form, isValid) is string fromEnvironment) return fromEnvironment;
            if (!TryStored(key, (string?)null, out JsonNode? node) || node is null) return null;
            if (node.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is string text && isValid(text)) return text;
            return Rejected(key, form + ", or null", (string?)null);
        }
    }

    public bool GetBool(string key, bool defaultValue)
    {
        lock (file.Gate)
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
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int GetInt(string key, int defaultValue, int min, int max) =>
        ReadInt(key, defaultValue, v => v >= min && v <= max, Invariant($"a whole number from {min} to {max}"));

    /// <summary>One of <paramref name="choices"/>.</summary>
    public int GetChoice(string key, int defaultValue, IReadOnlyList<int> choices) =>
        ReadInt(key, defaultValue, v => choices.Contains((int)v), "one of " + string.Join(", ", choices.Select(c => c.ToString(CultureInfo.InvariantCulture))));

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, or null (the default, also for a missing key).</summary>
    public int? GetOptionalInt(string key, int min, int max)
    {
        string form = Invariant($"a whole number from {min} to {max}, or null");
        bool InRange(long v) => v >= min && v <= max;
        lock (file.Gate)
        {
            if (Override(key, form, s => ParseLong(s) is long v && InRange(v)) is string fromEnvironment) return (int)ParseLong(fromEnvironment)!.Value;
            if (!TryStored(key, (int?)null, out JsonNode? node) || node is null) return null;
            if (WholeNumber(node) is long number && InRange(number)) return (int)number;
            return Rejected(key, form, (int?)null);
        }
    }

    /// <summary>
    /// A finite number from <paramref name="min"/> to <paramref name="max"/>. With <paramref name="clamp"/>
    /// a number outside the range is held to it (and named in the log) instead of taking the default.
    /// </summary>
    public double GetNumber(string key, double defaultValue, double min, double max, bool clamp = false)
    {
        string form = Invariant($"a number from {min} to {max}");
        bool InRange(double v) => v >= min && v <= max;
        lock (file.Gate)
        {
            if (Override(key, form, s => ParseDouble(s) is double v && InRange(v)) is string fromEnvironment) return ParseDouble(fromEnvironment)!.Value;
            if (!TryStored(key, defaultValue, out JsonNode? node)) return defaultValue;
            if (Number(node) is double number)
            {
                if (InRange(number)) return number;
                if (clamp)
                {
                    double held = Math.Clamp(number, min, max);
                    file.Log(Invariant($"{SettingsFile.FileName}: {Name}.{key} is not {form}; using {held}."));
                    return held;
                }
            }
            return Rejected(key, form, defaultValue);
        }
    }

    public void Set(string key, string? value) => Store(key, value is null ? null : JsonValue.Create(value));

    public void Set(string key, bool value) => Store(key, JsonValue.Create(value));

    public void Set(string key, int value) => Store(key, JsonValue.Create(value));

    public void Set(string key, int? value) => Store(key, value is int v ? JsonValue.Create(v) : null);

    /// <summary>Stores a finite number; NaN and infinities cannot be written as JSON.</summary>
    public void Set(string key, double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A setting must be a finite number.");
        Store(key, JsonValue.Create(value));
    }

    /// <summary>
    /// Puts a value into this run's document (the file is written by <see cref="SettingsFile.SaveIfChanged"/>).
    /// A value the environment overrides is left as the file has it; an unchanged value changes nothing.
    /// </summary>
    private void Store(string key, JsonNode? node)
    {
        lock (file.Gate)
        {
            if (overridden.Contains(key)) return;
            if (values.TryGetPropertyValue(key, out JsonNode? old) && Text(old) == Text(node)) return;
            values[key] = node;
            if (attached) file.MarkChanged();
        }
    }

    private static string Text(JsonNode? node) => node?.ToJsonString() ?? "null";

    private int ReadInt(string key, int defaultValue, Func<long, bool> isValidInRange, string form)
    {
        bool IsValid(long v) => v is >= int.MinValue and <= int.MaxValue && isValidInRange(v);
        lock (file.Gate)
        {
            if (Override(key, form, s => ParseLong(s) is long v && IsValid(v)) is string fromEnvironment) return (int)ParseLong(fromEnvironment)!.Value;
            if (!TryStored(key, defaultValue, out JsonNode? node)) return defaultValue;
            if (WholeNumber(node) is long number && IsValid(number)) return (int)number;
            return Rejected(key, form, defaultValue);
        }
    }

    /// <summary>A JSON number without a fraction (1280 or 1280.0), else null.</summary>
    private static long? WholeNumber(JsonNode? node)
    {
        if (node?.GetValueKind() != JsonValueKind.Number) return null;
        string text = node.ToJsonString();
        if (ParseLong(text) is long whole) return whole;
        return Number(node) is double d && d == Math.Floor(d) && d is >= long.MinValue and <= long.MaxValue ? (long)d : null;
    }

    /// <summary>A finite JSON number, whether read from the file or set in this run, else null.</summary>
    private static double? Number(JsonNode? node) =>
        node?.GetValueKind() == JsonValueKind.Number ? ParseDouble(node.ToJsonString()) : null;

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
        if (isValid(text))
        {
            overridden.Add(key);
            return text;
        }
        file.Log($"The environment variable {SettingsFile.EnvironmentName(Name, key)} is not {form}; it is ignored.");
        return null;
    }

    private T Rejected<T>(string key, string form, T defaultValue)
    {
        file.Log($"{SettingsFile.FileName}: {Name}.{key} is not {form}; using the default.");
        return defaultValue;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static long? ParseLong(string text) =>
        long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : null;

    private static double? ParseDouble(string text) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : null;

    private static bool? ParseBool(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => null,
    };
}
