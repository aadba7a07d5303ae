namespace Game.Battle;

/// <summary>
/// The roles of the positions in the battle's widget lists. The scene builders place widgets at these
/// positions and the battle's views (<see cref="BattleHudView"/>, <see cref="TowerCardView"/>,
/// <see cref="ShopOfferView"/>) resolve them there, so both sides name the same contract.
/// </summary>
public static class BattleHudRoles
{
    /// <summary>Positions in <see cref="GameManager.UITexts"/>.</summary>
    public static class Texts
    {
        public const int Log = 0;
        public const int Level = 1;
        public const int RefreshCost = 2;

        /// <summary>The best level reached (the saved level), beside the level in play.</summary>
        public const int BestLevel = 3;
        public const int Count = 4;
    }

    /// <summary>Positions in <see cref="GameManager.UIObjects"/>.</summary>
    public static class Objects
    {
        /// <summary>The battle HUD, switched on by the manager's creation hook.</summary>
        public const int BattleHud = 0;
        public const int Count = 1;
    }

    /// <summary>Positions in <see cref="GameManager.UIRectTransforms"/>.</summary>
    public static class Rects
    {
        public const int LogContent = 0;
        public const int DamageNumbers = 1;
        public const int TowerCards = 2;
        public const int Count = 3;
    }

    /// <summary>Positions in <see cref="GameManager.UISliders"/>.</summary>
    public static class Sliders
    {
        public const int KillProgress = 0;
        public const int Count = 1;
    }
}

/// <summary>The roles of a tower card's widgets (<see cref="TowerCardShow"/>).</summary>
public static class TowerCardRoles
{
    public const int LockCoverObject = 0;
    public const int LevelText = 0;
    public const int RequirementText = 1;
    public const int ExpSlider = 0;
}

/// <summary>The roles of a shop offer's widgets, in the order they are found on the offer (<see cref="TowerExpSlot"/>).</summary>
public static class ShopOfferRoles
{
    public const int AmountText = 0;

    /// <summary>The kind's name with "经验": whose experience the offer sells.</summary>
    public const int CaptionText = 1;

    /// <summary>The price in money (the amount again), beside a coin.</summary>
    public const int PriceText = 2;
    public const int IconImage = 1;
    public const int BuyButton = 0;
}
