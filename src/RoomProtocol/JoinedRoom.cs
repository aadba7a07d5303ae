namespace RoomProtocol;

/// <summary>
/// The room a client has just joined (or rejoined), sent to it before any later news of the room.
/// <paramref name="RejoinToken"/> lets the client come back as the same player after its connection dropped.
/// </summary>
public sealed record JoinedRoom(string Name, int MaxPlayers, int MasterActorId, int LocalActorId, List<PlayerInfo> Players, string RejoinToken);
