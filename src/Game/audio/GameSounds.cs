using System.Numerics;
using Platform.Audio;
using Platform.Runtime;

namespace Game.Audio;

/// <summary>
/// The game's cues for what happens in the battle and the economy, sent to the engine's player. They
/// stay silent while offline time is played out: hours of battle in seconds of wall time are no sound.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Largest pitch change either way of a tower's shot, so a volley does not sound like one sample.</summary>
    public const float ShotPitchSpread = 0.06f;

    private readonly ISoundPlayer player;

    private GameSounds(ISoundPlayer player) => this.player = player;

    /// <summary>The engine's game sounds (one per engine), with the game's cues registered with its player.</summary>
    public static GameSounds Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Attachments.GetOrAdd(() =>
        {
            GameCues.RegisterWith(engine);
            return new GameSounds(engine.Sound);
        });
    }

    /// <summary>While true every cue is dropped (the offline catch-up's steps).</summary>
    public bool Quiet { get; set; }

    /// <summary>A shot of tower kind <paramref name="towerId"/> from <paramref name="towerPosition"/>.</summary>
    public void Shot(int towerId, Vector3 towerPosition)
    {
        if (!Quiet) player.PlayAt(GameCues.ShotOf(towerId), towerPosition, ShotPitchSpread);
    }

    /// <summary>An effect that happens at <paramref name="worldPosition"/> on the board.</summary>
    public void PlayAt(SoundCue cue, Vector3 worldPosition)
    {
        if (!Quiet) player.PlayAt(cue, worldPosition);
    }

    /// <summary>An effect with no place on the board (the end of a level, an unlock, a purchase).</summary>
    public void Play(SoundCue cue)
    {
        if (!Quiet) player.Play(cue);
    }
}
