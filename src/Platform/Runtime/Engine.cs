using System.Reflection;
using Platform.Audio;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Settings;
using Platform.Tweening;
using Platform.Widgets;

namespace Platform.Runtime;

/// <summary>
/// The engine: the scene tree, the clock and the fixed step. One fixed step runs, in this order:
/// posted main-thread work and due continuations; pending start hooks; every active behaviour's
/// fixed step (in registration order); layout groups; tweens; bodies move by their velocity; trigger contacts are
/// found and delivered; deferred destroys complete. Pointer events arrive between steps.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<GameObject> roots = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<GameObject> destroyPass = [];
    private readonly List<Component> detachScratch = [];
    private int completing;
    private readonly Action<Action, Lifetime> runAction;
    private readonly Action<SendOrPostCallback, object?, Lifetime?> runPosted;

    /// <summary>
    /// Makes an engine from its settings and the host's services. The log file named by the settings is
    /// opened here; one that cannot be opened leaves the log on the terminal and the listeners, and the
    /// game goes on. With no shell given, a headless one serves.
    /// </summary>
    public Engine(EngineSettings settings, EngineServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        Services = services ?? new EngineServices();
        Clock = new GameClock(Settings.FixedDelta) { TimeScale = Settings.TimeScale };
        Log = new EngineLog { Echo = !Settings.LogToConsole ? ConsoleEcho.None : Settings.QuietConsole ? ConsoleEcho.Important : ConsoleEcho.All };
        if (Settings.LogFilePath is string logFile) OpenLog(logFile);
        Scheduler = new Scheduler(this);
        Lifecycle = new Lifecycle(this);
        Random = new GameRandom(Settings.Seed);
        Screen = new Screen(Settings.ScreenWidth, Settings.ScreenHeight);
        Physics = new PhysicsWorld(this);
        Pointer = new PointerInput(this);
        Tweens = new Tweener(this);
        Layout = new LayoutSystem(this);
        MainThread = new MainThreadContext();
        Scenes = new SceneManager(this);
        Shell = Services.Shell ?? new HeadlessShell(this);
        if (Services.Shell is IEngineAttached attached) attached.Attach(this);
        Sound = Services.Sound ?? new SilentSoundPlayer();
        if (Sound is SoundPlayer player) player.Attach(this);
        DataFolder = Settings.DataFolder;
        runAction = RunGuarded;
        runPosted = RunPostedGuarded;
        Current = this;
    }

    private static readonly AsyncLocal<Engine?> FlowEngine = new();


    /// <summary>
    /// The engine the calling code runs under, or null. An engine becomes current when it is made and
    /// whenever it is driven (a step, pointer input, a scene load) and stays so; what it runs on a
    /// caller's behalf between steps (a hook run at once, quitting) sees it current for that call only.
    /// The value flows with the code (an execution-context local, not a thread's), so an awaiting test
    /// resumed on another thread keeps its engine, and parallel tests never see each other's. While an
    /// engine runs something on a thread it is also that thread's running engine: the same answer,
    /// read faster, as the game's rules read it many times a step.
    /// </summary>
    public static Engine? Current
    {
        get => RunningEngine.Value ?? FlowEngine.Value;
        private set => FlowEngine.Value = value;
    }

    /// <summary>Makes this engine the current one of the calling code.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Makes this engine current until the returned scope ends, then the one before again.</summary>
    internal CurrentScope EnterCurrent()
    {
        if (RunningEngine.Value == this) return default;
        Engine? flow = FlowEngine.Value;
        var scope = new CurrentScope(RunningEngine.Value, flow, restoreFlow: flow != this);
        RunningEngine.Value = this;
        if (flow != this) FlowEngine.Value = this;
        return scope;
    }

    internal readonly struct CurrentScope(Engine? running, Engine? flow, bool restoreFlow) : IDisposable
    {
        private readonly bool entered = true;

        public void Dispose()
        {
            if (!entered) return;
            RunningEngine.Value = running;
            if (restoreFlow) FlowEngine.Value = flow;
        }
    }

    private void OpenLog(string path)
    {
        try
        {
            Log.OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The log file {path} could not be opened ({e.Message}); the log goes to the terminal only.");
        }
    }

    public EngineSettings Settings { get; }

    /// <summary>Per-engine state of the layers above (one value per type).</summary>
    public EngineAttachments Attachments { get; } = new();

    /// <summary>What the host provides (shell, accounts, rooms…), present before the first scene is built.</summary>
    public EngineServices Services { get; }

    /// <summary>
    /// The one "settings.json" of the data folder that every subsystem reads its section from and
    /// writes through: the host's, or read from the data folder on first use.
    /// </summary>
    public SettingsFile SettingsFile
    {
        get
        {
            if (settingsFile is not null) return settingsFile;
            lock (settingsGate) return settingsFile ??= Services.Settings ?? SettingsFile.Load(DataFolder, Log.Warn);
        }
    }

    private readonly Lock settingsGate = new();
    private SettingsFile? settingsFile;

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public Lifecycle Lifecycle { get; }

    public EngineLog Log { get; }

    public GameRandom Random { get; }

    public Screen Screen { get; }

    public PhysicsWorld Physics { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The mouse pointer, not a memory pointer.")]
    public PointerInput Pointer { get; }

    public Tweener Tweens { get; }

    public SceneManager Scenes { get; }

    public MainThreadContext MainThread { get; }

    /// <summary>The layout groups of this engine's widgets.</summary>
    public LayoutSystem Layout { get; }

    /// <summary>Opening links and quitting: the host's shell from <see cref="Services"/>, or a headless one.</summary>
    public IPlatformShell Shell { get; }

    /// <summary>The game's sound: the host's player, or the silent one (same rules, no output).</summary>
    public ISoundPlayer Sound { get; }

    /// <summary>The camera used for world-to-screen conversions and for picking.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>The persistent data folder.</summary>
    public string DataFolder { get; }

    /// <summary>Frames per second the window aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The build's version with the commit it was built from ("1.2.0+0123456789"), as the player sees it.</summary>
    public static string BuildVersion { get; } =
        typeof(Engine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version alone, without the commit.</summary>
    public static string AppVersion { get; } = BuildVersion.Split('+')[0];

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// True while no frame shows what the steps do (the offline catch-up under its cover): the fixed steps
    /// of <see cref="ViewOnlyAttribute"/> behaviours are left out. Whoever sets it clears it for the step
    /// before a frame shows again, so that step brings the view up to date.
    /// </summary>
    public bool StepsUnseen { get; set; }

    /// <summary>Raised once when a quit is requested, before the host stops (the game saves here); a handler that throws is logged and the others still run.</summary>
    public event Action? Quitting;

    public IReadOnlyList<GameObject> Roots => roots;

    public GameObject CreateRoot(string name) => new(this, name, null);

    internal void AddRoot(GameObject obj) => roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, as the current
    /// scene's work; a behaviour's own <c>After</c> ties the call to that behaviour instead.
    /// </summary>
    public void After(float seconds, Action action) => Scheduler.After(seconds, action);

    /// <summary>An awaitable pause of game time for async routines; it belongs to the behaviour whose code awaits it, else to the scene.</summary>
    public GameDelay Delay(float seconds) => new(Scheduler, seconds);

    /// <summary>Destroys the object and its subtree at the end of this step, or after a delay.</summary>
    public void Destroy(GameObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            Scheduler.After(delaySeconds, () => Destroy(obj), Scenes.Lifetime);
            return;
        }
        if (obj.IsDestroying) return;
        MarkDestroying(obj);
        pendingDestroy.Add(obj);
    }

    /// <summary>Destroys the object and its subtree at once.</summary>
    public void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        using CurrentScope current = EnterCurrent();
        MarkDestroying(obj);
        Complete(obj);
    }

    /// <summary>Marks the subtree; a layout group over it drops it at its next layout.</summary>
    private static void MarkDestroying(GameObject obj)
    {
        obj.Parent?.LayoutGroup?.SetDirty();
        MarkSubtreeDestroying(obj);
    }

    private static void MarkSubtreeDestroying(GameObject obj)
    {
        obj.IsDestroying = true;
        foreach (GameObject child in obj.Children) MarkSubtreeDestroying(child);
    }

    private void Complete(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        // A destroy hook may destroy more at once; only the outermost completion uses the shared list.
        List<Component> components = completing++ == 0 ? detachScratch : [];
        try
        {
            components.Clear();
            obj.AddComponentsTo(components);
            Lifecycle.RunDestroyHooks(components);
            if (obj.IsDestroyed) return;
            obj.DetachFromParent();
            obj.MarkDestroyed();
            foreach (Component c in components)
                if (c is Behaviour b) Lifecycle.MarkDestroyed(b);
        }
        finally
        {
            components.Clear();
            completing--;
        }
    }

    private void CompleteDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            destroyPass.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (GameObject obj in destroyPass) Complete(obj);
            destroyPass.Clear();
        }
        Lifecycle.Compact();
    }

    /// <summary>Runs one fixed step.</summary>
    public void Step()
    {
        Current = this;
        Engine? outer = RunningEngine.Value;
        RunningEngine.Value = this;
        try
        {
            RunStep();
        }
        finally
        {
            RunningEngine.Value = outer;
        }
    }

    private void RunStep()
    {
        using (Scenes.Lifetime.Enter())
        {
            Clock.Advance();
            MainThread.Pump(runPosted);
            Scheduler.RunDue(runAction);
            Lifecycle.RunStarts();
            Lifecycle.RunFixedSteps();
            Layout.Apply();
            Tweens.Step();
            Physics.Step(Clock.FixedDelta);
            Lifecycle.Running = null;
            CompleteDestroys();
            Scenes.ApplyPendingLoad();
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> more of game time have passed, or a quit, or <paramref name="stop"/> says so.</summary>
    public void RunFor(float seconds, Func<bool>? stop = null) => RunSteps(Clock.StepsFor(seconds), stop);

    /// <summary>Takes <paramref name="steps"/> fixed steps, ending early on a quit or when <paramref name="stop"/> says so.</summary>
    public void RunSteps(long steps, Func<bool>? stop = null)
    {
        for (long i = 0; i < steps && !QuitRequested && stop?.Invoke() != true; i++) Step();
    }

    /// <summary>Completes destroys requested between steps (pointer handlers); the hosts call it after input.</summary>
    public void FlushBetweenSteps()
    {
        Current = this;
        CompleteDestroys();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Asks the host to stop after this step; <see cref="Quitting"/> runs once.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        using CurrentScope scope = EnterCurrent();
        if (Quitting is not Action quitting) return;
        // Each handler in its own guard: one that throws must not keep the next from saving.
        foreach (Action handler in quitting.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error($"Exception while quitting: {e}");
            }
        }
    }

    private void RunGuarded(Action action, Lifetime owner)
    {
        using Lifetime.AmbientScope scope = owner.Enter();
        try
        {
            action();
        }
        catch (Exception e)
        {
            Lifecycle.ReportHookFailure("a delayed continuation", "continuation", e);
        }
    }

    private void RunPostedGuarded(SendOrPostCallback callback, object? state, Lifetime? owner)
    {
        using Lifetime.AmbientScope scope = (owner ?? Scenes.Lifetime).Enter();
        try
        {
            callback(state);
        }
        catch (Exception e)
        {
            Lifecycle.ReportHookFailure("main-thread work", "posted callback", e);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        if (Current == this) Current = null;
    }
}
