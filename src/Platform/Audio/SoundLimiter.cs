namespace Platform.Audio;

/// <summary>
/// Rations effects per cue: a start is admitted only when the cue's minimum interval has passed since
/// its last start and one of its voices is free. Pure logic over the times it is given; allocation-free
/// per call.
/// </summary>
public sealed class SoundLimiter
{
    private readonly SoundCueRule[] rules;
    private readonly double[] lastStart;
    private readonly double[][] voiceEnds;

    public SoundLimiter(IReadOnlyList<SoundCueRule> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (rules.Count != SoundCues.Count) throw new ArgumentException($"Expected one rule per cue ({SoundCues.Count}), got {rules.Count}.", nameof(rules));
        this.rules = [.. rules];
        lastStart = new double[rules.Count];
        voiceEnds = new double[rules.Count][];
        for (int i = 0; i < rules.Count; i++)
        {
            if (rules[i].Voices < 1) throw new ArgumentException($"The rule of {(SoundCue)i} needs at least one voice.", nameof(rules));
            lastStart[i] = double.NegativeInfinity;
            voiceEnds[i] = new double[rules[i].Voices];
            Array.Fill(voiceEnds[i], double.NegativeInfinity);
        }
    }

    public SoundCueRule RuleOf(SoundCue cue) => rules[(int)cue];

    /// <summary>
    /// Admits a start of <paramref name="cue"/> at time <paramref name="now"/> (seconds) or refuses it.
    /// <paramref name="holdScale"/> converts the cue's hold into the caller's time (the game speed for game time).
    /// </summary>
    public bool TryStart(SoundCue cue, double now, double holdScale = 1d)
    {
        int c = (int)cue;
        SoundCueRule rule = rules[c];
        // The tolerance keeps an interval that is a whole number of fixed steps from missing by rounding.
        if (now - lastStart[c] < rule.MinInterval - 1e-6) return false;
        double[] ends = voiceEnds[c];
        for (int v = 0; v < ends.Length; v++)
        {
            if (ends[v] > now) continue;
            ends[v] = now + rule.HoldSeconds * holdScale;
            lastStart[c] = now;
            return true;
        }
        return false;
    }
}
