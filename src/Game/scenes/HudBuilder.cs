/*
 * Creates the scene's 2D widgets and keeps references to those that other code must reach. Build
 * is the entry point: it makes the canvases and calls the private Build methods, which fill the
 * public fields that GameSceneBuilder then hands to the managers. Stacking follows two rules, the
 * sort order between canvases and the order of creation within one, so moving a call can change
 * what covers what. Text is mostly placeholder here, and the battle HUD, the banner, the loading
 * cover and the error panel start inactive.
 */
using System.Numerics;
using Game.Battle;
using Game.Ui;
using Platform.Core;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.SceneLayout;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>The widgets of the game scene: top bar, battle log, shop, menu bar, health-bar layer, loading cover and error panel.</summary>
internal sealed class HudBuilder
{
    /// <summary>
    /// The position in this array is the slot number, and by the rule on Panels also the panel
    /// opened, so reordering the names means reordering the ids in WidgetRoles.Panels. The length
    /// sets the menu bar's width, and EffectsBuilder passes the same array to the banner as its
    /// function names.
    /// </summary>
    public static readonly string[] MenuNames = ["防御塔", "星魂", "任务", "贵族"];

    /// <summary>
    /// Shared by the kill bar and the stage holder to its left: the bar takes 16 + 152 = 168 from
    /// the right edge and the holder starts at 152 + 24 = 176, which leaves a gap of 8.
    /// </summary>
    private const float KillBarWidth = 152f;

    /// <summary>The health bars' layer: below the HUD's (0).</summary>
    public const int StatBarSortOrder = -1;

    /// <summary>
    /// The null! initialisers only quiet the compiler: these fields hold null until Build has
    /// filled them.
    /// </summary>
    public GameObject BattleHud = null!;
    public Label LevelLabel = null!, BestLevelLabel = null!, PlayerLevelLabel = null!, MoneyLabel = null!, GemLabel = null!, LogLabel = null!, RefreshCostLabel = null!;

    /// <summary>The holder of the stage's title, the level in play and the best level (the stage's tooltip shows over it).</summary>
    public GameObject Stage = null!;
    public Slider ExpSlider = null!, KillSlider = null!;
    public RectTransform LogContent = null!, DamageNumbers = null!, TowerCards = null!;
    public GameObject ShopOffers = null!, StatBarRoot = null!, LoadingPanel = null!, ErrorPanel = null!, Banner = null!;
    public Label ErrorText = null!;
    public Button RefreshButton = null!;
    public List<GameObject> MenuSlots = [];

    /// <summary>The inspection panels by panel id (<see cref="WidgetRoles.Panels"/>); menu slot i opens panel i.</summary>
    public List<GameObject> Panels = [];

    /// <summary>
    /// Call it once per instance: a second call would create the canvases again and append to
    /// MenuSlots, giving 8 entries where slot and panel numbers expect 4. It returns this so that
    /// creation and building can be chained.
    /// </summary>
    public HudBuilder Build(Platform.Runtime.Engine engine)
    {
        GameObject hud = Canvas(engine.CreateRoot("HudCanvas"), "Hud", 0);
        BattleHud = Stretched(hud, "BattleHud");
        BattleHud.SetActive(false);
        BuildLog(BattleHud);
        BuildShop(BattleHud);
        // These two layers come after the log and the shop so that numbers and cards draw over
        // them, and the banner follows so that it covers both.
        DamageNumbers = Stretched(BattleHud, "DamageNumbers").GetComponent<RectTransform>()!;
        TowerCards = Stretched(BattleHud, "TowerCards").GetComponent<RectTransform>()!;
        Banner = EffectsBuilder.Banner(BattleHud);
        // After the battle's widgets, so damage numbers rising off the board's far edge pass under the top bar.
        BuildTopBar(hud);
        BuildMenu(hud);

        // The health bars draw over the board but under the HUD: its panels and the banner stay readable.
        StatBarRoot = Canvas(engine.CreateRoot("StatBarCanvas"), "StatBars", StatBarSortOrder);
        BuildPanels(engine);
        BuildCover(engine);
        BuildErrorPanel(engine);
        return this;
    }

