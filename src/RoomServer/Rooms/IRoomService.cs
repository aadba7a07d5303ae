using System.Text.Json;
using RoomServer.Hubs;

namespace RoomServer.Rooms;

/// <summary>
/// The room operations behind the hub. Each answers with the reason it refused, or null. A room's
/// changes and messages reach all its players in one order, also across servers.
/// </summary>
public interface IRoomService
{
    /// <summary>Joins or creates the room; on success the session is in it and the client gets the room before any news of it.</summary>
    Task<string?> JoinAsync(ConnectionSession session, string roomName, int capacity);

    Task<string?> SetPropertiesAsync(ConnectionSession session, int targetActorId, Dictionary<string, JsonElement> entries);

    Task<string?> RaiseEventAsync(ConnectionSession session, int eventId, Dictionary<string, JsonElement> data, int receivers);

    /// <summary>Takes the player out, if <paramref name="connectionId"/> (when given) still speaks for it.</summary>
    Task LeaveAsync(string roomKey, int actorId, string? connectionId);

    /// <summary>Binds the player to the session's new connection, if the token is its own.</summary>
    Task<string?> RejoinAsync(ConnectionSession session, string roomName, int actorId, string token);
}
