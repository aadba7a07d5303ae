using System.Numerics;
using Platform.Physics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Platform.Input;

/// <summary>
/// The pointer, delivered between steps. A press goes to the topmost widget under it first; only
/// when no widget catches it is a ray cast from the main camera, and the first collider hit gets
/// the press hook. The release goes to whatever took the press. Every move, press and release also
/// finds the widget under the pointer again (<see cref="Hovered"/>), which buttons show as their hover look.
/// </summary>
public sealed class PointerInput
{
    private readonly Engine engine;
    private Button? pressedButton;
    private GameObject? pressedObject;

    internal PointerInput(Engine engine) => this.engine = engine;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>The topmost widget that catches the pointer under its last position, as of the last move, press or release.</summary>
    public Widget? Hovered { get; private set; }

    /// <summary>Moves the pointer (the desktop calls it every frame) and finds what it hovers.</summary>
    public void MoveTo(Vector2 screen)
    {
        Position = screen;
        UpdateHover();
    }

    private void UpdateHover()
    {
        Widget? now = UiRaycaster.FindTopmost(engine, Position);
        if (now is { Exists: false }) now = null;
        if (ReferenceEquals(now, Hovered)) return;
        if (Hovered is Button before) before.IsHovered = false;
        if (now is Button after) after.IsHovered = true;
        Hovered = now;
    }

    public void Press(Vector2 screen)
    {
        engine.MakeCurrent();
        using Lifetime.AmbientScope scope = engine.Scenes.Lifetime.Enter();
        Position = screen;
        if (IsDown) Release(screen);
        IsDown = true;
        UpdateHover();
        Widget? widget = Hovered;
        if (widget is not null)
        {
            if (widget is Button button)
            {
                // A button that is not interactable takes the press too: its release sounds the refusal.
                pressedButton = button;
                button.IsPressed = button.Interactable;
            }
            engine.FlushBetweenSteps();
            return;
        }
        if (engine.MainCamera is { } camera && camera.Exists
            && engine.Physics.Raycast(camera.ScreenPointToRay(screen), out RaycastHit hit))
        {
            pressedObject = hit.Collider.Owner;
            engine.Lifecycle.DeliverPress(pressedObject, press: true);
        }
        engine.FlushBetweenSteps();
    }

    public void Release(Vector2 screen)
    {
        engine.MakeCurrent();
        using Lifetime.AmbientScope scope = engine.Scenes.Lifetime.Enter();
        Position = screen;
        UpdateHover();
        if (!IsDown) return;
        IsDown = false;
        if (pressedButton is Button button)
        {
            pressedButton = null;
            button.IsPressed = false;
            if (button.Exists && Hovered == button) button.Click();
        }
        if (pressedObject is GameObject obj)
        {
            pressedObject = null;
            if (!obj.IsDestroyed) engine.Lifecycle.DeliverPress(obj, press: false);
        }
        engine.FlushBetweenSteps();
    }

    /// <summary>A press and release at one point.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }
}
