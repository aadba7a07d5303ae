/*
 * Copies property sets into plain dictionaries for sending, and rebuilds them from received JSON
 * by checking each element's kind, so that an unfit entry is skipped instead of failing the whole
 * message.
 */
using System.Text.Json;
using Services.Rooms;

namespace RoomClient;

/// <summary>Turns property sets into the wire's JSON objects and back; entries of other kinds are dropped.</summary>
internal static class PropertyCodec
{
    public static Dictionary<string, object> ToWire(RoomProperties properties)
    {
        var wire = new Dictionary<string, object>(properties.Count, StringComparer.Ordinal);
        foreach (var (key, value) in properties) wire[key] = value;
        return wire;
    }

    public static RoomProperties FromWire(Dictionary<string, JsonElement>? wire)
    {
        var properties = new RoomProperties();
        if (wire is null) return properties;
        foreach (var (key, value) in wire)
        {
            if (key.Length == 0) continue;
            // A number that does not fit an int, such as 2.5 or 3000000000, fails both tests and
            // is dropped.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) properties.Set(key, i);
            else if (value.ValueKind == JsonValueKind.String) properties.Set(key, value.GetString()!);
        }
        return properties;
    }
}
