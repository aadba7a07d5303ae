using Game.Idle;
using Platform.Scene;

namespace Game.Online;

/// <summary>The login scene's widgets at the UI scale of the settings, following the window's size as the game's HUD does.</summary>
public sealed class LoginUiScale : Behaviour
{
    /// <summary>The scene's widget trees, built at 100 %.</summary>
    public UiScaler scaler = new();

    private IdleHost? host;

    protected override void OnFixedStep() => Apply();

    /// <summary>Applies the scale for the screen now; free when nothing changed.</summary>
    public void Apply() => scaler.Apply(Engine, (host ??= IdleHost.Of(Engine)).Settings.Window.UiScale);
}
