/*
 * Converts single JSON tokens to numbers, booleans, strings and date-times, and back. The base
 * class deals with null before WriteCore runs, and the codec was chosen by type, so the casts
 * there unbox exactly that type. ReadCore checks the kind of token first, then tries to convert
 * it, and reports failure as a JsonFormatException at the token's position. A null token reaches
 * ReadCore for value types and at the top level, where it is a mismatch.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Json;

internal sealed class JsonInt32Codec() : JsonCodec(typeof(int))
{
    public override string Expected => "an integer";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context) => writer.WriteNumberValue((int)value);

    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        // This test must come first: TryGetInt32 throws InvalidOperationException on a token that
        // is not a number, and the callers do not turn that into a JsonFormatException.
        if (reader.TokenType != JsonTokenType.Number) throw Mismatch(ref reader, context, site);
        if (reader.TryGetInt32(out int value)) return value;
        // 3000000000 is reported as out of range, while 1.5, and also 1.0 or 1e3, is reported as
        // not being an integer.
        throw OutOfRangeOrMismatch(ref reader, context, site, "a 32-bit integer");
    }
}

internal sealed class JsonInt64Codec() : JsonCodec(typeof(long))
{
    public override string Expected => "an integer";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context) => writer.WriteNumberValue((long)value);

    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        if (reader.TokenType != JsonTokenType.Number) throw Mismatch(ref reader, context, site);
        if (reader.TryGetInt64(out long value)) return value;
        throw OutOfRangeOrMismatch(ref reader, context, site, "a 64-bit integer");
    }
}

/// <summary>float and double: see <see cref="JsonFloat"/> for the text form.</summary>
internal sealed class JsonFloatCodec(bool single) : JsonCodec(single ? typeof(float) : typeof(double))
{
    public override string Expected => "a number";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context)
    {
        // A boxed float has to be unboxed as float before it widens to double. The widening is
        // exact, and Format narrows it again, so 0.1f is written as 0.1 and not with the extra
        // digits of its double value.
        double number = single ? (float)value : (double)value;
        string? name = JsonFloat.NonFiniteName(number);
        if (name is not null)
        {
            if (context.RefuseNonFinite) throw new JsonWriteException($"{name} is not a finite number");
            writer.WriteStringValue(name);
            return;
        }
        // Format produces at most 32 characters plus an added ".0", so 34 bytes are enough.
        Span<byte> text = stackalloc byte[40];
        int length = JsonFloat.Format(number, single, text);
        // Written raw because WriteNumberValue would turn 5.0 into 5. The writer still places the
        // commas, and validation can be skipped because Format has just built the text from a
        // finite number.
        writer.WriteRawValue(text[..length], skipInputValidation: true);
    }

    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            // Only the three names that writing produces are accepted; a quoted number such as
            // "1.5" is a mismatch.
            if (JsonFloat.TryParseNonFinite(GetString(ref reader, context), out double special))
            {
                if (single) return (float)special;
                return special;
            }
            throw Mismatch(ref reader, context, site);
        }
        if (reader.TokenType != JsonTokenType.Number) throw Mismatch(ref reader, context, site);
        if (single)
        {
            // A number too large for the type can parse as infinity instead of failing, as 1e39
            // does for a float, so the result is tested too and reported as out of range.
            if (reader.TryGetSingle(out float value) && float.IsFinite(value)) return value;
        }
        else if (reader.TryGetDouble(out double value) && double.IsFinite(value))
        {
            return value;
        }
        throw OutOfRange(ref reader, context, site, single ? "a 32-bit float" : "a 64-bit float");
    }
}

internal sealed class JsonBooleanCodec() : JsonCodec(typeof(bool))
{
    public override string Expected => "true or false";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context) => writer.WriteBooleanValue((bool)value);

    /// <summary>
    /// Nothing is coerced: 0, 1 and the string "true" are mismatches.
    /// </summary>
    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site) =>
        reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Mismatch(ref reader, context, site),
        };
}

internal sealed class JsonStringCodec() : JsonCodec(typeof(string))
{
    public override string Expected => "a string";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context) => writer.WriteStringValue((string)value);

    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        if (reader.TokenType != JsonTokenType.String) throw Mismatch(ref reader, context, site);
        return GetString(ref reader, context);
    }
}

/// <summary>ISO 8601 without zone, "0001-01-01T00:00:00"; fractional seconds only when not zero.</summary>
internal sealed class JsonDateTimeCodec() : JsonCodec(typeof(DateTime))
{
    /// <summary>
    /// The F digits drop trailing zeros, and the point as well when none remain, so half a second
    /// gives ".5". The longest result has 27 characters and fits the 32 of WriteCore. The
    /// DateTime's kind is not written, so a UTC time reads back as unspecified.
    /// </summary>
    private const string Format = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";

    public override string Expected => "a date-time string (ISO 8601)";

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context)
    {
        Span<char> text = stackalloc char[32];
        ((DateTime)value).TryFormat(text, out int length, Format, CultureInfo.InvariantCulture);
        writer.WriteStringValue(text[..length]);
    }

    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        // Reading accepts more ISO 8601 forms than writing produces, such as a date alone. The
        // token test guards TryGetDateTime, which throws on anything but a string.
        if (reader.TokenType == JsonTokenType.String && reader.TryGetDateTime(out DateTime value)) return value;
        throw Mismatch(ref reader, context, site);
    }
}
