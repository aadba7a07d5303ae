using System.Numerics;
using Platform.Scene;

namespace Platform.Widgets;

/// <summary>
/// Places the active children of its object that carry a <see cref="RectTransform"/>, in child order.
/// Placed children are anchored at the group's top-left corner (their pivot is kept) and their
/// anchored position is set; groups may also set the children's size. With
/// <see cref="FitContentWidth"/> / <see cref="FitContentHeight"/> the group sizes its own rectangle
/// to the content plus padding, growing away from its pivot, so a scroll view's content grows with its rows.
/// The engine applies the groups after the behaviours' fixed steps, each only when something it
/// depends on changed since its last layout (see <see cref="IsDirty"/>); <see cref="Apply"/> lays one
/// group out at once.
/// </summary>
public abstract class LayoutGroup : Component
{
    private long appliedPass;
    private bool dirty = true;
    private Vector2 laidOutSize;
    private Vector2 laidOutViewportSize;
    private Padding padding;
    private ChildAlignment childAlignment = ChildAlignment.UpperLeft;
    private bool fitContentWidth;
    private bool fitContentHeight;

    public Padding Padding
    {
        get => padding;
        set => Change(ref padding, value);
    }

    public ChildAlignment ChildAlignment
    {
        get => childAlignment;
        set => Change(ref childAlignment, value);
    }

    public bool FitContentWidth
    {
        get => fitContentWidth;
        set => Change(ref fitContentWidth, value);
    }

    public bool FitContentHeight
    {
        get => fitContentHeight;
        set => Change(ref fitContentHeight, value);
    }

    /// <summary>
    /// True when the group must be laid out again: one of its settings changed, or a child came, went,
    /// was switched on or off, or had its rectangle changed (by anyone but this group). A new size of the
    /// group's own rectangle (a resize, the screen) or of the scroll view it fills is found at the next
    /// pass; a move is not a change, as the children sit at the group's corner. Marking
    /// goes up to the parent group, whose layout lays this one out. Invariant: a dirty group's parent group is dirty.
    /// </summary>
    public bool IsDirty => dirty;

    /// <summary>Marks the group for layout in the next pass (the changes above mark it by themselves).</summary>
    public void SetDirty()
    {
        if (dirty) return;
        dirty = true;
        Owner.Parent?.LayoutGroup?.SetDirty();
    }

