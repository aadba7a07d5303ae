using System.Collections;

namespace Services.Rooms;

/// <summary>
/// A small set of named entries, each an integer or a text: player custom properties and event payloads.
/// Keys are unique; setting a key again replaces its value.
/// </summary>
public sealed class RoomProperties : IEnumerable<KeyValuePair<string, object>>
{
    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    public IEnumerable<string> Keys => entries.Keys;

    public RoomProperties Set(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        entries[key] = value;
        return this;
    }

    public RoomProperties Set(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        entries[key] = value;
        return this;
    }

    /// <summary>Collection-initialiser form: <c>new RoomProperties { { "point", 10 } }</c>.</summary>
    public void Add(string key, int value) => Set(key, value);

    public void Add(string key, string value) => Set(key, value);

    public bool ContainsKey(string key) => entries.ContainsKey(key);

    public bool TryGetInt(string key, out int value)
    {
        if (entries.TryGetValue(key, out object? v) && v is int i)
        {
            value = i;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetText(string key, out string value)
    {
        if (entries.TryGetValue(key, out object? v) && v is string s)
        {
            value = s;
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>The integer under <paramref name="key"/>; throws naming the key when it is absent or not an integer.</summary>
    public int GetInt(string key) =>
        TryGetInt(key, out int value) ? value : throw new KeyNotFoundException($"No integer entry \"{key}\".");

    /// <summary>Copies every entry of <paramref name="other"/> over this set.</summary>
    public void Merge(RoomProperties other)
    {
        foreach (var (key, value) in other.entries) entries[key] = value;
    }

    public RoomProperties Clone()
    {
        var copy = new RoomProperties();
        copy.Merge(this);
        return copy;
    }

    public IEnumerator<KeyValuePair<string, object>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "{" + string.Join(", ", entries.Select(e => $"{e.Key}={e.Value}")) + "}";
}
