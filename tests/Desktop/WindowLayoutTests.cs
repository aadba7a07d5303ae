/*
 * Opens the real window at two sizes and three UI scales, six runs sharing one virtual display,
 * each with its own data folder and settings file. All runs are started before the first is
 * awaited, so they overlap; the second loop then checks each exit code and screenshot.
 */
namespace Tests.Desktop;

/// <summary>The real window at the smallest and a large size, at each UI scale, from a settings file.</summary>
public class WindowLayoutTests
{
    [WindowFact]
    public void The_window_opens_at_the_remembered_size_and_draws_the_hud_at_each_ui_scale()
    {
        string dir = TestEngine.TempFolder();
        using var display = new VirtualDisplay("1920x1080");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        var runs = new List<(string Shot, int W, int H, Task<DesktopProcess.Result> Run)>();
        foreach ((int w, int h) in new[] { (1024, 600), (1920, 1080) })
        {
            foreach (int scale in new[] { 100, 125, 150 })
            {
                string data = Path.Combine(dir, $"data-{w}-{scale}");
                Directory.CreateDirectory(data);
                // Double braces insert values here, and the spaces keep the closing JSON braces
                // apart from them: {"window":{"width":1024,"height":600,"uiScale":100 } }.
                File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{"window":{"width":{{w}},"height":{{h}},"uiScale":{{scale}} } }""");
                string shot = Path.Combine(dir, $"hud-{w}x{h}-{scale}.png");
                runs.Add((shot, w, h, Task.Run(() => DesktopProcess.Run(
                    ["--screenshot", shot, "--frames", "90", "--data-dir", data, "--seed", "1"], TimeSpan.FromSeconds(90),
                    environment: environment))));
            }
        }

        foreach (var (shot, w, h, run) in runs)
        {
            // Blocks until this run has ended, so the screenshot is read only after its process is
            // done with it.
            DesktopProcess.Result result = run.Result;
            Assert.True(result.ExitCode == 0, $"{Path.GetFileName(shot)} on {display.Name}: exit code {result.ExitCode}; stderr: {result.StdErr}; display: {display.Errors}");
            PngImage image = PngImage.Read(File.ReadAllBytes(shot));
            Assert.Equal((w, h), (image.Width, image.Height));
            Assert.True(image.Pixels.Distinct().Count() >= 50, $"{Path.GetFileName(shot)} looks blank.");
        }
    }
}
