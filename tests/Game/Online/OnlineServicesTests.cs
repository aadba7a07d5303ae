/*
 * Checks what the game scene does with the account and cloud clients: which settings it hands them
 * and how cloud log messages reach the engine log. GameScene starts a host on fake services with
 * an optional settings file, and the tests run it until initialized before reading
 * OnlineServices.instance.
 */
using Game.Online;
using Microsoft.Extensions.Time.Testing;
using Services;

namespace Tests.Game.Online;

public class OnlineServicesTests
{
    /// <summary>
    /// The settings text is written before the host is created, so it is there when the game reads
    /// it; null leaves the file out and the defaults apply. The user is already signed in, which
    /// lets the first test expect a nickname without a sign-in.
    /// </summary>
    private static (GameHost Game, FakeCloud Cloud, FakeAccounts Accounts) GameScene(string? settings = null)
    {
        string folder = TestEngine.TempFolder();
        if (settings is not null) File.WriteAllText(Path.Combine(folder, "settings.json"), settings);
        var cloud = new FakeCloud();
        var accounts = new FakeAccounts { CurrentUser = new PlatformUser("u-3", "阿强") };
        var game = new GameHost(folder, services: new ProductServices { Accounts = accounts, Cloud = cloud, Compliance = new FakeKit() }.AddTo());
        return (game, cloud, accounts);
    }

    [Fact]
    public void The_game_scene_brings_both_clients_up_again_with_its_own_settings_and_the_analytics()
    {
        var (game, cloud, accounts) = GameScene("""{ "online": { "clientId": "GameSceneClient123", "channel": "试玩版" } }""");
        using (game)
        {
            game.RunUntilInitialized();
            OnlineServices online = OnlineServices.instance!;

            Assert.Equal("GameSceneClient123", Assert.Single(cloud.Configs).AppId);
            AccountConfig config = Assert.Single(accounts.Configs);
            Assert.Equal(("GameSceneClient123", RegionType.China), (config.ClientId, config.Region));
            Assert.Equal(new AnalyticsSettings(true, "试玩版", global::Platform.Runtime.Engine.AppVersion, true), config.Analytics);
            Assert.Equal("阿强", online.PlatformUser?.NickName);
            Assert.True(online.IsInitialized);
            // Debug mode is not switched on in these settings, so no log hook may be installed.
            Assert.Null(cloud.Hook);
        }
    }

    [Fact]
    public void In_debug_mode_the_cloud_log_reaches_the_engine_log_by_level_with_the_local_date_and_time()
    {
        var (game, cloud, _) = GameScene("""{ "online": { "debugMode": true } }""");
        using (game)
        {
            game.RunUntilInitialized();
            // Set before the hook is called, because the time is read for each message. The fake
            // clock's local zone is UTC, so the hour stays 14.
            OnlineServices.instance!.WallClock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 14, 3, 7, TimeSpan.Zero));
            CloudLogHook hook = cloud.Hook!;

            (int Level, string Expected)[] cases =
            [
                (0, "[DEBUG] 12/23/2026 14:03:07 connected\n"),
                (1, "[WARNING] 12/23/2026 14:03:07 connected\n"),
                (2, "[ERROR] 12/23/2026 14:03:07 connected\n"),
                (7, "connected"),
            ];
            foreach (var (level, expected) in cases)
            {
                hook(level, "connected");
                // The hook must write at once, as the last line is read straight after the call.
                // An unknown level such as 7 passes the text through with no prefix, date or line
                // break.
                Assert.Equal(expected, game.Lines[^1]);
            }
        }
    }
}
