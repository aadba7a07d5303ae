namespace Platform.Audio;

/// <summary>
/// The player of headless runs and machines without an audio device: every rule applies as it would
/// with sound, and the admitted effects are only counted.
/// </summary>
public sealed class SilentSoundPlayer(IReadOnlyList<SoundCueRule>? rules = null, TimeProvider? wallClock = null)
    : SoundPlayer(rules, wallClock)
{
    private readonly int[] started = new int[SoundCues.Count];

    /// <summary>Effects of <paramref name="cue"/> admitted so far.</summary>
    public int StartedCount(SoundCue cue) => started[(int)cue];

    protected override void StartVoice(SoundCue cue, SoundVoice voice) => started[(int)cue]++;

    protected override void ApplyMusic(SoundCue? track, float volume)
    {
    }
}
