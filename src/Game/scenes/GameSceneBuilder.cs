/*
 * Assembles the playable scene in one pass: the battlefield and the HUD are built first, then the
 * managers are created under one root and handed the objects those two builders expose. Control
 * runs straight down Build, and later steps read what earlier ones made, so the order of the calls
 * matters. Button clicks and the rescale event are connected here too, because this is where
 * widgets and managers are both at hand. Placed turns named positions into the index-based widget
 * lists that GameManager takes.
 */
using System.Numerics;
using Game.Audio;
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Economy;
using Game.Idle;
using Game.Online;
using Game.Ui;
using Platform.Content;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>Builds the game scene: the board, the widgets, the templates and the managers' root with every field wired.</summary>
public static class GameSceneBuilder
{
    public static void Build(Engine engine)
    {
        GameRegistry.Renew(engine);
        GameCues.RegisterWith(engine);
        // Both builders must finish before the managers below, which take references out of their
        // fields; HudBuilder's widget fields are null until its Build has run.
        BattlefieldBuilder field = new BattlefieldBuilder().Build(engine);
        HudBuilder hud = new HudBuilder().Build(engine);

        GameObject root = engine.CreateRoot("Managers");
        DataManager data = root.AddComponent<DataManager>();
        data.mainCamera = field.Camera;
        data.towerTemplate = BattleTemplates.Tower();
        data.originalTowerTemplate = BattleTemplates.SourceTower();
        data.enemyTemplate = BattleTemplates.Enemy();
        data.colorGradients = BattleTemplates.ColorGradients();
        data.towerModels = Models.Towers();
        data.enemyModels = Models.Enemies();
        data.bullets = BattleTemplates.Bullets();
        // Select keeps the order of DefinitionLoader.FileNames, so a file's index in this list is
        // its index there.
        data.fileDatas = [.. DefinitionLoader.FileNames.Select(name => TextResource.FromFile(Path.Combine(engine.Settings.ContentFolder, name)))];
        data.towerSprites = Models.TowerSprites();
        data.antiqueSprites = Models.AntiqueSprites();
        // Two of the limits are counted from the built scene, so they follow the layout: MenuSlots
        // holds one entry per name in HudBuilder.MenuNames, which gives 4, and the last figure is
        // the number of the tray's children.
        data.screenLimits = new ScreenLimits(hud.MenuSlots.Count, WidgetRoles.AristocratPanel.BuffRows, WidgetRoles.Token.Limit, field.Tray.Children.Count);
        data.errorPanel = hud.ErrorPanel;
        data.errorText = hud.ErrorText;

        GameManager game = root.CreateChild("GameManager").AddComponent<GameManager>();
        game.UITexts = Placed<Label>(BattleHudRoles.Texts.Count,
            (BattleHudRoles.Texts.Log, hud.LogLabel), (BattleHudRoles.Texts.Level, hud.LevelLabel), (BattleHudRoles.Texts.RefreshCost, hud.RefreshCostLabel),
            (BattleHudRoles.Texts.BestLevel, hud.BestLevelLabel));
        game.UIObjects = Placed<GameObject>(BattleHudRoles.Objects.Count, (BattleHudRoles.Objects.BattleHud, hud.BattleHud));
        game.UIRectTransforms = Placed<RectTransform>(BattleHudRoles.Rects.Count,
            (BattleHudRoles.Rects.LogContent, hud.LogContent), (BattleHudRoles.Rects.DamageNumbers, hud.DamageNumbers), (BattleHudRoles.Rects.TowerCards, hud.TowerCards));
        game.UISliders = Placed<Slider>(BattleHudRoles.Sliders.Count, (BattleHudRoles.Sliders.KillProgress, hud.KillSlider));
        game.damageNumberTemplate = BattleTemplates.DamageNumber();
        game.towerCardTemplate = BattleTemplates.TowerCard();
        game.towerSlotTransformRoot = field.TowerSlots;
        game.dropMarker = field.DropMarker;
        game.originalTowerSlotTransformRoot = field.Tray;
        game.enemyTargetTransformRoot = field.Waypoints;
        game.enemyTransform = field.Enemies;
        game.bulletTransform = field.Bullets;
        game.towerExpSlotRoot = hud.ShopOffers;
        // The offers are built before GameManager exists, so their purchase clicks are connected
        // here. A child without a TowerExpSlot is skipped, and the handler is bound to the slot
        // found on that pass, so a button buys from its own offer.
        foreach (GameObject offer in hud.ShopOffers.Children)
            if (offer.GetComponent<TowerExpSlot>() is TowerExpSlot slot)
                slot.View.Buy.AddClickHandler(slot.PurchaseTowerExp);
        hud.RefreshButton.AddClickHandler(game.PurchaseRandomTowerExpSlots);

        root.CreateChild("ResourceManager").AddComponent<ResourceManager>();

        UIManager ui = root.CreateChild("UIManager").AddComponent<UIManager>();
        ui.expLevelTexts = [hud.PlayerLevelLabel];
        ui.moneyTexts = [hud.MoneyLabel];
        ui.gemTexts = [hud.GemLabel];
        ui.loadingPanel = hud.LoadingPanel;
        ui.menuSlotObjects = hud.MenuSlots;
        ui.UIPanels = hud.Panels;
        ui.ExpSliders = [hud.ExpSlider];

        StatBarManager bars = root.CreateChild("StatBarManager").AddComponent<StatBarManager>();
        bars.statBarRoot = hud.StatBarRoot;
        bars.statBarPre = BattleTemplates.StatBar();
        EffectsBuilder.Build(engine, root, hud);

        (_, HoverTips tips) = TooltipBuilder.Build(engine, hud.Panels[WidgetRoles.Panels.Tower].GetComponent<TowerGeneralShow>());
        // Needs the tips from TooltipBuilder as well as the finished HUD and GameManager, so it
        // cannot move ahead of them.
        HudTipsBuilder.AddBattle(tips, hud, game);
        root.CreateChild("NewBadges").AddComponent<NewBadges>().menuSlots = hud.MenuSlots;
        PlacementHintBuilder.Build(engine, field, hud);

        root.CreateChild("OnlineServices").AddComponent<OnlineServices>();
        root.CreateChild("BackgroundMusic").AddComponent<BackgroundMusic>().data = data;

        IdleControls idle = IdleFeaturesBuilder.Build(engine, data);
        // Framing takes the speed control's owner and the scaler from the idle controls, so it can
        // only be attached once those are built.
        idle.framing = BoardFramingBuilder.Attach(field, hud, idle.speed!.Owner, idle.scaler);
        idle.scaler.Rescaled += game.RefreshLogLayout;
    }

    /// <summary>A widget list with each widget at its named position.</summary>
    private static List<T> Placed<T>(int count, params (int Position, T Item)[] items)
    {
        // Positions that no item names stay at null: a count of 4 with items at 0 and 2 gives [a,
        // null, b, null]. A repeated position keeps the last item, and one outside 0 to count - 1
        // throws.
        var list = new T[count];
        foreach ((int position, T item) in items) list[position] = item;
        return [.. list];
    }
}
