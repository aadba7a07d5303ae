namespace Platform.Json;

/// <summary>Where a value sits in the record tree, for error messages ("field 'level' of PlayerData.BasicData").</summary>
internal readonly struct JsonSite(string? fieldName, string? owner, bool element)
{
    public static JsonSite Root => default;

    public bool IsRoot => fieldName is null && !element;

    public JsonSite Element() => new(fieldName, owner, true);

    public static JsonSite Field(string name, string owner) => new(name, owner, false);

    public override string ToString() =>
        fieldName is null
            ? "an element of the array"
            : element ? $"an element of field '{fieldName}' of {owner}" : $"field '{fieldName}' of {owner}";
}
