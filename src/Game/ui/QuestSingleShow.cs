using Game.Audio;
using Game.Data;
using Game.Economy;
using R = Game.Ui.WidgetRoles.QuestRow;

namespace Game.Ui;

/// <summary>A quest row: what the quest counts, the stages claimed, the progress, the reward and the claim button.</summary>
public sealed class QuestSingleShow : SingleShow
{
    public TokenSingleShow? tokenSingleShow;
    public Quest? quest;

    /// <summary>Binds the row to <paramref name="_quest"/> and writes its type label.</summary>
    public void RefreshData(Quest _quest)
    {
        if (!isInitialized) Initialize();
        quest = _quest;
        Texts[R.Type].SetText(ResourceManager.instance?.ConvertResourceTypeToChinese(quest.type));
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
            SliderWriters[R.Progress].SetText("已完成");
            SliderWriters[R.Stages].SetText("已完成");
            UISliders[R.Stages].Value = 1f;
            UISliders[R.Progress].Value = 1f;
            ActivateButton(false);
            return;
        }
        SliderWriters[R.Stages].SetCount(stage, stages);
        UISliders[R.Stages].Value = s;
        float process = quest.questDataDetail.process;
        float need = quest.CurrentNeed();
        float p = process / need;
        if (p >= 1f)
        {
            SliderWriters[R.Progress].SetText("已完成");
            ActivateButton(true);
            p = 1f;
        }
        else
        {
            SliderWriters[R.Progress].SetFraction(process, need, 1);
            ActivateButton(false);
        }
        UISliders[R.Progress].Value = p;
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
        UIButtons[R.Claim].Interactable = _status;
        UIObjects[R.Cover].SetActive(!_status);
    }
}
