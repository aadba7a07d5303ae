/*
 * Starts the real program as a child process and judges its sound from outside, by exit code,
 * output, log lines and files. One test opens the window twice, under an ALSA configuration
 * without a device and one with a null device, and reads the Audio lines of game.log. The other
 * runs --sound-test and checks the header and sizes of the WAV file of each cue in GameCues.Table.
 */
using System.Buffers.Binary;
using Game.Audio;
using Platform.Audio;

namespace Tests.Desktop.Audio;

/// <summary>The real program's sound: start-up without a device and with a (null) one, and the WAV files of --sound-test.</summary>
public class SoundProgramTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [LinuxWindowFact]
    public void The_window_runs_with_and_without_an_audio_device_and_says_which_in_one_line()
    {
        string dir = TestEngine.TempFolder();
        // ALSA reads its devices from this file; the PulseAudio client is pointed at nothing.
        string noDevice = Path.Combine(dir, "none.conf"), nullDevice = Path.Combine(dir, "null.conf");
        File.WriteAllText(noDevice, "");
        // ALSA's null type accepts samples and discards them, so a device is found even on a
        // machine without sound hardware.
        File.WriteAllText(nullDevice, "pcm.!default { type null }\n");

        (string Config, string Expected)[] cases =
        [
            (noDevice, "Audio: no sound device; the game runs silently"),
            (nullDevice, "Audio: 13 effects synthesised in "),
        ];
        foreach (var (config, expected) in cases)
        {
            // Gives each case its own data folder, "none" or "null", so neither reads the other's
            // game.log.
            string data = Path.Combine(dir, Path.GetFileNameWithoutExtension(config));
            // Closes the ways round the ALSA file: a PulseAudio socket that does not exist, and no
            // automatic start of a JACK server.
            var env = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config, ["PULSE_SERVER"] = "unix:/nonexistent", ["JACK_NO_START_SERVER"] = "1" };
            DesktopProcess.Result run = DesktopProcess.Run(
                ["--screenshot", Path.Combine(dir, "shot.png"), "--frames", "90", "--data-dir", data], Timeout, window: true, environment: env);

            Assert.False(run.TimedOut, "The window did not exit within 60 s.");
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
            string[] audio = [.. File.ReadAllLines(Path.Combine(data, "game.log")).Where(l => l.StartsWith("Audio:", StringComparison.Ordinal))];
            // The first Audio line must already tell which case applies; with no such line at all
            // the index throws and the test fails.
            Assert.StartsWith(expected, audio[0]);
            if (config == noDevice) Assert.Single(audio);
            else Assert.Contains(audio, l => l.StartsWith("Audio: background loop of ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Sound_test_writes_every_cue_as_a_playable_wav()
    {
        // This subfolder is not created here, so the program has to make it.
        string dir = Path.Combine(TestEngine.TempFolder(), "sounds");
        DesktopProcess.Result run = DesktopProcess.Run(["--sound-test", dir], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr: {run.StdErr}");
        Assert.Contains($"{GameCues.Table.Count} sounds synthesised in ", run.StdOut);
        foreach (SoundCue cue in GameCues.Table.All)
        {
            byte[] wav = File.ReadAllBytes(Path.Combine(dir, $"{cue}.wav"));
            ReadOnlySpan<byte> b = wav;
            // These fixed offsets hold only for the plain 44-byte header, with no extra chunk
            // between fmt and data.
            Assert.True(b[..4].SequenceEqual("RIFF"u8) && b[8..16].SequenceEqual("WAVEfmt "u8) && b[36..40].SequenceEqual("data"u8), $"{cue}: not a WAV header");
            // The RIFF size leaves out its own first 8 bytes, the tag and the size field.
            Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
            // In order: format 1 (PCM), one channel, 44100 samples a second, 16 bits a sample.
            Assert.Equal((1, 1, 44100, 16), (BinaryPrimitives.ReadInt16LittleEndian(b[20..]), BinaryPrimitives.ReadInt16LittleEndian(b[22..]),
                BinaryPrimitives.ReadInt32LittleEndian(b[24..]), BinaryPrimitives.ReadInt16LittleEndian(b[34..])));
            int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
            Assert.Equal(wav.Length - 44, dataBytes);
            // At 2 bytes a sample, 1000 bytes are 500 samples or about 11 ms, so an empty or
            // nearly empty cue fails.
            Assert.True(dataBytes > 1000, $"{cue}: only {dataBytes} bytes of sound");
        }
    }
}
