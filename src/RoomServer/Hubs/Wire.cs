using System.Text.Json;

namespace RoomServer.Hubs;

/// <summary>The sign-in a client sends first.</summary>
public sealed record HelloRequest(string AppId, string AppKey, string UserId, string GameVersion);

/// <summary>A player as clients see it (no connection id).</summary>
public sealed record PlayerInfo(int ActorId, string UserId, Dictionary<string, JsonElement> Properties);

/// <summary>The room a client has just joined, sent to it before any later news of the room.</summary>
public sealed record JoinedRoom(string Name, int MaxPlayers, int MasterActorId, int LocalActorId, List<PlayerInfo> Players);

/// <summary>Names of the messages the server sends to clients.</summary>
public static class ClientMethods
{
    public const string Joined = "Joined";
    public const string PlayerJoined = "PlayerJoined";
    public const string PlayerLeft = "PlayerLeft";
    public const string PropertiesChanged = "PropertiesChanged";
    public const string Event = "Event";
}
