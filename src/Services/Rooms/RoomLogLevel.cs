namespace Services.Rooms;

/// <summary>Severity of a room client's log message; the numbers are part of the log hook's contract.</summary>
public enum RoomLogLevel
{
    Debug = 0,
    Warning = 1,
    Error = 2,
}
