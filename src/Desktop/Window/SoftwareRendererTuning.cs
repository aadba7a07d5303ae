using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// On machines that draw with Mesa's software rasteriser, its default of one raster thread per core
/// spends more CPU on handing work between threads than on drawing this game's frames: measured at
/// 60 fps on 15 cores, 1.4 cores with the default, 1.05 with two threads, at the same frame rate (one
/// thread drops frames with multisampling). Two threads are asked for unless the user chose a number.
/// Drivers of real GPUs ignore the variable.
/// </summary>
internal static partial class SoftwareRendererTuning
{
    private const string Variable = "LP_NUM_THREADS";

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        // The driver reads the native environment, which Environment.SetEnvironmentVariable does not change.
        _ = setenv(Variable, "2", 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
