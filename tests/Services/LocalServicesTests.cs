using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Hosting;
using Platform.Runtime;
using Services;

namespace Tests.Services;

public class LocalServicesTests
{
    private static readonly AccountConfig Config = new AccountConfigBuilder()
        .WithClientId("abcdefghijklmnopqr").WithClientToken("T0kenT0kenT0kenT0kenT0kenT0kenT0kenT0ken").WithServerUrl("https://cloud.example.com").Build();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so folder, clock and log start
    /// fresh and no case sees another's profile or play time.
    /// </summary>
    private readonly string folder = TestEngine.TempFolder();
    /// <summary>
    /// Starts at 20:00 UTC, four hours before midnight; the daily limit test moves it over that
    /// line.
    /// </summary>
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 23, 20, 0, 0, TimeSpan.Zero));
    private readonly List<string> log = [];

    /// <summary>
    /// Each call stands for a new run of the game: the new service shares only the folder and the
    /// clock with earlier ones.
    /// </summary>
    private LocalAccountService Accounts(bool signInOnStart = false) => new(folder, signInOnStart, clock: clock);

    [Fact]
    public async Task Signing_in_creates_the_profile_and_a_returning_player_is_signed_in_at_once()
    {
        LocalAccountService first = Accounts();
        // Signing in before Initialize has to fail with its own code rather than create a profile.
        PlatformException early = await Assert.ThrowsAsync<PlatformException>(() => first.SignInAsync());
        Assert.Equal(PlatformErrorCodes.NotInitialized, early.Code);

        first.Initialize(Config);
        Assert.Null(await first.GetCurrentUserAsync());
        PlatformUser user = await first.SignInAsync();
        Assert.Matches("^玩家[0-9]{4}$", user.NickName);
        Assert.Equal(user, await first.SignInAsync());

        LocalAccountService returning = Accounts();
        returning.Initialize(Config);
        Assert.Equal(user, await returning.GetCurrentUserAsync());
        // Finding the stored user does not open a session; without signInOnStart the session stays
        // empty until SignInAsync.
        Assert.Null(returning.SessionUser);

        // With signInOnStart, Initialize alone opens the session for the stored user.
        LocalAccountService headless = Accounts(signInOnStart: true);
        headless.Initialize(Config);
        Assert.Equal(user, headless.SessionUser);
    }

    [Fact]
    public async Task An_unreadable_profile_fails_the_sign_in_is_kept_aside_and_the_next_sign_in_starts_afresh()
    {
        string path = Path.Combine(folder, "account.json");
        File.WriteAllText(path, "{ not json");
        LocalAccountService accounts = Accounts();
        accounts.Initialize(Config);

        PlatformException query = await Assert.ThrowsAsync<PlatformException>(accounts.GetCurrentUserAsync);
        Assert.Equal(PlatformErrorCodes.ProfileUnreadable, query.Code);
        // The query before this left the broken file in place, as the sign-in still fails on it.
        // This sign-in is the one that moves the file aside and names the copy in its message.
        PlatformException signIn = await Assert.ThrowsAsync<PlatformException>(() => accounts.SignInAsync());
        Assert.Equal(PlatformErrorCodes.ProfileUnreadable, signIn.Code);
        Assert.Contains("account-unreadable-20261223-200000.json", signIn.Message);
        // The name carries the fake clock's time, 2026-12-23 20:00:00, and the content must
        // survive unchanged so that the player's data is not lost.
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(folder, "account-unreadable-20261223-200000.json")));

        // The broken file is out of the way now, so this sign-in creates a new profile, which the
        // next service must be able to read back.
        PlatformUser fresh = await accounts.SignInAsync();
        LocalAccountService next = Accounts();
        next.Initialize(Config);
        Assert.Equal(fresh, await next.GetCurrentUserAsync());
    }

    [Fact]
    public async Task An_unwritable_profile_fails_the_sign_in_with_its_code()
    {
        // A plain file stands where a parent folder is needed, so creating the data folder fails
        // on any system, whatever the user's permissions.
        string blocked = Path.Combine(folder, "file");
        File.WriteAllText(blocked, "");
        var accounts = new LocalAccountService(Path.Combine(blocked, "data"));
        accounts.Initialize(Config);

        PlatformException e = await Assert.ThrowsAsync<PlatformException>(() => accounts.SignInAsync());
        Assert.Equal(PlatformErrorCodes.ProfileUnwritable, e.Code);
        Assert.Null(accounts.SessionUser);
    }

    [Fact]
    public async Task The_kit_answers_each_sign_in_with_500_until_the_daily_limit_is_used_up()
    {
        var answers = new List<(int Code, string Message)>();
        var config = new ComplianceConfig("your_client_id", UsePlatformSignIn: true, ShowSwitchAccount: false);

        LocalAccountService accounts = Accounts();
        var kit = new LocalComplianceKit(accounts, new PlayTimeLedger(folder, clock, log.Add), dailyMinutes: 30);
        accounts.Initialize(Config);
        kit.Initialize(config, (code, message) => answers.Add((code, message)));
        // Nobody is signed in yet, so the kit has nothing to answer; the first answer comes with
        // the sign-in.
        Assert.Empty(answers);
        await accounts.SignInAsync();
        Assert.Equal([ComplianceCodes.MayPlay], answers.Select(a => a.Code));
        // One minute past the 30-minute limit. The time must be stored once the kit is disposed,
        // because the next run reads it through a new ledger.
        clock.Advance(TimeSpan.FromMinutes(31));
        kit.Dispose();

        // The next run on the same day is refused; the day after starts from zero.
        answers.Clear();
        // The user is already in session when the kit is initialized, so the refusal comes from
        // Initialize itself, without another sign-in.
        LocalAccountService again = Accounts(signInOnStart: true);
        var nextKit = new LocalComplianceKit(again, new PlayTimeLedger(folder, clock, log.Add), dailyMinutes: 30);
        again.Initialize(Config);
        nextKit.Initialize(config, (code, message) => answers.Add((code, message)));
        var refused = Assert.Single(answers);
        Assert.Equal(ComplianceCodes.PlayTimeUsedUp, refused.Code);
        Assert.Contains("30 分钟", refused.Message);

        // The clock goes from 20:31 to 01:31 on the next day, where no play time is recorded yet.
        clock.Advance(TimeSpan.FromHours(5));
        // Signing in again makes the kit answer again, now judged by the new day.
        await again.SignInAsync();
        Assert.Equal(ComplianceCodes.MayPlay, answers[^1].Code);
        Assert.Empty(log);
    }

    [Fact]
    public void The_kit_stays_silent_without_the_platform_sign_in()
    {
        // A user is in session from the start, so the silence can only come from UsePlatformSignIn
        // being false.
        LocalAccountService accounts = Accounts(signInOnStart: true);
        var kit = new LocalComplianceKit(accounts, new PlayTimeLedger(folder, clock, log.Add));
        accounts.Initialize(Config);
        int calls = 0;
        kit.Initialize(new ComplianceConfig("your_client_id", UsePlatformSignIn: false, ShowSwitchAccount: false), (_, _) => calls++);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The last argument lists the expected levels of the log lines in order. Only the first row
    /// has exactly two lines, both of level 0, and the test takes that length to mean a configured
    /// client.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqr", "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK", "https://cloud.example.com", new[] { 0, 0 })]
    [InlineData("abcdefghijklmnopqr", "", "https://cloud.example.com", new[] { 0, 1, 0 })]
    [InlineData("", "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK", "http://cloud.example.com", new[] { 0, 2, 2, 0 })]
    public void The_cloud_client_reports_its_checks_through_the_hook_and_never_the_key(string appId, string appKey, string server, int[] levels)
    {
        var cloud = new LocalCloudClient();
        cloud.Initialize(new CloudConfig(appId, appKey, server, MasterKey: null));
        var lines = new List<(int Level, string Text)>();
        // The hook is set after Initialize, yet the check lines are expected right away, so the
        // client has to hold them back and deliver them when a hook arrives.
        cloud.SetLogHook((level, text) => lines.Add((level, text)));

        Assert.Equal(levels, lines.Select(l => l.Level));
        Assert.Equal(levels.Length == 2, cloud.Configured);
        // Every string contains the empty one, so without the length check an empty key would fail
        // on any line.
        Assert.DoesNotContain(lines, l => appKey.Length > 0 && l.Text.Contains(appKey, StringComparison.Ordinal));

        // The hook is in place this time, so the warning about the master key arrives during
        // Initialize.
        cloud.Initialize(new CloudConfig(appId, appKey, server, MasterKey: "M4sterM4sterM4ster"));
        Assert.Contains(lines, l => l.Level == 1 && l.Text.Contains("master key", StringComparison.Ordinal));
        // Looks for the start of the key only, so that a shortened key in a log line is caught as
        // well.
        Assert.DoesNotContain(lines, l => l.Text.Contains("M4ster", StringComparison.Ordinal));
    }

    [Fact]
    public void The_local_services_ride_with_the_hosts_engine_services_and_an_engine_without_them_has_none()
    {
        var rooms = new Tests.Game.Online.FakeRoomClientFactory(Tests.Game.Online.FakeRoomClient.FailAt.Nowhere);
        var sound = new SilentSoundPlayer();
        // The host passes engine services with its own sound player; Create has to keep that and
        // add the local services to it.
        EngineServices services = LocalServices.Create(folder, signInOnStart: false, log.Add, new EngineServices { Sound = sound }, clock, rooms);
        // The block disposes this engine before the bare one is created.
        using (var engine = new Engine(new EngineSettings { LogToConsole = false, DataFolder = folder, LogFile = "" }, services))
        {
            ProductServices product = ProductServices.Of(engine);
            Assert.Same(sound, engine.Sound);
            Assert.Same(services.Settings, engine.SettingsFile);
            Assert.IsType<LocalAccountService>(product.Accounts);
            Assert.IsType<LocalComplianceKit>(product.Compliance);
            Assert.IsType<LocalCloudClient>(product.Cloud);
            Assert.Same(rooms, product.Rooms);
        }

        using Engine bare = TestEngine.Create();
        ProductServices none = ProductServices.Of(bare);
        // ProductServices.Of still returns an object for an engine without local services; only
        // its members are null.
        Assert.Equal((null, null, null, null), (none.Accounts, none.Compliance, none.Cloud, none.Rooms));
    }

    [Theory]
    [InlineData(global::Platform.Files.DataFolderState.Held, true)]
    [InlineData(global::Platform.Files.DataFolderState.Lost, false)]
    public void Play_time_is_written_only_while_this_game_holds_the_data_folder(global::Platform.Files.DataFolderState state, bool written)
    {
        // The guard's answer is the only thing that differs between the two cases; the three
        // minutes of play are the same.
        var ledger = new PlayTimeLedger(folder, clock, log.Add, new FixedGuard(state));
        ledger.StartSession("u1");
        clock.Advance(TimeSpan.FromMinutes(3));
        ledger.EndSession();

        Assert.Equal(written, File.Exists(ledger.FilePath));
        // A lost folder must leave exactly one log entry that gives the reason, and a held one
        // none.
        if (written) Assert.Empty(log);
        else Assert.Contains("another instance of the game holds the data folder", Assert.Single(log));
    }

    /// <summary>
    /// Gives the same state at every check, so the test needs no second game instance to take the
    /// folder.
    /// </summary>
    private sealed class FixedGuard(global::Platform.Files.DataFolderState state) : global::Platform.Files.IDataFolderGuard
    {
        public global::Platform.Files.DataFolderState Check() => state;
    }
}
