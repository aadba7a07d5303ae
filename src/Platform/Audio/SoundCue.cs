namespace Platform.Audio;

/// <summary>Every sound the game makes. The desktop synthesises one buffer per cue at start-up.</summary>
public enum SoundCue
{
    /// <summary>A shot of the first tower kind (arrow).</summary>
    ArrowShot,

    /// <summary>A shot of the second tower kind (armour piercer).</summary>
    PiercerShot,

    /// <summary>A shot of the third tower kind (frost).</summary>
    FrostShot,

    /// <summary>A shot of the fourth tower kind (cannon).</summary>
    CannonShot,

    Explosion,
    Kill,
    LevelWon,
    LevelLost,
    Unlock,
    Purchase,
    Claim,
    ButtonClick,

    /// <summary>A click that was refused (not enough money).</summary>
    RefusedClick,

    /// <summary>The quiet background loop, played through <see cref="ISoundPlayer.PlayMusic"/>.</summary>
    BackgroundLoop,
}
