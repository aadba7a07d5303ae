using System.Reflection;

namespace Game.Data;

/// <summary>How the save's records map onto JSON: records are classes with public fields, lists and arrays hold elements.</summary>
internal static class SaveShape
{
    public static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    public static bool IsRecord(Type type) => type.IsClass && type != typeof(string) && ElementType(type) is null;

    /// <summary>The record's public instance fields by name.</summary>
    public static Dictionary<string, FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);
}
