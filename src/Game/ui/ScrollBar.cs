using System.Numerics;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// A vertical scroll bar beside a scroll view: its object is the track, <see cref="handle"/> a
/// button anchored at the track's top. The handle's length shows how much of the content is in
/// view and its place how far it is scrolled; dragging the handle scrolls the view. Hidden while
/// the content fits. A click on the track beside the handle scrolls one viewport towards it (<see cref="Page"/>).
/// </summary>
public sealed class ScrollBar : Behaviour
{
    private const float MinHandle = 28f;

    public ScrollView? view;
    public Button? handle;

    private bool dragging;
    private float grab;

    protected override void OnFixedStep()
    {
        if (view is null || handle is null || Owner.GetComponent<RectTransform>() is not RectTransform trackRect) return;
        float max = view.MaxScrollOffset;
        RectTransform handleRect = handle.Rect;
        if (max <= 0f)
        {
            handle.Owner.SetActive(false);
            dragging = false;
            return;
        }
        handle.Owner.SetActive(true);
        ScreenRect bar = trackRect.Rect;
        float viewport = view.Rect.Rect.Height;
        float length = MathF.Min(bar.Height, MathF.Max(MinHandle, bar.Height * viewport / (viewport + max)));
        float travel = bar.Height - length;
        if (handle.IsPressed && travel > 0f)
        {
            float pointer = Engine.Pointer.Position.Y;
            float top = bar.Top - view.ScrollOffset / max * travel;
            if (!dragging)
            {
                dragging = true;
                grab = top - pointer;
            }
            float fraction = Math.Clamp((bar.Top - (pointer + grab)) / travel, 0f, 1f);
            view.ScrollBy(fraction * max - view.ScrollOffset);
        }
        else dragging = false;
        float offset = travel * (view.ScrollOffset / max);
        handleRect.SizeDelta = new Vector2(handleRect.SizeDelta.X, length);
        handleRect.AnchoredPosition = new Vector2(handleRect.AnchoredPosition.X, -offset);
    }

    /// <summary>The track's click action: scrolls one viewport towards the pointer when it is above or below the handle.</summary>
    public void Page()
    {
        if (view is null || handle is null || !handle.Owner.ActiveSelf) return;
        ScreenRect grip = handle.Rect.Rect;
        float pointer = Engine.Pointer.Position.Y;
        float viewport = view.Rect.Rect.Height;
        if (pointer > grip.Top) view.ScrollBy(-viewport);
        else if (pointer < grip.Y) view.ScrollBy(viewport);
    }
}
