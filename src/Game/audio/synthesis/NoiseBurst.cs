namespace Game.Audio.Synthesis;

/// <summary>
/// Filtered white noise: a low-pass whose cutoff sweeps exponentially from <see cref="LowPassFromHz"/>
/// to <see cref="LowPassToHz"/> over the gate, an optional high-pass, and an envelope.
/// </summary>
internal sealed record NoiseBurst
{
    public float Start { get; init; }

    public required float Gate { get; init; }

    public required Envelope Envelope { get; init; }

    public float Gain { get; init; } = 1f;

    public float LowPassFromHz { get; init; } = 20000f;

    /// <summary>Where the low-pass sweep ends; 0 keeps <see cref="LowPassFromHz"/>.</summary>
    public float LowPassToHz { get; init; }

    /// <summary>High-pass cutoff; 0 for none.</summary>
    public float HighPassHz { get; init; }

    /// <summary>Seed of the noise, so that every start-up renders the same sound.</summary>
    public uint Seed { get; init; } = 0x9E3779B9;
}
