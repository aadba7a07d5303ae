using System.Buffers;
using System.Text.Json;

namespace Platform.Json;

/// <summary>Writes and reads the values of one CLR type; one cached instance per type.</summary>
internal abstract class JsonCodec(Type type)
{
    /// <summary>Nesting limit of objects and arrays, the same for writing and reading so every save reads back.</summary>
    public const int MaxDepth = 64;

    public Type Type { get; } = type;

    /// <summary>What the text must hold, as in "expected a number".</summary>
    public abstract string Expected { get; }

    /// <summary>The record's name in messages; null for anything but records.</summary>
    public virtual string? RecordName => null;

    public void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context)
    {
        if (value is null) writer.WriteNullValue();
        else WriteCore(writer, value, context);
    }

    /// <summary>
    /// Reads the value at the reader's current token. A null token gives null for reference types
    /// except at the top level, where a missing record would only fail later and further away.
    /// </summary>
    public object? Read(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        if (reader.TokenType == JsonTokenType.Null && !Type.IsValueType && !site.IsRoot) return null;
        return ReadCore(ref reader, context, site);
    }

    protected abstract void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context);

    protected abstract object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site);

    protected JsonFormatException Mismatch(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        string found = Describe(ref reader);
        string detail = site.IsRoot
            ? $"{context.Subject} is not {Expected}{(RecordName is null ? "" : " for " + RecordName)}: found {found}"
            : $"expected {Expected} for {site}, found {found}";
        return context.Fail(reader.TokenStartIndex, detail);
    }

    protected static JsonFormatException OutOfRange(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site, string kind)
    {
        string subject = site.IsRoot ? context.Subject : site.ToString();
        return context.Fail(reader.TokenStartIndex, $"the number {RawText(ref reader)} for {subject} is out of range for {kind}");
    }

    /// <summary>An integer that did not fit is out of range; a fraction or exponent is not an integer at all.</summary>
    protected JsonFormatException OutOfRangeOrMismatch(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site, string kind) =>
        RawText(ref reader).AsSpan().IndexOfAny('.', 'e', 'E') < 0
            ? OutOfRange(ref reader, context, site, kind)
            : Mismatch(ref reader, context, site);

    protected static string GetString(ref Utf8JsonReader reader, JsonReadContext context)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw context.Fail(reader.TokenStartIndex, "invalid string: " + e.Message);
        }
    }

    protected static string RawText(ref Utf8JsonReader reader) =>
        System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);

    private static string Describe(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject: return "an object";
            case JsonTokenType.StartArray: return "an array";
            case JsonTokenType.True: return "true";
            case JsonTokenType.False: return "false";
            case JsonTokenType.Null: return "null";
            case JsonTokenType.Number: return "the number " + RawText(ref reader);
            case JsonTokenType.String:
                string text;
                try { text = reader.GetString() ?? ""; }
                catch (InvalidOperationException) { return "a string"; }
                return text.Length <= 40 ? $"the string \"{text}\"" : $"the string \"{text[..40]}...\"";
            default: return reader.TokenType.ToString();
        }
    }
}
