using System.Runtime.InteropServices;
using Game.Idle;

namespace Desktop.Window;

/// <summary>
/// On machines that draw with Mesa's software rasteriser, the number of raster threads is chosen per
/// smoothing unless the user set LP_NUM_THREADS: none asks for two (one thread per core spends more
/// CPU on handing work between threads than on drawing this game's frames), edge smoothing for three
/// (its fins hold 60 fps with three; two give it 55–57), multisampling for six, which it needs to hold
/// 60 fps (two threads give it about 35–40). Drivers of real GPUs ignore the variable.
/// </summary>
internal static partial class SoftwareRendererTuning
{
    private const string Variable = "LP_NUM_THREADS";

    public const int PlainThreads = 2;
    public const int EdgeThreads = 3;
    public const int MultisampleThreads = 6;

    /// <summary>The thread count asked for with a smoothing, bounded by the cores there are.</summary>
    public static int ThreadsFor(Smoothing smoothing, int cores) => Math.Max(1, Math.Min(smoothing switch
    {
        Smoothing.Multisample4x => MultisampleThreads,
        Smoothing.Edges => EdgeThreads,
        _ => PlainThreads,
    }, cores));

    public static void Apply(Smoothing smoothing)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        string threads = ThreadsFor(smoothing, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The driver reads the native environment, which Environment.SetEnvironmentVariable does not change.
        _ = setenv(Variable, threads, 0);
        Environment.SetEnvironmentVariable(Variable, threads);
    }

    /// <summary>The raster-thread setting in force, for the log.</summary>
    public static string Describe() =>
        OperatingSystem.IsLinux() ? $"{Variable}={Environment.GetEnvironmentVariable(Variable) ?? "driver default"}" : "native driver";

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
