using System.Globalization;
using System.Text;
using Game.Battle;
using Game.Data;
using Game.Economy;

namespace Game.Ui;

/// <summary>The texts of the HUD's tooltips (<see cref="HoverTips"/>), made from the battle's state when they show.</summary>
public static class HudTipTexts
{
    /// <summary>The stage: the level in play and the best, the enemies of this level and the next, and how the levels move.</summary>
    public static string Stage(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        int best = game.playerData?.levelData.currentLevel ?? game.currentLevel;
        return "关卡 " + Whole(game.currentLevel) + " · 最高 " + Whole(best) + "\n"
            + "本关 " + Whole(game.perLevelEnemy) + " 个敌人，赢下后下一关 " + Whole(GameManager.EnemiesForLevel(best + 1)) + " 个\n"
            + "敌人数量按最高关卡计算\n"
            + OfflineSummaryPanel.LevelFlowNote;
    }

    /// <summary>A menu button: a locked one names its function and what unlocks it, an open one what it opens.</summary>
    public static string MenuSlot(string function, bool unlocked, string requirement) =>
        unlocked ? "打开" + function + "面板" : function + "：" + requirement + " 解锁";

    /// <summary>A shop offer: the kind, the experience and its price, and what the experience does.</summary>
    public static string Offer(Tower.Basic kind, float amount, bool onSale)
    {
        ArgumentNullException.ThrowIfNull(kind);
        string value = ResourceManager.ConvertFloatToString(amount, 1);
        var text = new StringBuilder();
        text.Append(kind.name).Append("经验 +").Append(value).Append('\n');
        text.Append(onSale ? "价格 " + value + " 金币（金币须多于价格）" : "已购买，刷新后有新商品").Append('\n');
        text.Append("经验让").Append(kind.name).Append("升级；升级后新放上的").Append(kind.name).Append("更强");
        return text.ToString();
    }

    /// <summary>The redraw button and its price.</summary>
    public static string Redraw(float price) =>
        "刷新：花 " + ResourceManager.ConvertFloatToString(price, 1) + " 金币换一批新商品\n下次刷新的价格随之改变";

    /// <summary>
    /// A tower standing on a slot: its kind and the level it was placed at; when the kind has levelled
    /// since, that the slot keeps the old values and how the new ones reach it.
    /// </summary>
    public static string PlacedTower(Tower.Instance placed, int placedLevel, int kindLevel)
    {
        ArgumentNullException.ThrowIfNull(placed);
        string name = placed.basic.name ?? "";
        var text = new StringBuilder();
        text.Append(name).Append("  Lv.").Append(Whole(placedLevel)).Append("（放置时的等级）\n");
        text.Append("战力:").Append(ResourceManager.ConvertFloatToString(placed.Power(), 1));
        if (kindLevel > placedLevel)
        {
            text.Append('\n').Append(name).Append("已升到 Lv.").Append(Whole(kindLevel)).Append("，这座塔仍用旧数值\n");
            text.Append("先放一座别的塔再放回").Append(name).Append("，或重新进入游戏，即用上新数值");
        }
        return text.ToString();
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
