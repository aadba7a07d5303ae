/*
 * Checks that subsystems keeping sections in one settings file work on the same SettingsFile
 * object. Saving one section must not undo another that was saved in between, and sections no one
 * touched must remain. The services, the engine and the idle game must all hold the file the host
 * loaded.
 */
using Game.Idle;
using Game.Online;
using Platform.Audio;
using Platform.Hosting;
using Platform.Runtime;
using Platform.Settings;
using Services;

namespace Tests.Game;

/// <summary>The engine's one settings file, shared by every subsystem that keeps a section in it.</summary>
public class SharedSettingsTests
{
    [Fact]
    public void Two_subsystems_changing_their_sections_in_turn_both_survive_in_the_file()
    {
        using Engine engine = TestEngine.Create();
        string path = Path.Combine(engine.DataFolder, SettingsFile.FileName);
        // The login section is written beforehand and changed by none of the saves below, so it
        // shows whether they preserve foreign content.
        File.WriteAllText(path, """{ "login": { "clientId": "keptkeptkeptkept01" } }""");
        IdleSettings idle = IdleHost.Of(engine).Settings;
        AudioSettings audio = AudioSettingsSection.Load(engine.SettingsFile);

        idle.Game.Speed = 4;
        Assert.True(idle.Save());
        // The saves go idle, audio, idle. If the idle settings wrote back a copy of the file from
        // their own loading, the last save would erase the audio change.
        Assert.True(AudioSettingsSection.Save(engine.SettingsFile, audio with { Muted = true, MusicVolume = 0.2f }));
        idle.Window.UiScale = 150;
        Assert.True(idle.Save());

        // Loads the file afresh from disk, so the checks see what was written and not what the
        // engine still holds in memory.
        SettingsFile next = SettingsFile.Load(engine.DataFolder, _ => { }, _ => null);
        IdleSettings idleBack = IdleSettings.Load(next);
        Assert.Equal((4, 150), (idleBack.Game.Speed, idleBack.Window.UiScale));
        Assert.Equal((true, 0.2f), (AudioSettingsSection.Load(next).Muted, AudioSettingsSection.Load(next).MusicVolume));
        Assert.Equal("keptkeptkeptkept01", LoginSettings.Load(next).ClientId);
    }

    [Fact]
    public void The_file_a_host_loaded_is_the_one_the_services_and_the_game_use()
    {
        string folder = TestEngine.TempFolder();
        SettingsFile loaded = SettingsFile.Load(folder, _ => { }, _ => null);
        EngineServices services = LocalServices.Create(folder, signInOnStart: false, _ => { }, new EngineServices { Settings = loaded });
        using var engine = new Engine(new EngineSettings { LogToConsole = false, LogFile = "", DataFolder = folder }, services);

        // Identity is checked, not equality: two objects with equal contents would drift apart at
        // the first save.
        Assert.Same(loaded, engine.SettingsFile);
        Assert.Same(loaded, IdleHost.Of(engine).Settings.File);
    }
}
