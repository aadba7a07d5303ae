using Platform.Rooms;

namespace Platform.Services;

/// <summary>The host's services handed to the engine; any may be absent (headless tests, offline runs).</summary>
public sealed class EngineServices
{
    /// <summary>Opening links and quitting; null keeps the headless shell.</summary>
    public IPlatformShell? Shell { get; init; }

    /// <summary>Creates clients of the multiplayer room service.</summary>
    public IRoomClientFactory? Rooms { get; init; }
}
