using Platform.Core;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>Draws one primitive with a material colour at the object's transform.</summary>
public sealed class ShapeRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>The material colour; game code tints units through it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Hidden renderers are skipped by the drawing.</summary>
    public bool Visible { get; set; } = true;
}
