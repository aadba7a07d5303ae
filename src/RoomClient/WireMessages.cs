/*
 * Holds the sign-in and join message shapes as records, whose property names become the JSON
 * fields, beside string constants for the hub's path and methods.
 */
using System.Text.Json;

namespace RoomClient;

/// <summary>
/// Code in this namespace that also imports RoomProtocol gets this record by the simple name
/// HelloRequest, since the enclosing namespace is searched before the file's using directives.
/// </summary>
internal sealed record HelloRequest(string AppId, string AppKey, string UserId, string GameVersion);

internal sealed record PlayerMessage(int ActorId, string UserId, Dictionary<string, JsonElement>? Properties);

internal sealed record JoinedMessage(string Name, int MaxPlayers, int MasterActorId, int LocalActorId, List<PlayerMessage> Players);

/// <summary>Method names of the room server's hub and of its messages to clients.</summary>
internal static class Wire
{
    public const string HubPath = "/rooms";

    public const string Hello = "Hello";
    public const string JoinOrCreate = "JoinOrCreate";
    public const string SetProperties = "SetProperties";
    public const string RaiseEvent = "RaiseEvent";

    public const string Joined = "Joined";
    public const string PlayerJoined = "PlayerJoined";
    public const string PlayerLeft = "PlayerLeft";
    public const string PropertiesChanged = "PropertiesChanged";
    public const string Event = "Event";
}
