namespace RoomProtocol;

/// <summary>The sign-in a client sends first.</summary>
public sealed record HelloRequest(string AppId, string AppKey, string UserId, string GameVersion);
