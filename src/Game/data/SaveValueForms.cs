using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Game.Data;

/// <summary>
/// Mends the values of a save whose form is wrong but whose meaning is clear, so one such value does
/// not cost the whole record: an integral number written as a float (12.0) or beyond the integer range,
/// a number written as a string ("12"), a float beyond the float range (1e39, the nearest float), a bool
/// written as a string or as 0 / 1, a date-time in another ISO form, and null where a number, a bool or
/// a date-time belongs (the new record's value). Each mend is named ("basicData.level 12.0 → 12").
/// A value without a clear meaning (a text that is no number, an object where a number belongs) is left
/// for the reader to refuse, unless the caller asks to <c>reset</c> it: then it takes the new record's
/// value, and a part of the record that is not an object or a list becomes absent (the loading makes it
/// anew); only a text that is not JSON or not a JSON object stays unreadable.
/// </summary>
public static class SaveValueForms
{
    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, MaxDepth = 64 };

    /// <summary>
    /// The text of <paramref name="json"/> with every mendable value of <paramref name="type"/> in its
    /// right form, and what was mended; null when the text is not JSON or nothing could be mended.
    /// </summary>
    public static (byte[] Json, List<string> Mends)? Mend(ReadOnlyMemory<byte> json, Type type, bool reset = false)
    {
        var mends = new List<string>();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(json.Length + 64);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
                new Mender(reset, writer, mends).Visit(document.RootElement, type, "", Default(type));
        }
        catch (JsonException)
        {
            return null;
        }
        return mends.Count == 0 ? null : (buffer.WrittenSpan.ToArray(), mends);
    }

    /// <summary>One pass over a document, writing its mended copy.</summary>
    private sealed class Mender(bool reset, Utf8JsonWriter writer, List<string> mends)
    {
        public void Visit(JsonElement element, Type type, string path, object? fallback)
        {
            bool list = SaveShape.ElementType(type) is not null, record = SaveShape.IsRecord(type);
            if (SaveShape.ElementType(type) is Type itemType && element.ValueKind == JsonValueKind.Array)
            {
                writer.WriteStartArray();
                int index = 0;
                foreach (JsonElement item in element.EnumerateArray()) Visit(item, itemType, $"{path}[{index++}]", Default(itemType));
                writer.WriteEndArray();
                return;
            }
            if (record && element.ValueKind == JsonValueKind.Object)
            {
                Dictionary<string, FieldInfo> fields = SaveShape.Fields(type);
                object? fresh = Activator.CreateInstance(type);
                writer.WriteStartObject();
                foreach (JsonProperty member in element.EnumerateObject())
                {
                    writer.WritePropertyName(member.Name);
                    if (fields.TryGetValue(member.Name, out FieldInfo? field))
                        Visit(member.Value, field.FieldType, path.Length == 0 ? member.Name : path + "." + member.Name, field.GetValue(fresh));
                    else member.Value.WriteTo(writer);
                }
                writer.WriteEndObject();
                return;
            }
            if ((list || record) && element.ValueKind != JsonValueKind.Null && reset)
            {
                writer.WriteNullValue();
                mends.Add($"{path} {Shown(element)} → absent, made anew (no clear meaning)");
                return;
            }
            Mended? mended = list || record ? null : Scalar(element, type, fallback);
            if (mended is null && reset && !list && !record && !Reads(element, type)) mended = Fallback(type, fallback);
            if (mended is not null)
            {
                mended.Write(writer);
                mends.Add($"{path} {Shown(element)} → {mended.Text}{(mended.Reset ? " (no clear meaning: the new record's value)" : "")}");
                return;
            }
            element.WriteTo(writer);
        }
    }

    /// <summary>True when the reader takes <paramref name="element"/> as a <paramref name="type"/> as it is.</summary>
    private static bool Reads(JsonElement element, Type type) => element.ValueKind switch
    {
        JsonValueKind.Number when type == typeof(int) => element.TryGetInt32(out _),
        JsonValueKind.Number when type == typeof(long) => element.TryGetInt64(out _),
        JsonValueKind.Number when type == typeof(float) => element.TryGetSingle(out float f) && float.IsFinite(f),
        JsonValueKind.Number when type == typeof(double) => element.TryGetDouble(out double d) && double.IsFinite(d),
        JsonValueKind.String when type == typeof(float) || type == typeof(double) => element.GetString() is "NaN" or "Infinity" or "-Infinity",
        JsonValueKind.String when type == typeof(DateTime) => element.TryGetDateTime(out _),
        JsonValueKind.String or JsonValueKind.Null when type == typeof(string) => true,
        JsonValueKind.True or JsonValueKind.False when type == typeof(bool) => true,
        _ => !(type.IsPrimitive || type == typeof(string) || type == typeof(DateTime)),
    };

    /// <summary>The new record's value, for a value without a clear meaning.</summary>
    private static Mended? Fallback(Type type, object? fallback)
    {
        Mended? value = type == typeof(int) || type == typeof(long) ? Integer(Convert.ToInt64(fallback, CultureInfo.InvariantCulture), type)
            : type == typeof(float) || type == typeof(double) ? Float(Convert.ToDouble(fallback, CultureInfo.InvariantCulture), type)
            : type == typeof(bool) ? Bool((bool)fallback!)
            : type == typeof(DateTime) ? Date((DateTime)fallback!)
            : type == typeof(string) ? new Mended(fallback is string s ? $"\"{s}\"" : "null", w => { if (fallback is string t) w.WriteStringValue(t); else w.WriteNullValue(); })
            : null;
        return value is null ? null : value with { Reset = true };
    }

    /// <summary>The value in its right form when <paramref name="element"/> has the wrong one and a clear meaning; else null.</summary>
    private static Mended? Scalar(JsonElement element, Type type, object? fallback)
    {
        if (Reads(element, type)) return null;
        bool isNull = element.ValueKind == JsonValueKind.Null;
        if (type == typeof(int) || type == typeof(long))
        {
            if (isNull) return Integer(Convert.ToInt64(fallback, CultureInfo.InvariantCulture), type);
            if (Number(element) is not double number || double.IsNaN(number)) return null;
            double min = type == typeof(int) ? int.MinValue : long.MinValue, max = type == typeof(int) ? int.MaxValue : long.MaxValue;
            return Integer((long)Math.Clamp(Math.Round(number, MidpointRounding.AwayFromZero), min, max), type);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (isNull) return Float(Convert.ToDouble(fallback, CultureInfo.InvariantCulture), type);
            if (Number(element) is not double number || double.IsNaN(number)) return null;
            double limit = type == typeof(float) ? float.MaxValue : double.MaxValue;
            return Float(Math.Clamp(number, -limit, limit), type);
        }
        if (type == typeof(bool))
        {
            if (isNull) return Bool((bool)fallback!);
            if (element.ValueKind == JsonValueKind.String && bool.TryParse(element.GetString()?.Trim(), out bool b)) return Bool(b);
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int n) && n is 0 or 1) return Bool(n == 1);
            return null;
        }
        if (type == typeof(DateTime))
        {
            if (isNull) return Date((DateTime)fallback!);
            if (element.ValueKind != JsonValueKind.String) return null;
            return DateTime.TryParse(element.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime t) ? Date(t) : null;
        }
        if (type == typeof(string) && element.ValueKind == JsonValueKind.Number)
        {
            string raw = element.GetRawText();
            return new Mended($"\"{raw}\"", w => w.WriteStringValue(raw));
        }
        return null;
    }

    /// <summary>A JSON number, or a string holding one (spaces around it allowed); else null.</summary>
    private static double? Number(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => double.Parse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture),
        JsonValueKind.String when double.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double n) => n,
        _ => null,
    };

    private static Mended Integer(long value, Type type)
    {
        if (type == typeof(int)) value = Math.Clamp(value, int.MinValue, int.MaxValue);
        return new Mended(value.ToString(CultureInfo.InvariantCulture), w => w.WriteNumberValue(value));
    }

    private static Mended Float(double value, Type type) => type == typeof(float)
        ? new Mended(((float)value).ToString("R", CultureInfo.InvariantCulture), w => w.WriteNumberValue((float)value))
        : new Mended(value.ToString("R", CultureInfo.InvariantCulture), w => w.WriteNumberValue(value));

    private static Mended Bool(bool value) => new(value ? "true" : "false", w => w.WriteBooleanValue(value));

    private static Mended Date(DateTime value)
    {
        string text = value.ToString(DateFormat, CultureInfo.InvariantCulture);
        return new Mended(text, w => w.WriteStringValue(text));
    }

    /// <summary>The value as the file has it, shortened for the log line.</summary>
    private static string Shown(JsonElement element)
    {
        string raw = element.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>A mended value: as the log names it, how it is written, and whether it only stands in for a value without meaning.</summary>
    private sealed record Mended(string Text, Action<Utf8JsonWriter> Write, bool Reset = false);
}
