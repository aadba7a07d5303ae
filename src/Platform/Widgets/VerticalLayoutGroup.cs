/*
 * Stacks children for the base class's layout pass, which calls PrepareChild on each child,
 * measures the block with ContentSize, then calls Place in child order.
 */
using System.Numerics;

namespace Platform.Widgets;

/// <summary>Stacks the children from the top down, <see cref="Spacing"/> pixels apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool controlChildWidth;

    public float Spacing
    {
        get => spacing;
        set => Change(ref spacing, value);
    }

    /// <summary>Stretches every child to the padded width of the group.</summary>
    public bool ControlChildWidth
    {
        get => controlChildWidth;
        set => Change(ref controlChildWidth, value);
    }

    private protected override void PrepareChild(RectTransform child, Vector2 inner)
    {
        // The child's anchors already coincide here, so SizeDelta is its full size; its height is
        // kept.
        if (ControlChildWidth) child.SizeDelta = new Vector2(inner.X, child.SizeDelta.Y);
    }

    private protected override Vector2 ContentSize(int count, Vector2 inner) =>
        new(MaxOfChildren(horizontal: true), SumOfChildren(horizontal: false, Spacing));

    private protected override Vector2 Place(int index, Vector2 inner, Vector2 block, Vector2 size, ref float cursor)
    {
        Vector2 f = AlignmentFactors;
        // X aligns each child by its own width, Y the whole block: inner height 100, block 70,
        // middle alignment start the first child at 15.
        var corner = new Vector2((inner.X - size.X) * f.X, (inner.Y - block.Y) * f.Y + cursor);
        cursor += size.Y + Spacing;
        return corner;
    }
}
