namespace Game.Audio.Synthesis;

/// <summary>A one-pole low-pass filter (6 dB per octave); its complement gives the high-pass.</summary>
internal struct OnePoleFilter
{
    private float state;

    /// <summary>The smoothing coefficient of a cutoff at <paramref name="cutoffHz"/>.</summary>
    public static float Coefficient(float cutoffHz, int sampleRate) =>
        1f - MathF.Exp(-MathF.Tau * Math.Min(cutoffHz, sampleRate * 0.45f) / sampleRate);

    /// <summary>Low-passes <paramref name="x"/> with a coefficient from <see cref="Coefficient"/>.</summary>
    public float LowPass(float x, float coefficient)
    {
        state += coefficient * (x - state);
        return state;
    }

    /// <summary>High-passes <paramref name="x"/> with a coefficient from <see cref="Coefficient"/>.</summary>
    public float HighPass(float x, float coefficient) => x - LowPass(x, coefficient);
}
