namespace Game.Audio.Synthesis;

/// <summary>
/// Loudness over a note's life: a linear attack, an exponential fall towards the sustain level
/// (time constant <see cref="Decay"/>), and after the gate closes an exponential release.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f, float Release = 0.05f)
{
    /// <summary>A struck sound: instant-ish attack, then a fall to silence.</summary>
    public static Envelope Pluck(float decay, float attack = 0.002f) => new(attack, decay);

    /// <summary>Level at <paramref name="t"/> seconds into a note whose gate closes at <paramref name="gate"/>.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t >= gate) return Held(gate) * MathF.Exp(-(t - gate) / Math.Max(Release, 1e-4f));
        return Held(t);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        float fall = Decay > 0f ? MathF.Exp(-(t - Attack) / Decay) : 1f;
        return Sustain + (1f - Sustain) * fall;
    }
}
