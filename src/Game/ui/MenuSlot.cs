using Game.Data;
using Game.Economy;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>A menu button for one advanced function; locked slots show a mask and the requirement.</summary>
public sealed class MenuSlot : Behaviour
{
    public GameObject? mask;
    public Label? requirementText;
    public int functionId;
    private bool isUnlock;
    private PolledText? requirementWriter;

    public bool IsUnlocked => isUnlock;

    /// <summary>The slot's button action: opens its panel alone once the function is unlocked.</summary>
    public void OpenFunction()
    {
        if (!isUnlock) return;
        Effects.UnlockNews.Of(Engine).FunctionOpened(functionId);
        UIManager.instance?.OpenPanelExclusively(functionId);
    }

    public void Unlock() => isUnlock = true;

    /// <summary>Shows the requirement that unlocks the slot's function (written only when it changes).</summary>
    internal void SetRequirement(ResourceManager? manager, Restriction.Requirement? requirement)
    {
        if (requirementText is null) return;
        if (requirementWriter?.Label != requirementText) requirementWriter = new PolledText(requirementText);
        requirementWriter.SetRequirement(manager, requirement);
    }
}
