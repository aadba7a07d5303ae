using System.Globalization;
using Game.Idle;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// The desktop settings, opened from the gear: fullscreen, anti-aliasing (from the next start), UI
/// scale, the offline cap and the game speed. Every change is saved to the settings file at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>The offline caps offered, in hours (0 turns offline progress off).</summary>
    public static readonly double[] OfflineCaps = [0, 1, 2, 4, 8, 12, 24];

    public const string HotkeyHelp = "快捷键：空格 暂停/继续，1/2/3 速度×1/×2/×4，S 统计，Esc 关闭面板/打开设置，F11 全屏，F12 截图";

    public Label? fullscreenText, antiAliasingText, uiScaleText, offlineCapText, speedText, noteText;
    public GameSpeed? speed;
    public UiScaler? scaler;

    private IdleHost? host;

    public bool IsOpen => Owner.ActiveSelf;

    private IdleSettings Settings => (host ??= IdleHost.Of(Engine)).Settings;

    public void Open()
    {
        Owner.SetActive(true);
        Refresh();
    }

    public void Close() => Owner.SetActive(false);

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void ToggleFullscreen()
    {
        IWindowControl? window = (host ??= IdleHost.Of(Engine)).Window;
        bool on = !(window?.IsFullscreen ?? Settings.Window.Fullscreen);
        window?.SetFullscreen(on);
        Settings.Window.Fullscreen = on;
        Changed();
    }

    public void ToggleAntiAliasing()
    {
        Settings.Window.AntiAliasing = !Settings.Window.AntiAliasing;
        Changed();
    }

    public void NextUiScale()
    {
        int[] scales = WindowSettings.UiScales;
        Settings.Window.UiScale = scales[(Array.IndexOf(scales, Settings.Window.UiScale) + 1) % scales.Length];
        scaler?.Apply(Engine, Settings.Window.UiScale);
        Changed();
    }

    public void NextOfflineCap()
    {
        int i = Array.IndexOf(OfflineCaps, Settings.Game.OfflineCapHours);
        Settings.Game.OfflineCapHours = OfflineCaps[(i + 1) % OfflineCaps.Length];
        Changed();
    }

    public void NextSpeed()
    {
        if (speed is null) return;
        int[] speeds = GameSettings.Speeds;
        speed.SetSpeed(speeds[(Array.IndexOf(speeds, speed.Speed) + 1) % speeds.Length]);
        Refresh();
    }

    private void Changed()
    {
        Settings.Save();
        Refresh();
    }

    /// <summary>Rewrites the value labels from the settings.</summary>
    public void Refresh()
    {
        IdleSettings s = Settings;
        bool fullscreen = host?.Window?.IsFullscreen ?? s.Window.Fullscreen;
        if (fullscreenText is not null) fullscreenText.Text = fullscreen ? "开" : "关";
        if (antiAliasingText is not null) antiAliasingText.Text = s.Window.AntiAliasing ? "开（下次启动生效）" : "关（下次启动生效）";
        if (uiScaleText is not null) uiScaleText.Text = s.Window.UiScale.ToString(CultureInfo.InvariantCulture) + "%";
        if (offlineCapText is not null)
            offlineCapText.Text = s.Game.OfflineCapHours <= 0 ? "关" : s.Game.OfflineCapHours.ToString("0.#", CultureInfo.InvariantCulture) + " 小时";
        if (speedText is not null) speedText.Text = "×" + (speed?.Speed ?? s.Game.Speed).ToString(CultureInfo.InvariantCulture);
        if (noteText is not null)
            noteText.Text = scaler is not null && scaler.Applied < s.Window.UiScale / 100f - 0.001f ? "窗口较小，界面缩放已自动降低" : "";
    }
}
