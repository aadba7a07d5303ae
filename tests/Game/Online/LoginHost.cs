using Game;
using Game.Core;
using Game.Online;
using Game.Scenes;
using Platform.Hosting;
using Platform.Runtime;
using Platform.Widgets;
using Services;

namespace Tests.Game.Online;

/// <summary>The game installed on a headless host from the login scene, with the test's services and a captured log.</summary>
internal sealed class LoginHost : IDisposable
{
    public LoginHost(EngineServices? services = null, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? TestEngine.TempFolder();
        var settings = new EngineSettings { LogToConsole = false, DataFolder = DataFolder, Seed = 7, LogFile = "" };
        Host = new HeadlessHost(settings, null,
            services ?? LocalServices.Create(DataFolder, signInOnStart: false, Lines.Add));
        Host.Engine.Log.AddListener(Lines.Add);
        GameApp.Install(Host.Engine);
        Host.Engine.Scenes.Register(GameApp.GameSceneIndex, engine =>
        {
            GameSceneBuilds++;
            GameSceneBuilder.Build(engine);
        });
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public List<string> Lines { get; } = [];

    public int GameSceneBuilds { get; private set; }

    public UserLogin Login => Host.FindAll<UserLogin>(includeInactive: true).Single();

    public bool OnGameScene => Host.Engine.Scenes.ActiveIndex == GameApp.GameSceneIndex;

    /// <summary>Clicks the button named <paramref name="name"/> as a player would, then lets the engine finish the step's work.</summary>
    public void Click(string name)
    {
        Host.Tap(Button(name));
        Host.Engine.FlushBetweenSteps();
    }

    public Button Button(string name) =>
        Host.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button {name} in the scene.");

    public DataManager Data => Host.FindAll<DataManager>(includeInactive: true).Single();

    public void Dispose() => Host.Dispose();
}
