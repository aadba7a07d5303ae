using Platform.Hosting;
using Platform.Settings;
using Services.Rooms;

namespace Services;

/// <summary>The product services of this machine, ready to hand to an engine.</summary>
public static class LocalServices
{
    /// <summary>Settings section of the local compliance kit.</summary>
    public const string ComplianceSection = "compliance";

    /// <param name="signInOnStart">Sign the local profile in as soon as the account service starts (headless runs).</param>
    /// <param name="log">Where the services report trouble with their own files.</param>
    /// <param name="host">
    /// The engine services the host brings itself (shell, sound, the settings file it already loaded).
    /// Without a settings file it is loaded here, once, and handed on.
    /// </param>
    /// <param name="rooms">The room clients, when the host has a room service; the rest is this machine's.</param>
    public static EngineServices Create(string dataFolder, bool signInOnStart, Action<string> log, EngineServices? host = null,
        TimeProvider? clock = null, IRoomClientFactory? rooms = null)
    {
        clock ??= TimeProvider.System;
        SettingsFile settings = host?.Settings ?? SettingsFile.Load(dataFolder, log, clock: clock);
        int dailyMinutes = settings.Section(ComplianceSection).GetInt("dailyPlayMinutes", 0, 0, 24 * 60);
        settings.SaveIfChanged();
        var accounts = new LocalAccountService(dataFolder, signInOnStart, clock: clock);
        var product = new ProductServices
        {
            Accounts = accounts,
            Compliance = new LocalComplianceKit(accounts, new PlayTimeLedger(dataFolder, clock, log, host?.FolderGuard), dailyMinutes),
            Cloud = new LocalCloudClient(),
            Rooms = rooms,
        };
        return product.AddTo((host ?? new EngineServices()) with { Settings = settings });
    }
}
