using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Mouse to engine pointer: the position every frame, left-button presses and releases, and the wheel
/// to the scroll view under the pointer. Screen points are converted to the engine's bottom-left origin.
/// </summary>
internal static class PointerBridge
{
    public static void Update(Engine engine)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        var point = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        engine.Pointer.MoveTo(point);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) engine.Pointer.Press(point);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) engine.Pointer.Release(point);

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