    private protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Exists) SetDirty();
    }

    /// <summary>Lays out the children now (child groups are laid out first, after the group sized them).</summary>
    public void Apply() => Layout(pass: 0);

    /// <summary>Applies this group if it needs it, unless it was already applied in pass <paramref name="pass"/>.</summary>
    internal void Apply(long pass)
    {
        if (appliedPass == pass) return;
        if (!dirty && (Owner.RectTransform is not RectTransform own || (SizeOf(own.Rect) == laidOutSize && ScrollViewportSize(own) == laidOutViewportSize))) return;
        Layout(pass);
    }

    private void Layout(long pass)
    {
        appliedPass = pass;
        if (!Exists || Owner.RectTransform is not RectTransform own)
        {
            dirty = false;
            return;
        }
        LayOut(own, pass);
        // The group's own writes to its children marked nothing new (it was dirty); it is clean now.
        laidOutSize = SizeOf(own.Rect);
        laidOutViewportSize = ScrollViewportSize(own);
        dirty = false;
        Engine.Layout.CountLayout();
    }

    private void LayOut(RectTransform own, long pass)
    {
        IReadOnlyList<GameObject> children = Owner.Children;
        ScreenRect rect = own.Rect;
        Vector2 inner = new(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);

        // 1. Children get point anchors, any size the group controls, then their own layout.
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not RectTransform rt) continue;
            rt.AnchorMin = TopLeft;
            rt.AnchorMax = TopLeft;
            PrepareChild(rt, inner);
            count++;
            if (rt.Owner.LayoutGroup is LayoutGroup nested) nested.Layout(pass);
        }

        // 2. The group fits itself around the content.
        Vector2 block = ContentSize(count, inner);
        if (FitContentWidth || FitContentHeight)
        {
            own.SetSize(new Vector2(
                FitContentWidth ? block.X + Padding.Horizontal : rect.Width,
                FitContentHeight ? block.Y + Padding.Vertical : rect.Height));
            rect = own.Rect;
            inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
            block = ContentSize(count, inner);
            if (Owner.Parent?.GetComponent<ScrollView>() is ScrollView scroll) scroll.ClampScroll();
        }

        // 3. The children are placed inside the padded rectangle.
        int index = 0;
        float cursor = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not RectTransform rt) continue;
            Vector2 size = rt.SizeDelta;
            Vector2 offset = Place(index++, inner, block, size, ref cursor);
            rt.AnchoredPosition = new Vector2(
                Padding.Left + offset.X + rt.Pivot.X * size.X,
                -(Padding.Top + offset.Y + (1f - rt.Pivot.Y) * size.Y));
        }
    }

    /// <summary>Sets the parts of the child's size that the group controls; its anchors are already a point.</summary>
    private protected abstract void PrepareChild(RectTransform child, Vector2 inner);

    /// <summary>Size of the block of <paramref name="count"/> children, without padding.</summary>
    private protected abstract Vector2 ContentSize(int count, Vector2 inner);

    /// <summary>
    /// The top-left corner of child number <paramref name="index"/>, relative to the padded area's
    /// top-left corner with y growing downwards. <paramref name="cursor"/> starts at 0 for each pass.
    /// </summary>
    private protected abstract Vector2 Place(int index, Vector2 inner, Vector2 block, Vector2 size, ref float cursor);

    /// <summary>Fractions of the free space left of and above the block.</summary>
    private protected Vector2 AlignmentFactors => ChildAlignment switch
    {
        ChildAlignment.UpperLeft => new(0f, 0f),
        ChildAlignment.UpperCenter => new(0.5f, 0f),
        ChildAlignment.UpperRight => new(1f, 0f),
        ChildAlignment.MiddleLeft => new(0f, 0.5f),
        ChildAlignment.MiddleCenter => new(0.5f, 0.5f),
        ChildAlignment.MiddleRight => new(1f, 0.5f),
        ChildAlignment.LowerLeft => new(0f, 1f),
        ChildAlignment.LowerCenter => new(0.5f, 1f),
        _ => new(1f, 1f),
    };

    /// <summary>Sum of the children's extents along one axis (x or y), with spacing between them.</summary>
    private protected float SumOfChildren(bool horizontal, float spacing)
    {
        float total = 0f;
        int count = 0;
        IReadOnlyList<GameObject> children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not RectTransform rt) continue;
            total += horizontal ? rt.SizeDelta.X : rt.SizeDelta.Y;
            count++;
        }
        return count == 0 ? 0f : total + spacing * (count - 1);
    }

    /// <summary>Largest child extent along one axis.</summary>
    private protected float MaxOfChildren(bool horizontal)
    {
        float max = 0f;
        IReadOnlyList<GameObject> children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
            if (LaidOut(children[i]) is RectTransform rt) max = MathF.Max(max, horizontal ? rt.SizeDelta.X : rt.SizeDelta.Y);
        return max;
    }

    private static readonly Vector2 TopLeft = new(0f, 1f);

    private static Vector2 SizeOf(ScreenRect rect) => new(rect.Width, rect.Height);

    /// <summary>The size of the scroll view whose content this fitted group is (the scroll is clamped to it), else zero.</summary>
    private Vector2 ScrollViewportSize(RectTransform own) =>
        (fitContentWidth || fitContentHeight) && Owner.Parent?.GetComponent<ScrollView>() is not null ? SizeOf(own.ParentRect) : default;

    private static RectTransform? LaidOut(GameObject child) =>
        child.ActiveSelf && !child.IsDestroying ? child.GetComponent<RectTransform>() : null;

    internal override void OnAttached()
    {
        Owner.LayoutGroup ??= this;
        Engine.Layout.Register(this);
    }

    internal override void OnDetached() => Engine.Layout.Unregister(this);
}
