namespace Tests.Desktop;

/// <summary>F12 held as a person holds it: the game's screenshot, and no stray file where the game was started.</summary>
public class ScreenshotKeyWindowTests
{
    [BattleWindowTests.XdotoolFact]
    public void A_held_F12_saves_one_screenshot_into_the_data_folder_and_nothing_into_the_working_folder()
    {
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        string started = Path.Combine(dir, "started-here");
        Directory.CreateDirectory(started);
        string script = Path.Combine(dir, "f12.sh");
        File.WriteAllText(script, $"cd \"{started}\"\n" + BattleWindowTests.Session(data, """
            xdotool keydown --window "$win" F12
            sleep 0.3
            xdotool keyup --window "$win" F12
            sleep 1.5
            """));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        Assert.Single(Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png"));
        Assert.Empty(Directory.GetFileSystemEntries(started));
    }
}
