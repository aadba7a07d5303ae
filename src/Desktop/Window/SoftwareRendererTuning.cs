using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// On machines that draw with Mesa's software rasteriser, the number of raster threads is chosen per
/// mode unless the user set LP_NUM_THREADS: the plain mode asks for two (one thread per core spends
/// more CPU on handing work between threads than on drawing this game's frames), multisampling for
/// six, which it needs to hold 60 fps (two threads give it about 35–40). Drivers of real GPUs ignore
/// the variable.
/// </summary>
internal static partial class SoftwareRendererTuning
{
    private const string Variable = "LP_NUM_THREADS";

    public const int PlainThreads = 2;
    public const int MultisampleThreads = 6;

    /// <summary>The thread count asked for in a mode, bounded by the cores there are.</summary>
    public static int ThreadsFor(bool msaa, int cores) => Math.Max(1, Math.Min(msaa ? MultisampleThreads : PlainThreads, cores));

    public static void Apply(bool msaa)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        string threads = ThreadsFor(msaa, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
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
