using Platform.Runtime;

namespace Tests;

/// <summary>Engines for tests: quiet log, a private data folder, a fixed seed.</summary>
public static class TestEngine
{
    public static Engine Create(float fixedDelta = 0.02f, int seed = 1) =>
        new(new EngineSettings { LogToConsole = false, DataFolder = TempFolder(), Seed = seed, FixedDelta = fixedDelta, LogFile = "" });

    /// <summary>The folder that holds every test's temporary folder.</summary>
    public static string TempRoot => Path.Combine(Path.GetTempPath(), "idle-td-tests");

    public static string TempFolder()
    {
        string dir = Path.Combine(TempRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
