using Game.Battle;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.Settings;
using Platform.Widgets;
using Services;

namespace Game.Online;

/// <summary>
/// The login scene's controller: brings up the cloud client, the account service and the compliance
/// kit with the scene's own settings, shows the notice, and loads the game scene once, at the first of
/// a check that finds a signed-in user, a sign-in, or compliance code 500. A refusal of the kit (any
/// other code) keeps the player here, its message shown, until the kit says 500; a signed-in user that
/// the check finds is put to the kit like a sign-in. The public operations serve the scene's buttons.
/// </summary>
public sealed class UserLogin : Behaviour
{
    /// <summary>The compliance kit's game identifier.</summary>
    public const string ComplianceGameIdentifier = "your_client_id";

    public GameObject? Notice;
    public Label? NickNameText;
    public Label? VersionText;

    private string MyClientId = "";
    private string MyClientToken = "";
    private string MyServerURL = "";
    private string NickName = "";
    private bool IsChagingScene;
    private PlatformUser? platformUser;
    private string? refusal; // the kit's latest answer other than 500, until it says 500

    /// <summary>A line under the buttons that tells the player what happened (sign-in failure, save moved aside, play time used up).</summary>
    public Label? StatusText;

    /// <summary>Why the player is not let in, as the scene tells it (a failed sign-in, the day's play time used up); null when nothing stands in the way.</summary>
    public string? Problem { get; private set; }

    /// <summary>The confirmation asked before the save is moved aside.</summary>
    public GameObject? DeleteConfirmation;

    /// <summary>Clock of the dated names of moved-aside saves.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    private string groupChatLink = LoginSettings.DefaultGroupChatLink;

    private IAccountService Accounts => ProductServices.Of(Engine).Accounts ?? throw new InvalidOperationException("The host provides no account service.");

    protected override void OnCreate()
    {
        LoginSettings settings = LoginSettings.Load(Engine.SettingsFile);
        MyClientId = settings.ClientId;
        MyClientToken = settings.ClientToken;
        MyServerURL = settings.ServerUrl;
        groupChatLink = settings.GroupChatLink;
        if (VersionText is Label version) version.Text = "版本 " + Platform.Runtime.Engine.BuildVersion;
        ShowNickName(null);

        CloudIni();
        PlatformIni();
        AntiAddictionIni();

        if (Notice is GameObject notice)
        {
            notice.SetActive(true);
            notice.GetComponent<TweeningControl>()?.BiggerAndSmaller(0.25f, 100f);
        }
        Launch(ShowReturningPlayer, nameof(ShowReturningPlayer));
    }

    /// <summary>Shows a returning player's nickname on the title screen; it neither signs in nor changes the scene.</summary>
    private async Task ShowReturningPlayer()
    {
        try
        {
            if (await Accounts.GetCurrentUserAsync() is PlatformUser user && NickName.Length == 0) ShowNickName(user);
        }
        catch (PlatformException)
        {
            // The nickname stays "未登录"; the check and the sign-in report the fault.
        }
    }

    private void CloudIni()
    {
        if (ProductServices.Of(Engine).Cloud is not ICloudClient cloud) throw new InvalidOperationException("The host provides no cloud client.");
        cloud.Initialize(new CloudConfig(MyClientId, MyClientToken, MyServerURL, MasterKey: null));
    }

    private void PlatformIni() =>
        Accounts.Initialize(new AccountConfigBuilder()
            .WithClientId(MyClientId)
            .WithClientToken(MyClientToken)
            .WithServerUrl(MyServerURL)
            .WithRegion(RegionType.China)
            .Build());

    private IComplianceKit Kit => ProductServices.Of(Engine).Compliance ?? throw new InvalidOperationException("The host provides no compliance kit.");

    private void AntiAddictionIni()
    {
        IComplianceKit kit = Kit;
        kit.Initialize(new ComplianceConfig(ComplianceGameIdentifier, UsePlatformSignIn: true, ShowSwitchAccount: false), OnComplianceResult);
    }

    /// <summary>Hides the notice and looks for a user who is already signed in.</summary>
    public void CloseNotice()
    {
        if (Notice is { IsDestroyed: false } notice) notice.SetActive(false);
        Launch(CheckLogin, nameof(CheckLogin));
    }

    private async Task CheckLogin()
    {
        platformUser = await Accounts.GetCurrentUserAsync();
        if (platformUser is not null)
        {
            Engine.Log.Write("已登录");
            ShowNickName(platformUser);
            Kit.CheckUser(platformUser);
            LoginSucceed();
        }
        else
        {
            Engine.Log.Write("当前未登录");
            Say("当前未登录, 请点击登录");
        }
    }

    /// <summary>Signs in with the platform; a failure leaves the scene as it is, ready for another try.</summary>
    public Task DoLogin() => Launch(SignIn, nameof(DoLogin));

