/*
 * Presses F12 in a real game window and checks where the screenshot lands. Each test wraps its
 * xdotool steps in BattleWindowTests.Session, writes the result as a shell script, runs it and
 * then examines the folders and the output. One holds the key down; the other deletes the data
 * folder first.
 */
namespace Tests.Desktop;

/// <summary>F12 held as a person holds it: the game's screenshot, and no stray file where the game was started.</summary>
public class ScreenshotKeyWindowTests
{
    [BattleWindowTests.XdotoolFact]
    public void A_held_F12_saves_one_screenshot_into_the_data_folder_and_nothing_into_the_working_folder()
    {
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        // Starts out empty, so any file the game writes to a relative path shows up in it.
        string started = Path.Combine(dir, "started-here");
        Directory.CreateDirectory(started);
        string script = Path.Combine(dir, "f12.sh");
        // The cd comes before the session, so the game started there inherits this working folder.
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

    [BattleWindowTests.XdotoolFact]
    public void F12_after_the_data_folder_was_deleted_makes_it_again_with_its_lock_before_the_screenshot()
    {
        // Paused, so that no periodic save takes the folder back before the key does.
        string dir = TestEngine.TempFolder();
        string data = Path.Combine(dir, "data");
        string script = Path.Combine(dir, "f12-gone.sh");
        // With two dollar signs only double braces are filled in, and "$win" is left for the
        // shell. The last line prints exactly one of its two messages.
        File.WriteAllText(script, BattleWindowTests.Session(data, $$"""
            xdotool key --window "$win" space
            sleep 0.3
            rm -rf "{{data}}"
            xdotool key --window "$win" F12
            sleep 1
            test -e "{{Path.Combine(data, "game.lock")}}" && echo "lock beside the screenshot" || echo "no lock beside the screenshot"
            """));

        DesktopProcess.Result run = DesktopProcess.RunScript(script, TimeSpan.FromSeconds(90));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        Assert.Single(Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png"));
        Assert.Contains("lock beside the screenshot", run.StdOut);
        // The "no lock" message contains the other one, so the check above passes for both and
        // this one tells them apart.
        Assert.DoesNotContain("no lock beside the screenshot", run.StdOut);
    }
}
