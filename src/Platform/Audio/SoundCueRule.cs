namespace Platform.Audio;

/// <summary>
/// How often one cue may sound: at most <see cref="Voices"/> at once, each counted for
/// <see cref="HoldSeconds"/>, and starts at least <see cref="MinInterval"/> apart. Interface cues are
/// timed by the wall clock (menus answer while the game is paused); the others by game time, so
/// pause and game speed apply to them.
/// </summary>
public readonly record struct SoundCueRule(int Voices, float MinInterval, float HoldSeconds, bool Interface = false)
{
    /// <summary>The rules the game ships with, indexed by cue.</summary>
    public static IReadOnlyList<SoundCueRule> Defaults { get; } = BuildDefaults();

    private static SoundCueRule[] BuildDefaults()
    {
        var rules = new SoundCueRule[SoundCues.Count];
        rules[(int)SoundCue.ArrowShot] = new(4, 0.05f, 0.25f);
        rules[(int)SoundCue.PiercerShot] = new(4, 0.05f, 0.3f);
        rules[(int)SoundCue.FrostShot] = new(4, 0.06f, 0.3f);
        rules[(int)SoundCue.CannonShot] = new(3, 0.08f, 0.45f);
        rules[(int)SoundCue.Explosion] = new(3, 0.1f, 0.8f);
        rules[(int)SoundCue.Kill] = new(4, 0.05f, 0.35f);
        rules[(int)SoundCue.LevelWon] = new(1, 0.5f, 1.6f);
        rules[(int)SoundCue.LevelLost] = new(1, 0.5f, 1.8f);
        rules[(int)SoundCue.Unlock] = new(1, 0.3f, 1f, Interface: true);
        rules[(int)SoundCue.Purchase] = new(2, 0.05f, 0.4f, Interface: true);
        rules[(int)SoundCue.Claim] = new(2, 0.05f, 0.6f, Interface: true);
        rules[(int)SoundCue.ButtonClick] = new(3, 0.03f, 0.1f, Interface: true);
        rules[(int)SoundCue.RefusedClick] = new(2, 0.08f, 0.25f, Interface: true);
        rules[(int)SoundCue.BackgroundLoop] = new(1, 0f, 0f);
        return rules;
    }
}
