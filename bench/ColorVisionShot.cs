/*
 * Runs the built desktop program as a child process on a virtual display, then recolours its
 * screenshot in this process. Run writes a mid-game save into a temporary folder, starts the
 * program on it and waits for the picture. Simulate then loads that picture once per kind of
 * colour vision and exports a changed copy, leaving the first file as it was.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Scenes;
using Raylib_cs;
using EngineColor = Platform.Core.Color;

namespace Bench;

/// <summary>
/// Takes a screenshot of the crowded game scene in the real window under <c>xvfb-run</c> and writes it as seen
/// with each red-green dichromacy beside it (<c>-deuteranopia.png</c>, <c>-protanopia.png</c>), to look at.
/// </summary>
public static class ColorVisionShot
{
    public static void Run(int frames)
    {
        // Four levels up from the bench's own output folder lies the root of the source tree. Only
        // a Release build is looked for.
        string desktop = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src/Desktop/bin/Release/net10.0/Desktop.dll"));
        if (!File.Exists(desktop))
        {
            Console.Error.WriteLine($"Build the program first (dotnet build -c Release): {desktop} is missing.");
            return;
        }
        // Holds the player's data only. The pictures go to the current directory, so they outlive
        // the deletion of this folder.
        string folder = Path.Combine(Path.GetTempPath(), "idle-td-bench-colours-" + Environment.ProcessId);
        string shot = Path.GetFullPath("colours.png");
        // The crowded level of the window case: every slot armed, many enemies of several kinds.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, Game.Data.PlayerDataStore.FileName), Platform.Json.Json.WriteUtf8(Tests.Shared.MidGameRecord.Create()));
        var info = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[]
                 {
                     "-a", "-s", "-screen 0 1280x720x24", "dotnet", desktop, "--scene", "game", "--data-dir", folder, "--seed", "3",
                     "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                 })
            info.ArgumentList.Add(a);
        using (Process game = Process.Start(info) ?? throw new InvalidOperationException("xvfb-run did not start."))
        {
            // Drained in the background while this thread reads the error stream to its end. With
            // one of the two pipes left unread, the child could block on a full buffer and
            // WaitForExit would not return.
            game.StandardOutput.ReadToEndAsync();
            string errors = game.StandardError.ReadToEnd();
            game.WaitForExit();
            if (game.ExitCode != 0 || !File.Exists(shot))
            {
                Console.Error.WriteLine($"The screenshot failed (exit {game.ExitCode}): {errors.Trim()}");
                return;
            }
        }
        Directory.Delete(folder, recursive: true);
        Console.WriteLine($"screenshot {shot}");
        foreach (Vision vision in new[] { Vision.Deuteranopia, Vision.Protanopia })
        {
            string output = Path.ChangeExtension(shot, null) + "-" + vision.ToString().ToLowerInvariant() + ".png";
            var watch = Stopwatch.StartNew();
            Simulate(shot, output, vision);
            Console.WriteLine($"{vision,-13} {output} ({watch.ElapsedMilliseconds} ms)");
        }
    }

    private static unsafe void Simulate(string input, string output, Vision vision)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImage(input);
        // Must come before the span is made: it gives each pixel the four bytes of a Color, so
        // that width times height entries cover the buffer exactly.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new Span<Color>(image.Data, image.Width * image.Height);
        // Screenshots hold few distinct colours: cache each one's simulation.
        var seen = new Dictionary<int, Color>();
        for (int i = 0; i < pixels.Length; i++)
        {
            Color p = pixels[i];
            // Packs red, green and blue into one number: (255, 128, 0) becomes 255 + 128 * 256 =
            // 33023. Alpha stays out of the key, since each pixel gets its own back below.
            int key = p.R | (p.G << 8) | (p.B << 16);
            if (!seen.TryGetValue(key, out Color s))
            {
                EngineColor c = ColorVision.Simulate(new EngineColor(p.R, p.G, p.B), vision);
                seen[key] = s = new Color(c.R, c.G, c.B, (byte)255);
            }
            pixels[i] = s with { A = p.A };
        }
        // The span looks straight into the image's memory, so the new colours are already in what
        // is exported. It must not be used once the image is unloaded.
        Raylib.ExportImage(image, output);
        Raylib.UnloadImage(image);
    }
}
