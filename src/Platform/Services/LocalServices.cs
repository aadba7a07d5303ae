using Platform.Settings;

namespace Platform.Services;

/// <summary>The platform services of this machine, ready to hand to an engine.</summary>
public static class LocalServices
{
    /// <summary>Settings section of the local compliance kit.</summary>
    public const string ComplianceSection = "compliance";

    /// <param name="signInOnStart">Sign the local profile in as soon as the account service starts (headless runs).</param>
    /// <param name="log">Where the services report trouble with their own files.</param>
    /// <param name="host">
    /// What the host brings itself (shell, room client, sound, the settings file it already loaded);
    /// the rest is this machine's. Without a settings file it is loaded here, once, and handed on.
    /// </param>
    public static EngineServices Create(string dataFolder, bool signInOnStart, Action<string> log, EngineServices? host = null,
        TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        SettingsFile settings = host?.Settings ?? SettingsFile.Load(dataFolder, log, clock: clock);
        int dailyMinutes = settings.Section(ComplianceSection).GetInt("dailyPlayMinutes", 0, 0, 24 * 60);
        settings.SaveIfChanged();
        var accounts = new LocalAccountService(dataFolder, signInOnStart, clock: clock);
        return new EngineServices
        {
            Shell = host?.Shell,
            Accounts = accounts,
            Compliance = new LocalComplianceKit(accounts, new PlayTimeLedger(dataFolder, clock, log), dailyMinutes),
            Cloud = new LocalCloudClient(),
            Rooms = host?.Rooms,
            Sound = host?.Sound,
            Settings = settings,
            FolderGuard = host?.FolderGuard,
        };
    }
}
