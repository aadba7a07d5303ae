/*
 * Lays out a row by handing a cursor by reference from one placement to the next, so children must
 * be placed in order.
 */
using System.Numerics;

namespace Platform.Widgets;

/// <summary>Lines the children up from left to right, <see cref="Spacing"/> pixels apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool controlChildHeight;

    public float Spacing
    {
        get => spacing;
        set => Change(ref spacing, value);
    }

    /// <summary>Stretches every child to the padded height of the group.</summary>
    public bool ControlChildHeight
    {
        get => controlChildHeight;
        set => Change(ref controlChildHeight, value);
    }

    private protected override void PrepareChild(RectTransform child, Vector2 inner)
    {
        // Overwrites the child's height and keeps its width; the old height is not stored, so
        // switching the option off does not restore it.
        if (ControlChildHeight) child.SizeDelta = new Vector2(child.SizeDelta.X, inner.Y);
    }

    private protected override Vector2 ContentSize(int count, Vector2 inner) =>
        new(SumOfChildren(horizontal: true, Spacing), MaxOfChildren(horizontal: false));

    private protected override Vector2 Place(int index, Vector2 inner, Vector2 block, Vector2 size, ref float cursor)
    {
        Vector2 f = AlignmentFactors;
        // The x offset aligns the block as a whole, the y offset each child by its own height.
        var corner = new Vector2((inner.X - block.X) * f.X + cursor, (inner.Y - size.Y) * f.Y);
        // From 0 with spacing 10, widths 50 and 30 move the cursor to 60, then 100.
        cursor += size.X + Spacing;
        return corner;
    }
}
