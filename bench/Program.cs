/*
 * Dispatches the benchmark named on the command line and supplies the measuring tools that
 * headless cases share. Main parses the optional count, finds the case in the Cases table and
 * calls it with that number, whose meaning (steps, seconds, rounds, minutes) is up to the case.
 * Measure warms the engine up, clears the heap and then times a plain loop of steps, with hooks
 * for a case to take a starting value and add a line of its own. GameHost and CreateEngine build
 * what is measured: the game with its services, or a bare engine. PhysicsCase is a case built on
 * the bare engine, moving its bodies with one behaviour each or with a single one for them all.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Hosting;
using Platform.Physics;
using Platform.Runtime;
using Platform.Scene;
using Services;

namespace Bench;

/// <summary>Measured headless runs: <c>dotnet run -c Release --project bench -- &lt;case&gt; [steps]</c>.</summary>
public static class Program
{
    /// <summary>
    /// The count is 5000 when none is given, and several entries take that number to mean "not
    /// given" and put their own default in its place: frame turns 5000 into 900 steps, memory into
    /// 30 minutes. Typing 5000 for such a case has the same effect. A new case whose count is not
    /// in steps needs the same mapping.
    /// </summary>
    private static readonly (string Name, string Description, Action<int> Run)[] Cases =
    [
        ("physics", "1,000 slow trigger bodies and 2,000 fast ones in a 40 x 40 arena, each with a behaviour", steps => PhysicsCase.Run(steps, perObject: true)),
        ("physics-bare", "the same arena moved by one behaviour; contacts reach no behaviour (the physics alone)", steps => PhysicsCase.Run(steps, perObject: false)),
        ("game", "the game scene after start-up (saves every 5 s of game time included)", GameSceneBench.Run),
        ("screens", "the game scene with the HUD and each inspection panel open in turn, against no HUD", ScreensBench.Run),
        ("battle", "a crowded level: 30 enemies (BENCH_ENEMIES), 16 armed slots of all kinds, bullets, bars and damage numbers (mean, p99, bytes)", BattleBench.Crowded),
        ("balance", "the shipped content played by an idle robot, a newcomer and an archers-only player for [steps] game hours each (default 4): tables and targets",
            hours => BalanceBench.Run(hours == 5000 ? 4f : hours)),
        ("economy", "the resource manager's fixed step: restriction pass, antique and total buffs", steps => EconomyBench.Run([steps.ToString(CultureInfo.InvariantCulture)])),
        ("login", "the login scene idle; settings.json read; a click on the sign-in button until the game scene is built", LoginBench.Run),
        ("catchup", "offline progress of a level-30 player: game seconds played out per wall second (count = game seconds away, e.g. 3600)", CatchUpBench.Run),
        ("colours", "a screenshot of the crowded game scene under a virtual display, and beside it the same as seen with deuteranopia and protanopia (count = frames before the shot)",
            frames => ColorVisionShot.Run(frames == 5000 ? 600 : frames)),
        ("frame", "frame.png: the crowded level after [steps] fixed steps on a fixed seed, drawn by the game's frame renderer under a private Xvfb (compare two builds' pictures; BENCH_SMOOTHING=edges smooths the outlines)",
            steps => FrameShot.Run(steps == 5000 ? 900 : steps)),
        ("naive-window", "the yardstick: the crowded level drawn the plain way (one call per shape) for [steps] seconds; prints the --frame-stats line (needs a display)",
            seconds => NaiveWindow.Run(seconds == 5000 ? 20 : seconds)),
        ("naive-frame", "naive.png: the state of the frame case ([steps] fixed steps, the same seed) drawn by the naive program, to compare with frame.png",
            steps => NaiveWindow.Shot(steps == 5000 ? 900 : steps)),
        ("frame-cpu", "the crowded frame's CPU at 60 fps under a private Xvfb, paired: the naive program, the game without smoothing, with edge smoothing and with 4x MSAA, 5 rounds (count = seconds measured per run)",
            seconds => FrameCpuBench.Run(seconds == 5000 ? 10 : seconds)),
        ("startup", "start-up to the first presented frame under a private Xvfb, paired: a bare window that loads the same font, the sign-in scene, the game scene ([steps] rounds, default 7)",
            rounds => StartupBench.Run(rounds == 5000 ? 7 : rounds)),
        ("bare-window", "the yardstick of the start-up: opens the game's window, loads its font, draws a frame and says when (needs a display)", _ => BareWindow.Run()),
        ("window", "the real window under a private Xvfb: CPU at x1, x4, paused, minimised and with anti-aliasing (count = seconds per case)", WindowBench.Run),
        ("memory", "the real window at x4 on the crowded level under a private Xvfb: resident memory every 30 s (count = minutes, default 30)",
            minutes => MemoryBench.Run(minutes == 5000 ? 30 : minutes)),
        ("attack", "the save, its companions, the clock and the disk attacked: mutations of each file (count, default 300), kill -9 while saving and catching up, full and vanishing disks, clock jumps, two instances (needs the built desktop program; root for the disks)",
            count => Attack.SaveAttack.Run(count == 5000 ? 300 : count)),
        ("save", "one save of a long-played record: serialise; write, flush, rename the save and its two backups (count = saves)", steps => SaveBench.Run([Math.Min(steps, 2000).ToString(CultureInfo.InvariantCulture)])),
    ];

    /// <summary>
    /// Exit codes: 0 after a case has returned or help was asked for, 1 when there are no
    /// arguments, 2 for a bad count or an unknown case. An exception thrown by a case is not caught
    /// here.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            PrintHelp();
            return args.Length == 0 ? 1 : 0;
        }
        int steps = 5000;
        // NumberStyles.None accepts digits alone, so "-5", "1,000" and " 10" are refused, as is a
        // number too large for an int. "0" parses and is turned away by the second test.
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out steps) || steps <= 0))
        {
            Console.Error.WriteLine($"Not a positive step count: {args[1]}");
            return 2;
        }
        foreach (var c in Cases)
        {
            // Names are compared exactly, case included.
            if (c.Name != args[0]) continue;
            c.Run(steps);
            return 0;
        }
        Console.Error.WriteLine($"Unknown case: {args[0]}");
        PrintHelp();
        return 2;
    }

    private static void PrintHelp()
    {
        Console.WriteLine("usage: Bench <case> [steps]   (steps measured after warm-up; default 5000)");
        Console.WriteLine("cases:");
        foreach (var c in Cases) Console.WriteLine($"  {c.Name,-14} {c.Description}");
        Console.WriteLine("environment: BENCH_CELL=<size> fixes the physics grid cell (default: automatic); BENCH_ENEMIES=<n> the enemies alive in the battle case (default 30);");
        Console.WriteLine("             BENCH_DESKTOP=<folder> runs the game published there in the window cases (default: the Release build in the source tree);");
        Console.WriteLine("             frame-cpu, startup: BENCH_BEFORE=<folder> pairs the game built there (its Desktop.dll) with this one, round by round; BENCH_MODES=off,edges,4x the modes frame-cpu measures");
    }

    /// <summary>Steps the engine <paramref name="steps"/> times after a warm-up and prints time and allocation per step.</summary>
    /// <summary>Wall time a warm-up lasts at least: the JIT promotes hot methods to optimised code in the background only after a while.</summary>
    public static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    /// <summary>Steps at least <paramref name="steps"/> times and for at least <see cref="WarmUpTime"/>, so that the timed steps run optimised code.</summary>
    public static void WarmUp(Engine engine, int steps)
    {
        // The deadline is in Stopwatch ticks: at a frequency of 1,000,000,000 per second, two
        // seconds add 2,000,000,000.
        long end = Stopwatch.GetTimestamp() + (long)(WarmUpTime.TotalSeconds * Stopwatch.Frequency);
        // The loop goes on while either condition is unmet. If 500 steps take 0.1 s, stepping
        // continues until two seconds have passed; if they take 5 s, all 500 still run.
        for (int i = 0; i < steps || Stopwatch.GetTimestamp() < end; i++) engine.Step();
    }

    /// <summary>
    /// Both callbacks run outside the timed loop: onStart after the warm-up and before the counters
    /// are read, report after the figures are printed. The step count must be positive, since it
    /// divides the results.
    /// </summary>
    public static void Measure(Engine engine, int warmupSteps, int steps, Action? onStart = null, Func<string>? report = null)
    {
        WarmUp(engine, warmupSteps);
        // The second collection frees the objects whose finalizers have just run, so garbage from
        // the warm-up does not bring on collections in the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        onStart?.Invoke();
        int gen0 = GC.CollectionCount(0);
        // This counts allocations of the calling thread alone; work handed to other threads, such
        // as background writes, is not in bytes/step. The gen0 count, by contrast, is for the
        // whole process.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) engine.Step();
        // The time is taken before the byte counter is read and before any text is formatted. For
        // 5000 steps in 0.5 s the line shows 10000 steps/s and a mean of 100 µs.
        long elapsed = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double seconds = elapsed / (double)Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steps: {steps}  steps/s: {steps / seconds:F0}  mean µs/step: {seconds * 1e6 / steps:F1}  " +
            $"bytes/step: {allocated / (double)steps:F1}  gen0 collections: {GC.CollectionCount(0) - gen0}"));
        if (report is not null) Console.WriteLine(report());
    }

    /// <summary>The game on a headless host with this machine's product services, the local profile signing in by itself.</summary>
    public static HeadlessHost GameHost(EngineSettings settings) =>
        new(settings, services: LocalServices.Create(settings.DataFolder, signInOnStart: true, _ => { }));

    /// <summary>
    /// The fixed seed gives runs the same starting point. The caller owns the engine and disposes
    /// it.
    /// </summary>
    public static Engine CreateEngine() => new(new EngineSettings
    {
        LogToConsole = false,
        LogFile = "",
        DataFolder = Path.Combine(Path.GetTempPath(), "idle-td-bench"),
        Seed = 12345,
    });
}

/// <summary>Enemies and bullets flying around an arena, every one a trigger.</summary>
internal static class PhysicsCase
{
    /// <summary>
    /// The walls stand at -20 and 20 on the X and Z axes.
    /// </summary>
    private const float HalfArena = 20f;

    public static void Run(int steps, bool perObject)
    {
        using Engine engine = CreateArena(perObject, out Counter counter);
        // Holds the counter's value at the end of the warm-up, so that contacts heard before the
        // timed steps can be subtracted.
        long heardBefore = 0;
        Program.Measure(engine, warmupSteps: 500, steps,
            onStart: () => heardBefore = counter.Contacts,
            report: () =>
            {
                // Both objects of a pair count the contact, hence the division by two: 60,000
                // heard over 5000 steps is a mean of 6.0 pairs. Without behaviours on the bodies
                // nothing is counted, so the mean is left out.
                string mean = perObject
                    ? string.Create(CultureInfo.InvariantCulture, $"{(counter.Contacts - heardBefore) / 2.0 / steps:F1} mean, ")
                    : "";
                string cell = engine.Physics.CellSize > 0f
                    ? engine.Physics.CellSize.ToString(CultureInfo.InvariantCulture)
                    : "auto";
                return $"colliders: {engine.Physics.ColliderCount}  contact pairs/step: {mean}{engine.Physics.ContactCount} in the last step  cell: {cell}";
            });
    }

    public static Engine CreateArena(bool perObject, out Counter counter)
    {
        Engine engine = Program.CreateEngine();
        string? cell = Environment.GetEnvironmentVariable("BENCH_CELL");
        if (!string.IsNullOrEmpty(cell)) engine.Physics.CellSize = float.Parse(cell, CultureInfo.InvariantCulture);
        // A fixed seed puts the bodies in the same places with the same velocities on each run.
        // Both modes draw the same numbers, because the counter passed to Spawn has no part in the
        // random draws.
        var random = new Random(7);
        GameObject world = engine.CreateRoot("World");
        GameObject enemies = world.CreateChild("Enemies");
        GameObject bullets = world.CreateChild("Bullets");
        counter = world.AddComponent<Counter>();
        var bodies = new List<Body>();
        using (engine.Lifecycle.Batch())
        {
            for (int i = 0; i < 1000; i++) bodies.Add(Spawn(enemies, "Enemy", random, 1f, 3f, 0.4f, perObject ? counter : null));
            for (int i = 0; i < 2000; i++) bodies.Add(Spawn(bullets, "Bullet", random, 10f, 15f, 0.1f, perObject ? counter : null));
        }
        // A single behaviour takes over the bouncing when the bodies carry none; with both in
        // place, each body would be checked twice a step.
        if (!perObject) world.AddComponent<Arena>().Bodies = [.. bodies];
        return engine;
    }

    private static Body Spawn(GameObject parent, string name, Random random, float minSpeed, float maxSpeed, float radius, Counter? counter)
    {
        GameObject obj = parent.CreateChild(name);
        // The draws come in the order X, Z, angle, speed. Changing that order, or adding a draw,
        // changes this body and those spawned after it.
        obj.LocalPosition = new Vector3(Range(random, -HalfArena, HalfArena), 0.5f, Range(random, -HalfArena, HalfArena));
        float angle = Range(random, 0f, MathF.Tau);
        float speed = Range(random, minSpeed, maxSpeed);
        Body body = obj.AddComponent<Body>();
        // Cosine and sine give a direction of length 1 in the horizontal plane, so the speed drawn
        // is the body's real speed and it stays at height 0.5.
        body.Velocity = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * speed;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        if (counter is not null) obj.AddComponent<Bouncer>().Counter = counter;
        return body;
    }

    /// <summary>Keeps a body inside the arena: a velocity pointing out through a wall turns back.</summary>
    private static void Bounce(Body body)
    {
        Vector3 p = body.Owner.LocalPosition;
        Vector3 v = body.Velocity;
        // The sign of the velocity is tested as well as the position, because a body may still be
        // outside on the step after it turned. At X = 20.3 with speed 12 it gets -12; at 20.1 on
        // the next step it keeps -12, where a test of position alone would send it out again. The
        // axes are handled apart, so a corner can reverse both.
        if ((p.X > HalfArena && v.X > 0f) || (p.X < -HalfArena && v.X < 0f)) v.X = -v.X;
        if ((p.Z > HalfArena && v.Z > 0f) || (p.Z < -HalfArena && v.Z < 0f)) v.Z = -v.Z;
        body.Velocity = v;
    }

    /// <summary>
    /// NextDouble lies from 0 up to but not including 1: a draw of 0.5 between 1 and 3 gives 2.
    /// </summary>
    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Counts contacts heard by the objects (each pair is heard twice).</summary>
    internal sealed class Counter : Behaviour
    {
        /// <summary>
        /// One total shared by the Bouncers; it only grows, so readers work with differences.
        /// </summary>
        public long Contacts;
    }

    /// <summary>Bounces its own body and counts the contacts it hears.</summary>
    private sealed class Bouncer : Behaviour
    {
        /// <summary>
        /// Spawn sets this right after adding the component; it has to be in place before the first
        /// contact is heard.
        /// </summary>
        public Counter Counter = null!;
        private Body body = null!;

        /// <summary>
        /// Looked up once and kept, to spare a component search on each step. Spawn adds the Body
        /// before the Bouncer, so it is there to be found.
        /// </summary>
        protected override void OnStart() => body = Owner.GetComponent<Body>()!;

        protected override void OnFixedStep() => Bounce(body);

        protected override void OnTriggerEnter(Collider other) => Counter.Contacts++;

        /// <summary>
        /// Stays count as well as entries, so a lasting overlap goes on adding to the total and the
        /// mean reflects pairs in contact per step, not just new ones.
        /// </summary>
        protected override void OnTriggerStay(Collider other) => Counter.Contacts++;
    }

    /// <summary>Bounces every body of the arena.</summary>
    private sealed class Arena : Behaviour
    {
        /// <summary>
        /// Empty until CreateArena assigns the spawned bodies after adding the component; a step
        /// before that does nothing.
        /// </summary>
        public Body[] Bodies = [];

        protected override void OnFixedStep()
        {
            // One callback per step covers the 3,000 bodies, which keeps the cost of behaviour
            // calls out of the bare physics figure.
            foreach (Body body in Bodies) Bounce(body);
        }
    }
}
