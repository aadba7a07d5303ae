namespace Platform.Audio;

/// <summary>
/// The cues a game declares, each with the limits it plays under, and the cues the engine's buttons
/// sound. The game registers the table with the engine's player (<see cref="ISoundPlayer.Register"/>);
/// from then on the table is fixed.
/// </summary>
public sealed class SoundCueTable
{
    private readonly List<SoundCue> cues = [];
    private readonly List<SoundCueRule> rules = [];
    private SoundCue? buttonClick, buttonRefusal;
    private volatile bool registered;

    /// <summary>Every cue, in the order declared (which is their <see cref="SoundCue.Id"/> order).</summary>
    public IReadOnlyList<SoundCue> All => cues;

    public int Count => cues.Count;

    /// <summary>The cue of an accepted button click; null leaves buttons silent.</summary>
    public SoundCue? ButtonClick
    {
        get => buttonClick;
        set => buttonClick = Own(value);
    }

    /// <summary>The cue of a refused click (a disabled button, a handler that said no); null leaves it silent.</summary>
    public SoundCue? ButtonRefusal
    {
        get => buttonRefusal;
        set => buttonRefusal = Own(value);
    }

    /// <summary>Declares an effect rationed by <paramref name="rule"/>.</summary>
    public SoundCue Effect(string name, SoundCueRule rule)
    {
        if (rule.Voices < 1) throw new ArgumentException($"The rule of {name} needs at least one voice.", nameof(rule));
        return Declare(name, rule, isLoop: false);
    }

    /// <summary>Declares a looping cue, played as music through <see cref="ISoundPlayer.PlayMusic"/>.</summary>
    public SoundCue Loop(string name) => Declare(name, new SoundCueRule(1, 0f, 0f), isLoop: true);

    /// <summary>True when <paramref name="cue"/> was declared by this table.</summary>
    public bool Contains(SoundCue? cue) => cue is not null && cue.Id < cues.Count && ReferenceEquals(cues[cue.Id], cue);

    public SoundCueRule RuleOf(SoundCue cue) => Contains(cue) ? rules[cue.Id] : throw NotDeclared(cue);

    /// <summary>Ends declaring: a registered table stays as the players read it.</summary>
    internal void MarkRegistered() => registered = true;

    internal static ArgumentException NotDeclared(SoundCue? cue) => new($"The sound cue {cue?.Name ?? "null"} is not in this table.", nameof(cue));

    private SoundCue Declare(string name, SoundCueRule rule, bool isLoop)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ThrowIfRegistered();
        if (cues.Exists(c => c.Name == name)) throw new ArgumentException($"A sound cue named {name} is declared already.", nameof(name));
        var cue = new SoundCue(cues.Count, name, isLoop);
        cues.Add(cue);
        rules.Add(rule);
        return cue;
    }

    private SoundCue? Own(SoundCue? cue)
    {
        ThrowIfRegistered();
        if (cue is not null && (!Contains(cue) || cue.IsLoop)) throw new ArgumentException($"A button sounds an effect of this table, not {cue.Name}.", nameof(cue));
        return cue;
    }

    private void ThrowIfRegistered()
    {
        if (registered) throw new InvalidOperationException("The sound cue table is registered with a player and can no longer change.");
    }
}
