namespace Game.Audio.Synthesis;

/// <summary>The last touches on a rendered buffer: short fades against clicks and a peak level with headroom.</summary>
internal static class Mastering
{
    private const float FadeInSeconds = 0.001f;
    private const float FadeOutSeconds = 0.012f;

    /// <summary>Scales <paramref name="samples"/> to <paramref name="peak"/>; an effect (not a loop) also fades in and out.</summary>
    public static void Finish(float[] samples, float peak, bool loop, int sampleRate)
    {
        if (!loop)
        {
            int fadeIn = Math.Min(samples.Length, (int)(FadeInSeconds * sampleRate));
            for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
            int fadeOut = Math.Min(samples.Length, (int)(FadeOutSeconds * sampleRate));
            for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        }
        float max = 0f;
        foreach (float s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f || !float.IsFinite(max)) return;
        float scale = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }
}
