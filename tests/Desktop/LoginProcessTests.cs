/*
 * Runs the program as a separate process and judges it from outside, by its exit code, its output
 * and the files it leaves in its data folder. Three tests run headless: a sign-in that works, one
 * that is refused, and a start straight on the game scene. The fourth clicks through a real window
 * from a shell script and is skipped where no window or xdotool is available.
 * DesktopProcess.StartUpComplete, matched against game.log, is the shared sign that the game
 * finished starting.
 */
using System.Diagnostics;

namespace Tests.Desktop;

/// <summary>The login scene in the real program: headless runs sign in by themselves, a window is clicked through.</summary>
public class LoginProcessTests
{
    /// <summary>
    /// The limit holds for one process, not for a whole test: the refused sign-in starts two.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);


    /// <summary>
    /// The two tokens differ and are unlikely to occur by chance, so finding either in an output
    /// can only mean that the program wrote it there.
    /// </summary>
    private const string LoginToken = "LoginTokenLoginTokenLoginTokenLoginToken";
    private const string OnlineToken = "OnlineTokenOnlineTokenOnlineTokenOnline1";

    [Fact]
    public void A_headless_run_on_an_empty_folder_signs_in_reaches_the_game_and_never_logs_a_token()
    {
        // Only the parent folder exists at this point; the program has to create "data" itself.
        string dir = Path.Combine(TestEngine.TempFolder(), "data");
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "3", "--data-dir", dir], Timeout, environment: new Dictionary<string, string?>
        {
            ["IDLETD_LOGIN_CLIENT_TOKEN"] = LoginToken,
            ["IDLETD_ONLINE_CLIENT_TOKEN"] = OnlineToken,
            ["IDLETD_ONLINE_DEBUG_MODE"] = "true",
        });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Contains("code: 500 error Message: ", log);
        Assert.Matches(DesktopProcess.StartUpComplete, log);
        Assert.Contains("[DEBUG] ", log); // the cloud client's lines reach the log, so a token would have been seen there
        Assert.True(File.Exists(Path.Combine(dir, "PlayerData.json")), "the game scene wrote its save");
        // Each token is looked for in the log, in both console streams and in the settings file,
        // as a value read from the environment could end up in any of them.
        foreach (string token in new[] { LoginToken, OnlineToken })
        {
            Assert.DoesNotContain(token, log);
            Assert.DoesNotContain(token, run.StdOut + run.StdErr);
            Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(dir, "settings.json")));
        }
    }

    [Fact]
    public void A_headless_run_whose_sign_in_is_refused_says_why_and_fails_without_starting_the_game()
    {
        string dir = TestEngine.TempFolder();
        // This first run has to succeed, because it creates the account, the save and the log that
        // the rest of the test works with.
        Assert.Equal(0, DesktopProcess.Run(["--headless", "1", "--data-dir", dir], Timeout).ExitCode);
        string userId = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "account.json")))!["userId"]!.GetValue<string>();
        string today = DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The record carries this account's id and today's local date and claims 600 seconds,
        // which is ten minutes and so over the five that the second run allows per day.
        File.WriteAllText(Path.Combine(dir, "playtime.json"), $"{{\"userId\":\"{userId}\",\"date\":\"{today}\",\"seconds\":600}}");
        byte[] save = File.ReadAllBytes(Path.Combine(dir, "PlayerData.json"));
        // The second run adds to the same log, which already holds the first run's start-up line.
        // Remembering the length in characters lets the later check slice that part off and look
        // only at new text.
        int logBefore = File.ReadAllText(Path.Combine(dir, "game.log")).Length;

        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "30", "--data-dir", dir], Timeout,
            environment: new Dictionary<string, string?> { ["IDLETD_COMPLIANCE_DAILY_PLAY_MINUTES"] = "5" });

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("error: the game could not start: 今天的游戏时间已用完 (每日 5 分钟), 请明天再来", run.StdErr.Trim());
        Assert.DoesNotMatch(DesktopProcess.StartUpComplete, File.ReadAllText(Path.Combine(dir, "game.log"))[logBefore..]);
        // An unchanged save, byte for byte, shows that the refused run did not write over the
        // player's progress.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(dir, "PlayerData.json")));
    }

    [Fact]
    public void Scene_game_starts_on_the_game_scene_without_the_login()
    {
        string dir = TestEngine.TempFolder();
        DesktopProcess.Result run = DesktopProcess.Run(["--headless", "1", "--data-dir", dir, "--scene", "game"], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Matches(DesktopProcess.StartUpComplete, log);
        Assert.DoesNotContain("code: 500", log); // the compliance kit belongs to the login scene
        Assert.DoesNotContain("login sucess", log);
    }

    [XdotoolFact]
    public void A_player_clicks_sign_in_in_the_window_and_the_game_scene_starts()
    {
        string dir = Path.Combine(TestEngine.TempFolder(), "data");
        string script = Path.Combine(TestEngine.TempFolder(), "sign-in.sh");
        // In this raw string only double braces are filled in, so the shell's own $ signs stay as
        // they are. The grep uses a back reference to wait until the count reaches its total, as
        // in "Initializing 7 / 7", for about ten seconds at most. TERM then asks the program to
        // quit, and the final wait makes its exit code the script's own.
        File.WriteAllText(script, $$"""
            "$DOTNET_HOST" "$DESKTOP_DLL" --data-dir "{{dir}}" --seed 1 &
            pid=$!
            wid=$(timeout 30 xdotool search --sync --onlyvisible --pid "$pid" | head -1)
            if [ -z "$wid" ]; then echo "no window" >&2; kill -TERM "$pid"; exit 3; fi
            sleep 3
            # 登录 sits 78 px above the bottom edge, in the middle of the 1280 × 720 window.
            xdotool mousemove --window "$wid" 640 642 mousedown 1 sleep 0.3 mouseup 1
            for i in $(seq 1 50); do grep -qE "Initializing ([0-9]+) / \1$" "{{dir}}/game.log" && break; sleep 0.2; done
            kill -TERM "$pid"
            wait "$pid"
            """);
        // The display size has to agree with the click in the script: 720 - 78 = 642.
        DesktopProcess.Result run = DesktopProcess.RunScript(script, Timeout, "1280x720");

        Assert.False(run.TimedOut, "the clicked window did not close within 90 s");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Contains("login sucess:玩家", log);
        Assert.Matches(DesktopProcess.StartUpComplete, log);
        Assert.True(File.Exists(Path.Combine(dir, "PlayerData.json")), "the game scene saved on quitting");
    }
}

/// <summary>A window fact that also needs xdotool to move and click the mouse.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-empty Skip makes xunit report the test as skipped instead of failed. The display is
    /// checked first, so its reason is the one shown when both are lacking.
    /// </summary>
    public XdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !DesktopProcess.CanOpenWindow) Skip = "No display and no Xvfb: the window cannot be opened here.";
        else if (DesktopProcess.FindOnPath("xdotool") is null) Skip = "xdotool is not installed (.ci/run installs it).";
    }
}
