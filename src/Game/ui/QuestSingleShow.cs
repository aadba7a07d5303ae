using Game.Audio;
using Game.Data;
using Game.Economy;

namespace Game.Ui;

/// <summary>A quest row: what the quest counts, the stages claimed, the progress, the reward and the claim button.</summary>
public sealed class QuestSingleShow : SingleShow
{
    public TokenSingleShow? tokenSingleShow;
    public Quest? quest;

    private QuestRowView view = null!;

    protected override void BuildView() => view = QuestRowView.Of(this);

    /// <summary>Binds the row to <paramref name="_quest"/> and writes its type label.</summary>
    public void RefreshData(Quest _quest)
    {
        if (!isInitialized) Initialize();
        quest = _quest;
        view.Type.SetText(ResourceManager.instance?.ConvertResourceTypeToChinese(quest.type));
        view.Name.SetText(quest.name);
    }

    protected override void OnFixedStep()
    {
        if (isInitialized) Refresh();
    }

    private void Refresh()
    {
        if (quest is null) return;
        tokenSingleShow?.RefreshData(quest.CurrentReward());
        int stages = quest.questStages.Count;
        int stage = quest.questDataDetail.stage;
        float s = (float)stage / stages;
        if (s >= 1f)
        {
            view.ProgressText.SetText("已完成");
            view.StagesText.SetText("已完成");
            view.Stages.Value = 1f;
            view.Progress.Value = 1f;
            ActivateButton(false);
            return;
        }
        view.StagesText.SetCount(stage, stages);
        view.Stages.Value = s;
        float process = quest.questDataDetail.process;
        float need = quest.CurrentNeed();
        float p = process / need;
        if (p >= 1f)
        {
            view.ProgressText.SetText("已完成");
            ActivateButton(true);
            p = 1f;
        }
        else
        {
            view.ProgressText.SetFraction(process, need, 1);
            ActivateButton(false);
        }
        view.Progress.Value = p;
    }

    /// <summary>The claim button's action: pays the current stage and disables the button until the next step re-evaluates the row.</summary>
    public void GetReward()
    {
        if (quest is null || ResourceManager.instance is not ResourceManager manager) return;
        int stage = quest.questDataDetail.stage;
        manager.GetQuestReward(quest);
        if (quest.questDataDetail.stage > stage) GameSounds.Of(Engine).Play(GameCues.Claim);
        ActivateButton(false);
    }

    private void ActivateButton(bool _status)
    {
        view.Claim.Interactable = _status;
        view.Cover.SetActive(!_status);
    }
}
