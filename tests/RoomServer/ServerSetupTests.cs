using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using RoomServer;

namespace Tests.Rooms;

public sealed class ServerSetupTests
{
    // A watch for changed settings covers the whole folder the server was started in; under load its
    // change callbacks took a fifth of the server's time, for settings that are only read at start.
    [Fact]
    public async Task The_settings_files_are_read_once_and_not_watched()
    {
        await using WebApplication app = RoomServerApp.Build(["--urls", "http://127.0.0.1:0", "--environment", "Development"]);

        FileConfigurationProvider[] files = [.. ((IConfigurationRoot)app.Configuration).Providers.OfType<FileConfigurationProvider>()];

        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.False(f.Source.ReloadOnChange, f.Source.Path));
    }
}
