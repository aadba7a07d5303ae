/*
 * Drives the login scene through its buttons and checks when it lets the player into the game
 * scene. Most tests start a LoginHost, click or step, then read the captured log lines, the status
 * text and the active scene. WithFakes supplies services whose answers the test controls; the
 * other hosts use the local services on a temporary data folder, and reusing that folder plays the
 * part of a later start. The play-time tests add a daily limit and a clock that moves only when
 * told to.
 */
using Game.Battle;
using Game.Online;
using Microsoft.Extensions.Time.Testing;
using Platform.Hosting;
using Platform.Widgets;
using Services;

namespace Tests.Game.Online;

public class LoginSceneTests
{
    /// <summary>
    /// The fakes are returned beside the host so a test can change their answers while the scene
    /// runs. The tuple itself cannot be disposed, so callers put the host in a using block.
    /// </summary>
    private static (LoginHost Game, FakeAccounts Accounts, FakeKit Kit) WithFakes()
    {
        var accounts = new FakeAccounts();
        var kit = new FakeKit();
        var game = new LoginHost(new ProductServices { Accounts = accounts, Compliance = kit, Cloud = new FakeCloud() }.AddTo());
        return (game, accounts, kit);
    }

    [Fact]
    public void The_scene_opens_with_the_notice_pulsing_and_brings_the_platforms_up_with_its_own_settings()
    {
        var (game, accounts, kit) = WithFakes();
        using (game)
        {
            UserLogin login = game.Login;
            Assert.True(login.Notice!.ActiveSelf);
            // Assert.Single also proves that the accounts were initialized exactly once by the
            // login scene.
            AccountConfig config = Assert.Single(accounts.Configs);
            Assert.Equal((LoginSettings.DefaultClientId, RegionType.China), (config.ClientId, config.Region));
            Assert.Null(config.Analytics);
            Assert.Equal(new ComplianceConfig("your_client_id", UsePlatformSignIn: true, ShowSwitchAccount: false, Region: null), kit.Config);
            Assert.StartsWith("版本 ", login.VersionText!.Text);
            Assert.Equal("未登录", login.NickNameText!.Text);

            // Half of the 100 seconds the notice stays up, where its scale is expected to be near
            // the peak.
            game.Host.RunFor(50f);
            Assert.True(login.Notice.LocalScale.X > 1.05f, "the notice swells halfway through its pulse");
            Assert.False(game.OnGameScene);
        }
    }

