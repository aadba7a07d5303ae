namespace Services.Rooms;

/// <summary>The room service refused a request or could not be reached; the message says why.</summary>
public sealed class RoomException(string message, Exception? inner = null) : Exception(message, inner);
