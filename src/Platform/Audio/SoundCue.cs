namespace Platform.Audio;

/// <summary>
/// One sound of the game, as the engine knows it: an opaque handle made by a <see cref="SoundCueTable"/>.
/// The engine rations and plays it by <see cref="Id"/> and never knows what it sounds like.
/// </summary>
public sealed class SoundCue
{
    internal SoundCue(int id, string name, bool isLoop)
    {
        Id = id;
        Name = name;
        IsLoop = isLoop;
    }

    /// <summary>The cue's place in its table, for arrays indexed by cue.</summary>
    public int Id { get; }

    /// <summary>The name the game declared it with, for logs and file names.</summary>
    public string Name { get; }

    /// <summary>True for a looping cue, played as music rather than as an effect.</summary>
    public bool IsLoop { get; }

    public override string ToString() => Name;
}
