using Game.Ui;
using Platform.Scene;

namespace Game.Idle;

/// <summary>The game's hotkeys, as the desktop reports them.</summary>
public enum IdleKey
{
    TogglePause,
    Speed1,
    Speed2,
    Speed4,
    Escape,

    /// <summary>Any other key: skips a running catch-up.</summary>
    Other,
}

/// <summary>
/// The idle features of the game scene in one place for the host: the catch-up to drive, the hotkeys,
/// and the UI scale to follow the window's size.
/// </summary>
public sealed class IdleControls : Behaviour
{
    public GameSpeed? speed;
    public OfflineProgress? offline;
    public SettingsPanel? settingsPanel;
    public OfflineSummaryPanel? summaryPanel;
    public UiScaler scaler = new();

    private IdleHost? host;

    protected override void OnCreate()
    {
        host = IdleHost.Of(Engine);
        host.Controls = this;
        UpdateLayout();
    }

    /// <summary>True while missed time waits to be played out or is being played out.</summary>
    public bool CatchingUp => offline?.State is OfflineProgress.Phase.Pending or OfflineProgress.Phase.Running;

    /// <summary>Follows the window's size with the UI scale; free when nothing changed. The host calls it every frame.</summary>
    public void UpdateLayout() => scaler.Apply(Engine, (host ??= IdleHost.Of(Engine)).Settings.Window.UiScale);

    public void HandleKey(IdleKey key)
    {
        if (CatchingUp)
        {
            offline!.Skip();
            return;
        }
        switch (key)
        {
            case IdleKey.TogglePause: speed?.TogglePause(); break;
            case IdleKey.Speed1: speed?.SetSpeed(1); break;
            case IdleKey.Speed2: speed?.SetSpeed(2); break;
            case IdleKey.Speed4: speed?.SetSpeed(4); break;
            case IdleKey.Escape: Escape(); break;
        }
    }

    /// <summary>Switches fullscreen through the settings, so the choice is remembered.</summary>
    public void ToggleFullscreen() => settingsPanel?.ToggleFullscreen();

    /// <summary>Closes the panel on top; with none open, opens the settings.</summary>
    public void Escape()
    {
        if (summaryPanel is { IsOpen: true })
        {
            summaryPanel.Close();
            return;
        }
        if (settingsPanel is { IsOpen: true })
        {
            settingsPanel.Close();
            return;
        }
        if (UIManager.instance is UIManager ui)
        {
            bool closed = false;
            for (int i = 0; i < ui.UIPanels.Count; i++)
            {
                if (!ui.UIPanels[i].ActiveSelf) continue;
                ui.ClosePanel(i);
                closed = true;
            }
            if (closed) return;
        }
        settingsPanel?.Open();
    }
}
