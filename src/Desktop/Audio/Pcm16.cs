namespace Desktop.Audio;

/// <summary>Signed 16-bit samples, the form the audio device and WAV files take.</summary>
internal static class Pcm16
{
    /// <summary>The 16-bit samples of a buffer in −1..1 (held to the range).</summary>
    public static short[] From(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }
}
