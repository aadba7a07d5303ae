using Platform.Audio;
using Platform.Runtime;

namespace Game.Audio;

/// <summary>
/// Every sound the game makes, with the limits each plays under: the table the game registers with
/// the engine's player. What each cue sounds like is in <see cref="Synthesis.SoundDesigns"/>.
/// </summary>
public static class GameCues
{
    public static SoundCueTable Table { get; } = new();

    /// <summary>A shot of the first tower kind (arrow).</summary>
    public static SoundCue ArrowShot { get; } = Table.Effect(nameof(ArrowShot), new(4, 0.05f, 0.25f));

    /// <summary>A shot of the second tower kind (armour piercer).</summary>
    public static SoundCue PiercerShot { get; } = Table.Effect(nameof(PiercerShot), new(4, 0.05f, 0.3f));

    /// <summary>A shot of the third tower kind (frost).</summary>
    public static SoundCue FrostShot { get; } = Table.Effect(nameof(FrostShot), new(4, 0.06f, 0.3f));

    /// <summary>A shot of the fourth tower kind (cannon).</summary>
    public static SoundCue CannonShot { get; } = Table.Effect(nameof(CannonShot), new(3, 0.08f, 0.45f));

    public static SoundCue Explosion { get; } = Table.Effect(nameof(Explosion), new(3, 0.1f, 0.8f));

    public static SoundCue Kill { get; } = Table.Effect(nameof(Kill), new(4, 0.05f, 0.35f));

    public static SoundCue LevelWon { get; } = Table.Effect(nameof(LevelWon), new(1, 0.5f, 1.6f));

    public static SoundCue LevelLost { get; } = Table.Effect(nameof(LevelLost), new(1, 0.5f, 1.8f));

    public static SoundCue Unlock { get; } = Table.Effect(nameof(Unlock), new(1, 0.3f, 1f, Interface: true));

    public static SoundCue Purchase { get; } = Table.Effect(nameof(Purchase), new(2, 0.05f, 0.4f, Interface: true));

    public static SoundCue Claim { get; } = Table.Effect(nameof(Claim), new(2, 0.05f, 0.6f, Interface: true));

    /// <summary>An accepted click of any button.</summary>
    public static SoundCue ButtonClick { get; } = Table.ButtonClick = Table.Effect(nameof(ButtonClick), new(3, 0.03f, 0.1f, Interface: true));

    /// <summary>A click that was refused (a disabled button; not enough money).</summary>
    public static SoundCue RefusedClick { get; } = Table.ButtonRefusal = Table.Effect(nameof(RefusedClick), new(2, 0.08f, 0.25f, Interface: true));

    /// <summary>The quiet background loop, played through <see cref="ISoundPlayer.PlayMusic"/>.</summary>
    public static SoundCue BackgroundLoop { get; } = Table.Loop(nameof(BackgroundLoop));

    /// <summary>The effects, without the loops (which take longest to render and are not needed at once).</summary>
    public static IReadOnlyList<SoundCue> Effects { get; } = [.. Table.All.Where(c => !c.IsLoop)];

    /// <summary>The looping cues, played as music.</summary>
    public static IReadOnlyList<SoundCue> Loops { get; } = [.. Table.All.Where(c => c.IsLoop)];

    /// <summary>The shot of tower kind <paramref name="towerId"/> (0 to 3); other ids fall back to the arrow shot.</summary>
    public static SoundCue ShotOf(int towerId) => towerId switch
    {
        1 => PiercerShot,
        2 => FrostShot,
        3 => CannonShot,
        _ => ArrowShot,
    };

    /// <summary>Registers the game's cues with the engine's player (again is harmless); every scene builder starts with it, so its buttons click.</summary>
    public static void RegisterWith(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Sound.Register(Table);
    }
}
