using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace RoomServer.Hubs;

/// <summary>
/// A hub call's numeric argument as it came: a 32-bit integer, or what was sent in its place, so that
/// a wrong one is refused with its name. Read straight from the message, with no document made for it.
/// </summary>
[JsonConverter(typeof(HubNumberConverter))]
public readonly struct HubNumber
{
    private readonly int value;

    private HubNumber(int value, JsonValueKind kind, string? numberText)
    {
        this.value = value;
        Kind = kind;
        NumberText = numberText;
    }

    /// <summary><see cref="JsonValueKind.Undefined"/> when the argument is missing.</summary>
    public JsonValueKind Kind { get; }

    /// <summary>The number as sent, when it is one but not a 32-bit integer.</summary>
    public string? NumberText { get; }

    public bool IsInt32 => Kind == JsonValueKind.Number && NumberText is null;

    public bool IsNull => Kind is JsonValueKind.Null or JsonValueKind.Undefined;

    public int Value => IsInt32 ? value : throw new InvalidOperationException("not a 32-bit integer");

    public static HubNumber Of(int value) => new(value, JsonValueKind.Number, null);

    /// <summary>Reads one JSON value of any kind, the reader left on its last token.</summary>
    public static HubNumber Read(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int i)) return Of(i);
                byte[] raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
                return new HubNumber(0, JsonValueKind.Number, Encoding.UTF8.GetString(raw));
            case JsonTokenType.String:
                return new HubNumber(0, JsonValueKind.String, null);
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new HubNumber(0, JsonValueKind.True, null);
            case JsonTokenType.Null:
                return new HubNumber(0, JsonValueKind.Null, null);
            case JsonTokenType.StartObject:
                reader.Skip();
                return new HubNumber(0, JsonValueKind.Object, null);
            case JsonTokenType.StartArray:
                reader.Skip();
                return new HubNumber(0, JsonValueKind.Array, null);
            default:
                throw new JsonException($"unexpected {reader.TokenType}");
        }
    }
}

/// <summary>Binds <see cref="HubNumber"/> arguments; a client never gets one back.</summary>
public sealed class HubNumberConverter : JsonConverter<HubNumber>
{
    public override HubNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => HubNumber.Read(ref reader);

    public override void Write(Utf8JsonWriter writer, HubNumber value, JsonSerializerOptions options)
    {
        if (value.IsInt32) writer.WriteNumberValue(value.Value);
        else writer.WriteNullValue();
    }
}
