using Game.Idle;
using Platform.Runtime;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Keys to the game's hotkeys: Space pause, 1/2/3 speed, S statistics, Esc panels, F11 fullscreen, F12 screenshot;
/// while missed time is played out any key but F12 skips the rest.
/// </summary>
internal static class KeyboardBridge
{
    /// <summary>Handles the keys pressed since the last frame; true when there were any.</summary>
    public static bool Update(Engine engine, IdleControls? controls, DesktopWindow window)
    {
        bool any = false;
        for (KeyboardKey key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            any = true;
            if (key == KeyboardKey.F12)
            {
                window.RequestScreenshot(); // the window logs where it was saved
                continue;
            }
            if (controls is null) continue;
            if (key == KeyboardKey.F11 && !controls.CatchingUp) controls.ToggleFullscreen();
            else controls.HandleKey(Map(key));
        }
        if (any) engine.FlushBetweenSteps();
        return any;
    }

    public static IdleKey Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Space => IdleKey.TogglePause,
        KeyboardKey.One or KeyboardKey.Kp1 => IdleKey.Speed1,
        KeyboardKey.Two or KeyboardKey.Kp2 => IdleKey.Speed2,
        KeyboardKey.Three or KeyboardKey.Kp3 => IdleKey.Speed4,
        KeyboardKey.S => IdleKey.Stats,
        KeyboardKey.Escape => IdleKey.Escape,
        _ => IdleKey.Other,
    };
}