    [Fact]
    public void A_sign_in_and_code_500_together_load_the_game_scene_once()
    {
        // The local kit answers inside the sign-in; the fake one answers after it, in the same step.
        using (var local = new LoginHost())
        {
            local.Click("SignIn");
            Assert.True(local.OnGameScene);
            Assert.Equal(1, local.GameSceneBuilds);
            Assert.Contains("code: 500 error Message: 可以开始游戏", local.Lines);
            Assert.Contains(local.Lines, l => l.StartsWith("login sucess:玩家", StringComparison.Ordinal));
            // Gives a second load, asked for by the other of the two answers, time to show up
            // before the builds are counted again.
            local.Host.RunFor(1f);
            Assert.Equal(1, local.GameSceneBuilds);
        }

        // A kit that answers late, after the game scene has loaded, must not load it a second time.
        var (game, _, kit) = WithFakes();
        using (game)
        {
            UserLogin login = game.Login;
            // The task is dropped because the step below carries the work on. The fake kit has not
            // answered yet, so the sign-in alone must bring up the game scene.
            _ = login.DoLogin();
            game.Host.Step();
            Assert.True(game.OnGameScene);
            // Arrives after the scene change; the five steps that follow would run a second load
            // if this answer had requested one. The answer is still logged, after the sign-in
            // line.
            kit.Answer(ComplianceCodes.MayPlay, "ok");
            game.Host.Step(5);
            Assert.Equal(1, game.GameSceneBuilds);
            Assert.Equal(["login sucess:小明 (u-1)", "code: 500 error Message: ok"],
                game.Lines.Where(l => l.StartsWith("login", StringComparison.Ordinal) || l.StartsWith("code", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Closing_the_notice_goes_straight_in_with_a_signed_in_user_and_stays_without_one()
    {
        var (game, accounts, kit) = WithFakes();
        using (game)
        {
            // CurrentUser is still null here, so closing hides the notice, logs that nobody is
            // signed in and goes no further.
            game.Click("CloseNotice");
            Assert.False(game.Login.Notice!.ActiveSelf);
            Assert.Contains("当前未登录", game.Lines);
            Assert.False(game.OnGameScene);

            accounts.CurrentUser = new PlatformUser("u-9", "老玩家");
            // Called directly, as the notice is already hidden from the first close.
            game.Login.CloseNotice();
            game.Host.Step();
            Assert.Contains("已登录", game.Lines);
            Assert.True(game.OnGameScene);
            // The counter moves only in SignInAsync, so zero shows that the existing user was
            // accepted without a new sign-in.
            Assert.Equal(0, accounts.SignIns);
            Assert.Equal([accounts.CurrentUser], kit.Checked); // the kit is asked about the returning player too
        }
    }

    [Fact]
    public void A_returning_local_player_is_signed_in_at_once_when_the_notice_closes()
    {
        string folder = TestEngine.TempFolder();
        string profile;
        using (var first = new LoginHost(dataFolder: folder))
        {
            first.Click("SignIn");
            // Kept as text so that the second start can be compared with what the first one saved.
            profile = File.ReadAllText(Path.Combine(folder, "account.json"));
        }
        using var again = new LoginHost(dataFolder: folder);
        Assert.False(again.OnGameScene);
        Assert.Matches("^玩家[0-9]{4}$", again.Login.NickNameText!.Text);
        // A newly drawn name would also match the pattern above; finding it in the saved profile
        // shows that the same player came back.
        Assert.Contains(again.Login.NickNameText.Text, profile);
        again.Click("CloseNotice");
        Assert.Contains("已登录", again.Lines);
        Assert.True(again.OnGameScene);
    }

    [Fact]
    public void Sign_in_failures_keep_the_scene_a_platform_error_is_logged_with_code_and_message_and_a_retry_works()
    {
        var (game, accounts, _) = WithFakes();
        using (game)
        {
            // FakeAccounts catches this and returns a failed task, so the login meets the error
            // when it awaits, as with a real asynchronous service.
            accounts.SignIn = () => throw new PlatformException(42, "网络不可用");
            game.Click("SignIn");
            Assert.Contains("encounter exception:42 message:网络不可用", game.Lines);
            Assert.Contains("42", game.Login.StatusText!.Text);

            // An error that is not a PlatformException must add no log line, so the count is
            // compared rather than searching for some text.
            int before = game.Lines.Count;
            accounts.SignIn = () => throw new InvalidOperationException("not a platform error");
            game.Click("SignIn");
            Assert.Equal(before, game.Lines.Count);
            Assert.False(game.OnGameScene);

            accounts.SignIn = () => new PlatformUser("u-2", "重试者");
            game.Click("SignIn");
            Assert.True(game.OnGameScene);
            // Two failures and one success: the fake counts a call before it runs the delegate, so
            // failed attempts are included.
            Assert.Equal(3, accounts.SignIns);
        }
    }

    [Fact]
    public void An_unreadable_profile_is_told_in_one_wrapped_chinese_line_with_the_details_in_the_log_and_the_next_sign_in_makes_a_new_one()
    {
        string folder = TestEngine.TempFolder();
        // Broken JSON in place of a saved account, written before the host starts so that the
        // local account service finds it.
        File.WriteAllText(Path.Combine(folder, "account.json"), "{ this is not json");
        using var game = new LoginHost(dataFolder: folder);
        game.Click("SignIn");

        Label status = game.Login.StatusText!;
        Assert.Equal(UserLogin.SignInFailure(PlatformErrorCodes.ProfileUnreadable), status.Text);
        Assert.EndsWith(UserLogin.NewProfileHint, status.Text);
        Assert.True(status.WordWrap);
        // The parser's details belong in the log; the player's line must not mention the file
        // format.
        Assert.DoesNotContain("json", status.Text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(game.Lines, l => l.StartsWith("encounter exception:20 message:", StringComparison.Ordinal));
        Assert.False(game.OnGameScene);

        // Nothing is repaired by the test in between, so the failed attempt must itself leave the
        // way open for a new profile.
        game.Click("SignIn");
        Assert.True(game.OnGameScene);
    }

    [Fact]
    public void A_code_other_than_500_is_logged_and_shown_and_the_scene_stays()
    {
        var (game, _, kit) = WithFakes();
        using (game)
        {
            // Answered without any sign-in: the callback was handed over when the scene started,
            // and the refusal must reach the log and the status text by itself.
            kit.Answer(ComplianceCodes.PlayTimeUsedUp, "今天的游戏时间已用完");
            game.Host.Step();
            Assert.Contains("code: 600 error Message: 今天的游戏时间已用完", game.Lines);
            Assert.Equal("今天的游戏时间已用完", game.Login.StatusText!.Text);
            Assert.False(game.OnGameScene);
        }
    }

    /// <summary>
    /// Writes the 30-minute limit before the services are created on the same folder. Callers pass
    /// one clock to successive hosts, so a later session continues from the moment the earlier one
    /// ended.
    /// </summary>
    private static LoginHost WithDailyLimit(string folder, FakeTimeProvider clock)
    {
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"compliance\":{\"dailyPlayMinutes\":30}}");
        return new LoginHost(LocalServices.Create(folder, signInOnStart: false, _ => { }, clock: clock), folder);
    }

    /// <summary>
    /// Ends the session by disposing the compliance kit, which is when the tests expect the played
    /// time to be in the ledger. It needs the local kit, as FakeKit is not disposable and the cast
    /// would fail.
    /// </summary>
    private static void EndSession(LoginHost game) => ((IDisposable)ProductServices.Of(game.Host.Engine).Compliance!).Dispose();

    /// <summary>A first session of this evening on a daily limit of 30 minutes: signed in, <paramref name="played"/> of play, quit.</summary>
    private static (string Folder, FakeTimeProvider Clock) PlayedThisEvening(TimeSpan played)
    {
        string folder = TestEngine.TempFolder();
        // Starting at 20:00 keeps the few minutes these tests add within the same day, so the
        // daily total is not split by midnight.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 20, 0, 0, TimeSpan.Zero));
        using LoginHost evening = WithDailyLimit(folder, clock);
        evening.Click("SignIn");
        Assert.True(evening.OnGameScene);
        // The clock has to move between the sign-in and the end of the session, or no time would
        // be counted.
        clock.Advance(played);
        EndSession(evening);
        return (folder, clock);
    }

    [Fact]
    public void With_the_days_play_time_used_up_neither_way_in_leaves_the_login_screen_and_the_refusal_stays_readable()
    {
        // One minute over the limit of 30, so the next start on this folder must be refused.
        var (folder, clock) = PlayedThisEvening(TimeSpan.FromMinutes(31));
        foreach (string way in new[] { "SignIn", "CloseNotice" })
        {
            using LoginHost again = WithDailyLimit(folder, clock);
            again.Click(way);
            // Three more seconds would reveal a delayed scene load or a status text that gets
            // overwritten.
            again.Host.RunFor(3f);

            Assert.False(again.OnGameScene, way);
            Assert.Equal(0, again.GameSceneBuilds);
            Assert.StartsWith("今天的游戏时间已用完", again.Login.StatusText!.Text);
            Assert.True(again.Login.StatusText.Owner.ActiveInHierarchy);
            Assert.Equal(again.Login.StatusText.Text, again.Login.Problem);
            // The refusal must be logged once per attempt, even though the scene keeps running
            // afterwards.
            Assert.Single(again.Lines, l => l.StartsWith("code: 600 error Message: 今天的游戏时间已用完", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_returning_player_let_in_through_the_notice_has_the_session_counted()
    {
        // The evening session lasts zero time, so the seconds checked at the end come from the
        // second session alone.
        var (folder, clock) = PlayedThisEvening(TimeSpan.Zero);
        using LoginHost again = WithDailyLimit(folder, clock);
        again.Click("CloseNotice");
        again.Host.Step();
        Assert.True(again.OnGameScene);
        Assert.Contains("code: 500 error Message: 可以开始游戏", again.Lines);
        // 2 minutes are 120 seconds, the figure expected in the ledger; it would be missing if
        // entering through the notice did not start a session.
        clock.Advance(TimeSpan.FromMinutes(2));
        EndSession(again);
        Assert.Contains("\"seconds\": 120", File.ReadAllText(Path.Combine(folder, PlayTimeLedger.FileName)));
    }

    [Fact]
    public void The_notice_lapses_after_100_seconds_without_a_check_and_sign_in_still_works()
    {
        var (game, accounts, _) = WithFakes();
        using (game)
        {
            // With a user present, a sign-in check on lapse would log a line and could open the
            // game; the assertions below rule out both.
            accounts.CurrentUser = new PlatformUser("u-9", "老玩家");
            game.Host.RunFor(99.9f);
            Assert.False(game.Login.Notice!.IsDestroyed);
            // 99.9 + 0.2 = 100.1 seconds, just past the limit. The lapsed notice is destroyed,
            // whereas closing it by hand is checked as merely inactive.
            game.Host.RunFor(0.2f);
            Assert.True(game.Login.Notice.IsDestroyed);
            Assert.DoesNotContain(game.Lines, l => l is "已登录" or "当前未登录");
            Assert.False(game.OnGameScene);

            game.Click("SignIn");
            Assert.True(game.OnGameScene);
        }
    }

    [Fact]
    public void Deleting_asks_first_moves_the_save_aside_and_the_next_sign_in_starts_a_new_record()
    {
        string folder = TestEngine.TempFolder();
        string save = Path.Combine(folder, "PlayerData.json");
        // Level 9 and 12345 money differ from a new record's 1 and 0, so the last assertion can
        // tell the old save from a fresh one.
        const string progress = "{\"name\":\"old\",\"basicData\":{\"level\":9,\"exp\":0.0,\"money\":12345.0,\"gem\":0.0}}";
        File.WriteAllText(save, progress);

        using var game = new LoginHost(dataFolder: folder);
        // Fixes the time stamp in the moved file's name: 09:30:00 on this day becomes
        // 20261223-093000.
        game.Login.WallClock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 9, 30, 0, TimeSpan.Zero));
        game.Click("DeleteSave");
        Assert.True(game.Login.DeleteConfirmation!.ActiveSelf);
        game.Click("SignIn"); // covered by the confirmation: nothing happens
        Assert.False(game.OnGameScene);
        game.Click("CancelDelete");
        Assert.Equal(progress, File.ReadAllText(save));

        game.Click("DeleteSave");
        game.Click("ConfirmDelete");
        Assert.False(File.Exists(save));
        // The content must be unchanged, so the player's progress can still be recovered from the
        // moved file.
        Assert.Equal(progress, File.ReadAllText(Path.Combine(folder, "PlayerData-deleted-20261223-093000.json")));
        Assert.Contains("The save was moved aside as PlayerData-deleted-20261223-093000.json; the next game starts with a new record.", game.Lines);
        Assert.Contains("PlayerData-deleted-20261223-093000.json", game.Login.StatusText!.Text);

        game.Click("SignIn");
        game.Host.Step();
        Assert.True(game.OnGameScene);
        Assert.Equal((1, 0f), (game.Data.playerData!.basicData.level, game.Data.playerData.basicData.money));
    }

    [Fact]
    public void The_group_chat_button_opens_the_configured_web_link_and_a_link_of_another_kind_is_named_and_defaulted()
    {
        string folder = TestEngine.TempFolder();
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "login": { "groupChatLink": "file:///etc/passwd" } }""");
        using var game = new LoginHost(dataFolder: folder);
        game.Click("GroupChat");

        Assert.Contains("settings.json: login.groupChatLink is not an http(s) link; using the default.", game.Lines);
        var opened = ((HeadlessShell)game.Host.Engine.Shell).OpenedLinks;
        // The headless shell records links instead of opening them; the list must hold the default
        // alone, with no trace of the file link.
        Assert.Equal([LoginSettings.DefaultGroupChatLink], opened);

        game.Click("Quit");
        Assert.True(game.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Without_a_browser_the_group_chat_button_says_so_and_where_the_link_is_set()
    {
        using var game = new LoginHost(dataFolder: TestEngine.TempFolder());
        ((HeadlessShell)game.Host.Engine.Shell).HasBrowser = false;
        game.Click("GroupChat");
        game.Host.Step();

        Assert.Equal(UserLogin.GroupChatFailure(LoginSettings.DefaultGroupChatLink), game.Login.StatusText!.Text);
        // The message has to name the setting, so the player knows which entry to edit.
        Assert.Contains("login.groupChatLink", game.Login.StatusText.Text);
        Assert.Contains(game.Lines, l => l.StartsWith("Could not open the link", StringComparison.Ordinal));
    }
}