    private void BuildTopBar(GameObject hud)
    {
        GameObject bar = Panel(hud, "TopBar", TopLeft, Vector2.Zero, new Vector2(0, TopBarHeight), Palette.PanelDark, 0f).Owner;
        RectTransform rt = bar.GetComponent<RectTransform>()!;
        // Anchors at both top corners stretch the bar across its parent. The width of 0 given
        // above then means no difference from the parent's width, and only the height is fixed.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);

        // Offsets along the bar are laid out by hand from the left edge: level 12 to 92,
        // experience bar 96 to 276, money icon 292 to 316, its figure 322 to 432, gem icon 446 to
        // 468, its figure 474 to 574. Widening one item means shifting those after it.
        var left = new Vector2(0, 0.5f);
        PlayerLevelLabel = Label(bar, "PlayerLevel", left, new Vector2(12, 0), new Vector2(80, 40), "Lv.1", 26, Palette.Gold, TextAlignment.Left);
        ExpSlider = Slider(bar, "ExpBar", left, new Vector2(96, 0), new Vector2(180, 22), Palette.ExpFill);
        Panel(bar, "MoneyIcon", left, new Vector2(292, 0), new Vector2(24, 24), Palette.Gold, 1f);
        MoneyLabel = Label(bar, "Money", left, new Vector2(322, 0), new Vector2(110, 40), "0", 24, Palette.Gold, TextAlignment.Left);
        Panel(bar, "GemIcon", left, new Vector2(446, 0), new Vector2(22, 22), Palette.Gem, 0.3f);
        GemLabel = Label(bar, "Gems", left, new Vector2(474, 0), new Vector2(100, 40), "0.0", 24, Palette.Gem, TextAlignment.Left);

        // The stage: 关卡, the level in play, and the best level right after it (moved as the level's digits change).
        var right = new Vector2(1, 0.5f);
        Stage = Rect(bar, "Stage", right, new Vector2(-(KillBarWidth + 24), 0), new Vector2(216, 44));
        Label(Stage, "LevelTitle", left, Vector2.Zero, new Vector2(44, 40), "关卡", 22, Palette.TextDim, TextAlignment.Right);
        LevelLabel = Label(Stage, "Level", left, new Vector2(StageLabelLayout.LevelLeft, 0), new Vector2(62, 40), "1",
            StageLabelLayout.LevelFontSize, Palette.TextLight, TextAlignment.Left);
        // Starts at the place for a one-digit level, matching the "1" that LevelLabel shows at
        // first.
        BestLevelLabel = Label(Stage, "BestLevel", left, new Vector2(StageLabelLayout.BestLevelLeft(1), 0), new Vector2(104, 40), "",
            18, Palette.TextDim, TextAlignment.Left);
        KillSlider = Slider(bar, "KillProgress", right, new Vector2(-16, 0), new Vector2(KillBarWidth, 22), Palette.KillFill);
    }

    private void BuildLog(GameObject parent)
    {
        Image panel = Panel(parent, "BattleLog", BottomLeft, new Vector2(10, 10), new Vector2(SidePanelWidth, 230), Palette.PanelDark);
        Label(panel.Owner, "Title", Top, new Vector2(0, -6), new Vector2(SidePanelWidth, 28), "战斗记录", 20, Palette.Gold);
        // The top margin of 38 clears the title, which ends at 6 + 28 = 34.
        GameObject viewport = Stretched(panel.Owner, "Viewport", 8, 8, 8, 38);
        viewport.AddComponent<ScrollView>();
        GameObject content = Rect(viewport, "Content", new Vector2(0, 1), Vector2.Zero, new Vector2(SidePanelWidth - 16, 600));
        LogContent = content.GetComponent<RectTransform>()!;
        LogContent.AnchorMin = new Vector2(0, 1);
        LogContent.AnchorMax = new Vector2(1, 1);
        LogContent.Pivot = new Vector2(0.5f, 1);
        // Once the anchors stretch sideways, the width is an addition to the parent's. The
        // viewport is already SidePanelWidth - 16 wide, so keeping the value passed to Rect would
        // make the content twice as wide as its viewport.
        LogContent.SizeDelta = new Vector2(0, 600);
        LogLabel = AddLabel(content, "", 15, Palette.TextLight, TextAlignment.BottomLeft);
    }

