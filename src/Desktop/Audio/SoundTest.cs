using System.Globalization;
using Desktop.Hosting;
using Game.Audio.Synthesis;
using Platform.Audio;

namespace Desktop.Audio;

/// <summary>Renders every cue, writes each as "&lt;cue&gt;.wav" into a folder for a person to listen to, and reports lengths, peaks and the time taken.</summary>
internal static class SoundTest
{
    public static int Run(string folder, TextWriter output)
    {
        SampleBank bank = SoundSynthesiser.Render();
        Directory.CreateDirectory(folder);
        foreach (SoundCue cue in bank.Cues)
        {
            float[] samples = bank.Samples(cue);
            string path = Path.Combine(folder, $"{cue.Name}.wav");
            File.WriteAllBytes(path, WavFile.Encode(Pcm16.From(samples), bank.SampleRate));
            float peak = samples.Length == 0 ? 0f : samples.Max(Math.Abs);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(path),-20} {bank.Seconds(cue),6:F2} s   peak {20 * Math.Log10(Math.Max(peak, 1e-6)),6:F1} dBFS"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bank.Cues.Count} sounds synthesised in {bank.Elapsed.TotalMilliseconds:F0} ms into {folder}"));
        return ExitCodes.Ok;
    }
}
