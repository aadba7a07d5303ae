/*
 * Runs the main screen in two phases. OnCreate raises the loading cover and hands Initialize to
 * GameData as a callback; Initialize binds the player data, numbers the menu slots and builds the
 * text writers and counters. Until it has finished, OnFixedStep returns at once. After that, each
 * step polls the player data, so other code changes levels, money or unlock flags there and never
 * notifies this class. The panel methods work on UIPanels by list position and need no player
 * data.
 */
using Game.Core;
using Game.Data;
using Game.Battle;
using Game.Economy;
using Game.Effects;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// The panel manager: the loading cover, the panels by id, the player HUD and the menu slots. At
/// start-up it completes the player's unlock list (one flag per menu slot, function 0 open); in
/// every fixed step it rewrites the HUD and the slots' lock state.
/// </summary>
[ViewOnly]
public sealed class UIManager : Singleton<UIManager>
{
    public List<Label> expLevelTexts = [];
    public List<Label> moneyTexts = [];
    public List<Label> gemTexts = [];
    public List<Image> UIImages = [];
    public List<RectTransform> UIRectTransforms = [];
    public GameObject? loadingPanel;
    public List<GameObject> UIPanels = [];
    public List<GameObject> menuSlotObjects = [];
    public List<Slider> ExpSliders = [];
    private List<Label> ExpSliderTexts = [];
    private List<MenuSlot> menuSlots = [];
    private List<Restriction>? restrictions;
    /// <summary>
    /// Indexed by function id; an entry stays null when no restriction names that function.
    /// </summary>
    private Restriction?[] advancedFunctionRestrictions = [];
    private PlayerData? playerData;
    private int totalAdvancedFunction;
    private bool isInitialized;

    private PolledText[] levelWriters = [], moneyWriters = [], gemWriters = [], expWriters = [];
    private CountingNumber? moneyCount, expCount;
    /// <summary>
    /// The experience need of the previous step; NaN at first, so it equals no real need and the
    /// first step does not animate the experience.
    /// </summary>
    private float expNeed = float.NaN;

    public bool IsInitialized => isInitialized;

    protected override void OnCreate()
    {
        loadingPanel?.SetActive(true);
        GameData.SetCallback(Initialize);
        foreach (GameObject panel in UIPanels) panel.SetActive(true);
    }

    private void Initialize()
    {
        playerData = PlayerData.playerData;
        restrictions = Restriction.restrictions;
        ExpSliderTexts = [];
        // Sliders without a label are skipped, so positions here need not match ExpSliders; that
        // is harmless because every text gets the same fraction.
        foreach (Slider slider in ExpSliders)
            if (slider.Owner.GetComponentInChildren<Label>() is Label label) ExpSliderTexts.Add(label);
        menuSlots = [];
        foreach (GameObject obj in menuSlotObjects)
        {
            MenuSlot slot = obj.GetComponent<MenuSlot>()
                ?? throw new InvalidOperationException($"Menu slot object '{obj.Name}' has no MenuSlot.");
            menuSlots.Add(slot);
            // A slot's id is its position in menuSlotObjects, so reordering that list ties the
            // slots to different unlock flags and restrictions.
            slot.functionId = totalAdvancedFunction;
            totalAdvancedFunction++;
        }
        PlayerData.AdvancedFunctionData functions = playerData!.advancedFunctionData;
        // Existing flags are kept and only missing ones added: with 4 slots, a list of [true,
        // true] becomes [true, true, false, false]. OnFixedStep indexes the list up to the slot
        // count and relies on this length.
        functions.unlocks ??= [];
        while (functions.unlocks.Count < totalAdvancedFunction) functions.unlocks.Add(false);
        if (functions.unlocks.Count > 0) functions.unlocks[0] = true;
        advancedFunctionRestrictions = new Restriction?[totalAdvancedFunction];
        if (restrictions is not null)
            foreach (Restriction r in restrictions)
                if (r.function?.type == "AdvancedFunction" && r.function.id >= 0 && r.function.id < totalAdvancedFunction)
                    advancedFunctionRestrictions[r.function.id] = r;
        levelWriters = SingleShow.Writers(expLevelTexts);
        moneyWriters = SingleShow.Writers(moneyTexts);
        gemWriters = SingleShow.Writers(gemTexts);
        expWriters = SingleShow.Writers(ExpSliderTexts);
        moneyCount = new CountingNumber(Engine, decimals: 0);
        expCount = new CountingNumber(Engine, decimals: 1);
        CloseLoadingPanel(1f);
        // Set last, because OnFixedStep uses the counters without null checks once this is true.
        isInitialized = true;
    }

    protected override void OnFixedStep()
    {
        if (!isInitialized || playerData is null) return;
        PlayerData.BasicData basic = playerData.basicData;
        foreach (PolledText text in levelWriters) text.SetPrefixed("Lv.", basic.level);
        // Also true while there is no GameManager; only an existing one with ShowsEffects false
        // turns the counting off.
        bool animate = GameManager.instance is not { ShowsEffects: false };
        float money = moneyCount!.Follow(basic.money, animate);
        foreach (PolledText text in moneyWriters) text.SetAmount(money, 0);
        foreach (PolledText text in gemWriters) text.SetAmount(basic.gem, 1);
        float need = basic.UpgradeExp();
        // A level-up starts the bar afresh: the experience is not counted down to it.
        float exp = expCount!.Follow(basic.exp, animate && need.Equals(expNeed));
        // Must follow the comparison above; stored earlier, the need would always match and a
        // level-up would animate.
        expNeed = need;
        // The bar takes a fraction: 30 of 120 experience gives 0.25.
        foreach (Slider slider in ExpSliders) slider.Value = exp / need;
        foreach (PolledText text in expWriters) text.SetFraction(exp, need, 1);
        List<bool> unlocks = playerData.advancedFunctionData.unlocks;
        for (int i = 0; i < totalAdvancedFunction; i++)
        {
            MenuSlot slot = menuSlots[i];
            if (unlocks[i])
            {
                slot.Unlock();
                slot.mask?.SetActive(false);
            }
            else
            {
                slot.mask?.SetActive(true);
                slot.SetRequirement(ResourceManager.instance, advancedFunctionRestrictions[i]?.requirement);
            }
        }
    }

    public void OpenPanel(int _panelId) => UIPanels[_panelId].SetActive(true);

    public void OpenPanel(int _panelId, float _delayTime) => After(_delayTime, () => OpenPanel(_panelId));

    public void ClosePanel(int _panelId) => UIPanels[_panelId].SetActive(false);

    /// <summary>
    /// The id is looked up only when the delay ends, so an invalid one throws then and not at this
    /// call.
    /// </summary>
    public void ClosePanel(int _panelId, float _delayTime) => After(_delayTime, () => ClosePanel(_panelId));

    /// <summary>
    /// An id outside the list, such as -1, closes every panel without throwing.
    /// </summary>
    public void OpenPanelExclusively(int _panelId)
    {
        for (int j = 0; j < UIPanels.Count; j++)
        {
            if (j == _panelId) OpenPanel(j);
            else ClosePanel(j);
        }
    }

    public void CloseLoadingPanel(float _delayTime) => After(_delayTime, () => loadingPanel?.SetActive(false));
}
