using Game.Core;
using Game.Ui;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Idle;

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
    public StatsScreen? statsScreen;
    public UiScaler scaler = new();

    /// <summary>The scene's data manager: its initialisation makes the panels' rows and the tower cards, which the scale then takes in.</summary>
    public DataManager? data;

    /// <summary>The towers' tooltip, which the frames keep up to date while the game is paused.</summary>
    public TowerTooltips? tooltips;

    /// <summary>The HUD's own tooltips, kept up to date by the frames while the game is paused.</summary>
    public HoverTips? hoverTips;

    /// <summary>The battle camera's framing, which follows the window's size and the UI scale.</summary>
    public Battle.BoardFraming? framing;

    /// <summary>A short message on the HUD (where a screenshot went), hidden again after a few seconds of wall time.</summary>
    public Label? notice;

    private IdleHost? host;
    private DateTime noticeUntil;
    private bool scaledInitialised;

    protected override void OnCreate()
    {
        host = IdleHost.Of(Engine);
        host.Controls = this;
        Economy.AmountStyle.Of(Engine).SetGrouped(host.Settings.Game.AmountFormat == GameSettings.GroupedAmounts);
        UpdateLayout();
    }

    /// <summary>True while missed time waits to be played out or is being played out.</summary>
    public bool CatchingUp => offline?.State is OfflineProgress.Phase.Pending or OfflineProgress.Phase.Running;

    /// <summary>Follows the window's size with the UI scale; free when nothing changed.</summary>
    public void UpdateLayout()
    {
        if (!scaledInitialised && data is { isInitialized: true })
        {
            scaledInitialised = true;
            scaler.Invalidate();
        }
        scaler.Apply(Engine, (host ??= IdleHost.Of(Engine)).Settings.Window.UiScale);
        framing?.Frame();
    }

    /// <summary>The host's call once per frame, paused or not: the layout, the notice's time, the statistics screen and, paused, the tooltip.</summary>
    public void OnFrame()
    {
        UpdateLayout();
        tooltips?.OnFrame();
        hoverTips?.OnFrame();
        statsScreen?.OnFrame();
        summaryPanel?.OnFrame();
        if (data?.TakeFolderNotice() is string folderNotice) ShowNotice(folderNotice, 15);
        if (notice is not null && notice.Owner.Parent is GameObject box && box.ActiveSelf && host!.UtcNow() >= noticeUntil)
            box.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> on the HUD for <paramref name="seconds"/> of wall time.</summary>
    public void ShowNotice(string text, double seconds = 4)
    {
        if (notice is null) return;
        notice.Text = text;
        notice.Owner.Parent?.SetActive(true);
        noticeUntil = (host ??= IdleHost.Of(Engine)).UtcNow().AddSeconds(seconds);
    }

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
            case IdleKey.Stats: statsScreen?.Toggle(); break;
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
        if (statsScreen is { IsOpen: true })
        {
            statsScreen.Close();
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
