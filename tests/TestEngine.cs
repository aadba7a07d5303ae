using Platform.Runtime;

namespace Tests;

/// <summary>Engines for tests: quiet log, a private data folder, a fixed seed.</summary>
public static class TestEngine
{
    public static Engine Create(float fixedDelta = 0.02f, int seed = 1) =>
        new(new EngineSettings { LogToConsole = false, DataFolder = TempFolder(), Seed = seed, FixedDelta = fixedDelta, LogFile = "" });

    /// <summary>A new empty folder, removed when the test that asked for it passes and kept (its path named) when it fails.</summary>
    public static string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "idle-td-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Infrastructure.TempFolderScope.Register(dir);
        return dir;
    }
}
