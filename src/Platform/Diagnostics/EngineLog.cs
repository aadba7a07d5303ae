namespace Platform.Diagnostics;

/// <summary>
/// The engine log: every line goes to standard output, to an optional log file and to any
/// in-memory listeners (tests read the exact lines the game writes).
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly List<Action<string>> listeners = [];

    /// <summary>Also echo to standard output; headless tests turn this off to keep their output readable.</summary>
    public bool WriteToConsole { get; set; } = true;

    public string? FilePath { get; private set; }

    /// <summary>Opens (appending) the log file; its folder is created when missing.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite),
                new System.Text.UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public void AddListener(Action<string> listener)
    {
        lock (gate) listeners.Add(listener);
    }

    public void Write(string line)
    {
        lock (gate)
        {
#pragma warning disable RS0030 // The log is the one writer to standard output.
            if (WriteToConsole) Console.Out.WriteLine(line);
#pragma warning restore RS0030
            file?.WriteLine(line);
            foreach (Action<string> l in listeners) l(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}

/// <summary>Static front of the current engine's log, for game code that has no object at hand (registries).</summary>
public static class Log
{
    public static void Write(string line) => (Runtime.Engine.Current?.Log ?? Fallback).Write(line);

    private static readonly EngineLog Fallback = new();
}
