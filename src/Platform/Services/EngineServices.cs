using Platform.Audio;
using Platform.Files;
using Platform.Rooms;
using Platform.Settings;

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

    /// <summary>The player's account: configuration, sign-in, the current user.</summary>
    public IAccountService? Accounts { get; init; }

    /// <summary>The play-time compliance kit that lets a signed-in player in.</summary>
    public IComplianceKit? Compliance { get; init; }

    /// <summary>The cloud back-end client.</summary>
    public ICloudClient? Cloud { get; init; }

    /// <summary>Creates clients of the multiplayer room service.</summary>
    public IRoomClientFactory? Rooms { get; init; }

    /// <summary>The game's sound; null means the silent player.</summary>
    public ISoundPlayer? Sound { get; init; }

    /// <summary>The data folder's settings file, loaded once by the host; null means the engine reads it on first use.</summary>
    public SettingsFile? Settings { get; init; }

    /// <summary>The host's hold on the data folder, asked before each save; null means no check (tests, benchmarks).</summary>
    public IDataFolderGuard? FolderGuard { get; init; }
}
