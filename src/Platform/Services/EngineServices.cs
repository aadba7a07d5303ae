namespace Platform.Services;

/// <summary>
/// What the host hands to the engine at construction, so that no scene ever runs with a placeholder:
/// <c>new Engine(settings, new EngineServices { Shell = … })</c>, read back as <c>engine.Services</c>.
/// A service left null gets the engine's headless stand-in where one exists.
/// </summary>
public sealed class EngineServices
{
    /// <summary>Opening links and quitting; null means the headless shell.</summary>
    public IPlatformShell? Shell { get; init; }
}
