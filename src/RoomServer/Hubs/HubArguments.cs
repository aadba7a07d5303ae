using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using RoomProtocol;

namespace RoomServer.Hubs;

/// <summary>
/// Reads a hub call's arguments, which arrive as raw JSON (numbers as <see cref="HubNumber"/>) so that one of the wrong type is refused
/// with its name instead of the framework's "Failed to invoke … due to an error on the server".
/// </summary>
public static class HubArguments
{
    public static int Number(HubNumber value, string name) =>
        value.IsInt32 ? value.Value : throw new HubException($"{name} must be a 32-bit integer, not {Describe(value.Kind, value.NumberText)}");

    /// <summary>An integer, or null when the argument is null.</summary>
    public static int? OptionalNumber(HubNumber value, string name) => value.IsNull ? null : Number(value, name);

    public static string Text(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Wrong(name, "a text", value);

    /// <summary>A JSON object's entries; a key given twice keeps its last value. The values are checked by <see cref="Rooms.InputRules"/>.</summary>
    public static Dictionary<string, JsonElement> Entries(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Wrong(name, "an object of entries", value);
        var entries = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty p in value.EnumerateObject()) entries[p.Name] = p.Value;
        return entries;
    }

    /// <summary>The sign-in: an object with the texts appId, appKey, userId and gameVersion (any letter case).</summary>
    public static HelloRequest Hello(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Wrong("the sign-in", "an object", value);
        string Field(string field)
        {
            foreach (JsonProperty p in value.EnumerateObject())
                if (p.NameEquals(field) || string.Equals(p.Name, field, StringComparison.OrdinalIgnoreCase))
                    return p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Wrong($"the sign-in's {field}", "a text", p.Value);
            return "";
        }
        return new HelloRequest(Field("appId"), Field("appKey"), Field("userId"), Field("gameVersion"));
    }

    private static HubException Wrong(string name, string expected, JsonElement value) =>
        new($"{name} must be {expected}, not {Describe(value.ValueKind, value.ValueKind == JsonValueKind.Number ? value.GetRawText() : null)}");

    private static string Describe(JsonValueKind kind, string? numberText) => kind switch
    {
        JsonValueKind.Number => "the number " + Shorten(numberText ?? ""),
        JsonValueKind.String => "a text",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "missing",
    };

    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";
}
