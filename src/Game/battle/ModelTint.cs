using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Battle;

/// <summary>
/// The material colour of a model made of several primitives: every part keeps its own colour and is
/// multiplied by <see cref="Color"/> (white shows the model as built).
/// </summary>
public sealed class ModelTint : Component
{
    private ShapeRenderer[] parts = [];
    private Color[] baseColors = [];
    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set
        {
            if (value == color) return;
            color = value;
            Apply();
        }
    }

    private void Apply()
    {
        if (parts.Length == 0)
        {
            parts = [.. Owner.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)];
            baseColors = new Color[parts.Length];
            for (int i = 0; i < parts.Length; i++) baseColors[i] = parts[i].Color;
        }
        for (int i = 0; i < parts.Length; i++)
        {
            Color b = baseColors[i];
            parts[i].Color = new Color((byte)(b.R * color.R / 255), (byte)(b.G * color.G / 255), (byte)(b.B * color.B / 255), b.A);
        }
    }
}
