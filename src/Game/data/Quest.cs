namespace Game.Data;

/// <summary>A quest from the quest file: stages of growing need, counted from announcements of one resource type.</summary>
public sealed class Quest
{
    /// <summary>All quests by id.</summary>
    public static List<Quest> quests { get => Core.GameRegistry.Current.Definitions.quests; set => Core.GameRegistry.Current.Definitions.quests = value; }

    /// <summary>The player's progress on this quest (the same object as in the player record).</summary>
    public PlayerData.QuestData.QuestDataDetail questDataDetail = new();
    public int id;
    public int specialId;
    public int refreshType;

    /// <summary>The resource type whose announcements count toward the quest.</summary>
    public string? type;

    /// <summary>The stages in order; the file gives at least one.</summary>
    public List<QuestStage> questStages = [];

    /// <summary>The quest's name on its row, saying what it counts; optional in the file.</summary>
    public string? name;

    /// <summary>True while stages remain to be claimed.</summary>
    public bool CheckStage() => questDataDetail.stage < questStages.Count;

    /// <summary>The current stage's need; the last stage's once every stage is claimed.</summary>
    public float CurrentNeed() => CurrentStage().need;

    /// <summary>The current stage's reward; the last stage's once every stage is claimed.</summary>
    public float CurrentReward() => CurrentStage().reward;

    private QuestStage CurrentStage()
    {
        if (questStages.Count == 0) throw new InvalidOperationException($"Quest {id} has no stages.");
        // A negative stage can only come from a damaged save; it reads as the first stage.
        return questStages[Math.Clamp(questDataDetail.stage, 0, questStages.Count - 1)];
    }

    public sealed class QuestStage
    {
        /// <summary>Amount granted when this stage is claimed.</summary>
        public float reward;

        /// <summary>Progress needed for this stage to be claimable.</summary>
        public float need;
    }
}
