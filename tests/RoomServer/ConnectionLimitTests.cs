using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using RoomProtocol;
using RoomServer;

namespace Tests.Rooms;

/// <summary>One address holds a bounded number of connections, and a socket that never speaks is closed soon.</summary>
public sealed class ConnectionLimitTests
{
    [Fact]
    public async Task One_address_holds_at_most_its_share_and_silent_sockets_are_closed_after_the_idle_time()
    {
        await using TestRoomServer server = await TestRoomServer.StartAsync(o =>
        {
            o.MaxConnectionsPerAddress = 3;
            o.IdleConnectionSeconds = 1;
        });
        var port = new Uri(server.Url).Port;
        // Timed from before the sockets open, so that a slow machine cannot make the idle time look short.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Socket[] silent = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Open(port)));
        var limit = server.Services.GetRequiredService<AddressLimit>();
        await Wait.Until(() => limit.OpenFrom(IPAddress.Loopback) == 3, "the server taking the three in");

        // The fourth connection from the same address is closed at once.
        Assert.True(await OverTheCapClosed(port), "the connection over the cap was kept");
        foreach (Socket s in silent)
            Assert.True(await ClosedWithin(s, TimeSpan.FromSeconds(5)), "a silent socket was kept");
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 6);

        // Their share is free again: a real client gets in.
        await using HubConnection client = new HubConnectionBuilder().WithUrl(server.Url + RoomWire.HubPath).Build();
        await client.StartAsync();
        await client.InvokeAsync(RoomHubMethods.Hello, new HelloRequest(TestRoomServer.AppId, TestRoomServer.AppKey, "u", "0.0.1"));
        foreach (Socket s in silent) s.Dispose();
    }

    private static async Task<Socket> Open(int port)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return socket;
    }

    // The server resets it so soon, at times, that the connect itself already sees the reset.
    private static async Task<bool> OverTheCapClosed(int port)
    {
        Socket socket;
        try
        {
            socket = await Open(port);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
        using (socket) return await ClosedWithin(socket, TimeSpan.FromSeconds(0.5));
    }

    private static async Task<bool> ClosedWithin(Socket socket, TimeSpan time)
    {
        using var timeout = new CancellationTokenSource(time);
        try
        {
            return await socket.ReceiveAsync(new byte[16], SocketFlags.None, timeout.Token) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
