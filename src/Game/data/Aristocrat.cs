namespace Game.Data;

/// <summary>One aristocrat rank; its position in <see cref="aristocrats"/> is the rank level.</summary>
public sealed class Aristocrat
{
    /// <summary>All ranks, from rank 0 up.</summary>
    public static List<Aristocrat> aristocrats { get => Core.GameRegistry.Current.Definitions.aristocrats; set => Core.GameRegistry.Current.Definitions.aristocrats = value; }

    public int id;

    /// <summary>The buffs listed for this rank on the rank panel.</summary>
    public List<Buff.BuffDetail> buffDetails = [];

    /// <summary>Rank experience needed to go from this rank to the next.</summary>
    public float upgradeExp;
}
