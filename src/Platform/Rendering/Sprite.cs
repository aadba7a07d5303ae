using Platform.Core;
using Platform.Json;

namespace Platform.Rendering;

/// <summary>
/// A small icon drawn procedurally: a rounded tile in <see cref="Background"/> with a border and a
/// short symbol (one or two characters) in <see cref="Foreground"/>.
/// </summary>
[JsonOpaque]
public sealed record Sprite(string Name, Color Background, Color Foreground, string Symbol)
{
    public override string ToString() => Name;
}
