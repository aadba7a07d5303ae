using System.Diagnostics;
using Tests.Desktop;
using Engine = global::Platform.Runtime.Engine;

namespace Tests.Release;

/// <summary>
/// The archives of release/build.sh for this build's version: those in the folder named by
/// TEST_RELEASE_ARCHIVES (CI builds them all before the tests), else the Linux one, built for these
/// tests into a temporary folder.
/// </summary>
internal static class ReleaseArchives
{
    public const string FolderVariable = "TEST_RELEASE_ARCHIVES";

    /// <summary>The folder of prebuilt archives (a relative path from the repository's root), or null.</summary>
    public static string? Given { get; } =
        Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } folder ? Path.GetFullPath(folder, RepoPaths.Root) : null;

    private static readonly Lazy<string> BuiltLinux = new(BuildLinux);

    /// <summary>The file name of a target's archive: a game system's RID, or "server".</summary>
    public static string FileName(string target) => target switch
    {
        "server" => $"RoomServer-{Engine.BuildVersion}-linux-x64.tar.gz",
        "linux-x64" => $"IdleTowerDefence-{Engine.BuildVersion}-linux-x64.tar.gz",
        _ => $"IdleTowerDefence-{Engine.BuildVersion}-{target}.zip",
    };

    /// <summary>The archive of <paramref name="target"/>; fails the test when the given folder lacks it.</summary>
    public static string Of(string target)
    {
        if (Given is null && target == "linux-x64") return BuiltLinux.Value;
        string path = Path.Combine(Given ?? throw new InvalidOperationException($"{FolderVariable} is not set."), FileName(target));
        Assert.True(File.Exists(path), $"{path} is missing: build the archives of this commit with release/build.sh.");
        return path;
    }

    /// <summary>Unpacks a .tar.gz archive with tar, as a player would, into a new empty folder; returns the folder it holds.</summary>
    public static string Unpack(string archive)
    {
        string into = TestEngine.TempFolder();
        using Process tar = Process.Start(new ProcessStartInfo("tar", ["-xzf", archive, "-C", into]) { UseShellExecute = false })!;
        tar.WaitForExit();
        Assert.Equal(0, tar.ExitCode);
        return Assert.Single(Directory.GetDirectories(into));
    }

    private static string BuildLinux()
    {
        if (StaleBuild(Engine.BuildVersion, HeadCommit()) is string stale) Assert.Fail(stale);
        string output = TestEngine.RunTempFolder(); // the tests that come after read the archive too
        var start = new ProcessStartInfo("bash", [Path.Combine(RepoPaths.Root, "release", "build.sh"), "--only", "linux-x64", "--out", output])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process build = Process.Start(start)!;
        Task<string> stdout = build.StandardOutput.ReadToEndAsync(), stderr = build.StandardError.ReadToEndAsync();
        Assert.True(build.WaitForExit(TimeSpan.FromMinutes(5)), "release/build.sh did not finish within 5 minutes");
        Assert.True(build.ExitCode == 0, $"release/build.sh failed ({build.ExitCode}): {stderr.Result}\n{stdout.Result}");
        string archive = Path.Combine(output, FileName("linux-x64"));
        if (!File.Exists(archive))
        {
            string built = string.Join(", ", Directory.GetFiles(output).Select(Path.GetFileName));
            Assert.Fail($"release/build.sh built {(built.Length > 0 ? built : "nothing")}, not {Path.GetFileName(archive)}: the checkout's version " +
                $"or commit is not the one these tests were built from ({Engine.BuildVersion}). {Rebuild}");
        }
        return archive;
    }

    private const string Rebuild = "Rebuild the tests (dotnet build -c Release) and run them again.";

    /// <summary>
    /// Why an archive built now cannot be this build's, or null: release/build.sh names its archives
    /// after the checkout's commit, which moves on when a commit follows the tests' build.
    /// </summary>
    public static string? StaleBuild(string buildVersion, string? head)
    {
        string[] parts = buildVersion.Split('+');
        if (head is null || parts.Length != 2 || head.StartsWith(parts[1], StringComparison.Ordinal)) return null;
        string now = head[..Math.Min(10, head.Length)];
        return $"These tests were built at commit {parts[1]}, but the checkout is at {now} now: release/build.sh would name the archive " +
            $"after {now}, and its program would not print {buildVersion}. {Rebuild}";
    }

    /// <summary>The checkout's commit, or null outside a git checkout.</summary>
    public static string? HeadCommit()
    {
        try
        {
            using Process git = Process.Start(new ProcessStartInfo("git", ["-C", RepoPaths.Root, "rev-parse", "HEAD"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            string head = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 && head.Length == 40 ? head : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
