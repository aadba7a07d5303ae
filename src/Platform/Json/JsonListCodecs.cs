/*
 * Handles JSON arrays for lists and one-dimensional arrays, and the null that stands for engine
 * objects. Both collection codecs are given the codec of their element type and call it once per
 * item, in order. The array codec borrows the list codec's item writer, and its reader too,
 * because the length is unknown until the closing bracket. The opaque codec ignores the value it
 * is given.
 */
using System.Text.Json;

namespace Platform.Json;

/// <summary>A <see cref="List{T}"/> as a JSON array; reading makes a new list.</summary>
internal sealed class JsonListCodec<T>(JsonCodec element) : JsonCodec(typeof(List<T>))
{
    public override string Expected => "a JSON array";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context)
    {
        JsonRecordCodec.CheckDepth(writer, this);
        writer.WriteStartArray();
        var list = (List<T>)value;
        for (int i = 0; i < list.Count; i++) WriteElement(writer, element, list[i], i, context);
        writer.WriteEndArray();
    }

    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw Mismatch(ref reader, context, site);
        var list = new List<T>();
        // One site serves all items, so a message about an item carries no index; its line and
        // column locate it.
        JsonSite itemSite = site.Element();
        // Relies on each codec leaving the reader on the last token of its value, so that this
        // Read moves to the next item or the closing bracket. A codec that stopped early or late
        // would shift all that follows.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add((T)element.Read(ref reader, context, itemSite)!);
        return list;
    }

    internal static void WriteElement(Utf8JsonWriter writer, JsonCodec element, T item, int index, JsonWriteContext context)
    {
        try
        {
            element.Write(writer, item, context);
        }
        catch (JsonWriteException e)
        {
            // The path is built as the exception climbs: for a bad float at index 2 of field
            // Items, Under is called with "[2]" here and then with "Items" in the record codec.
            throw e.Under($"[{index}]");
        }
    }
}

/// <summary>A one-dimensional <c>T[]</c> as a JSON array; reading makes a new array.</summary>
internal sealed class JsonArrayCodec<T>(JsonCodec element) : JsonCodec(typeof(T[]))
{
    private readonly JsonListCodec<T> list = new(element);

    public override string Expected => "a JSON array";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context)
    {
        JsonRecordCodec.CheckDepth(writer, this);
        writer.WriteStartArray();
        var array = (T[])value;
        for (int i = 0; i < array.Length; i++) JsonListCodec<T>.WriteElement(writer, element, array[i], i, context);
        writer.WriteEndArray();
    }

    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw Mismatch(ref reader, context, site);
        return ((List<T>)list.Read(ref reader, context, site)!).ToArray();
    }
}

/// <summary>Engine objects (<see cref="JsonOpaqueAttribute"/>): always written as null, never read.</summary>
internal sealed class JsonOpaqueCodec(Type type) : JsonCodec(type)
{
    public override string Expected => "null";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context) => writer.WriteNullValue();

    /// <summary>
    /// Reached only when the type is requested for a whole text: record fields of opaque types are
    /// skipped without a codec, and a list of them is itself opaque.
    /// </summary>
    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site) =>
        throw new NotSupportedException($"{JsonCodecs.DisplayName(Type)} is an engine object type ([JsonOpaque]) and cannot be read from JSON.");
}
