namespace Game.Effects;

/// <summary>What a burst marks: an enemy's death or a shell's explosion.</summary>
public enum BurstKind : byte
{
    Kill,
    Explosion,
}
