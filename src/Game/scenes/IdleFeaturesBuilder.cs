/*
 * Adds the idle layer to a game scene whose HUD, panel and tooltip canvases already stand, and
 * hands back the controls that tie it together. Build lets the speed, settings, offline and
 * statistics builders make their widgets, then puts the progress, statistics and control
 * components on one new root and links them to those widgets and to one another. Last it registers
 * the old and new trees with the scaler held by the controls. Canvas finds the existing trees by
 * root name, so a missing one stops the build with an exception.
 */
using Game.Core;
using Game.Idle;
using Game.Stats;
using Game.Ui;
using Platform.Runtime;
using Platform.Scene;

namespace Game.Scenes;

/// <summary>
/// The idle features of the game scene: speed controls on the HUD, the settings and offline panels,
/// the catch-up, the statistics and their screen, the controls the host drives, and the UI scale over
/// the HUD's trees.
/// </summary>
internal static class IdleFeaturesBuilder
{
    /// <summary>HUD trees that the UI scale resizes, by name under the HUD canvas.</summary>
    private static readonly string[] ScaledHudParts = ["TopBar", "BattleLog", "Shop", "MenuBar", "Banner"];

    /// <summary>The HUD's holder of the tower cards, which are pinned under the tray.</summary>
    private const string PinnedCards = "TowerCards";

    /// <summary>Width of the notice under the 已暂停 sign: clear of the shop in a 1024-pixel window.</summary>
    private const float NoticeWidth = 560f;

    public static IdleControls Build(Engine engine, DataManager data)
    {
        IdleHost host = IdleHost.Of(engine);
        GameObject hud = Canvas(engine, "HudCanvas");
        SpeedControlsBuilder speed = new SpeedControlsBuilder().Build(hud, host.Settings);
        SettingsPanelBuilder settings = new SettingsPanelBuilder().Build(engine);
        OfflineSummaryBuilder offline = new OfflineSummaryBuilder().Build(engine);
        StatsScreenBuilder statsScreen = new StatsScreenBuilder().Build(engine);

        GameObject root = engine.CreateRoot("Idle");
        OfflineProgress progress = root.AddComponent<OfflineProgress>();
        progress.data = data;
        progress.cover = offline.CoverView;
        progress.summary = offline.SummaryView;
        // The offline builder wires its own close button but leaves this one to its caller,
        // because the progress component that does the skipping exists only from here on.
        offline.SkipButton.AddClickHandler(progress.Skip);
        PlayStats stats = root.AddComponent<PlayStats>();
        stats.data = data;
        stats.offline = progress;

        IdleControls controls = root.AddComponent<IdleControls>();
        controls.data = data;
        controls.speed = speed.Speed;
        controls.offline = progress;
        controls.settingsPanel = settings.Settings;
        controls.summaryPanel = offline.SummaryView;
        controls.statsScreen = statsScreen.Screen;
        statsScreen.Screen.stats = stats;
        offline.SummaryView.stats = stats;
        speed.StatsButton.AddClickHandler(statsScreen.Screen.Toggle);
        settings.Settings.speed = speed.Speed;
        // The scaler belongs to the controls, so they must be added before the settings panel can
        // be given it.
        settings.Settings.scaler = controls.scaler;
        speed.SettingsButton.AddClickHandler(settings.Settings.Toggle);

        GameObject notice = UiFactory.Panel(hud, "Notice", SceneLayout.Top, new System.Numerics.Vector2(0, -(SceneLayout.TopBarHeight + 68)),
            new System.Numerics.Vector2(NoticeWidth, 52), Palette.PanelDark, 0.3f).Owner;
        controls.notice = UiFactory.AddLabel(UiFactory.Stretched(notice, "Text", 8, 2, 8, 2), "", 16, Palette.TextLight);
        notice.SetActive(false);
        controls.scaler.Register(notice);

        // A HUD part that was renamed or not built throws here, instead of silently staying at its
        // old size.
        foreach (string name in ScaledHudParts)
            controls.scaler.Register(hud.Find(name) ?? throw new InvalidOperationException($"The HUD has no '{name}'."));
        controls.scaler.RegisterPinned(hud.Find(PinnedCards) ?? throw new InvalidOperationException($"The HUD has no '{PinnedCards}'."));
        controls.scaler.RegisterPinned(hud.Find(PlacementHintBuilder.HolderName) ?? throw new InvalidOperationException("The HUD has no hint."));
        // Registers each panel under the canvas on its own, whereas the tooltip canvas further
        // down is registered as a single tree.
        foreach (GameObject panel in Canvas(engine, "PanelCanvas").Children) controls.scaler.Register(panel);
        controls.scaler.Register(speed.Bar);
        controls.scaler.Register(speed.PausedSign);
        controls.scaler.Register(settings.Panel);
        controls.scaler.Register(offline.Summary);
        controls.scaler.Register(offline.Cover);
        controls.scaler.Register(statsScreen.Panel);
        GameObject tooltips = Canvas(engine, TooltipBuilder.RootName);
        controls.scaler.Register(tooltips);
        controls.tooltips = tooltips.GetComponent<TowerTooltips>();
        controls.hoverTips = tooltips.GetComponent<HoverTips>();
        // Without a HoverTips on the tooltip canvas the speed buttons get no tips, and the build
        // still succeeds.
        if (controls.hoverTips is HoverTips tips) HudTipsBuilder.AddSpeedControls(tips, speed);
        return controls;
    }

    /// <summary>
    /// Returns the first child of the named root, not the root itself. Roots without children are
    /// passed over, so a root that exists but is still empty ends in the same exception as a
    /// missing one.
    /// </summary>
    private static GameObject Canvas(Engine engine, string rootName)
    {
        foreach (GameObject root in engine.Roots)
            if (root.Name == rootName && root.ChildCount > 0) return root.GetChild(0);
        throw new InvalidOperationException($"The game scene has no {rootName}.");
    }
}
