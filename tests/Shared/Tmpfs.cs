using System.Diagnostics;

namespace Tests.Shared;

/// <summary>
/// A small tmpfs mounted for one test or attack, to fill or to pull away from under the game; needs Linux
/// and root. Compiled into the tests and the bench alike (the bench links this file).
/// </summary>
internal sealed class Tmpfs : IDisposable
{
    private bool mounted;

    private Tmpfs(string path)
    {
        Path = path;
        mounted = true;
    }

    public string Path { get; }

    /// <summary>True where a tmpfs can be mounted here (decided without mounting anything).</summary>
    public static bool CanMount => OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/bin/mount");

    public static Tmpfs Mount(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        return new Tmpfs(path);
    }

    /// <summary>Fills the filesystem until a write fails; returns the file (delete it to free the space).</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler.bin");
        byte[] block = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
        return filler;
    }

    /// <summary>Takes the filesystem away at once (a lazy unmount, as a pulled disk): its path shows the folder below.</summary>
    public void Detach()
    {
        Run("umount", "-l", Path);
        mounted = false;
    }

    public void Dispose()
    {
        if (mounted) Detach();
    }

    private static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{command} {string.Join(' ', args)} failed: {error}");
    }
}
