/*
 * Checks that a choice in the settings panel takes effect in the running game and is in the
 * settings file at once. Each test opens the panel of an IdleWorld on a temporary folder, presses
 * rows through Pick or named buttons, and compares the live state with a fresh load of the file.
 * The local Saved functions reload on each call, so they show what has really been written and not
 * what is held in memory.
 */
using Game.Battle;
using Game.Data;
using Game.Idle;
using Platform.Audio;
using Platform.Settings;
using Platform.Widgets;
using Game.Ui;
using Tests.Game.Idle;

namespace Tests.Game.Ui;

public class SettingsPanelTests
{
    /// <summary>
    /// Remembers only the requested mode, so fullscreen can be checked without a real window.
    /// </summary>
    private sealed class FakeWindow : IWindowControl
    {
        public bool IsFullscreen { get; private set; }

        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

        public string RequestScreenshot() => "";
    }

    /// <summary>
    /// No step runs between the tap and the check, so the row must take the new value during the
    /// tap itself.
    /// </summary>
    private static void Pick(IdleWorld world, ChoiceRow row, double value)
    {
        world.Game.Host.Tap(row.ButtonFor(value));
        Assert.Equal(value, row.Selected);
    }

    [Fact]
    public void Each_row_picks_its_value_directly_and_it_applies_and_is_in_the_settings_file_at_once()
    {
        string folder = TestEngine.TempFolder();
        using var world = new IdleWorld(dataFolder: folder);
        var window = new FakeWindow();
        // Must be in place before the first fullscreen switch, which is checked on this object.
        IdleHost.Of(world.Game.Engine).Window = window;
        // The automatic scale follows the screen size: 1920 × 1080 must give the 1.5 expected
        // below once the layout has been updated.
        world.Game.Engine.Screen.Resize(1920, 1080);
        world.Controls.UpdateLayout();
        SettingsPanel panel = world.Controls.settingsPanel!;
        panel.Open();
        IdleSettings Saved() => IdleSettings.Load(SettingsFile.Load(folder, _ => { }));

        world.Controls.ToggleFullscreen(); // F11
        Assert.True(window.IsFullscreen);
        Assert.True(Saved().Window.Fullscreen);
        // The switch was made outside the panel, yet the open row must follow it.
        Assert.Equal(1, panel.fullscreenRow!.Selected);
        Pick(world, panel.fullscreenRow, 0);
        Assert.False(window.IsFullscreen);

        Pick(world, panel.antiAliasingRow!, 1);
        Assert.True(Saved().Window.AntiAliasing);

        Assert.Equal(WindowSettings.AutoUiScale, panel.uiScaleRow!.Selected); // new settings scale automatically
        Assert.Equal(1.5f, world.Controls.scaler.Applied);
        // The setting is kept in percent and applied as a factor: 125 becomes 1.25.
        Pick(world, panel.uiScaleRow, 125);
        Assert.Equal((125, 1.25f), (Saved().Window.UiScale, world.Controls.scaler.Applied));

        Pick(world, panel.offlineCapRow!, 2);
        Assert.Equal(2, Saved().Game.OfflineCapHours);

        Pick(world, panel.speedRow!, 4);
        // The chosen speed must reach both the file and the time scale of the engine's clock.
        Assert.Equal((4, 4f), (Saved().Game.Speed, world.Game.Engine.Clock.TimeScale));
    }

    [Fact]
    public void Volumes_step_by_a_tenth_within_0_and_1_and_mute_and_music_switch_and_all_reach_the_sound_and_the_file()
    {
        string folder = TestEngine.TempFolder();
        using var world = new IdleWorld(dataFolder: folder);
        SettingsPanel panel = world.Controls.settingsPanel!;
        panel.Open();
        // Rows are found by name, \"Row\" plus the setting, and the button is looked up within the
        // row because each volume row has its own Raise and Lower.
        Button Named(string row, string button) => panel.Owner.Find("Row" + row)!.Find(button)!.GetComponent<Button>()!;
        AudioSettings Saved() => AudioSettingsSection.Load(SettingsFile.Load(folder, _ => { }));

        Assert.Equal("80%", panel.effectsVolumeText!.Text);
        world.Game.Host.Tap(Named("effectsVolume", "Raise"));
        world.Game.Host.Tap(Named("effectsVolume", "Raise"));
        // From 80% two presses reach 100%; this third one must change nothing.
        world.Game.Host.Tap(Named("effectsVolume", "Raise"));
        Assert.Equal(("100%", 1f), (panel.effectsVolumeText.Text, Saved().EffectsVolume));
        // Six steps of a tenth bring any volume up to 60% down to 0, where further presses must
        // hold it.
        for (int i = 0; i < 6; i++) world.Game.Host.Tap(Named("musicVolume", "Lower"));
        Assert.Equal(("0%", 0f), (panel.musicVolumeText!.Text, Saved().MusicVolume));

        Pick(world, panel.mutedRow!, 1);
        Pick(world, panel.musicRow!, 0);
        Assert.Equal((true, false), (Saved().Muted, Saved().MusicEnabled));
        // The file yields newly loaded settings, so this compares them by value with those the
        // sound is using.
        Assert.Equal(Saved(), world.Game.Engine.Sound.Settings);
    }

    [Fact]
    public void The_wan_yi_format_reaches_every_amount_label_at_once_and_back()
    {
        string folder = TestEngine.TempFolder();
        using var world = new IdleWorld(dataFolder: folder);
        world.Game.RunUntilInitialized();
        world.Game.Host.RunFor(1.6f);
        PlayerData.playerData!.basicData.money = 13450;
        PlayerData.playerData.towerExpData.refreshCost = 123456789;
        // Gives the labels time to take up the amounts written straight into the player data.
        world.Game.Host.RunFor(1f);
        Label money = UIManager.instance!.moneyTexts[0];
        Label redraw = GameManager.instance!.UITexts[BattleHudRoles.Texts.RefreshCost];
        // The fourth digit is cut and not rounded: 123456789 is 1.23456789E8 and shows as 1.234E8.
        Assert.Equal(("1.345E4", "1.234E8"), (money.Text, redraw.Text));

        SettingsPanel panel = world.Controls.settingsPanel!;
        panel.Open();
        Pick(world, panel.amountFormatRow!, 1);
        world.Game.Host.Step();
        // The same amounts in units of 10^4 and 10^8: 13450 is 1.345万, shown as 1.35, and
        // 123456789 is 1.23亿. One step is enough, although neither amount has changed.
        Assert.Equal(("1.35万", "1.23亿"), (money.Text, redraw.Text));
        Assert.Equal(GameSettings.GroupedAmounts, IdleSettings.Load(SettingsFile.Load(folder, _ => { })).Game.AmountFormat);

        // Switching back must restore the first texts, so a label may not keep its text merely
        // because the number is the same.
        Pick(world, panel.amountFormatRow!, 0);
        world.Game.Host.Step();
        Assert.Equal(("1.345E4", "1.234E8"), (money.Text, redraw.Text));
    }
}
