namespace Game.Effects;

/// <summary>What a banner announces.</summary>
public enum BannerKind : byte
{
    Won,
    Lost,
    Unlock,
}
