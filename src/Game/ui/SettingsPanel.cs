using System.Globalization;
using Game.Economy;
using Game.Idle;
using Platform.Audio;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// The desktop settings, opened from the gear: fullscreen, anti-aliasing (from the next start), UI
/// scale, how amounts are written, the game speed and the offline cap, each picked directly from its
/// options; the effects and music volumes, mute and music on/off. Every change applies and is saved to
/// the settings file at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>The offline caps offered, in hours (0 turns offline progress off).</summary>
    public static readonly double[] OfflineCaps = [0, 1, 2, 4, 8, 12, 24];

    /// <summary>How much one press of − or + changes a volume.</summary>
    public const float VolumeStep = 0.1f;

    public const string HotkeyHelp = "快捷键：空格 暂停/继续，1/2/3 速度×1/×2/×4，S 统计，Esc 关闭面板/打开设置，F11 全屏，F12 截图";

    public ChoiceRow? fullscreenRow, antiAliasingRow, uiScaleRow, amountFormatRow, speedRow, offlineCapRow, mutedRow, musicRow;
    public Label? effectsVolumeText, musicVolumeText, noteText;
    public GameSpeed? speed;
    public UiScaler? scaler;

    private IdleHost? host;
    private AudioSettings? audio;

    public bool IsOpen => Owner.ActiveSelf;

    private IdleSettings Settings => (host ??= IdleHost.Of(Engine)).Settings;

    /// <summary>The sound settings as the settings file holds them, read once.</summary>
    public AudioSettings Audio => audio ??= AudioSettingsSection.Load(Engine.SettingsFile);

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

    /// <summary>F11: the other fullscreen state.</summary>
    public void ToggleFullscreen() => SetFullscreen(!((host ??= IdleHost.Of(Engine)).Window?.IsFullscreen ?? Settings.Window.Fullscreen));

    public void SetFullscreen(bool on)
    {
        (host ??= IdleHost.Of(Engine)).Window?.SetFullscreen(on);
        Settings.Window.Fullscreen = on;
        Changed();
    }

    public void SetAntiAliasing(bool on)
    {
        Settings.Window.AntiAliasing = on;
        Changed();
    }

    /// <summary>A percentage of <see cref="WindowSettings.UiScales"/> or <see cref="WindowSettings.AutoUiScale"/>.</summary>
    public void SetUiScale(int percent)
    {
        if (Array.IndexOf(WindowSettings.UiScaleChoices, percent) < 0) return;
        Settings.Window.UiScale = percent;
        scaler?.Apply(Engine, percent);
        Changed();
    }

    /// <summary>Amounts from 10000 up grouped by 万/亿, or in the exponent form.</summary>
    public void SetGroupedAmounts(bool grouped)
    {
        Settings.Game.AmountFormat = grouped ? GameSettings.GroupedAmounts : GameSettings.ExponentAmounts;
        AmountStyle.Of(Engine).SetGrouped(grouped);
        Changed();
    }

    public void SetSpeed(int _speed)
    {
        speed?.SetSpeed(_speed);
        Refresh();
    }

    public void SetOfflineCap(double hours)
    {
        if (Array.IndexOf(OfflineCaps, hours) < 0) return;
        Settings.Game.OfflineCapHours = hours;
        Changed();
    }

    public void ChangeEffectsVolume(float delta) => SetAudio(Audio with { EffectsVolume = Step(Audio.EffectsVolume, delta) });

    public void ChangeMusicVolume(float delta) => SetAudio(Audio with { MusicVolume = Step(Audio.MusicVolume, delta) });

    public void SetMuted(bool muted) => SetAudio(Audio with { Muted = muted });

    public void SetMusicEnabled(bool on) => SetAudio(Audio with { MusicEnabled = on });

    /// <summary>A volume moved by <paramref name="delta"/> to the nearest step, within 0 to 1.</summary>
    private static float Step(float volume, float delta) =>
        Math.Clamp(MathF.Round((volume + delta) / VolumeStep) * VolumeStep, 0f, 1f);

    private void SetAudio(AudioSettings settings)
    {
        audio = settings.Clamped();
        Engine.Sound.Settings = audio;
        AudioSettingsSection.Save(Engine.SettingsFile, audio);
        Refresh();
    }

    private void Changed()
    {
        Settings.Save();
        Refresh();
    }

    /// <summary>Lights the chosen options and writes the volumes from the settings.</summary>
    public void Refresh()
    {
        IdleSettings s = Settings;
        bool fullscreen = host?.Window?.IsFullscreen ?? s.Window.Fullscreen;
        fullscreenRow?.Select(fullscreen ? 1 : 0);
        antiAliasingRow?.Select(s.Window.AntiAliasing ? 1 : 0);
        uiScaleRow?.Select(s.Window.UiScale);
        amountFormatRow?.Select(s.Game.AmountFormat == GameSettings.GroupedAmounts ? 1 : 0);
        speedRow?.Select(speed?.Speed ?? s.Game.Speed);
        offlineCapRow?.Select(s.Game.OfflineCapHours);
        mutedRow?.Select(Audio.Muted ? 1 : 0);
        musicRow?.Select(Audio.MusicEnabled ? 1 : 0);
        if (effectsVolumeText is not null) effectsVolumeText.Text = Percent(Audio.EffectsVolume);
        if (musicVolumeText is not null) musicVolumeText.Text = Percent(Audio.MusicVolume);
        if (noteText is not null) noteText.Text = Note(s);
    }

    private string Note(IdleSettings s)
    {
        if (scaler is null) return "";
        string applied = Percent(scaler.Applied);
        if (s.Window.UiScale == WindowSettings.AutoUiScale) return "自动缩放：现在为 " + applied + "（随窗口大小）";
        return scaler.Applied < s.Window.UiScale / 100f - 0.001f ? "窗口较小，界面缩放已自动降低到 " + applied : "";
    }

    private static string Percent(float fraction) => MathF.Round(fraction * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
}
