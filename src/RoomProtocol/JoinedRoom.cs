namespace RoomProtocol;

/// <summary>The room a client has just joined, sent to it before any later news of the room.</summary>
public sealed record JoinedRoom(string Name, int MaxPlayers, int MasterActorId, int LocalActorId, List<PlayerInfo> Players);
