using Game.Core;
using Game.Data;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// The panel manager: the loading cover, the panels by id and the menu slots. At start-up it
/// completes the player's unlock list (one flag per menu slot, function 0 open).
/// </summary>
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
    private Restriction?[] advancedFunctionRestrictions = [];
    private PlayerData? playerData;
    private int totalAdvancedFunction;
    private bool isInitialized;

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
        foreach (Slider slider in ExpSliders)
            if (slider.Owner.GetComponentInChildren<Label>() is Label label) ExpSliderTexts.Add(label);
        menuSlots = [];
        foreach (GameObject obj in menuSlotObjects)
        {
            MenuSlot slot = obj.GetComponent<MenuSlot>()
                ?? throw new InvalidOperationException($"Menu slot object '{obj.Name}' has no MenuSlot.");
            menuSlots.Add(slot);
            slot.functionId = totalAdvancedFunction;
            totalAdvancedFunction++;
        }
        PlayerData.AdvancedFunctionData functions = playerData!.advancedFunctionData;
        functions.unlocks ??= [];
        while (functions.unlocks.Count < totalAdvancedFunction) functions.unlocks.Add(false);
        if (functions.unlocks.Count > 0) functions.unlocks[0] = true;
        advancedFunctionRestrictions = new Restriction?[totalAdvancedFunction];
        if (restrictions is not null)
            foreach (Restriction r in restrictions)
                if (r.function?.type == "AdvancedFunction" && r.function.id >= 0 && r.function.id < totalAdvancedFunction)
                    advancedFunctionRestrictions[r.function.id] = r;
        CloseLoadingPanel(1f);
        isInitialized = true;
    }

    public void OpenPanel(int _panelId) => UIPanels[_panelId].SetActive(true);

    public void OpenPanel(int _panelId, float _delayTime) => Engine.After(_delayTime, () => OpenPanel(_panelId));

    public void ClosePanel(int _panelId) => UIPanels[_panelId].SetActive(false);

    public void ClosePanel(int _panelId, float _delayTime) => Engine.After(_delayTime, () => ClosePanel(_panelId));

    public void OpenPanelExclusively(int _panelId)
    {
        for (int j = 0; j < UIPanels.Count; j++)
        {
            if (j == _panelId) OpenPanel(j);
            else ClosePanel(j);
        }
    }

    public void CloseLoadingPanel(float _delayTime) => Engine.After(_delayTime, () => loadingPanel?.SetActive(false));
}
