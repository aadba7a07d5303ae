using System.Text.Json.Nodes;
using Game.Ui;
using Platform.Widgets;

namespace Tests.Game.Ui;

/// <summary>The real game scene with an optional save and edited copy of the shipped content, stepped until the loading cover has lifted.</summary>
internal sealed class ScreensGame : IDisposable
{
    public ScreensGame(string? save = null, Action<string>? editContent = null)
    {
        string content = GameHost.CopyOfShippedContent();
        editContent?.Invoke(content);
        string folder = TestEngine.TempFolder();
        if (save is not null) File.WriteAllText(Path.Combine(folder, "PlayerData.json"), save);
        Game = new GameHost(folder, content);
        Game.RunUntilInitialized();
        Game.Host.RunFor(1.02f); // the loading cover lifts one second after set-up
    }

    public GameHost Game { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The game's UI manager: tests reach it through the game they act on.")]
    public UIManager Ui => UIManager.instance!;

    public T Panel<T>() where T : class => Game.Host.FindAll<T>(includeInactive: true).Single();

    public bool IsOpen(int panelId) => Ui.UIPanels[panelId].ActiveSelf;

    public void Open(int panelId)
    {
        Ui.OpenPanelExclusively(panelId);
        Game.Host.Step();
    }

    public void Step(int steps = 1) => Game.Host.Step(steps);

    public static string SliderText(Slider slider) => slider.Owner.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    /// <summary>Rewrites one content file through <paramref name="edit"/>.</summary>
    public static void Edit(string folder, string file, Action<JsonArray> edit)
    {
        string path = Path.Combine(folder, file);
        JsonArray array = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        edit(array);
        File.WriteAllText(path, array.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    public void Dispose() => Game.Dispose();
}
