using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Tests.Desktop;

/// <summary>
/// Starts the desktop program as the unprivileged user 65534 (through setpriv when the tests run as
/// root, who would ignore file modes; as the tests' own user otherwise). That user often cannot reach
/// the checkout (a clone inside a private home folder), so the program runs from a copy of the build
/// output in a temporary folder anyone may read; where the dotnet host or its runtime is out of that
/// user's reach too, a copy of the host and the runtime goes beside it.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal static class UnprivilegedProgram
{
    public const int Nobody = 65534;

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>Why the program cannot be run as another user here, or null when it can; decided without running anything.</summary>
    public static string? CannotRun { get; } = FindObstacle();

    private static readonly Lazy<(string Host, string Dll)> Copy = new(Install);

    private const UnixFileMode OthersRead = UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode OthersEnter = UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private static string? FindObstacle()
    {
        if (!OperatingSystem.IsLinux()) return "Linux only.";
        if (!IsRoot) return null;
        if (DesktopProcess.FindOnPath("setpriv") is null)
            return "Running as root without setpriv: the program cannot be started as an unprivileged user, and root ignores file modes.";
        string temp = Path.GetTempPath();
        return ReachableByOthers(temp) ? null : $"The temporary folder {temp} is out of other users' reach, so the program cannot be put where they can run it.";
    }

    /// <summary>A start of the program with <paramref name="args"/>, as the unprivileged user with <paramref name="home"/> as its home when the tests run as root.</summary>
    public static ProcessStartInfo Start(string home, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (IsRoot)
        {
            (string host, string dll) = Copy.Value;
            start.FileName = "setpriv";
            foreach (string a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", host, dll }) start.ArgumentList.Add(a);
            start.Environment["HOME"] = home;
        }
        else
        {
            start.FileName = DesktopProcess.DotnetHost;
            start.ArgumentList.Add(DesktopProcess.EnsureBuilt());
        }
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>Copies the build output (and the host and runtime where needed) into a folder anyone may read.</summary>
    private static (string Host, string Dll) Install()
    {
        string tests = TestEngine.TempRoot;
        Directory.CreateDirectory(tests);
        AddMode(tests, OthersEnter);
        string root = Path.Combine(tests, "program-" + Guid.NewGuid().ToString("N"));
        string program = Path.Combine(root, "desktop");
        CopyTree(Path.GetDirectoryName(DesktopProcess.EnsureBuilt())!, program);

        string host = ResolvedHost();
        string runtime = RuntimeEnvironment.GetRuntimeDirectory();
        if (!ReachableByOthers(Path.GetDirectoryName(host)!) || !ReachableByOthers(runtime))
            host = CopyHost(host, runtime, Path.Combine(root, "dotnet"));

        OpenTree(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        return (host, Path.Combine(program, "Desktop.dll"));
    }

    /// <summary>The dotnet host's real file (the muxer finds its runtime beside itself, after symbolic links).</summary>
    private static string ResolvedHost()
    {
        string host = DesktopProcess.DotnetHost;
        if (!Path.IsPathRooted(host))
            host = DesktopProcess.FindOnPath(host) ?? throw new InvalidOperationException($"'{host}' is not on the PATH.");
        return new FileInfo(host).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? host;
    }

    /// <summary>The muxer, its resolver and the running runtime, laid out as a dotnet root; returns the muxer's copy.</summary>
    private static string CopyHost(string host, string runtime, string target)
    {
        var runtimeDir = new DirectoryInfo(runtime.TrimEnd(Path.DirectorySeparatorChar));
        string dotnetRoot = runtimeDir.Parent!.Parent!.Parent!.FullName;
        CopyTree(Path.Combine(dotnetRoot, "host"), Path.Combine(target, "host"));
        CopyTree(runtimeDir.FullName, Path.Combine(target, "shared", runtimeDir.Parent.Name, runtimeDir.Name));
        string muxer = Path.Combine(target, Path.GetFileName(host));
        File.Copy(host, muxer);
        return muxer;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>Lets group and others read every file and enter every folder under <paramref name="dir"/>, and run what its owner may run.</summary>
    private static void OpenTree(string dir)
    {
        AddMode(dir, OthersRead | OthersEnter);
        foreach (string file in Directory.EnumerateFiles(dir))
        {
            UnixFileMode mode = File.GetUnixFileMode(file);
            File.SetUnixFileMode(file, mode | OthersRead | (mode.HasFlag(UnixFileMode.UserExecute) ? OthersEnter : 0));
        }
        foreach (string sub in Directory.EnumerateDirectories(dir)) OpenTree(sub);
    }

    private static void AddMode(string dir, UnixFileMode mode) => File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | mode);

    /// <summary>True when every folder from <paramref name="dir"/> up to the root lets others through.</summary>
    private static bool ReachableByOthers(string dir)
    {
        for (DirectoryInfo? d = new(dir); d is not null; d = d.Parent)
            if (!d.UnixFileMode.HasFlag(UnixFileMode.OtherExecute)) return false;
        return true;
    }
}