    private void BuildShop(GameObject parent)
    {
        Image panel = Panel(parent, "Shop", TopRight, new Vector2(-10, -(TopBarHeight + 10)), new Vector2(SidePanelWidth, 360), Palette.PanelDark);
        Label(panel.Owner, "Title", Top, new Vector2(0, -6), new Vector2(SidePanelWidth, 28), "经验商店", 20, Palette.Gold);
        // The height is for three rows of 80, while the loop below takes its count from
        // SceneLayout.ShopOffers; a different count needs this height and the panel's 360 changed
        // with it. As it stands the rows end at 280 and the refresh button starts at 308.
        ShopOffers = Rect(panel.Owner, "Offers", Top, new Vector2(0, -40), new Vector2(SidePanelWidth - 20, 3 * 80));
        for (int i = 0; i < SceneLayout.ShopOffers; i++) BuildOffer(ShopOffers, i);
        RefreshButton = Button(panel.Owner, "RefreshButton", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(SidePanelWidth - 40, 40), "刷新", Palette.ButtonWarm);
        // The caption sits left of centre, the price with its coin on a dark plate at the right end, where gold and grey both read.
        RefreshButton.Owner.Find("Text")!.GetComponent<RectTransform>()!.Stretch(0, 0, 84, 0);
        GameObject plate = Panel(RefreshButton.Owner, "CostPlate", new Vector2(1, 0.5f), new Vector2(-5, 0), new Vector2(84, 30), Palette.PanelDark, 0.5f).Owner;
        Coin(plate, new Vector2(0, 0.5f), new Vector2(7, 0), 14);
        // Starts at 25 because the coin covers 7 to 21 of the plate, and ends at 81, inside the
        // plate's width of 84.
        GameObject costRow = Rect(plate, "Cost", new Vector2(0, 0.5f), new Vector2(25, 0), new Vector2(56, 26));
        RefreshCostLabel = AddLabel(costRow, "0.0", 16, Palette.Gold, TextAlignment.Left);
        ShopPrices prices = panel.Owner.AddComponent<ShopPrices>();
        prices.affordable = Palette.Gold;
        prices.unaffordable = Palette.PriceGrey;
        prices.redrawPrice = RefreshCostLabel;
    }

    /// <summary>A small coin (the money's icon) at <paramref name="anchor"/>.</summary>
    private static void Coin(GameObject parent, Vector2 anchor, Vector2 position, float size) =>
        Panel(parent, "Coin", anchor, position, new Vector2(size, size), Palette.Gold, 1f);

    /// <summary>
    /// Rows are 80 apart and 72 high, leaving 8 between them: index 2 spans 160 to 232 below the
    /// top of the holder.
    /// </summary>
    private static void BuildOffer(GameObject parent, int index)
    {
        GameObject offer = Rect(parent, "Offer" + index, Top, new Vector2(0, -index * 80), new Vector2(SidePanelWidth - 20, 72));
        // Labels in order: the amount, the caption, the price; image 0 the card, image 1 the tower icon; button 0 buys.
        var left = new Vector2(0, 0.5f);
        AddLabel(Rect(offer, "Amount", left, new Vector2(58, 0), new Vector2(76, 24)), "0.0", 18, Palette.Exp, TextAlignment.Left);
        Image card = offer.AddComponent<Image>();
        card.Color = Palette.PanelLight;
        card.Roundness = 0.15f;
        Panel(offer, "Icon", left, new Vector2(6, 0), new Vector2(46, 46), Palette.Slot, 0.2f);
        Label(offer, "Caption", left, new Vector2(58, 21), new Vector2(80, 20), "塔经验", 13, Palette.TextDim, TextAlignment.Left);
        // The price is the amount again; the amount may take seven characters ("1.234E5"), which the button leaves room for.
        Coin(offer, left, new Vector2(58, -20), 13);
        Label(offer, "Price", left, new Vector2(75, -20), new Vector2(62, 20), "0.0", 14, Palette.Gold, TextAlignment.Left);
        Button(offer, "Buy", new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(50, 40), "购买", Palette.Button, 16);
        // Added last, when the labels, images and button it works with exist. The purchase click
        // is connected later, in GameSceneBuilder.
        offer.AddComponent<TowerExpSlot>();
    }

