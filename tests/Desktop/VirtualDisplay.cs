using System.Diagnostics;

namespace Tests.Desktop;

/// <summary>
/// A private Xvfb for one window run (or several windows of one test): Xvfb picks a free display number
/// itself (-displayfd), so parallel runs never race for one as xvfb-run -a calls started at once can; and
/// it does not reset when its last client leaves (-noreset), which would refuse a window opening at that moment.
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
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) errors.Enqueue(e.Data); };
        server.BeginErrorReadLine();
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException("Xvfb gave no display number.");
        Name = ":" + line.Result.Trim();
        WaitUntilConnectable(line.Result.Trim());
    }

    /// <summary>What the server wrote to its error stream (for failure messages).</summary>
    public string Errors => string.Join(" | ", errors);

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> errors = new();

    private void WaitUntilConnectable(string number)
    {
        string socket = $"/tmp/.X11-unix/X{number}";
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server!.HasExited) throw new InvalidOperationException($"Xvfb {Name} exited: {Errors}");
            try
            {
                using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
                return;
            }
            catch (System.Net.Sockets.SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new InvalidOperationException($"Xvfb {Name} does not accept connections: {Errors}");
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
