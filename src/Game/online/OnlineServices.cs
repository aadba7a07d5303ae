using Game.Core;
using Game.Data;
using Platform.Settings;
using Platform.Widgets;
using Services;

namespace Game.Online;

/// <summary>
/// The game scene's online manager: it registers its initialisation, brings the cloud client and the
/// account service up a second time with the game scene's own settings and the analytics switched
/// on, routes the cloud client's log into the engine log when <see cref="DebugMode"/> is set, and
/// looks up the signed-in user.
/// </summary>
public sealed class OnlineServices : Singleton<OnlineServices>
{
    public const byte CALL_MASTER_CALCULATE_ID = 0;
    public const byte SEND_RESULT_ID = 1;
    public const byte SPAWN_ENEMY_ID = 2;
    public const byte DESTROY_ENEMY_ID = 3;
    public const byte DAMAGE_ID = 4;
    public const byte TOWER_CHANGE_ID = 5;

    public List<Label> UITexts = [];
    public List<Image> UIImages = [];
    public List<string> UsageStrings = [];
    public List<float> UsageCosts = [];
    public int myPlayerId;
    public bool connectSucceed;

    /// <summary>Routes the cloud client's log lines into the engine log; the settings' debugMode switches it on too.</summary>
    public bool DebugMode;

    private PlatformUser? platformUser;
    private bool isInitialized;
    private string MyClientId = "";
    private string MyClientToken = "";
    private string MyServerURL = "";
    private string channel = OnlineSettings.DefaultChannel;
    private readonly float Discount = 0.1f;

    // Declared for the room play that uses them; nothing reads or writes them yet.
#pragma warning disable CS0169, CS0414, IDE0044, IDE0051
    private float refreshTimer;
    private PlayerData? PD;
    private bool startConnect;
    private bool startCalculateResult;
    private string NickName = "";
#pragma warning restore CS0169, CS0414, IDE0044, IDE0051

    /// <summary>Clock of the log hook's date and time.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    public bool IsInitialized => isInitialized;

    public PlatformUser? PlatformUser => platformUser;

    public float DiscountRate => Discount;

    /// <summary>Starts the creation routine with the main-thread context current, so that its await resumes on the main thread.</summary>
    protected override void OnCreate()
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        try
        {
            _ = Bootstrap();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private async Task Bootstrap()
    {
        GameData.SetCallback(Initialize);
        try
        {
            OnlineSettings settings = OnlineSettings.Load(Engine.SettingsFile);
            MyClientId = settings.ClientId;
            MyClientToken = settings.ClientToken;
            MyServerURL = settings.ServerUrl;
            channel = settings.Channel;
            if (settings.DebugMode) DebugMode = true;
            CloudIni();
            PlatformIni();
            platformUser = await Accounts.GetCurrentUserAsync();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Exception in the creation routine of {this}: {e}");
        }
    }

    private void Initialize() => isInitialized = true;

    private IAccountService Accounts => ProductServices.Of(Engine).Accounts ?? throw new InvalidOperationException("The host provides no account service.");

    private ICloudClient Cloud => ProductServices.Of(Engine).Cloud ?? throw new InvalidOperationException("The host provides no cloud client.");

    private void CloudIni() => Cloud.Initialize(new CloudConfig(MyClientId, MyClientToken, MyServerURL, MasterKey: null));

    private void PlatformIni()
    {
        if (DebugMode) Cloud.SetLogHook(CloudLog);
        Accounts.Initialize(new AccountConfigBuilder()
            .WithClientId(MyClientId)
            .WithClientToken(MyClientToken)
            .WithServerUrl(MyServerURL)
            .WithRegion(RegionType.China)
            .WithAnalytics(new AnalyticsSettings(Enabled: true, channel, Platform.Runtime.Engine.AppVersion, CollectAdvertiserId: true))
            .Build());
    }

    private void CloudLog(int level, string text)
    {
        string now = WallClock.GetLocalNow().DateTime.ToString();
        Engine.Log.Write(level switch
        {
            0 => $"[DEBUG] {now} {text}\n",
            1 => $"[WARNING] {now} {text}\n",
            2 => $"[ERROR] {now} {text}\n",
            _ => text,
        }, level switch
        {
            1 => Platform.Diagnostics.LogLevel.Warning,
            2 => Platform.Diagnostics.LogLevel.Error,
            _ => Platform.Diagnostics.LogLevel.Info,
        });
    }
}
