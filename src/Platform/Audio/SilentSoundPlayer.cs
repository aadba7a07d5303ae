namespace Platform.Audio;

/// <summary>
/// The player of headless runs and machines without an audio device: every rule applies as it would
/// with sound, and the admitted effects are only counted.
/// </summary>
public sealed class SilentSoundPlayer(TimeProvider? wallClock = null) : SoundPlayer(wallClock)
{
    private int[] started = [];

    /// <summary>Effects of <paramref name="cue"/> admitted so far.</summary>
    public int StartedCount(SoundCue cue) => cue.Id < started.Length ? started[cue.Id] : 0;

    protected override void StartVoice(SoundCue cue, SoundVoice voice) => started[cue.Id]++;

    protected override void OnRegistered(SoundCueTable cues) => started = new int[cues.Count];

    protected override void ApplyMusic(SoundCue? track, float volume)
    {
    }
}
