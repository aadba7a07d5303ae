using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// The engine's JSON: records (classes with public fields) to compact text and back.
/// Every public instance field is written, base-class fields first, in declaration order; floats
/// always carry a decimal point and read back exactly; Chinese text is written as it is. Reading
/// takes members in any order, keeps the constructor's value for missing ones and ignores unknown
/// ones. Every fault in the text is a <see cref="JsonFormatException"/> naming source, line and column.
/// </summary>
public static class Json
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        MaxDepth = JsonCodec.MaxDepth,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = JsonCodec.MaxDepth,
    };

    /// <summary>The value as compact JSON text (null as "null").</summary>
    /// <exception cref="NotSupportedException">A type in the value has no JSON form.</exception>
    public static string Write(object? value)
    {
        ArrayBufferWriter<byte> buffer = WriteBuffer(value, JsonWriteContext.Lenient);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The value as compact JSON in UTF-8 without a byte-order mark, ready for a file.</summary>
    public static byte[] WriteUtf8(object? value) => WriteBuffer(value, JsonWriteContext.Lenient).WrittenSpan.ToArray();

    /// <summary>
    /// As <see cref="WriteUtf8(object?)"/>, but a NaN or infinite float is refused instead of being
    /// written as a string: for files whose readers must never meet such a value (the save).
    /// </summary>
    /// <exception cref="JsonWriteException">A float in the value is not finite; the message names its member.</exception>
    public static byte[] WriteUtf8Finite(object? value) => WriteBuffer(value, JsonWriteContext.FiniteOnly).WrittenSpan.ToArray();

    /// <summary>Reads a value of type <typeparamref name="T"/> from the whole text.</summary>
    /// <param name="source">Named in error messages, such as the file name.</param>
    /// <exception cref="JsonFormatException">The text is not JSON, holds more than one value, is null, or does not fit the type.</exception>
    public static T Read<T>(string text, string? source = null) => (T)Read(text, typeof(T), source);

    /// <inheritdoc cref="Read{T}(string, string?)"/>
    public static object Read(string text, Type type, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        return ReadWhole(JsonText.Create(text, source), type, "the text");
    }

    /// <summary>Cuts a text that must be one JSON array into its elements, checking the syntax of the whole text.</summary>
    /// <exception cref="JsonFormatException">The text is not valid JSON or not an array.</exception>
    public static IReadOnlyList<JsonArrayElement> SplitArray(string text, string? source = null)
    {
        JsonText json = JsonText.Create(text, source);
        if (json.IsBlank()) throw json.Fail(json.Bytes.Length, "the text is empty, expected a JSON array");

        var elements = new List<JsonArrayElement>();
        var reader = new Utf8JsonReader(json.Bytes, ReaderOptions);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray)
                throw json.Fail(reader.TokenStartIndex, "the text is not a JSON array");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                int end = (int)reader.BytesConsumed;
                (int line, int column) = json.PositionOf(start);
                string elementText = Encoding.UTF8.GetString(json.Bytes, start, end - start);
                elements.Add(new JsonArrayElement(elements.Count, elementText, line, column, source));
            }
            reader.Read();
        }
        catch (JsonException e)
        {
            throw json.Fail(e);
        }
        return elements;
    }

    /// <summary>Reads one element of <see cref="SplitArray"/>; faults are reported at their place in the original text.</summary>
    public static T ReadElement<T>(JsonArrayElement element) => (T)ReadElement(element, typeof(T));

    /// <inheritdoc cref="ReadElement{T}(JsonArrayElement)"/>
    public static object ReadElement(JsonArrayElement element, Type type)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(type);
        JsonText json = JsonText.Create(element.Text, element.Source, element.Line, element.Column);
        return ReadWhole(json, type, $"element {element.Index}");
    }

    /// <summary>Reads a text that must be a JSON array of strings (null elements allowed).</summary>
    public static List<string?> ReadStringArray(string text, string? source = null) =>
        Read<List<string?>>(text, source);

    private static ArrayBufferWriter<byte> WriteBuffer(object? value, JsonWriteContext context)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            if (value is null) writer.WriteNullValue();
            else JsonCodecs.For(value.GetType()).Write(writer, value, context);
        }
        return buffer;
    }

    private static object ReadWhole(JsonText json, Type type, string subject)
    {
        JsonCodec codec = JsonCodecs.For(type);
        if (json.IsBlank()) throw json.Fail(json.Bytes.Length, $"{subject} is empty, expected {codec.Expected}");

        var context = new JsonReadContext(json, subject);
        var reader = new Utf8JsonReader(json.Bytes, ReaderOptions);
        try
        {
            reader.Read();
            object value = codec.Read(ref reader, context, JsonSite.Root)!;
            reader.Read();
            return value;
        }
        catch (JsonException e)
        {
            throw json.Fail(e);
        }
    }
}
