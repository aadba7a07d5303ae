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
        return Path.Combine(output, FileName("linux-x64"));
    }
}
