/*
 * Checks the rule on listen addresses at two levels: ListenCheck.Refusal is called directly with
 * rows of URLs and settings, then the built RoomServer.dll is run to see that a refusal ends the
 * program with exit code 1. A null refusal means that the server may listen.
 */
using RoomServer;
using Tests.Desktop;

namespace Tests.Rooms;

public sealed class ListenCheckTests
{
    /// <summary>
    /// Loopback passes in plain HTTP, even with the development pair. Elsewhere AllowPlainHttp or
    /// https lifts the TLS refusal, but neither lifts the one for the development pair, as the last
    /// two rows show.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5055", false, false, null)]
    [InlineData("http://localhost:5055;http://[::1]:5055", false, true, null)]
    [InlineData("http://0.0.0.0:5055", false, false, "without TLS")]
    [InlineData("http://*:5055", false, false, "without TLS")]
    [InlineData("http://+:5055", false, false, "without TLS")]
    [InlineData("http://192.0.2.7:5055/", false, false, "without TLS")]
    [InlineData("http://[2001:db8::1]:5055", false, false, "without TLS")]
    [InlineData("http://0.0.0.0:5055", true, false, null)]
    [InlineData("https://0.0.0.0:5056", false, false, null)]
    [InlineData("https://0.0.0.0:5056", false, true, "development app pair")]
    [InlineData("http://0.0.0.0:5055", true, true, "development app pair")]
    public void Off_loopback_the_server_wants_tls_or_an_explicit_setting_and_never_the_development_pair(string urls, bool allowPlainHttp,
        bool developmentPair, string? refusal)
    {
        var options = new RoomServerOptions { AllowPlainHttp = allowPlainHttp };
        options.Apps.Add(developmentPair
            ? new AppCredential { AppId = ListenCheck.DevelopmentAppId, AppKey = ListenCheck.DevelopmentAppKey }
            : new AppCredential { AppId = TestRoomServer.AppId, AppKey = TestRoomServer.AppKey });

        // The second row splits into two URLs, both of them loopback.
        string? got = ListenCheck.Refusal(urls.Split(';'), options);

        // Only a part of the message is compared; a null result fails where a refusal is expected.
        if (refusal is null) Assert.Null(got);
        else Assert.Contains(refusal, got);
    }

    [Fact]
    public async Task The_program_refuses_to_start_on_plain_http_off_loopback_with_one_line()
    {
        // The child inherits the test's environment, so the environment name is set explicitly.
        string dotnet = DesktopProcess.DotnetHost;
        using LocalProcess server = LocalProcess.Start(dotnet, [Path.Combine(AppContext.BaseDirectory, "RoomServer.dll"), "--urls", "http://0.0.0.0:1"],
            new Dictionary<string, string> { ["ASPNETCORE_ENVIRONMENT"] = "Production" });
        await Wait.Until(() => server.HasExited, "the refusing server's exit", 30);
        Assert.Equal(1, server.ExitCode);
        Assert.StartsWith("Room server not started: refusing to listen on http://0.0.0.0:1 without TLS: it is not loopback.", server.Output);
        // Output joins standard output and standard error, so a stack trace or log line beside the
        // message would fail here.
        Assert.Single(server.Output.Split('\n'));
    }
}
