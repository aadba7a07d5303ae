/*
 * Maps a record's public fields to the members of a JSON object by reflection. The constructor
 * only finds the parameterless constructor; the field table is built by CollectMembers at the
 * first write or read and then kept. Writing walks that table in order, while reading creates an
 * instance and looks up each name from the text in a dictionary made from the same table. Nested
 * values go through the codec of the field's declared type, which may lead back to this same
 * codec.
 */
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// A record class as a JSON object: every public instance field, base-class fields first, each
/// type's fields in declaration order. Fields are resolved on first use so that records may
/// refer to themselves.
/// </summary>
internal sealed class JsonRecordCodec : JsonCodec
{
    /// <summary>
    /// Lazy because a record Node with a field List&lt;Node&gt; needs its own codec: by first use
    /// that codec is in the cache, whereas resolving inside the constructor would create codecs
    /// without end. A failure in CollectMembers is kept too and thrown again at each later use.
    /// </summary>
    private readonly Lazy<Member[]> members;
    private readonly Lazy<Dictionary<string, Member>> byName;
    private readonly ConstructorInfo? constructor;

    public JsonRecordCodec(Type type) : base(type)
    {
        RecordName = JsonCodecs.DisplayName(type);
        members = new Lazy<Member[]>(CollectMembers);
        byName = new Lazy<Dictionary<string, Member>>(() => members.Value.ToDictionary(m => m.Name, StringComparer.Ordinal));
        // May be null: such a type can still be written, and only ReadCore refuses it.
        constructor = type.IsAbstract ? null : type.GetConstructor(Type.EmptyTypes);
    }

    public override string Expected => "a JSON object";

    public override string RecordName { get; }

    /// <summary>Stops runaway nesting (a reference cycle) with a clear message before the writer's own limit.</summary>
    public static void CheckDepth(Utf8JsonWriter writer, JsonCodec codec)
    {
        // CurrentDepth counts the objects and arrays still open, so with 63 open one more may
        // start, and with 64 it is refused.
        if (writer.CurrentDepth >= MaxDepth)
            throw new InvalidOperationException(
                $"Cannot write {JsonCodecs.DisplayName(codec.Type)} as JSON: nesting deeper than {MaxDepth} levels (is there a reference cycle?).");
    }

    protected override void WriteCore(Utf8JsonWriter writer, object value, JsonWriteContext context)
    {
        CheckDepth(writer, this);
        writer.WriteStartObject();
        foreach (Member member in members.Value)
        {
            writer.WritePropertyName(member.EncodedName);
            if (member.Codec is null)
            {
                writer.WriteNullValue();
                continue;
            }
            try
            {
                // The codec follows the declared type of the field: an object of a derived class
                // held here is written with the base class's fields only.
                member.Codec.Write(writer, member.Field.GetValue(value), context);
            }
            catch (JsonWriteException e)
            {
                throw e.Under(member.Name);
            }
        }
        writer.WriteEndObject();
    }

    protected override object ReadCore(ref Utf8JsonReader reader, JsonReadContext context, in JsonSite site)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch(ref reader, context, site);
        if (constructor is null)
            throw new NotSupportedException($"{RecordName} has no public parameterless constructor, so it cannot be read from JSON.");

        // Running the constructor before any member is read is what lets missing members keep
        // their initial values.
        object record = constructor.Invoke(null);
        Dictionary<string, Member> lookup = byName.Value;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = GetString(ref reader, context);
            reader.Read();
            if (!lookup.TryGetValue(name, out Member? member) || member.Codec is null)
            {
                // Skip passes over a whole object or array and does nothing on a simple value;
                // either way the next Read lands on the next name or the closing brace.
                reader.Skip();
                continue;
            }
            object? value = member.Codec.Read(ref reader, context, JsonSite.Field(member.Name, RecordName));
            // A repeated name overwrites the earlier value, so the last one wins. An explicit null
            // replaces the constructor's value in a reference-type field, but is a mismatch for a
            // value type.
            member.Field.SetValue(record, value);
        }
        return record;
    }

    private Member[] CollectMembers()
    {
        var chain = new List<Type>();
        for (Type? t = Type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var result = new List<Member>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type t in chain)
        {
            // DeclaredOnly keeps inherited fields out, as the chain visits each base class itself
            // and they would otherwise count as duplicates. GetFields promises no order, hence the
            // sort by metadata token.
            IEnumerable<FieldInfo> fields = t
                .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (FieldInfo field in fields)
            {
                // Catches a field that hides a base-class field with "new". Names are compared by
                // exact case, so "hp" and "Hp" may coexist; the lookup dictionary depends on this
                // uniqueness.
                if (!seen.Add(field.Name))
                    throw new NotSupportedException($"{RecordName} has two public fields named '{field.Name}'; a JSON member name must be unique.");
                JsonCodec? codec = null;
                // Opaque fields are recognised before Find, which would return a codec that throws
                // on reading. Any other unsupported field type makes the whole record unusable,
                // even if the text never mentions the field.
                if (!JsonCodecs.IsOpaque(field.FieldType))
                {
                    codec = JsonCodecs.Find(field.FieldType) ?? throw new NotSupportedException(
                        $"Field '{field.Name}' of {RecordName} has type {JsonCodecs.DisplayName(field.FieldType)}, which has no JSON form. {JsonCodecs.SupportedTypes}");
                }
                result.Add(new Member(field, codec));
            }
        }
        return [.. result];
    }

    /// <summary>One field; <see cref="Codec"/> is null for opaque fields.</summary>
    private sealed class Member(FieldInfo field, JsonCodec? codec)
    {
        public FieldInfo Field { get; } = field;
        public JsonCodec? Codec { get; } = codec;
        public string Name => Field.Name;
        public JsonEncodedText EncodedName { get; } = JsonEncodedText.Encode(field.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
    }
}
