using Desktop.Hosting;
using Game.Idle;

namespace Tests.Desktop;

public class StartupWarmUpTests
{
    // The warm-up must take the path a real settings file takes: a document the reader finds fault with would not.
    [Fact]
    public void The_warm_up_document_is_read_as_valid_settings()
    {
        var log = new List<string>();
        IdleSettings settings = StartupWarmUp.Run(log.Add);

        Assert.Empty(log);
        Assert.Equal((1280, 800, Smoothing.Edges), (settings.Window.Width, settings.Window.Height, settings.Window.AntiAliasing));
    }
}
