using System.Diagnostics;

namespace Tests.Desktop;

/// <summary>
/// A private Xvfb for tests that open several windows at once: Xvfb picks a free display number itself
/// (-displayfd), so parallel runs never race for one as separate xvfb-run calls can.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    public VirtualDisplay(string screen)
    {
        if (!OperatingSystem.IsLinux() || DesktopProcess.HasDisplay)
        {
            Name = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("Xvfb gave no display number.");
        Name = ":" + line.Result.Trim();
    }

    /// <summary>The display to give the program, e.g. ":3".</summary>
    public string? Name { get; }

    public void Dispose()
    {
        if (server is null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }
}
