using Game.Idle;
using Platform.Settings;
using Game.Ui;
using Tests.Game.Idle;

namespace Tests.Game.Ui;

public class SettingsPanelTests
{
    private sealed class FakeWindow : IWindowControl
    {
        public bool IsFullscreen { get; private set; }

        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

        public string RequestScreenshot() => "";
    }

    [Fact]
    public void Each_change_applies_and_is_in_the_settings_file_at_once()
    {
        string folder = TestEngine.TempFolder();
        using var world = new IdleWorld(dataFolder: folder);
        var window = new FakeWindow();
        IdleHost.Of(world.Game.Engine).Window = window;
        world.Game.Engine.Screen.Resize(1920, 1080);
        SettingsPanel panel = world.Controls.settingsPanel!;
        panel.Open();
        IdleSettings Saved() => IdleSettings.Load(SettingsFile.Load(folder, _ => { }));

        world.Controls.ToggleFullscreen(); // F11
        Assert.True(window.IsFullscreen);
        Assert.True(Saved().Window.Fullscreen);
        Assert.Equal("开", panel.fullscreenText!.Text);

        panel.ToggleAntiAliasing();
        Assert.True(Saved().Window.AntiAliasing);
        Assert.Contains("下次启动", panel.antiAliasingText!.Text, StringComparison.Ordinal);

        panel.NextUiScale();
        Assert.Equal((125, 1.25f), (Saved().Window.UiScale, world.Controls.scaler.Applied));

        panel.NextOfflineCap(); // 8 h → 12 h
        Assert.Equal(12, Saved().Game.OfflineCapHours);

        panel.NextSpeed();
        Assert.Equal((2, 2f, "×2"), (Saved().Game.Speed, world.Game.Engine.Clock.TimeScale, panel.speedText!.Text));
    }
}
