using System.Numerics;
using Game.Ui;
using Platform.Core;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>
/// The game scene's tooltip: its own layer above the panels and the settings, hidden until a tower kind
/// (<see cref="TowerTooltips"/>) or a HUD widget or placed tower (<see cref="HoverTips"/>) is hovered.
/// </summary>
internal static class TooltipBuilder
{
    public const string RootName = "TooltipCanvas";
    public const int SortOrder = 25;
    public const float FontSize = 15f;

    private static readonly Color Background = new(20, 24, 34);

    public static (TowerTooltips Towers, HoverTips Tips) Build(Engine engine, TowerGeneralShow? towerPanel)
    {
        GameObject canvas = Canvas(engine.CreateRoot(RootName), "Tooltips", SortOrder);
        Image back = Panel(canvas, "Tooltip", Vector2.Zero, Vector2.Zero, new Vector2(200, 100), Background, 0.1f);
        back.Rect.Pivot = new Vector2(0, 1);
        float pad = Tooltip.PaddingInEms * FontSize;
        Label text = AddLabel(Stretched(back.Owner, "Text", pad, pad, pad, pad), "", FontSize, Palette.TextLight, TextAlignment.TopLeft);
        back.Owner.SetActive(false);

        Tooltip tooltip = canvas.AddComponent<Tooltip>();
        tooltip.panel = back.Rect;
        tooltip.text = text;
        TowerTooltips towers = canvas.AddComponent<TowerTooltips>();
        towers.tooltip = tooltip;
        towers.towerPanel = towerPanel;
        HoverTips tips = canvas.AddComponent<HoverTips>();
        tips.tooltip = tooltip;
        tips.towers = towers;
        return (towers, tips);
    }
}
