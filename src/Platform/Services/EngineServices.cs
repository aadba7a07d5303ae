using Platform.Audio;

namespace Platform.Services;

/// <summary>What the host hands the engine at construction; anything left null gets the headless default.</summary>
public sealed class EngineServices
{
    /// <summary>Opening links and quitting; null means the headless shell.</summary>
    public IPlatformShell? Shell { get; init; }

    /// <summary>The game's sound; null means the silent player.</summary>
    public ISoundPlayer? Sound { get; init; }
}
