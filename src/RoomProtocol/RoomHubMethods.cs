namespace RoomProtocol;

/// <summary>
/// Names of the hub methods a client invokes, with their arguments in order. The server binds its
/// methods to these names and the client invokes by them, so neither side spells a name itself.
/// </summary>
public static class RoomHubMethods
{
    /// <summary>(<see cref="HelloRequest"/>): sign in; the first request of every connection.</summary>
    public const string Hello = "Hello";

    /// <summary>(room name, most players or null): join the room, creating it when absent.</summary>
    public const string JoinOrCreate = "JoinOrCreate";

    /// <summary>(target actor id, entries): merge custom properties of a player.</summary>
    public const string SetProperties = "SetProperties";

    /// <summary>(event id 0–255, entries, receivers: 0 others, 1 all, 2 master).</summary>
    public const string RaiseEvent = "RaiseEvent";

    /// <summary>(): leave the room.</summary>
    public const string Leave = "Leave";

    /// <summary>
    /// (room name, actor id, rejoin token): after a dropped connection, signed in again on a new one,
    /// come back into the room as the same player, within the server's grace period.
    /// </summary>
    public const string Rejoin = "Rejoin";
}
