namespace Platform.Audio;

/// <summary>Lookups over <see cref="SoundCue"/>.</summary>
public static class SoundCues
{
    /// <summary>All cues, in declaration order.</summary>
    public static IReadOnlyList<SoundCue> All { get; } = Enum.GetValues<SoundCue>();

    /// <summary>Number of cues, for arrays indexed by cue.</summary>
    public static int Count { get; } = All.Count;

    /// <summary>The shot of tower kind <paramref name="towerId"/> (0 to 3); other ids fall back to the arrow shot.</summary>
    public static SoundCue ShotOf(int towerId) => towerId switch
    {
        1 => SoundCue.PiercerShot,
        2 => SoundCue.FrostShot,
        3 => SoundCue.CannonShot,
        _ => SoundCue.ArrowShot,
    };

    /// <summary>True for the looping cues that play as music rather than as effects.</summary>
    public static bool IsLoop(SoundCue cue) => cue == SoundCue.BackgroundLoop;
}
