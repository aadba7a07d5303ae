using Microsoft.Extensions.Time.Testing;
using Platform.Audio;

namespace Tests.Game.Audio;

/// <summary>A sound player under the shipped limits that keeps every effect it admitted and the music it was told to play.</summary>
internal sealed class RecordingSoundPlayer(FakeTimeProvider wallClock) : SoundPlayer(wallClock)
{
    public RecordingSoundPlayer()
        : this(new FakeTimeProvider())
    {
    }

    /// <summary>The wall clock of the interface cues' limits; it moves only when the test says.</summary>
    public FakeTimeProvider WallClock { get; } = wallClock;

    public List<(SoundCue Cue, SoundVoice Voice)> Started { get; } = [];

    public List<SoundCue> Heard => [.. Started.Select(s => s.Cue)];

    /// <summary>The track the output would be playing (null when stopped).</summary>
    public SoundCue? Playing { get; private set; }

    public global::Platform.Hosting.EngineServices Services => new() { Sound = this };

    protected override void StartVoice(SoundCue cue, SoundVoice voice) => Started.Add((cue, voice));

    protected override void ApplyMusic(SoundCue? track, float volume) => Playing = track;
}
