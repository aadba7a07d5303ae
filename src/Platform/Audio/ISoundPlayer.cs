using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// The game's sound: effects by cue, optionally placed in the world or with a random pitch spread,
/// one music loop, and the player's volumes. Effects are rationed per cue (a voice limit and a
/// minimum interval) so a burst of shots in one frame does not stack into noise.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>
    /// Takes the game's cues and their limits; until then there is nothing to play (and buttons are
    /// silent). Registering the same table again does nothing; another table is refused.
    /// </summary>
    void Register(SoundCueTable cues);

    /// <summary>The registered cues, or null before <see cref="Register"/>.</summary>
    SoundCueTable? Cues { get; }

    /// <summary>
    /// Plays an effect; false when the cue's voice limit or minimum interval refused it, or it is a loop.
    /// A cue that is not in the registered table throws.
    /// </summary>
    /// <param name="pitchVariation">Largest pitch change either way as a fraction (0.05 is ±5 %); 0 plays at the cue's pitch.</param>
    bool Play(SoundCue cue, float pitchVariation = 0f);

    /// <summary>Plays an effect panned to where <paramref name="worldPosition"/> appears on screen.</summary>
    bool PlayAt(SoundCue cue, Vector3 worldPosition, float pitchVariation = 0f);

    /// <summary>Starts a looping cue (<paramref name="track"/>) as music (replacing the current one); it sounds only while music is enabled.</summary>
    void PlayMusic(SoundCue track);

    /// <summary>Stops the music.</summary>
    void StopMusic();

    /// <summary>The music cue that is playing or would play once music is enabled; null after <see cref="StopMusic"/>.</summary>
    SoundCue? Music { get; }

    /// <summary>The player's volumes and switches; setting it applies them at once and keeps them.</summary>
    AudioSettings Settings { get; set; }
}
