namespace Game.Data;

/// <summary>
/// All of the player's progress, written whole to the save file. The public fields are the save
/// file's members, in declaration order; a new record is a new player's state.
/// </summary>
public sealed class PlayerData
{
    /// <summary>The live record of the running game (of its engine's registry), so it is never part of the file.</summary>
    public static PlayerData? playerData { get => Core.GameRegistry.Current.playerData; set => Core.GameRegistry.Current.playerData = value; }

    public string? name;
    public BasicData basicData = new();
    public AristocratData aristocratData = new();
    public TowerData towerData = new();
    public LevelData levelData = new();
    public AntiqueData antiqueData = new();
    public TowerExpData towerExpData = new();
    public AdvancedFunctionData advancedFunctionData = new();
    public QuestData questData = new();

    /// <summary>Player level, experience and currencies.</summary>
    public sealed class BasicData
    {
        /// <summary>
        /// Called once for every level gained by <see cref="GetExp"/>, after the level has risen and
        /// before the experience is tested again, so a listener may still change <see cref="exp"/>.
        /// The resource manager binds it to its "PlayerLevelUp" announcement.
        /// </summary>
        public static Action? LevelGained { get => Core.GameRegistry.Current.levelGained; set => Core.GameRegistry.Current.levelGained = value; }

        public int level = 1;
        public float exp;
        public float money;
        public float gem;

        /// <summary>Player experience needed to go from <paramref name="level"/> to the next level.</summary>
        public static float UpgradeExp(int level)
        {
            float b = unchecked(level * 1920 - 960);
            if (level <= 3) b /= 2.5f;
            if (level <= 7) b /= 2.25f;
            if (level <= 10) b /= 1.75f;
            if (level <= 20) b /= 1.5f;
            return b;
        }

        /// <summary>Experience needed from this record's level to the next.</summary>
        public float UpgradeExp() => UpgradeExp(level);

        /// <summary>
        /// Adds experience and raises the level while it reaches the threshold, announcing each level
        /// through <see cref="LevelGained"/>. A negative grant lowers <see cref="exp"/> only. A grant that is
        /// not a finite number is ignored, and an experience that is not finite never levels: it could
        /// never be used up. At <see cref="ProgressLimits.HighestLevel"/> the level stops and experience
        /// only accumulates; true when that held the level back.
        /// </summary>
        public bool GetExp(float value)
        {
            if (!float.IsFinite(value)) return false;
            exp += value;
            float threshold = UpgradeExp(level);
            while (exp >= threshold && float.IsFinite(exp))
            {
                if (level >= ProgressLimits.HighestLevel) return true;
                exp -= threshold;
                level += 1;
                threshold = UpgradeExp(level);
                LevelGained?.Invoke();
            }
            return false;
        }
    }

    /// <summary>Aristocrat rank: a position in <see cref="Aristocrat.aristocrats"/>.</summary>
    public sealed class AristocratData
    {
        /// <summary>
        /// Called once for every rank gained by <see cref="GetExp"/>, after the rank has risen and before
        /// the experience is tested again. The resource manager binds it to its "AristocratLevelUp" grant.
        /// </summary>
        public static Action? RankGained { get => Core.GameRegistry.Current.rankGained; set => Core.GameRegistry.Current.rankGained = value; }

        public int level;
        public float exp;

        /// <summary>
        /// Adds rank experience and raises the rank while it reaches the current rank's
        /// <see cref="Aristocrat.upgradeExp"/>. The rank never goes past the last rank of the table: there
        /// (and with no ranks at all, or a rank outside the table) experience only accumulates.
        /// A grant that is not a finite number is ignored.
        /// </summary>
        public void GetExp(float value)
        {
            if (!float.IsFinite(value)) return;
            exp += value;
            List<Aristocrat>? ranks = Aristocrat.aristocrats;
            while (ranks is not null && level >= 0 && level < ranks.Count - 1 && exp >= ranks[level].upgradeExp)
            {
                exp -= ranks[level].upgradeExp;
                level += 1;
                RankGained?.Invoke();
            }
        }
    }

    /// <summary>Tower slots and the progress of every tower kind.</summary>
    public sealed class TowerData
    {
        /// <summary>Per battle tower slot, the id of the tower on it; −1 for none.</summary>
        public List<int> towerSlotContainIds = [];

        /// <summary>Per tower definition, by tower id.</summary>
        public List<TowerDataDetail> towerDataDetails = [];

        /// <summary>One tower kind's level (0 = locked) and experience.</summary>
        public sealed class TowerDataDetail
        {
            public int level;
            public float exp;

            /// <summary>Tower experience needed from this level to the next: a third of the player's threshold.</summary>
            public float UpgradeExp() => BasicData.UpgradeExp(level) / 3f;

            /// <summary>
            /// Adds experience and raises the level while it reaches the threshold; no announcement. Non-finite
            /// grants are ignored. At <see cref="ProgressLimits.HighestLevel"/> the level stops and experience
            /// only accumulates; true when that held the level back.
            /// </summary>
            public bool GetExp(float value)
            {
                if (!float.IsFinite(value)) return false;
                exp += value;
                float threshold = UpgradeExp();
                while (exp >= threshold && float.IsFinite(exp))
                {
                    if (level >= ProgressLimits.HighestLevel) return true;
                    exp -= threshold;
                    level += 1;
                    threshold = UpgradeExp();
                }
                return false;
            }
        }
    }

    public sealed class LevelData
    {
        /// <summary>Battle level reached.</summary>
        public int currentLevel = 1;
    }

    public sealed class AntiqueData
    {
        /// <summary>Per antique definition, by antique id.</summary>
        public List<AntiqueDataDetail> antiqueDataDetails = [];

        public sealed class AntiqueDataDetail
        {
            /// <summary>How many of this antique the player owns.</summary>
            public int amount;

            /// <summary>
            /// The factor of the antique's buffs: the amount to the power 0.8. No antiques (or a negative
            /// amount from a damaged save, whose power would be NaN) give 0.
            /// </summary>
            public float ActualBuffValue() => amount > 0 ? MathF.Pow(amount, 0.8f) : 0f;
        }
    }

    /// <summary>The tower-experience shop.</summary>
    public sealed class TowerExpData
    {
        public float refreshCost;

        /// <summary>The offers by shop slot; absent until the battle manager makes them.</summary>
        public List<TowerExpSlotDetail>? towerExpSlotDetails;

        public sealed class TowerExpSlotDetail
        {
            /// <summary>Id of the tower the offer's experience goes to.</summary>
            public int type;
            public float value;
            public bool canBuy;
        }
    }

    public sealed class AdvancedFunctionData
    {
        /// <summary>Per menu function, by function index: unlocked or not.</summary>
        public List<bool> unlocks = [];
    }

    public sealed class QuestData
    {
        /// <summary>Per quest definition, by quest id; absent until the loading makes it.</summary>
        public List<QuestDataDetail>? questDataDetails;

        public sealed class QuestDataDetail
        {
            /// <summary>Stages already claimed = index of the current stage.</summary>
            public int stage;

            /// <summary>Progress gathered from announcements of the quest's type.</summary>
            public float process;

            public DateTime refreshTime = DateTime.MinValue;
            public bool hasClaimed;
        }
    }
}
