/*
 * Opens the real program's window once without a sound device and once with a null one, steering
 * it only through environment variables and configuration files. Each run must exit by itself with
 * code 0, and the Audio lines in its game.log must name the case.
 */
namespace Tests.Desktop.Audio;

/// <summary>The real program's sound start-up, on a machine without a device and on one with a (null) device.</summary>
public class SoundWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [LinuxWindowFact]
    public void The_window_runs_with_and_without_an_audio_device_and_says_which_in_one_line()
    {
        string dir = TestEngine.TempFolder();
        // ALSA reads its devices from this file; the PulseAudio client is pointed at nothing.
        string noDevice = Path.Combine(dir, "none.conf"), nullDevice = Path.Combine(dir, "null.conf");
        File.WriteAllText(noDevice, "");
        // Makes the default device one that swallows its input, so the start-up path with sound
        // runs without hardware.
        File.WriteAllText(nullDevice, "pcm.!default { type null }\n");

        (string Config, string Expected)[] cases =
        [
            (noDevice, "Audio: no sound device; the game runs silently"),
            (nullDevice, "Audio: 13 effects synthesised in "),
        ];
        foreach (var (config, expected) in cases)
        {
            string data = Path.Combine(dir, Path.GetFileNameWithoutExtension(config));
            // With PulseAudio and JACK out of reach, the ALSA file alone decides whether a device
            // is found.
            var env = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config, ["PULSE_SERVER"] = "unix:/nonexistent", ["JACK_NO_START_SERVER"] = "1" };
            DesktopProcess.Result run = DesktopProcess.Run(
                ["--screenshot", Path.Combine(dir, "shot.png"), "--frames", "90", "--data-dir", data], Timeout, window: true, environment: env);

            Assert.False(run.TimedOut, "The window did not exit within 60 s.");
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
            string[] audio = [.. File.ReadAllLines(Path.Combine(data, "game.log")).Where(l => l.StartsWith("Audio:", StringComparison.Ordinal))];
            Assert.StartsWith(expected, audio[0]);
            // Silence is reported once and nothing may follow; with a device, the background loop
            // must be reported as well.
            if (config == noDevice) Assert.Single(audio);
            else Assert.Contains(audio, l => l.StartsWith("Audio: background loop of ", StringComparison.Ordinal));
        }
    }
}
