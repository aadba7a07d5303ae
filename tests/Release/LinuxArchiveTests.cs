/*
 * Checks the Linux release archive by unpacking it and running the program inside as a child
 * process. Run is the shared path: it starts the program with a cleared environment and hands back
 * the exit code and both output streams, which the tests compare together with the files left in
 * the home or game folder. The archive itself comes from ReleaseArchives and is shared, but each
 * test unpacks its own copy, so one may write into it without disturbing another. The stale-build
 * cases start nothing and only feed fixed strings to ReleaseArchives.StaleBuild.
 */
using System.Diagnostics;
using Tests.Desktop;
using Engine = global::Platform.Runtime.Engine;

namespace Tests.Release;

/// <summary>
/// The Linux archive as a player gets it: unpacked into an empty folder and started with an
/// environment that holds no .NET (only PATH=/usr/bin:/bin, HOME and the display).
/// </summary>
[Collection("Release")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class LinuxArchiveTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>Runs the unpacked program in <paramref name="folder"/> with a bare environment.</summary>
    private static DesktopProcess.Result Run(string folder, string home, string? display, params string[] args)
    {
        // Started through env because its -i option drops every variable inherited from the test
        // run, including any that point to an installed .NET.
        var start = new ProcessStartInfo("/usr/bin/env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        var environment = new List<string> { "PATH=/usr/bin:/bin", $"HOME={home}" };
        if (display is not null) environment.Add($"DISPLAY={display}");
        // A desktop's own display may need its access cookie; a virtual display needs none.
        if (display is not null && DesktopProcess.HasDisplay && Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie)
            environment.Add($"XAUTHORITY={cookie}");
        // Order matters to env: first -i, then the NAME=value pairs, then the command and its own
        // arguments. The ./ path resolves against the working directory, which is the unpacked
        // folder.
        foreach (string a in (string[])["-i", .. environment, "./IdleTowerDefence", .. args]) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        // Both reads begin before the wait, since a child that fills an unread pipe blocks and
        // would never exit.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync(), stderr = process.StandardError.ReadToEndAsync();
        bool exited = process.WaitForExit(Timeout);
        if (!exited) process.Kill(entireProcessTree: true);
        // After a kill this waits until the process has really ended, so the output tasks below
        // can complete.
        process.WaitForExit();
        // A run that was killed reports -1 in place of its own code, so a check for exit code 0
        // fails on a timeout too.
        return new DesktopProcess.Result(exited ? process.ExitCode : -1, stdout.Result, stderr.Result, !exited);
    }

    [WindowFact]
    public void The_unpacked_game_starts_without_dotnet_and_draws_the_game_scene()
    {
        string archive = ReleaseArchives.Of("linux-x64");
        string game = ReleaseArchives.Unpack(archive);
        string home = TestEngine.TempFolder();
        string shot = Path.Combine(home, "shot.png");
        using var display = new VirtualDisplay("1280x720");

        DesktopProcess.Result run = Run(game, home, display.Name,
            "--screenshot", shot, "--frames", "120", "--scene", "game", "--seed", "1", "--data-dir", Path.Combine(home, "data"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}; display: {display.Errors}");
        // A window keeps its terminal quiet: the start-up lines are in its log file.
        Assert.Matches(DesktopProcess.StartUpComplete, File.ReadAllText(Path.Combine(home, "data", "game.log")));
        WindowSmokeTests.AssertNotBlank(PngImage.Read(File.ReadAllBytes(shot)), 1280, 720);
    }

    [LinuxFact]
    public void The_unpacked_program_prints_the_version_of_this_build_with_its_commit()
    {
        string archive = ReleaseArchives.Of("linux-x64");
        string game = ReleaseArchives.Unpack(archive);

        DesktopProcess.Result run = Run(game, TestEngine.TempFolder(), null, "--version");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(Engine.BuildVersion, run.StdOut.Trim());
        // The commit part is the first ten characters of HEAD, as in 1.0.0+0123456789. Outside a
        // git checkout HeadCommit is null and this check is left out.
        if (ReleaseArchives.HeadCommit() is string head) Assert.Matches($@"^\d+\.\d+\.\d+\+{head[..10]}$", Engine.BuildVersion);
        Assert.Contains(Engine.BuildVersion, Path.GetFileName(archive));
        // The archive's single folder is named like IdleTowerDefence-1.0.0+0123456789-linux-x64,
        // so the second piece between hyphens is the version.
        Assert.Equal(Engine.BuildVersion, Path.GetFileName(game).Split('-')[1]);
    }

    [Theory]
    [InlineData("1.0.0+0123456789", "0123456789abcdef0123456789abcdef01234567", null)]
    [InlineData("1.0.0", "0123456789abcdef0123456789abcdef01234567", null)]
    [InlineData("1.0.0+0123456789", null, null)]
    [InlineData("1.0.0+0123456789", "fedcba9876543210fedcba9876543210fedcba98", "built at commit 0123456789, but the checkout is at fedcba9876 now")]
    public void Tests_built_before_the_checkout_moved_on_are_told_to_rebuild_before_the_archive_is_built(string build, string? head, string? told)
    {
        // A message needs both a commit after the plus sign and a known head that does not begin
        // with it; the first three cases each lack one of these conditions and give null.
        string? stale = ReleaseArchives.StaleBuild(build, head);
        if (told is null)
        {
            Assert.Null(stale);
            return;
        }
        Assert.Contains(told, stale);
        Assert.Contains("Rebuild the tests", stale);
    }

    [LinuxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_named_portable_beside_the_program_keeps_the_save_beside_it(bool portable)
    {
        string game = ReleaseArchives.Unpack(ReleaseArchives.Of("linux-x64"));
        string home = TestEngine.TempFolder();
        if (portable) File.WriteAllText(Path.Combine(game, "portable"), "");

        DesktopProcess.Result run = Run(game, home, null, "--headless", "2", "--seed", "1");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        string beside = Path.Combine(game, "data", "PlayerData.json");
        string usual = Path.Combine(home, ".local", "share", "IdleTowerDefence", "PlayerData.json");
        // Both places are checked, so a save written to the two of them fails as surely as one
        // written to neither.
        Assert.Equal(portable, File.Exists(beside));
        Assert.Equal(!portable, File.Exists(usual));
    }
}
