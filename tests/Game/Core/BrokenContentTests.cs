/*
 * Damages a copy of the content folder in one way per case, starts a game on it and checks that
 * start-up stops with a readable error. The breakages are data for one theory, which looks at the
 * error text, the panel, the log, the registry and the save folder. A separate test checks that
 * the error panel lies above the loading cover.
 */
using System.Text.Json.Nodes;
using Game.Core;
using Game.Data;
using Platform.Widgets;

namespace Tests.Game.Core;

public class BrokenContentTests
{
    /// <summary>
    /// MessageParts must begin with the file name, because the test also looks for that first part
    /// in the panel text and in the log line.
    /// </summary>
    public record Breakage(string Name, Action<string> Break, string[] MessageParts)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Rewrites a content file in place after changing its parsed array; the file must hold a JSON
    /// array, or AsArray throws.
    /// </summary>
    private static void Edit(string folder, string file, Action<JsonArray> edit)
    {
        string path = Path.Combine(folder, file);
        JsonArray array = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        edit(array);
        File.WriteAllText(path, array.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    public static TheoryData<Breakage> Breakages => new()
    {
        new Breakage("missing file", dir => File.Delete(Path.Combine(dir, "quests.json")), ["quests.json"]),
        new Breakage("not a JSON array", dir => File.WriteAllText(Path.Combine(dir, "towers.json"), "\n  {\"name\": \"箭塔\"}"),
            ["towers.json", "line 2, column 3"]),
        new Breakage("element that is not its record",
            dir => File.WriteAllText(Path.Combine(dir, "bullets.json"),
                "[\n  {\"moveSpeed\": 12.0, \"explodeRange\": 0.0, \"canExplode\": false},\n  {\"moveSpeed\": \"fast\"}\n]"),
            ["bullets.json", "line 3, column 17"]),
        new Breakage("outgrows its scene list", dir => Edit(dir, "enemies.json", a =>
            {
                while (a.Count <= 8) a.Add(a[0]!.DeepClone());
            }), ["enemies.json"]),
        new Breakage("no enemies to spawn", dir => File.WriteAllText(Path.Combine(dir, "enemies.json"), "[]"), ["enemies.json", "no enemies"]),
        new Breakage("no towers for the tray", dir => File.WriteAllText(Path.Combine(dir, "towers.json"), "[\n]"),
            ["towers.json", "line 2, column 1", "lists no towers", "the tray has 4 places", "at least 4"]),
        new Breakage("one tower for four tray places", dir => Edit(dir, "towers.json", a =>
            {
                while (a.Count > 1) a.RemoveAt(a.Count - 1);
            }), ["towers.json", "lists one tower", "at least 4"]),
        new Breakage("fewer bullets than towers", dir => Edit(dir, "bullets.json", a =>
            {
                while (a.Count > 2) a.RemoveAt(a.Count - 1);
            }), ["bullets.json", "lists 2 bullets, but towers.json lists 4", "at least 4"]),
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_content_stops_the_scene_with_one_clear_message_and_leaves_the_save_alone(Breakage breakage)
    {
        string content = GameHost.CopyOfShippedContent();
        breakage.Break(content);
        string folder = TestEngine.TempFolder();
        // The save differs from a new player's record, so a start that wrote defaults over it
        // would fail the text comparison at the end.
        const string save = "{\"basicData\":{\"level\":9,\"exp\":1.5,\"money\":300.0,\"gem\":0.0}}";
        File.WriteAllText(Path.Combine(folder, "PlayerData.json"), save);

        using var game = new GameHost(folder, content);
        // Three seconds is well past the half second at which an intact scene initialises.
        game.Host.RunFor(3f);

        DataManager data = game.Data;
        Assert.False(data.isInitialized);
        Assert.NotNull(data.StartupError);
        foreach (string part in breakage.MessageParts) Assert.Contains(part, data.StartupError);
        Assert.True(data.errorPanel!.ActiveInHierarchy);
        Assert.Contains(breakage.MessageParts[0], data.errorText!.Text);
        Assert.Single(game.Lines, l => l.StartsWith("The game could not start") && l.Contains(breakage.MessageParts[0]));

        Assert.Null(GameData.basicEnemies);       // nothing copied into the registry
        Assert.Null(GameData.mainCamera);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Instancing") || l.StartsWith("Initializing"));
        Assert.Equal(save, File.ReadAllText(Path.Combine(folder, "PlayerData.json")));
        Assert.False(File.Exists(Path.Combine(folder, "PlayerData.backup.json")));
    }

    [Fact]
    public void The_error_panel_is_drawn_above_the_loading_cover()
    {
        string content = GameHost.CopyOfShippedContent();
        File.Delete(Path.Combine(content, "antiques.json"));
        using var game = new GameHost(contentFolder: content);
        game.Host.RunFor(1f);
        // A later index in this list stands for a canvas drawn on top, which is why the error
        // canvas must have the larger one.
        List<Canvas> canvases = UiRaycaster.Canvases(game.Engine);
        int error = canvases.FindIndex(c => c.Owner.Find("ErrorPanel") is not null);
        int cover = canvases.FindIndex(c => c.Owner.Find("LoadingPanel") is not null);
        Assert.True(error > cover);
    }
}
