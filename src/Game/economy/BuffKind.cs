namespace Game.Economy;

/// <summary>The buff ids, in the order of the buff-name file; each raises one drop of a kill.</summary>
public static class BuffKind
{
    /// <summary>"金币掉落": money dropped by a kill.</summary>
    public const int MoneyDrop = 0;

    /// <summary>"经验掉落": player experience dropped by a kill.</summary>
    public const int PlayerExpDrop = 1;

    /// <summary>"塔经验掉落": tower experience dropped by a kill.</summary>
    public const int TowerExpDrop = 2;
}
