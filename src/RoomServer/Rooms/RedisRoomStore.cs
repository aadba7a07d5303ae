/*
 * Reads and writes whole rooms as JSON strings under a prefixed key. UpdateAsync loops through
 * read, change and conditional write until its transaction commits or the attempts run out.
 */
using System.Text.Json;
using StackExchange.Redis;

namespace RoomServer.Rooms;

/// <summary>
/// Rooms in Redis, one JSON value per room, so several servers share them. A change is applied with
/// optimistic concurrency: read, change, and write only if nobody wrote in between; otherwise retry.
/// </summary>
public sealed class RedisRoomStore(IConnectionMultiplexer redis) : IRoomStore
{
    private const int MaxAttempts = 64;
    private const string Prefix = "rooms:";
    private static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);

    public async Task<RoomState?> GetAsync(string roomKey)
    {
        RedisValue value = await redis.GetDatabase().StringGetAsync(Prefix + roomKey);
        return value.IsNullOrEmpty ? null : JsonSerializer.Deserialize<RoomState>((string)value!);
    }

    /// <summary>
    /// A lost race calls the change function again on freshly read state, so it must not carry
    /// anything over, such as collected news, from an earlier attempt.
    /// </summary>
    public async Task<TResult> UpdateAsync<TResult>(string roomKey, Func<RoomState?, (RoomState? Next, TResult Result)> change)
    {
        IDatabase db = redis.GetDatabase();
        RedisKey key = Prefix + roomKey;
        for (int attempt = 1; ; attempt++)
        {
            RedisValue before = await db.StringGetAsync(key);
            RoomState? current = before.IsNullOrEmpty ? null : JsonSerializer.Deserialize<RoomState>((string)before!);
            var (next, result) = change(current);

            ITransaction tx = db.CreateTransaction();
            tx.AddCondition(before.IsNullOrEmpty ? Condition.KeyNotExists(key) : Condition.StringEqual(key, before));
            // The task is not awaited here because it completes only once the transaction
            // executes. Each successful write restarts the room's lifetime.
            _ = next is null
                ? tx.KeyDeleteAsync(key)
                : tx.StringSetAsync(key, JsonSerializer.Serialize(next), Lifetime);
            if (await tx.ExecuteAsync()) return result;
            if (attempt >= MaxAttempts) throw new InvalidOperationException($"room \"{roomKey}\" is changing too fast; try again");
            // The random pause keeps competing writers from colliding in step, and its range
            // grows: 1 to 5 ms after the first attempt, 1 to 67 after the 63rd.
            await Task.Delay(Random.Shared.Next(1, 5 + attempt));
        }
    }
}
