namespace RoomProtocol;

/// <summary>Where the room hub is served.</summary>
public static class RoomWire
{
    public const string HubPath = "/rooms";
}
