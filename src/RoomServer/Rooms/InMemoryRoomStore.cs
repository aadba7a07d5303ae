using System.Text.Json;

namespace RoomServer.Rooms;

/// <summary>Rooms in this process's memory: the store of a single server.</summary>
public sealed class InMemoryRoomStore : IRoomStore
{
    private readonly Dictionary<string, RoomState> rooms = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public int Count
    {
        get
        {
            lock (gate) return rooms.Count;
        }
    }

    public Task<RoomState?> GetAsync(string roomKey)
    {
        lock (gate) return Task.FromResult(rooms.TryGetValue(roomKey, out RoomState? room) ? Copy(room) : null);
    }

    public Task<TResult> UpdateAsync<TResult>(string roomKey, Func<RoomState?, (RoomState? Next, TResult Result)> change)
    {
        lock (gate)
        {
            RoomState? current = rooms.TryGetValue(roomKey, out RoomState? room) ? Copy(room) : null;
            var (next, result) = change(current);
            if (next is null) rooms.Remove(roomKey);
            else rooms[roomKey] = next;
            return Task.FromResult(result);
        }
    }

    // Callers get their own copy, so a change that throws half-way leaves the stored room as it was.
    private static RoomState Copy(RoomState room) =>
        JsonSerializer.Deserialize<RoomState>(JsonSerializer.SerializeToUtf8Bytes(room))!;
}
