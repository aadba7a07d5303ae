using System.Text.Json.Nodes;

namespace Tests.Desktop;

/// <summary>settings.json as the real program starts with it.</summary>
public class SettingsProcessTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private const string Broken = """{ "window": { "width": 1400, """;

    [Fact]
    public void A_headless_start_sets_an_unreadable_file_aside_exactly_once() =>
        AssertSetAsideOnce(["--headless", "2"], window: false);

    [WindowFact]
    public void A_windowed_start_sets_an_unreadable_file_aside_exactly_once() =>
        AssertSetAsideOnce(["--screenshot", Path.Combine(TestEngine.TempFolder(), "shot.png"), "--frames", "30"], window: true);

    private static void AssertSetAsideOnce(string[] args, bool window)
    {
        string dir = TestEngine.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), Broken);

        DesktopProcess.Result run = DesktopProcess.Run([.. args, "--data-dir", dir], Timeout, window);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        string kept = Assert.Single(Directory.GetFiles(dir, "settings-unreadable-*.json"));
        Assert.Equal(Broken, File.ReadAllText(kept));
        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("settings.json could not be read", StringComparison.Ordinal));
        JsonObject written = Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json"))));
        Assert.NotNull(written["login"]);
        Assert.NotNull(written["compliance"]);
    }
}
