using System.Numerics;
using Game.Battle;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>The battle's templates: towers on the slots, source towers in the tray, enemies, bullets, health bars, damage numbers and tower cards.</summary>
internal static class BattleTemplates
{
    public static Template Tower() => new("Tower", t => t.AddComponent<TowerControl>());

    /// <summary>A source tower: a box the pointer can press; its model becomes the first child.</summary>
    public static Template SourceTower() => new("SourceTower", t =>
    {
        BoxCollider pick = t.AddComponent<BoxCollider>();
        pick.Size = SceneLayout.SourceTowerPickSize;
        pick.Center = new Vector3(0, SceneLayout.SourceTowerPickSize.Y / 2f, 0);
        t.AddComponent<OriginalTowerControl>().dragDepth = SceneLayout.DragDepth;
    });

    /// <summary>An enemy: a body and a sphere around its feet; its model (instantiated into it) is its first child and takes the slow's tint.</summary>
    public static Template Enemy() => new("Enemy", e =>
    {
        e.AddComponent<Body>();
        e.AddComponent<SphereCollider>().Radius = SceneLayout.EnemyRadius;
        e.AddComponent<ModelTint>();
        e.AddComponent<EnemyControl>();
    });

    /// <summary>Bullet i for tower kind i: a trigger sphere that flies at ground level, its model (first child) drawn at shot height.</summary>
    public static List<Template> Bullets()
    {
        var list = new List<Template>();
        for (int i = 0; i < Palette.TowerKinds.Length; i++)
        {
            Color color = Palette.TowerKinds[i];
            float size = SceneLayout.BulletSizes[i];
            list.Add(new Template("Bullet" + i, b =>
            {
                b.AddComponent<Body>();
                SphereCollider hit = b.AddComponent<SphereCollider>();
                hit.Radius = size / 2f;
                hit.IsTrigger = true;
                GameObject model = b.CreateChild("Model");
                Models.Shadow(model, size * 0.9f, 0.3f);
                Models.Part(model, PrimitiveShape.Sphere, color, new Vector3(0, SceneLayout.ShotHeight, 0), new Vector3(size));
                Models.Part(model, PrimitiveShape.Sphere, color.WithAlpha(120), new Vector3(0, SceneLayout.ShotHeight, -size * 0.9f), new Vector3(size * 0.7f));
                b.AddComponent<BulletControl>();
            }));
        }
        return list;
    }

    /// <summary>Colour-gradient presets: 0 the default, 1 to 4 the damage of tower kinds 0 to 3 in their bullets' colours, then other uses.</summary>
    public static List<ColorGradient> ColorGradients()
    {
        var list = new List<ColorGradient> { new("Damage", Color.FromHex("#FFF3B0"), Color.FromHex("#FF8A2A")) };
        for (int i = 0; i < Palette.TowerKinds.Length; i++)
            list.Add(new ColorGradient("Tower" + i, Palette.DamageGradientTops[i], Palette.TowerKinds[i]));
        list.Add(new ColorGradient("Critical", Color.FromHex("#FFD0D0"), Color.FromHex("#E02A2A")));
        list.Add(new ColorGradient("Rank", Color.FromHex("#FFF6C8"), Color.FromHex("#C89A2E")));
        return list;
    }

    public static Template StatBar() => new("StatBar", bar =>
    {
        RectTransform rt = bar.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, SceneLayout.StatBarSize);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        Slider slider = bar.AddComponent<Slider>();
        slider.FillColor = Color.FromHex("#E04848");
        slider.BackgroundColor = new Color(20, 20, 20, 200);
        slider.Value = 1f;
    });

    /// <summary>A floating damage number: a label that pulses and destroys itself, pinned above the enemy's hit point.</summary>
    public static Template DamageNumber() => new("DamageNumber", n =>
    {
        RectTransform rt = n.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, SceneLayout.DamageNumberSize);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        AddLabel(n, "0", SceneLayout.DamageNumberFontSize, Color.White);
        n.AddComponent<TweeningControl>();
        n.AddComponent<ScreenAnchor>();
    });

    /// <summary>A tower card: level, experience bar and, while locked, a cover with the unlock level.</summary>
    public static Template TowerCard() => new("TowerCard", c =>
    {
        RectTransform rt = c.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, SceneLayout.TowerCardSize);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        Image back = c.AddComponent<Image>();
        back.Color = Palette.PanelDark;
        back.Roundness = 0.2f;
        Vector2 size = SceneLayout.TowerCardSize;
        Label(c, "LevelTitle", new Vector2(0, 0.5f), new Vector2(6, 9), new Vector2(30, 22), "Lv.", 14, Palette.TextDim, TextAlignment.Left);
        Label level = Label(c, "Level", new Vector2(0, 0.5f), new Vector2(30, 9), new Vector2(40, 22), "0", 18, Palette.Gold, TextAlignment.Left);
        Slider exp = Slider(c, "Exp", new Vector2(0.5f, 0), new Vector2(0, 5), new Vector2(size.X - 12, 16), Palette.ExpFill, 12);
        Image cover = Panel(c, "Lock", Center, Vector2.Zero, size, new Color(18, 20, 28, 245), 0.2f);
        Label requirement = Label(cover.Owner, "Requirement", Center, new Vector2(0, -8), new Vector2(size.X, 22), "", 16, Palette.Gold);
        Label(cover.Owner, "LockTitle", Center, new Vector2(0, 12), new Vector2(size.X, 20), "未解锁", 14, Palette.TextLight);
        NewBadge(c, 22);

        TowerCardShow show = c.AddComponent<TowerCardShow>();
        show.UIObjects = [cover.Owner];
        show.UITexts = [level, requirement];
        show.UISliders = [exp];
        show.SliderTexts = [exp.Owner.GetComponentInChildren<Label>(includeInactive: true)!];
        c.AddComponent<ScreenAnchor>();
    });

    private static readonly Vector2 Center = new(0.5f, 0.5f);
}
