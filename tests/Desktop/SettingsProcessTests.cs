/*
 * Starts the real game with a settings.json that is either cut off or edited by hand, and checks
 * what becomes of the file. Both theories hand their content to AssertStart, one with headless
 * arguments and one with a window. The expected count, 1 or 0, applies to the files set aside and
 * to the log lines alike.
 */
using System.Text.Json.Nodes;

namespace Tests.Desktop;

/// <summary>settings.json as the real program starts with it.</summary>
public class SettingsProcessTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Ends inside an open object, so it cannot be parsed as JSON.
    /// </summary>
    private const string Broken = """{ "window": { "width": 1400, """;

    /// <summary>Comments and a trailing comma, as a player editing by hand may leave them: readable.</summary>
    private const string HandEdited = """
        { // my window
          "window": { "width": 1400, "uiScale": 125, },
        }
        """;

    [Theory]
    [InlineData(Broken, 1)]
    [InlineData(HandEdited, 0)]
    public void A_headless_start_sets_an_unreadable_file_aside_exactly_once_and_keeps_a_readable_one(string content, int setAside) =>
        AssertStart(content, setAside, ["--headless", "2"], window: false);

    [WindowTheory]
    [InlineData(Broken, 1)]
    [InlineData(HandEdited, 0)]
    public void A_windowed_start_sets_an_unreadable_file_aside_exactly_once_and_keeps_a_readable_one(string content, int setAside) =>
        AssertStart(content, setAside, ["--screenshot", Path.Combine(TestEngine.TempFolder(), "shot.png"), "--frames", "30"], window: true);

    private static void AssertStart(string content, int setAside, string[] args, bool window)
    {
        string dir = TestEngine.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);

        DesktopProcess.Result run = DesktopProcess.Run([.. args, "--data-dir", dir], Timeout, window);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        string[] kept = Directory.GetFiles(dir, "settings-unreadable-*.json");
        Assert.Equal(setAside, kept.Length);
        // The copy must hold the player's exact text; with no copies this passes without checking
        // anything.
        Assert.All(kept, k => Assert.Equal(content, File.ReadAllText(k)));
        string log = File.ReadAllText(Path.Combine(dir, "game.log"));
        // Counting lines shows a repeated attempt: a file read and rejected twice would give 2.
        Assert.Equal(setAside, log.Split('\n').Count(l => l.Contains("settings.json could not be read", StringComparison.Ordinal)));
        JsonNode written = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Neither input has these sections, so finding them proves that the game wrote the file.
        Assert.NotNull(written["login"]);
        Assert.NotNull(written["compliance"]);
        // Only the readable input has values to keep, so its width 1400 and scale 125 must come
        // through the rewrite.
        if (setAside == 0) Assert.Equal((1400, 125), ((int)written["window"]!["width"]!, (int)written["window"]!["uiScale"]!));
    }
}
