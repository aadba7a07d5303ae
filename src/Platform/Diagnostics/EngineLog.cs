using System.Text;

namespace Platform.Diagnostics;

/// <summary>How much of the log a terminal sees.</summary>
public enum ConsoleEcho
{
    /// <summary>Nothing (tests).</summary>
    None,

    /// <summary>Notices (the start and the exit), warnings and errors: a windowed game's quiet terminal.</summary>
    Important,

    /// <summary>Every line: headless runs and --verbose.</summary>
    All,
}

/// <summary>What a log line reports; the file and the listeners get every line the same, the terminal by <see cref="ConsoleEcho"/>.</summary>
public enum LogLevel
{
    Info,

    /// <summary>A line the terminal always shows: the game started or ended.</summary>
    Notice,

    /// <summary>Something is wrong and the game works around it (a bad setting, a damaged save, a missing device).</summary>
    Warning,

    /// <summary>Something failed (a save that could not be written, an exception).</summary>
    Error,
}

/// <summary>
/// The engine log: every line goes to an optional log file and to any in-memory listeners (tests read
/// the exact lines the game writes), and to standard output as <see cref="Echo"/> says. Writing never throws: a line
/// the file cannot take (full disk, read-only folder) is dropped and counted, and the next line that
/// does get written is preceded by one line saying how many were lost. The file is rotated when it
/// would pass <see cref="MaxFileBytes"/>: the old one is kept as "game.1.log" (one generation).
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>Size at which the log file is rotated.</summary>
    public const long MaxFileBytes = 10L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly byte[] NewLine = Utf8.GetBytes(Environment.NewLine);

    private readonly object gate = new();
    private readonly List<Action<string>> listeners = [];
    private FileStream? file;
    private long fileLength;
    private byte[] lineBuffer = new byte[256];
    private int droppedLines;
    private string? lastError;

    /// <summary>Which lines are echoed to standard output: all of them by default; tests turn it off, a window keeps it to the important ones.</summary>
    public ConsoleEcho Echo { get; set; } = ConsoleEcho.All;

    public string? FilePath { get; private set; }

    /// <summary>Lines that could not be written to the file since the last one that could.</summary>
    public int DroppedLines
    {
        get
        {
            lock (gate) return droppedLines;
        }
    }

    /// <summary>Opens (appending) the log file; its folder is created when missing.</summary>
    /// <exception cref="IOException">The file or its folder cannot be created or opened.</exception>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = Open(path);
            fileLength = LengthOf(file);
            FilePath = path;
        }
    }

    /// <summary>The name of the rotated file: "game.log" → "game.1.log".</summary>
    public static string RotatedPath(string path)
    {
        string extension = Path.GetExtension(path);
        return path[..^extension.Length] + ".1" + extension;
    }

    public void AddListener(Action<string> listener)
    {
        lock (gate) listeners.Add(listener);
    }

    public void Write(string line) => Write(line, LogLevel.Info);

    /// <summary>A line the terminal always shows, such as the start and the end of the game.</summary>
    public void Notice(string line) => Write(line, LogLevel.Notice);

    public void Warn(string line) => Write(line, LogLevel.Warning);

    public void Error(string line) => Write(line, LogLevel.Error);

    public void Write(string line, LogLevel level)
    {
        lock (gate)
        {
            if (Echo == ConsoleEcho.All || (Echo == ConsoleEcho.Important && level != LogLevel.Info)) WriteConsole(line);
            if (file is not null) WriteFile(line);
            foreach (Action<string> l in listeners) l(line);
        }
    }

    private static void WriteConsole(string line)
    {
        try
        {
#pragma warning disable RS0030 // The log is the one writer to standard output.
            Console.Out.WriteLine(line);
#pragma warning restore RS0030
        }
        catch (IOException)
        {
            // A closed terminal must not stop the game; the file and the listeners still get the line.
        }
    }

    private void WriteFile(string line)
    {
        if (droppedLines > 0)
        {
            int dropped = droppedLines;
            droppedLines = 0;
            if (!TryAppend($"{dropped} log lines could not be written to this file ({lastError}).")) droppedLines = dropped;
        }
        if (!TryAppend(line)) droppedLines++;
    }

    private bool TryAppend(string line)
    {
        int needed = Utf8.GetMaxByteCount(line.Length) + NewLine.Length;
        if (lineBuffer.Length < needed) lineBuffer = new byte[Math.Max(needed, lineBuffer.Length * 2)];
        int length = Utf8.GetBytes(line, lineBuffer);
        NewLine.CopyTo(lineBuffer, length);
        length += NewLine.Length;
        try
        {
            if (file!.CanSeek && fileLength > 0 && fileLength + length > MaxFileBytes) Rotate();
            file!.Write(lineBuffer, 0, length);
            fileLength += length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            lastError = e.Message;
            CutFragment();
            return false;
        }
    }

    /// <summary>A write that failed part-way may have left part of its line; cut it so the next line starts clean.</summary>
    private void CutFragment()
    {
        try
        {
            if (file is { CanWrite: true, CanSeek: true } open && open.Length > fileLength) open.SetLength(fileLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Closes the file, keeps it as the one old generation and starts a new one.</summary>
    private void Rotate()
    {
        string path = FilePath!;
        file!.Dispose();
        try
        {
            File.Move(path, RotatedPath(path), overwrite: true);
        }
        finally
        {
            file = Open(path);
            fileLength = LengthOf(file);
        }
    }

    /// <summary>A pipe or terminal given as the log has no length and is never rotated.</summary>
    private static long LengthOf(FileStream stream) => stream.CanSeek ? stream.Length : 0;

    private static FileStream Open(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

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

    public static void Warn(string line) => (Runtime.Engine.Current?.Log ?? Fallback).Warn(line);

    private static readonly EngineLog Fallback = new();
}
