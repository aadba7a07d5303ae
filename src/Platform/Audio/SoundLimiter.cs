namespace Platform.Audio;

/// <summary>
/// Rations effects per cue: a start is admitted only when the cue's minimum interval has passed since
/// its last start and one of its voices is free. Pure logic over the times it is given; allocation-free
/// per call.
/// </summary>
public sealed class SoundLimiter
{
    private readonly SoundCueTable table;
    private readonly SoundCueRule[] rules;
    private readonly double[] lastStart;
    private readonly double[][] voiceEnds;

    public SoundLimiter(SoundCueTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // Arrays are sized by the table as it is now, so it takes no more cues.
        table.MarkRegistered();
        this.table = table;
        rules = new SoundCueRule[table.Count];
        lastStart = new double[table.Count];
        voiceEnds = new double[table.Count][];
        foreach (SoundCue cue in table.All)
        {
            int i = cue.Id;
            rules[i] = table.RuleOf(cue);
            lastStart[i] = double.NegativeInfinity;
            voiceEnds[i] = new double[rules[i].Voices];
            Array.Fill(voiceEnds[i], double.NegativeInfinity);
        }
    }

    public SoundCueRule RuleOf(SoundCue cue) => rules[Index(cue)];

    /// <summary>
    /// Admits a start of <paramref name="cue"/> at time <paramref name="now"/> (seconds) or refuses it.
    /// <paramref name="holdScale"/> converts the cue's hold into the caller's time (the game speed for game time).
    /// </summary>
    public bool TryStart(SoundCue cue, double now, double holdScale = 1d)
    {
        int c = Index(cue);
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

    private int Index(SoundCue cue) => table.Contains(cue) ? cue.Id : throw SoundCueTable.NotDeclared(cue);
}
