using System.Text.Json;

namespace RoomProtocol;

/// <summary>A player as clients see it: each property value a JSON integer or string.</summary>
public sealed record PlayerInfo(int ActorId, string UserId, Dictionary<string, JsonElement>? Properties);
