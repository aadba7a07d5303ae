using Game;
using Game.Core;
using Game.Scenes;
using Platform.Hosting;
using Platform.Runtime;
using Services;

namespace Tests.Game;

/// <summary>The real game scene on a headless host, with a private data folder and a captured log; by default with this machine's product services, signed in.</summary>
public sealed class GameHost : IDisposable
{
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    public GameHost(string? dataFolder = null, string? contentFolder = null, float warmUpSeconds = 0f, bool build = true,
        global::Platform.Hosting.EngineServices? services = null)
    {
        DataFolder = dataFolder ?? TestEngine.TempFolder();
        Host = new HeadlessHost(new EngineSettings
        {
            LogToConsole = false,
            DataFolder = DataFolder,
            Seed = 7,
            LogFile = "",
            ContentFolder = contentFolder ?? ShippedContent,
        }, services: services ?? LocalServices.Create(DataFolder, signInOnStart: true, Lines.Add));
        Host.Engine.Log.AddListener(Lines.Add);
        Host.Engine.Scenes.Register(GameApp.GameSceneIndex, GameSceneBuilder.Build);
        if (warmUpSeconds > 0) Host.RunFor(warmUpSeconds);
        if (build) Host.Engine.Scenes.LoadNow(GameApp.GameSceneIndex);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public string DataFolder { get; }

    public List<string> Lines { get; } = [];

    public string SavePath => Path.Combine(DataFolder, "PlayerData.json");

    public DataManager Data => Host.FindAll<DataManager>(includeInactive: true).Single();

    /// <summary>Steps until the managers are initialised (0.5 s of game time after the scene's creation).</summary>
    public void RunUntilInitialized()
    {
        if (!Host.RunUntil(() => Data.isInitialized, 5f))
            throw new InvalidOperationException("The game scene did not initialise:\n" + string.Join("\n", Lines.TakeLast(20)));
    }

    /// <summary>A copy of the shipped content in a temporary folder, for tests that break one file.</summary>
    public static string CopyOfShippedContent()
    {
        string dir = TestEngine.TempFolder();
        foreach (string file in Directory.GetFiles(ShippedContent, "*.json")) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        return dir;
    }

    public void Dispose() => Host.Dispose();
}
