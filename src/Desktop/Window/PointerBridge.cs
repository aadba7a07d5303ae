using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Mouse to engine pointer: the position every frame, left-button presses and releases in the order
/// they happened (a press and a release inside one frame still arrive as a press then a release), and
/// the wheel to the scroll view under the pointer. Screen points are converted to the engine's
/// bottom-left origin.
/// </summary>
internal static class PointerBridge
{
    /// <summary>Starts queueing button events where the platform allows it; the log says which way input runs.</summary>
    public static void Install(Engine engine)
    {
        if (MouseButtonQueue.TryInstall()) engine.Log.Write("Mouse buttons: every press and release is queued");
        else engine.Log.Write($"Mouse buttons: read once per frame ({MouseButtonQueue.Problem})");
    }

    public static void Update(Engine engine)
    {
        float height = Raylib.GetScreenHeight();
        if (MouseButtonQueue.Installed)
        {
            while (MouseButtonQueue.TryDequeue(out MouseButton button, out bool down, out Vector2 at))
            {
                if (button != MouseButton.Left) continue;
                var p = new Vector2(at.X, height - at.Y);
                if (down) engine.Pointer.Press(p);
                else engine.Pointer.Release(p);
            }
        }
        Vector2 mouse = Raylib.GetMousePosition();
        var point = new Vector2(mouse.X, height - mouse.Y);
        engine.Pointer.MoveTo(point);
        if (!MouseButtonQueue.Installed)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) engine.Pointer.Press(point);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) engine.Pointer.Release(point);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && ScrollViewAt(engine, point) is ScrollView scroll)
        {
            // Wheel towards the player (negative) shows later content.
            scroll.ScrollBy(-wheel * scroll.WheelStep);
            engine.FlushBetweenSteps();
        }
    }

    /// <summary>The scroll view holding the topmost widget under <paramref name="point"/>, if any.</summary>
    public static ScrollView? ScrollViewAt(Engine engine, Vector2 point)
    {
        Widget? top = UiRaycaster.FindTopmost(engine, point);
        for (GameObject? o = top?.Owner; o is not null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is ScrollView scroll && o.ActiveInHierarchy) return scroll;
        return null;
    }
}
