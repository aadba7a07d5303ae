/*
 * Keeps this process's key alive in Redis from a background loop and reports which other servers
 * have lost theirs. The two sides meet only in the key: FindDeadAsync tests that it exists and
 * ignores the timestamp stored in it.
 */
using System.Globalization;
using StackExchange.Redis;

namespace RoomServer.Rooms;

/// <summary>
/// Servers sharing Redis: each refreshes a short-lived key while it runs; a server whose key has
/// expired (three heartbeats missed) is gone, killed or cut off.
/// </summary>
public sealed class RedisServerLiveness(IConnectionMultiplexer redis, RoomServerOptions options, ILogger<RedisServerLiveness> log, TimeProvider clock)
    : BackgroundService, IServerLiveness
{
    private const string Prefix = "room-servers:";

    public string ServerId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>
    /// The floor keeps a zero or negative setting from making the loop spin: 0 gives a beat of 0.2
    /// s and a key lifetime of 0.6 s.
    /// </summary>
    private TimeSpan Beat => TimeSpan.FromSeconds(Math.Max(0.2, options.ServerHeartbeatSeconds));

    public async Task<IReadOnlySet<string>> FindDeadAsync(IEnumerable<string> serverIds)
    {
        IDatabase db = redis.GetDatabase();
        var dead = new HashSet<string>(StringComparer.Ordinal);
        // This server never counts itself as dead, even when its own key has expired during a
        // Redis outage.
        foreach (string id in serverIds.Distinct(StringComparer.Ordinal))
            if (id != ServerId && !await db.KeyExistsAsync(Prefix + id)) dead.Add(id);
        return dead;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        IDatabase db = redis.GetDatabase();
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await db.StringSetAsync(Prefix + ServerId, clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture), Beat * 3);
            }
            catch (RedisException e)
            {
                // A failed beat is only logged, so the loop goes on and the next success restores
                // the key.
                ServerLog.HeartbeatFailed(log, e.Message);
            }
            try
            {
                await Task.Delay(Beat, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        try
        {
            // Deleting the key on shutdown lets others see this server as gone at once, without
            // waiting for the expiry.
            await db.KeyDeleteAsync(Prefix + ServerId);
        }
        catch (RedisException)
        {
            // The key expires by itself.
        }
    }
}
