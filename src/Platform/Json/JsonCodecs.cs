/*
 * Turns a CLR type into the object that writes and reads its values. For asks Find, which looks in
 * Cache and otherwise has Create test the type in a fixed order: opaque, scalar, list or array,
 * record. Lists and arrays call back into Find for their element type, so List<int[]> needs the
 * codec of int, then that of int[], before its own can be built. A type with no JSON form gives
 * null from Find and an exception from For.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Json;

/// <summary>The codec of each supported type, made once and cached.</summary>
internal static class JsonCodecs
{
    public const string SupportedTypes =
        "Supported: int, long, float, double, bool, string, DateTime, record classes with public fields, List<T> and T[] of these; engine types are marked [JsonOpaque].";

    private static readonly ConcurrentDictionary<Type, JsonCodec> Cache = new();
    private static readonly ConcurrentDictionary<Type, bool> Opaque = new();

    /// <summary>The codec of <paramref name="type"/>; throws when the type has no JSON form.</summary>
    public static JsonCodec For(Type type) =>
        Find(type) ?? throw new NotSupportedException($"Type {DisplayName(type)} has no JSON form. {SupportedTypes}");

    /// <summary>The codec of <paramref name="type"/>, or null when it has no JSON form.</summary>
    public static JsonCodec? Find(Type type)
    {
        if (Cache.TryGetValue(type, out JsonCodec? codec)) return codec;
        codec = Create(type);
        // Two threads may both create a codec for the same type; GetOrAdd hands both the one
        // stored first. Null is not stored, so an unsupported type is examined again at each call.
        return codec is null ? null : Cache.GetOrAdd(type, codec);
    }

    /// <summary>An engine type, or a list or array of one.</summary>
    public static bool IsOpaque(Type type) => Opaque.GetOrAdd(type, static t =>
        ElementType(t) is { } element
            ? IsOpaque(element)
            : t.GetCustomAttribute<JsonOpaqueAttribute>(inherit: true) is not null);

    public static string DisplayName(Type type)
    {
        // Arrays come first because the raw name of List<int>[] is "List`1[]", and cutting that at
        // the tick would drop the brackets.
        if (type.IsArray) return DisplayName(type.GetElementType()!) + "[]";
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            name += "<" + string.Join(", ", type.GetGenericArguments().Select(DisplayName)) + ">";
        return type.DeclaringType is { } outer && !type.IsGenericParameter ? DisplayName(outer) + "." + name : name;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static JsonCodec? Create(Type type)
    {
        // Must precede the other tests: a marked class would otherwise pass as a record, and a
        // list of marked objects as an ordinary list.
        if (IsOpaque(type)) return new JsonOpaqueCodec(type);
        if (type == typeof(int)) return new JsonInt32Codec();
        if (type == typeof(long)) return new JsonInt64Codec();
        if (type == typeof(float)) return new JsonFloatCodec(single: true);
        if (type == typeof(double)) return new JsonFloatCodec(single: false);
        if (type == typeof(bool)) return new JsonBooleanCodec();
        if (type == typeof(string)) return new JsonStringCodec();
        if (type == typeof(DateTime)) return new JsonDateTimeCodec();

        // ElementType gives null for int[,] just as for a type that is no collection, so without
        // this line such an array would fall through to the record test.
        if (type.IsArray && type.GetArrayRank() != 1) return null;
        if (ElementType(type) is { } elementType)
        {
            if (Find(elementType) is not { } element) return null;
            Type generic = type.IsArray ? typeof(JsonArrayCodec<>) : typeof(JsonListCodec<>);
            return (JsonCodec)Activator.CreateInstance(generic.MakeGenericType(elementType), element)!;
        }

        // Enums, nullable values and structs other than those handled above end here with null,
        // since IsRecord accepts classes only.
        return IsRecord(type) ? new JsonRecordCodec(type) : null;
    }

    /// <summary>A class of our own: library classes (dictionaries, builders, ...) would silently lose their content.</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass
        && type != typeof(object)
        && !typeof(Delegate).IsAssignableFrom(type)
        && !type.IsGenericTypeDefinition
        && !(type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal)));
}
