namespace RoomServer.Rooms;

/// <summary>This server process's id, recorded with each player it holds.</summary>
public sealed class ServerIdentity
{
    public string Id { get; } = Guid.NewGuid().ToString("N");
}
