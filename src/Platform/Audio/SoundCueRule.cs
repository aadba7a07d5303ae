namespace Platform.Audio;

/// <summary>
/// How often one cue may sound: at most <see cref="Voices"/> at once, each counted for
/// <see cref="HoldSeconds"/>, and starts at least <see cref="MinInterval"/> apart. Interface cues are
/// timed by the wall clock (menus answer while the game is paused); the others by game time, so
/// pause and game speed apply to them.
/// </summary>
public readonly record struct SoundCueRule(int Voices, float MinInterval, float HoldSeconds, bool Interface = false);
