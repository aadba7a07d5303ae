using System.Numerics;
using Game.Battle;
using Game.Data;
using Game.Economy;
using Game.Ui;
using Platform.Scene;

namespace Game.Scenes;

/// <summary>Registers the tooltips of the HUD's widgets and of the placed towers with the scene's <see cref="HoverTips"/>.</summary>
internal static class HudTipsBuilder
{
    /// <summary>How near (world units, around the tower's middle) the pointer must be to a placed tower for its tooltip.</summary>
    private const float PlacedTowerReach = 0.9f;

    private static readonly Vector3 TowerMiddle = new(0, 1f, 0);

    /// <summary>The stage, the menu buttons, the shop's offers and redraw, and the towers standing on the slots.</summary>
    public static void AddBattle(HoverTips tips, HudBuilder hud, GameManager game)
    {
        tips.Add(hud.Stage, () => game.isInitialized ? HudTipTexts.Stage(game) : null);
        for (int i = 0; i < hud.MenuSlots.Count; i++)
        {
            MenuSlot slot = hud.MenuSlots[i].GetComponent<MenuSlot>()!;
            string name = HudBuilder.MenuNames[i];
            tips.Add(hud.MenuSlots[i], () => HudTipTexts.MenuSlot(name, slot.IsUnlocked, slot.requirementText?.Text ?? ""));
        }
        for (int i = 0; i < hud.ShopOffers.ChildCount; i++)
        {
            int offer = i;
            tips.Add(hud.ShopOffers.GetChild(i), () => OfferTip(game, offer));
        }
        tips.Add(hud.RefreshButton.Owner, () => game.playerData is { } p ? HudTipTexts.Redraw(p.towerExpData.refreshCost) : null);
        tips.AddArea(p => PlacedTowerAt(game, p), slot => PlacedTowerTip(game, slot));
    }

    /// <summary>The speed buttons, pause, the settings gear and the statistics, each with its key.</summary>
    public static void AddSpeedControls(HoverTips tips, SpeedControlsBuilder speed)
    {
        string[] keys = ["1", "2", "3"];
        for (int i = 0; i < speed.SpeedButtons.Count; i++)
        {
            string text = "游戏速度 ×" + Idle.GameSettings.Speeds[i] + "（快捷键 " + keys[i] + "）";
            tips.Add(speed.SpeedButtons[i].Owner, () => text);
        }
        tips.Add(speed.PauseButton.Owner, () => "暂停 / 继续（快捷键 空格）");
        tips.Add(speed.SettingsButton.Owner, () => "设置（快捷键 Esc）");
        tips.Add(speed.StatsButton.Owner, () => "统计（快捷键 S）");
    }

    private static string? OfferTip(GameManager game, int offer)
    {
        if (game.playerData?.towerExpData.towerExpSlotDetails is not { } offers || offer >= offers.Count || game.basicTowers is not { } towers) return null;
        PlayerData.TowerExpData.TowerExpSlotDetail d = offers[offer];
        return d.type >= 0 && d.type < towers.Count ? HudTipTexts.Offer(towers[d.type], d.value, d.canBuy) : null;
    }

    /// <summary>The slot whose tower the screen point <paramref name="p"/> is on, or −1.</summary>
    private static int PlacedTowerAt(GameManager game, Vector2 p)
    {
        if (!game.isInitialized || game.mainCamera is not { } camera) return -1;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < game.towerControls.Count; i++)
        {
            if (game.towerControls[i].towerInstance is null) continue;
            Vector3 middle = game.towerSlotTransforms[i].Position + TowerMiddle;
            Vector3 centre = camera.WorldToScreen(middle), edge = camera.WorldToScreen(middle + new Vector3(PlacedTowerReach, 0, 0));
            float reach = Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y));
            float distance = Vector2.Distance(new Vector2(centre.X, centre.Y), p);
            if (distance <= reach && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static string? PlacedTowerTip(GameManager game, int slot)
    {
        if (slot < 0 || slot >= game.towerControls.Count || game.towerControls[slot].towerInstance is not { } placed) return null;
        TowerControl tower = game.towerControls[slot];
        return HudTipTexts.PlacedTower(placed, tower.placedLevel, placed.basic.towerDataDetail.level);
    }
}
