using Platform.Core;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Idle;

/// <summary>
/// Game speed ×1, ×2, ×4 and pause. Speed multiplies the engine's time scale, so the window runs more
/// fixed steps per frame while each step keeps its length; pause sets it to 0, so nothing advances
/// while buttons and panels still answer. The speed is remembered in the settings file.
/// </summary>
public sealed class GameSpeed : Behaviour
{
    /// <summary>The 已暂停 sign, shown while paused.</summary>
    public GameObject? pausedSign;
    public Button? pauseButton;
    public List<Button> speedButtons = [];
    public IdleSettings? settings;

    private float baseTimeScale = 1f;

    public static readonly Color Selected = Color.FromHex("#E0A83A");
    public static readonly Color Unselected = Color.FromHex("#3C5A78");

    /// <summary>One of <see cref="GameSettings.Speeds"/>.</summary>
    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>Raised after the speed or the pause changed.</summary>
    public event Action? Changed;

    protected override void OnCreate()
    {
        baseTimeScale = Engine.Settings.TimeScale > 0f ? Engine.Settings.TimeScale : 1f; // the command line's time scale
        if (settings is not null) Speed = settings.Game.Speed;
        Apply();
    }

    /// <summary>Sets ×1, ×2 or ×4 and resumes; other values are ignored.</summary>
    public void SetSpeed(int _speed)
    {
        if (Array.IndexOf(GameSettings.Speeds, _speed) < 0) return;
        bool changed = _speed != Speed;
        Speed = _speed;
        Paused = false;
        Apply();
        if (changed && settings is not null)
        {
            settings.Game.Speed = _speed;
            settings.Save();
        }
    }

    public void TogglePause() => SetPaused(!Paused);

    public void SetPaused(bool paused)
    {
        Paused = paused;
        Apply();
    }

    private void Apply()
    {
        Engine.Clock.TimeScale = Paused ? 0f : baseTimeScale * Speed;
        pausedSign?.SetActive(Paused);
        if (pauseButton is not null) pauseButton.Color = Paused ? Selected : Unselected;
        for (int i = 0; i < speedButtons.Count && i < GameSettings.Speeds.Length; i++)
            speedButtons[i].Color = !Paused && GameSettings.Speeds[i] == Speed ? Selected : Unselected;
        Changed?.Invoke();
    }
}
