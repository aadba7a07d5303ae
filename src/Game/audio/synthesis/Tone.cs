namespace Game.Audio.Synthesis;

/// <summary>
/// A pitched note: an oscillator whose frequency sweeps exponentially from <see cref="FromHz"/> to
/// <see cref="ToHz"/> over <see cref="SweepSeconds"/>, shaped by an envelope, optionally with
/// vibrato, a detuned second oscillator and a low-pass filter.
/// </summary>
internal sealed record Tone
{
    public Waveform Shape { get; init; } = Waveform.Sine;

    public required float FromHz { get; init; }

    /// <summary>The frequency the sweep ends at; 0 keeps <see cref="FromHz"/>.</summary>
    public float ToHz { get; init; }

    /// <summary>Seconds the sweep takes; 0 means the whole gate.</summary>
    public float SweepSeconds { get; init; }

    /// <summary>Seconds from the start of the sound.</summary>
    public float Start { get; init; }

    /// <summary>Seconds until the release begins.</summary>
    public required float Gate { get; init; }

    public required Envelope Envelope { get; init; }

    public float Gain { get; init; } = 1f;

    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>A second oscillator this fraction sharp (0.003 is a gentle chorus); 0 for none.</summary>
    public float Detune { get; init; }

    /// <summary>Low-pass cutoff; 0 leaves the tone unfiltered.</summary>
    public float LowPassHz { get; init; }
}
