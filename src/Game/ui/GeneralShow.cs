using Game.Core;
using Game.Data;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>
/// Base of the list panels: once the game data are loaded it creates one row per item from the row
/// template under the row parent, lets the subclass collect its rows, and hides itself until the
/// panel manager opens it. Its start hook joins the first initialisation phase, after the managers.
/// </summary>
public abstract class GeneralShow : Behaviour
{
    public List<Label> UITexts = [];
    public List<Image> UIImages = [];
    public List<RectTransform> UIRectTransforms = [];
    public List<GameObject> UIObjects = [];
    public List<Slider> UISliders = [];
    public List<Label> SliderTexts = [];

    /// <summary>Row templates; <see cref="WidgetRoles.ListPanel.RowTemplate"/> is the row of this panel.</summary>
    public List<Template> UITemplates = [];
    public int singleShowAmount;
    public PlayerData? playerData;
    public List<GameObject> singleShowObjects = [];
    public bool isInitialized;

    /// <summary>After the rows exist: collect the subclass's row component of each, in order.</summary>
    protected virtual void GetSpecifiedSingleShow() { }

    /// <summary>Before the rows exist: bind the item table and set <see cref="singleShowAmount"/>.</summary>
    protected virtual void GetSingleShowAmount() { }

    /// <summary>At set-up, once <see cref="SliderTexts"/> exists: resolve the subclass's typed view over its own lists; throws naming a missing role.</summary>
    protected virtual void BuildView() { }

    protected override void OnStart() => GameData.SetCallback(Initialize);

    /// <summary>Builds the rows once and hides the panel.</summary>
    protected void Initialize()
    {
        if (isInitialized) return;
        playerData = PlayerData.playerData;
        SliderTexts = SingleShow.SliderLabels(UISliders);
        BuildView();
        GetSingleShowAmount();
        singleShowObjects = new List<GameObject>(singleShowAmount);
        if (singleShowAmount > 0)
        {
            (Template row, GameObject parent) = RowSite();
            for (int i = 0; i < singleShowAmount; i++) singleShowObjects.Add(row.Instantiate(parent));
        }
        GetSpecifiedSingleShow();
        isInitialized = true;
        ClosePanel();
    }

    /// <summary>The row template and the node the rows are made under; throws naming the one the panel lacks.</summary>
    protected (Template Row, GameObject Parent) RowSite()
    {
        var role = new WidgetRole($"The list panel '{Owner.Name}'");
        Template row = role.Of(UITemplates, nameof(UITemplates), WidgetRoles.ListPanel.RowTemplate, "row template");
        RectTransform parent = role.Of(UIRectTransforms, nameof(UIRectTransforms), WidgetRoles.ListPanel.RowParent, "row parent");
        return (row, parent.Owner);
    }

    /// <summary>Hides the panel; also the close button's action.</summary>
    public void ClosePanel() => Owner.SetActive(false);

    /// <summary>The component of type T on each created row, in row order.</summary>
    protected List<T> RowsOf<T>() where T : class
    {
        var rows = new List<T>(singleShowObjects.Count);
        foreach (GameObject row in singleShowObjects)
            rows.Add(row.GetComponent<T>() ?? throw new InvalidOperationException($"Row '{row.Name}' of {this} has no {typeof(T).Name}."));
        return rows;
    }
}
