namespace Platform.Audio;

/// <summary>
/// Rendered sounds as an output plays them: one buffer of mono samples in −1..1 per cue, all at
/// <see cref="SampleRate"/>. The game makes them; the engine and the desktop only play them.
/// </summary>
public sealed class SampleBank
{
    private readonly Dictionary<SoundCue, float[]> buffers = [];

    /// <param name="elapsed">How long rendering took, for the log.</param>
    public SampleBank(int sampleRate, IEnumerable<(SoundCue Cue, float[] Samples)> buffers, TimeSpan elapsed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(buffers);
        SampleRate = sampleRate;
        var cues = new List<SoundCue>();
        foreach ((SoundCue cue, float[] samples) in buffers)
        {
            ArgumentNullException.ThrowIfNull(cue);
            ArgumentNullException.ThrowIfNull(samples);
            if (!this.buffers.TryAdd(cue, samples)) throw new ArgumentException($"{cue} is in the bank twice.", nameof(buffers));
            cues.Add(cue);
        }
        Cues = cues;
        Elapsed = elapsed;
    }

    public int SampleRate { get; }

    /// <summary>The cues of the bank, in the order they were given.</summary>
    public IReadOnlyList<SoundCue> Cues { get; }

    public TimeSpan Elapsed { get; }

    public float[] Samples(SoundCue cue) =>
        buffers.TryGetValue(cue, out float[]? samples) ? samples : throw new InvalidOperationException($"{cue} was not rendered in this bank.");

    public float Seconds(SoundCue cue) => Samples(cue).Length / (float)SampleRate;
}