    private void BuildMenu(GameObject hud)
    {
        // One cell is a button plus 8, and buttons start 4 into their cell, so the bar has 4 free
        // at either end and 8 between neighbours.
        GameObject bar = Rect(hud, "MenuBar", BottomRight, new Vector2(-10, 10), new Vector2(MenuNames.Length * (MenuButtonSize + 8), MenuButtonSize + 8));
        for (int i = 0; i < MenuNames.Length; i++)
        {
            Button button = Button(bar, "MenuSlot" + i, new Vector2(0, 0.5f), new Vector2(4 + i * (MenuButtonSize + 8), 0),
                new Vector2(MenuButtonSize, MenuButtonSize), MenuNames[i], Palette.Button, 16);
            MenuSlot slot = button.Owner.AddComponent<MenuSlot>();
            button.AddClickHandler(slot.OpenFunction);
            // As large as the button and created after its caption, so while active it covers the
            // whole face. The requirement text is its child and is shown or hidden with it.
            Image mask = Panel(button.Owner, "Mask", Center, Vector2.Zero, new Vector2(MenuButtonSize, MenuButtonSize), Palette.MenuLock, 0.1f);
            slot.mask = mask.Owner;
            slot.requirementText = Label(mask.Owner, "Requirement", Center, Vector2.Zero, new Vector2(MenuButtonSize, 24), "", 16, Palette.Gold);
            // Created after the mask so that the badge draws on top of it.
            NewBadge(button.Owner, 24);
            MenuSlots.Add(button.Owner);
        }
    }

    private void BuildPanels(Platform.Runtime.Engine engine)
    {
        GameObject canvas = Canvas(engine.CreateRoot("PanelCanvas"), "Panels", PanelSortOrder);
        // Filled by id, so the list's order does not depend on the order of these calls. A new id
        // needs its own line here, or its entry stays null.
        var panels = new GameObject[WidgetRoles.Panels.Count];
        panels[WidgetRoles.Panels.Tower] = TowerPanelBuilder.Build(canvas);
        panels[WidgetRoles.Panels.Antique] = AntiquePanelBuilder.Build(canvas);
        panels[WidgetRoles.Panels.Quest] = QuestPanelBuilder.Build(canvas);
        panels[WidgetRoles.Panels.Aristocrat] = AristocratPanelBuilder.Build(canvas);
        Panels = [.. panels];
    }

    private void BuildCover(Platform.Runtime.Engine engine)
    {
        // Sort order 10 puts the cover above the HUD at 0 and below the error canvas at 20, so an
        // error raised during loading can still be seen.
        GameObject canvas = Canvas(engine.CreateRoot("CoverCanvas"), "Cover", 10);
        LoadingPanel = Stretched(canvas, "LoadingPanel");
        Image bg = LoadingPanel.AddComponent<Image>();
        bg.Color = Palette.Cover;
        // Lets the cover catch pointer input, so that clicks do not reach the HUD underneath.
        bg.RaycastTarget = true;
        Label(LoadingPanel, "Title", Center, new Vector2(0, 40), new Vector2(600, 80), Game.GameApp.Title, 56, Palette.Gold);
        Label(LoadingPanel, "Hint", Center, new Vector2(0, -40), new Vector2(600, 40), "加载中…", 24, Palette.TextDim);
        LoadingPanel.SetActive(false);
    }

    private void BuildErrorPanel(Platform.Runtime.Engine engine)
    {
        GameObject canvas = Canvas(engine.CreateRoot("ErrorCanvas"), "Errors", 20);
        Image panel = Panel(canvas, "ErrorPanel", Center, Vector2.Zero, new Vector2(900, 320), new Color(40, 16, 18, 245));
        panel.RaycastTarget = true;
        // GameSceneBuilder passes this panel and ErrorText to DataManager; the panel stays
        // inactive until it is switched on from outside this class.
        ErrorPanel = panel.Owner;
        Panel(ErrorPanel, "Stripe", Top, Vector2.Zero, new Vector2(900, 8), Palette.Error, 0f);
        ErrorText = Label(ErrorPanel, "Message", Center, Vector2.Zero, new Vector2(860, 280), "", 20, Palette.TextLight);
        ErrorPanel.SetActive(false);
    }
}
