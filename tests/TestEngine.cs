using Platform.Runtime;

namespace Tests;

/// <summary>Engines for tests: quiet log, a private data folder, a fixed seed.</summary>
public static class TestEngine
{
    public static Engine Create(float fixedDelta = 0.02f, int seed = 1) =>
        new(new EngineSettings { LogToConsole = false, DataFolder = TempFolder(), Seed = seed, FixedDelta = fixedDelta, LogFile = "" });

    /// <summary>The folder that holds every test's temporary folder.</summary>
    public static string TempRoot => Path.Combine(Path.GetTempPath(), "idle-td-tests");

    /// <summary>A new empty folder, removed when the test that asked for it passes and kept (its path named) when it fails.</summary>
    public static string TempFolder()
    {
        string dir = NewFolder();
        Infrastructure.TempFolderScope.Register(dir);
        return dir;
    }

    /// <summary>A new empty folder that lasts the whole run (what one test makes and later tests read), removed when the run ends unless a test failed.</summary>
    public static string RunTempFolder()
    {
        string dir = NewFolder();
        Infrastructure.TempFolderScope.RegisterForRun(dir);
        return dir;
    }

    private static string NewFolder()
    {
        string dir = Path.Combine(TempRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
