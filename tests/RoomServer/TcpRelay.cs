using System.Net;
using System.Net.Sockets;

namespace Tests.Rooms;

/// <summary>
/// A loopback TCP relay in front of a server, standing for a network or a load balancer: it can cut
/// every connection through it at once (as a network that went away), and its target can change
/// (as a balancer sending new connections to another server).
/// </summary>
internal sealed class TcpRelay : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<Socket> open = [];
    private readonly Task accepting;

    public TcpRelay(string targetUrl)
    {
        Target = targetUrl;
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        accepting = Accept();
    }

    public string Url { get; }

    /// <summary>The server new connections go to.</summary>
    public string Target { get; set; }

    public int Accepted { get; private set; }

    /// <summary>Resets every connection through the relay, on both sides.</summary>
    public void Cut()
    {
        Socket[] sockets;
        lock (open)
        {
            sockets = [.. open];
            open.Clear();
        }
        foreach (Socket s in sockets)
        {
            s.LingerState = new LingerOption(true, 0);
            s.Dispose();
        }
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptSocketAsync(stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            Accepted++;
            var target = new Uri(Target);
            var server = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await server.ConnectAsync(IPAddress.Loopback, target.Port, stop.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                client.Dispose();
                server.Dispose();
                continue;
            }
            lock (open) open.AddRange([client, server]);
            _ = Pump(client, server);
            _ = Pump(server, client);
        }
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer);
                if (n == 0) break;
                await to.SendAsync(buffer.AsMemory(0, n));
            }
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        await accepting;
        Cut();
        stop.Dispose();
    }
}