    private async Task SignIn()
    {
        try
        {
            PlatformUser user = await Accounts.SignInAsync();
            platformUser = user;
            Engine.Log.Write($"login sucess:{user}");
            ShowNickName(user);
            LoginSucceed();
        }
        catch (PlatformException e)
        {
            Engine.Log.Warn($"encounter exception:{e.Code} message:{e.Message}");
            Problem = $"登录失败 ({e.Code}): {e.Message}";
            Say(SignInFailure(e.Code));
        }
        catch (Exception)
        {
            // Any other failure leaves no log line; the player is told and may try again.
            Say(SignInFailure(null));
        }
    }

    /// <summary>The hint after a sign-in that failed on an unreadable profile (the service has set it aside).</summary>
    public const string NewProfileHint = "再次登录将创建新的本地账号";

    /// <summary>
    /// What the player reads after a failed sign-in: one short Chinese line by the platform's error code
    /// (null for a failure that is not the platform's); the details are in the log.
    /// </summary>
    public static string SignInFailure(int? code) => code switch
    {
        PlatformErrorCodes.ProfileUnreadable => "登录失败：本地账号文件无法读取，原文件已另存。" + NewProfileHint,
        PlatformErrorCodes.ProfileUnwritable => "登录失败：本地账号文件无法写入，请检查数据文件夹能否写入",
        PlatformErrorCodes.NotInitialized => "登录失败：账号服务尚未就绪，请稍后再试",
        int other => "登录失败（错误 " + other.ToString(System.Globalization.CultureInfo.InvariantCulture) + "），请稍后再试，详情见日志",
        null => "登录失败，请再试一次",
    };

    private void LoginSucceed()
    {
        if (refusal is not null)
        {
            Say(refusal);
            return;
        }
        ChangeScene();
    }

    private void ChangeScene()
    {
        if (IsChagingScene) return;
        IsChagingScene = true;
        Engine.Scenes.Load(GameApp.GameSceneIndex);
    }

    private void OnComplianceResult(int code, string errorMsg)
    {
        if (code == ComplianceCodes.MayPlay)
        {
            refusal = null;
            Problem = null;
            ChangeScene();
        }
        else
        {
            refusal = errorMsg;
            Problem = errorMsg;
            Say(errorMsg);
        }
        Engine.Log.Write($"code: {code} error Message: {errorMsg}", code == ComplianceCodes.MayPlay ? LogLevel.Info : LogLevel.Warning);
    }

    /// <summary>Opens the players' group chat invitation in the browser; without one, says so and where the link is set.</summary>
    public void AddQQ() => Launch(OpenGroupChat, nameof(AddQQ));

    private async Task OpenGroupChat()
    {
        if (!await Engine.Shell.OpenLinkAsync(groupChatLink)) Say(GroupChatFailure(groupChatLink));
    }

    /// <summary>What the player reads when the group chat's link could not be opened.</summary>
    public static string GroupChatFailure(string link) =>
        "无法打开浏览器，请手动访问玩家群：" + link + "（链接在 settings.json 的 login.groupChatLink）";

    /// <summary>Asks before the save is moved aside (the 删除存档 button).</summary>
    public void AskDeleteData()
    {
        if (DeleteConfirmation is GameObject confirm) confirm.SetActive(true);
        else DeleteData();
    }

    /// <summary>Hides the confirmation without touching the save.</summary>
    public void CancelDeleteData() => DeleteConfirmation?.SetActive(false);

    /// <summary>Moves the save aside under a dated name; the next game scene begins with a new record.</summary>
    public void DeleteData()
    {
        DeleteConfirmation?.SetActive(false);
        try
        {
            string? kept = SaveDeletion.MoveAside(Engine.DataFolder, WallClock);
            if (kept is null)
            {
                Engine.Log.Write("There is no save to delete.");
                Say("没有存档可删除");
                return;
            }
            Engine.Log.Write($"The save was moved aside as {kept}; the next game starts with a new record.");
            Say($"存档已删除 (原文件保存为 {kept}), 下次进入游戏将重新开始");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The save could not be moved aside: {e.Message}");
            Say("存档无法删除: " + e.Message);
        }
    }

    /// <summary>Quits the game.</summary>
    public void DoQuit() => Engine.Shell.Quit();

    private void ShowNickName(PlatformUser? user)
    {
        NickName = user?.NickName ?? "";
        if (NickNameText is Label label) label.Text = NickName.Length > 0 ? NickName : "未登录";
    }

    private void Say(string text)
    {
        if (StatusText is Label label && label.Exists) label.Text = text;
    }

    /// <summary>
    /// Starts an async routine with the engine's main-thread context as the current one, so that its
    /// awaits resume on the main thread even when a click between two steps started it. A fault is
    /// left to the engine log.
    /// </summary>
    private Task Launch(Func<Task> routine, string name)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        Task task;
        try
        {
            task = routine();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        if (task.IsCompleted) Observe(task, name);
        else task.ContinueWith(t => Observe(t, name), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    private void Observe(Task task, string name)
    {
        if (task.Exception is AggregateException e) Engine.Log.Error($"Exception in {name} of {Owner.Name}: {e.InnerException}");
    }
}
