/*
 * Runs a complete quick-start game for one player, so that several can meet in a room within one
 * test. The constructor writes the settings file, creates the engine, installs the scene and then
 * replaces the controller's clock and user id. Time passes only through RunUntil and RunFor, which
 * step every given player in turn, so players who wait for each other must be in the same list.
 */
using Game;
using Game.Online;
using Platform.Runtime;
using Platform.Settings;
using Platform.Widgets;
using RoomClient;
using Services;
using Services.Rooms;

namespace Tests.Game.Online;

/// <summary>One quick-start game: its own engine with the real scene, its settings file, an injected clock and user id.</summary>
internal sealed class QuickStartPlayer : IDisposable
{
    public QuickStartPlayer(string serverUrl, DateTime now, int userId, string appKey = Tests.Rooms.TestRoomServer.AppKey,
        IRoomClientFactory? factory = null, string appId = Tests.Rooms.TestRoomServer.AppId)
    {
        DataFolder = TestEngine.TempFolder();
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        File.WriteAllText(Path.Combine(DataFolder, SettingsFile.FileName), $$"""
            { "rooms": { "appId": "{{appId}}", "appKey": "{{appKey}}", "gameVersion": "0.0.1",
                         "secureConnection": true, "roomServer": "{{serverUrl}}" } }
            """);
        Engine = new Engine(new EngineSettings { LogToConsole = false, DataFolder = DataFolder, Seed = 1, LogFile = "" },
            new ProductServices { Rooms = factory ?? new SignalRRoomClientFactory() }.AddTo());
        Engine.Log.AddListener(line =>
        {
            // The lock keeps a line logged on another thread from changing the list during a read;
            // HasLine and Log take the same lock.
            lock (Lines) Lines.Add(line);
        });
        GameApp.InstallQuickStart(Engine);
        Controller = Engine.Roots.Single(r => r.Name == "QuickStart").GetComponent<PlayQuickStart>()!;
        // Replaced after the install has created the controller but before the first step, so the
        // game's steps see the fixed time and id.
        Controller.clock = () => now;
        Controller.drawUserId = () => userId;
    }

    public string DataFolder { get; }

    public Engine Engine { get; }

    public PlayQuickStart Controller { get; }

    public List<string> Lines { get; } = [];

    public Label IdText => Controller.idText!;

    public Label ScoreText => Controller.scoreText!;

    public Label ResultText => Controller.resultText!;

    public bool HasLine(string line)
    {
        lock (Lines) return Lines.Contains(line);
    }

    public string[] Log
    {
        get
        {
            // Returns a copy, so a test can go through it while new lines arrive.
            lock (Lines) return [.. Lines];
        }
    }

    /// <summary>Steps every engine (about real time) until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public static void RunUntil(IReadOnlyList<QuickStartPlayer> players, Func<bool> done, string what, double seconds = 20)
    {
        // Real time, not engine time, because the players may be waiting for a server. The
        // condition is tested before the deadline, so one that already holds needs no step.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"timed out after {seconds} s waiting for {what}");
            foreach (QuickStartPlayer p in players) p.Engine.Step();
            Thread.Sleep(2);
        }
    }

    public static void RunFor(IReadOnlyList<QuickStartPlayer> players, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            foreach (QuickStartPlayer p in players) p.Engine.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        // Leaves the room before the engine goes, waiting at most five seconds so that a silent
        // server cannot hang the test. Client may be null if no connection was begun.
        Controller.Client?.CloseAsync().Wait(TimeSpan.FromSeconds(5));
        Engine.Dispose();
    }
}
