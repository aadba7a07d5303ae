/*
 * Checks what an engine made by TestEngine.Create does for the program around it: opening links,
 * logging, quitting and switching scenes. Each test builds its own engine in a using declaration
 * or block, so it is disposed when that scope ends. Results are observed through the links the
 * headless shell recorded, log listeners, the log file, counters captured by handlers, and the
 * engine's root objects.
 */
using Platform.Hosting;
using Platform.Runtime;

namespace Tests.Platform.Hosting;

public class ShellAndLogTests
{
    [Theory]
    [InlineData("https://example.org/group", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public async Task Only_web_links_are_opened(string url, bool opened)
    {
        using Engine engine = TestEngine.Create();
        // The cast gives access to OpenedLinks, which shows whether a refused address was kept out
        // of the record as well as answered with false.
        var shell = (HeadlessShell)engine.Shell;
        Assert.Equal(opened, await shell.OpenLinkAsync(url));
        Assert.Equal(opened, shell.OpenedLinks.Contains(url));
    }

    [Fact]
    public void Log_lines_reach_the_log_file_and_the_listeners_exactly()
    {
        string folder = TestEngine.TempFolder();
        string path = Path.Combine(folder, "logs", "game.log");
        using (Engine engine = TestEngine.Create())
        {
            var heard = new List<string>();
            engine.Log.AddListener(heard.Add);
            engine.Log.OpenFile(path);
            engine.Log.Write("Instancing 1 / 5");
            engine.Log.Write("开始挑战:1");
            Assert.Equal(["Instancing 1 / 5", "开始挑战:1"], heard);
        }
        // Read only after the block has disposed the engine, so the file is judged as it stands
        // once the engine is done with it.
        Assert.Equal(["Instancing 1 / 5", "开始挑战:1"], File.ReadAllLines(path));
    }

    [Fact]
    public void Quitting_runs_its_handlers_once()
    {
        using Engine engine = TestEngine.Create();
        int calls = 0;
        engine.Quitting += () => calls++;
        engine.Shell.Quit();
        // A second request by another route: calls stays at 1 because the shell's Quit has already
        // run the handlers.
        engine.RequestQuit();
        Assert.True(engine.QuitRequested);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_quitting_handler_that_throws_keeps_no_later_one_from_running()
    {
        using Engine engine = TestEngine.Create();
        var heard = new List<string>();
        engine.Log.AddListener(heard.Add);
        bool saved = false;
        engine.Quitting += () => throw new InvalidOperationException("statistics failed");
        engine.Quitting += () => saved = true;
        engine.RequestQuit();
        Assert.True(saved, "the handler after the failing one did not run");
        // Exactly one line must match, so the failure is reported once and carries the exception's
        // own message.
        Assert.Single(heard, l => l.StartsWith("Exception while quitting", StringComparison.Ordinal) && l.Contains("statistics failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_a_scene_by_build_index_replaces_the_previous_scene_at_the_end_of_the_step()
    {
        using Engine engine = TestEngine.Create();
        engine.Scenes.Register(0, e => e.CreateRoot("Login"));
        engine.Scenes.Register(1, e => e.CreateRoot("Game"));
        engine.Scenes.LoadNow(0);
        var login = engine.Roots.Single();
        engine.Scenes.Load(1);
        // Load only schedules the change: Login remains the single root until Step runs.
        Assert.Equal("Login", engine.Roots.Single().Name);
        engine.Step();
        Assert.Equal("Game", engine.Roots.Single().Name);
        Assert.True(login.IsDestroyed);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        // Only 0 and 1 are registered, so 7 is refused by Load itself, without waiting for a step.
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Scenes.Load(7));
    }
}
