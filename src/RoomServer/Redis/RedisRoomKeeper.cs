using StackExchange.Redis;

namespace RoomServer.Redis;

/// <summary>
/// The heartbeat of a server sharing Redis: every beat it checks the store's epoch (rebuilding
/// its rooms when the store lost them, or after an outage), tells the others it is alive and
/// which epoch it has rebuilt for, and takes the players of servers gone silent out of their rooms.
/// </summary>
public sealed class RedisRoomKeeper(IConnectionMultiplexer redis, RedisKeys keys, ServerTable servers, RedisRoomService rooms,
    RoomServerOptions options, ILogger<RedisRoomKeeper> log) : BackgroundService
{
    private static readonly TimeSpan DeadServerMemory = TimeSpan.FromDays(1);
    private long beat;

    public TimeSpan Beat => TimeSpan.FromSeconds(Math.Max(0.1, options.ServerHeartbeatSeconds));

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        // The first beat before the server takes connections, so that it knows the epoch and the others.
        try
        {
            await BeatOnce().WaitAsync(TimeSpan.FromSeconds(5), cancellationToken);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            rooms.StoreLost(e.Message);
        }
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Beat, stoppingToken);
                await BeatOnce();
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                rooms.StoreLost(e.Message);
            }
            catch (Exception e)
            {
                ServerLog.HeartbeatFailed(log, e);
            }
        }
        try
        {
            await redis.GetDatabase().HashDeleteAsync(keys.Servers, servers.SelfId);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The others find this server gone by its silence.
        }
    }

    private async Task BeatOnce()
    {
        IDatabase db = redis.GetDatabase();
        bool wasAway = !rooms.Reachable;
        // Back only once both the commands and the news subscription are: a server that beats is listening.
        if (!redis.IsConnected || !redis.GetSubscriber().IsConnected(keys.News(0)))
        {
            rooms.StoreLost("the connection to Redis is down");
            return;
        }
        await rooms.CheckEpochAsync();
        if (wasAway)
        {
            servers.Forgive();
            rooms.StoreReturned();
        }
        await rooms.RebuildIfNeededAsync();
        await db.HashSetAsync(keys.Servers, servers.SelfId, $"{++beat}|{rooms.RebuiltEpoch}");
        servers.Observe(await db.HashGetAllAsync(keys.Servers), await db.SetMembersAsync(keys.DeadServers));
        foreach (string dead in servers.TakeNewlyDead())
        {
            ServerLog.ServerGone(log, dead, servers.DeadAfter.TotalSeconds);
            await db.SetAddAsync(keys.DeadServers, dead);
            await db.KeyExpireAsync(keys.DeadServers, DeadServerMemory);
            await db.HashDeleteAsync(keys.Servers, dead);
            await rooms.RemoveServerAsync(dead);
        }
    }
}
