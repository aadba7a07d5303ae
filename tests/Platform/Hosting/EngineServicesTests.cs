/*
 * Checks what a host hands to the engine: its platform shell, the log file setting and extra
 * objects looked up by type. The tests build an Engine or a HeadlessHost from settings and
 * services and then look at the engine or at the files it wrote. FakeShell records the engine
 * attached to it, and ShellProbe records the shell seen from inside a scene's creation hook.
 */
using Platform.Hosting;
using Platform.Runtime;
using Platform.Scene;

namespace Tests.Platform.Hosting;

public class EngineServicesTests
{
    private sealed class FakeShell : IPlatformShell, IEngineAttached
    {
        public Engine? AttachedTo;

        public void Attach(Engine engine) => AttachedTo = engine;

        public Task<bool> OpenLinkAsync(string url) => Task.FromResult(true);

        public void Quit() => AttachedTo?.RequestQuit();
    }

    public sealed class ShellProbe : Behaviour
    {
        /// <summary>
        /// Static because the engine creates the component from its type, which leaves the test no
        /// way to pass a list in. The list outlives a single test, so access is locked and the test
        /// looks for its own shell and not for an exact content.
        /// </summary>
        public static readonly List<IPlatformShell?> Seen = [];

        protected override void OnCreate()
        {
            lock (Seen) Seen.Add(Engine.Services.Shell);
        }
    }

    [Fact]
    public void The_hosts_shell_is_in_place_in_the_first_creation_hook_of_the_first_scene()
    {
        var shell = new FakeShell();
        var settings = new EngineSettings { LogToConsole = false, DataFolder = TestEngine.TempFolder(), LogFile = "" };
        using var host = new HeadlessHost(settings, e =>
        {
            e.Scenes.Register(0, s => s.CreateRoot("probe").AddComponent<ShellProbe>());
            // The scene loads inside the host's set-up callback, so the probe's hook has run by
            // the time the host is constructed.
            e.Scenes.LoadNow(0);
        }, new EngineServices { Shell = shell });

        lock (ShellProbe.Seen) Assert.Contains(shell, ShellProbe.Seen);
        Assert.Same(shell, host.Engine.Shell);
        Assert.Same(host.Engine, shell.AttachedTo);
        host.Engine.Shell.Quit();
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void Without_a_host_shell_the_engine_uses_the_headless_one()
    {
        using Engine engine = TestEngine.Create();
        Assert.Null(engine.Services.Shell);
        Assert.IsType<HeadlessShell>(engine.Shell);
    }

    [Theory]
    [InlineData(null, "game.log")]
    [InlineData("other/run.log", "other/run.log")]
    [InlineData("", null)]
    public void The_engine_opens_the_log_file_its_settings_name(string? logFile, string? expected)
    {
        string folder = TestEngine.TempFolder();
        // Null and the empty string go through unchanged because they differ in meaning: null
        // selects game.log in the data folder, and an empty string means no file.
        string? configured = string.IsNullOrEmpty(logFile) ? logFile : Path.Combine(folder, logFile);
        // The engine is disposed at the end of this statement, before the file is searched for and
        // read.
        using (var engine = new Engine(new EngineSettings { LogToConsole = false, DataFolder = folder, LogFile = configured }))
            engine.Log.Write("Instancing 1 / 5");
        string[] written = Directory.GetFiles(folder, "*.log", SearchOption.AllDirectories);
        if (expected is null)
        {
            Assert.Empty(written);
            return;
        }
        string path = Path.Combine(folder, expected);
        // For other/run.log the subfolder did not exist beforehand, so this also shows that the
        // engine creates it.
        Assert.Equal([path], written);
        Assert.Equal(["Instancing 1 / 5"], File.ReadAllLines(path));
    }

    private sealed class Extension : IDisposable
    {
        public int Disposals;

        public void Dispose() => Disposals++;
    }

    [Fact]
    public void Extensions_ride_with_the_engine_by_type_and_the_host_disposes_them_once()
    {
        var first = new Extension();
        var shell = new FakeShell();
        // Each With adds an object under its type. The string shows that an extension need not be
        // disposable.
        EngineServices services = new EngineServices { Shell = shell }.With(first).With("a second kind");
        var settings = new EngineSettings { LogToConsole = false, DataFolder = TestEngine.TempFolder(), LogFile = "" };

        using (var host = new HeadlessHost(settings, services: services))
        {
            Assert.Same(first, host.Engine.Services.Get<Extension>());
            Assert.Equal("a second kind", host.Engine.Services.Get<string>());
            Assert.Null(host.Engine.Services.Get<FakeShell>()); // the shell is the engine's own, not an extension
            Assert.Same(shell, host.Engine.Shell);
        }
        // Read after the using block, so it counts what the host's own disposal did.
        Assert.Equal(1, first.Disposals);
        // A fresh EngineServices starts empty, so the extensions added above have not leaked into
        // shared state.
        Assert.Empty(new EngineServices().Extensions);
    }
}

