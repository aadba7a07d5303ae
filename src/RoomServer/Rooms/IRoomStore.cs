namespace RoomServer.Rooms;

/// <summary>
/// Where rooms live. A change reads the room (null when absent), returns the room to keep (null
/// deletes it) and a result; the store applies changes to one room one at a time, so two servers
/// sharing a store never lose each other's changes.
/// </summary>
public interface IRoomStore
{
    Task<RoomState?> GetAsync(string roomKey);

    Task<TResult> UpdateAsync<TResult>(string roomKey, Func<RoomState?, (RoomState? Next, TResult Result)> change);
}
