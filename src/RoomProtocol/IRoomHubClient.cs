using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace RoomProtocol;

/// <summary>
/// The messages the server sends to a client, as a typed interface: the server's hub is a hub of
/// this interface, and the client subscribes by these method names.
/// </summary>
public interface IRoomHubClient
{
    /// <summary>The caller is in the room; news of the room follows.</summary>
    Task Joined(JoinedRoom room);

    /// <summary>The caller is back in its room on a new connection: the room as it is now.</summary>
    Task Rejoined(JoinedRoom room);

    Task PlayerJoined(PlayerInfo player);

    /// <summary>A player left; <paramref name="masterActorId"/> is the master after it.</summary>
    Task PlayerLeft(int actorId, int masterActorId);

    /// <summary>The master changed without anybody leaving (the rooms were mended after a store fault).</summary>
    Task MasterChanged(int masterActorId);

    /// <summary>Entries set on a player's custom properties (only those set).</summary>
    Task PropertiesChanged(int actorId, Dictionary<string, JsonElement> properties);

    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "The message's name on the wire, which clients subscribe to")]
    Task Event(int eventId, Dictionary<string, JsonElement> data, int senderId);
}
