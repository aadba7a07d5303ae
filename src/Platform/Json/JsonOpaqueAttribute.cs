namespace Platform.Json;

/// <summary>
/// Marks an engine object type (template, sprite, scene node) that records merely point to.
/// A record field of such a type, or a list or array of it, is always written as null and its
/// value is skipped when reading, so the field keeps whatever the record's constructor gave it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class JsonOpaqueAttribute : Attribute;
