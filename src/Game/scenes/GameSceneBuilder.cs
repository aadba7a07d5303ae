using System.Numerics;
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Economy;
using Game.Online;
using Game.Ui;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Services;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>Builds the game scene: the board, the widgets, the templates and the managers' root with every field wired.</summary>
public static class GameSceneBuilder
{
    /// <summary>Folder of the eight definition files; next to the program unless a test points elsewhere.</summary>
    public static string ContentFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static void Build(Engine engine)
    {
        GameStatics.Reset();
        BattlefieldBuilder field = new BattlefieldBuilder().Build(engine);
        HudBuilder hud = new HudBuilder().Build(engine);

        GameObject root = engine.CreateRoot("Managers");
        DataManager data = root.AddComponent<DataManager>();
        data.mainCamera = field.Camera;
        data.towerTemplate = new Template("Tower", _ => { });
        data.originalTowerTemplate = new Template("SourceTower", t =>
        {
            BoxCollider pick = t.AddComponent<BoxCollider>();
            pick.Size = new Vector3(1.6f, 2f, 1.6f);
            pick.Center = new Vector3(0, 1f, 0);
        });
        data.enemyTemplate = new Template("Enemy", e =>
        {
            e.AddComponent<Body>();
            e.AddComponent<SphereCollider>().Radius = 0.45f;
        });
        data.colorGradients = ColorGradients();
        data.towerModels = Models.Towers();
        data.enemyModels = Models.Enemies();
        data.bullets = BulletTemplates();
        data.fileDatas = [.. DefinitionLoader.FileNames.Select(name => TextResource.FromFile(Path.Combine(ContentFolder, name)))];
        data.towerSprites = Models.TowerSprites();
        data.antiqueSprites = Models.AntiqueSprites();
        data.errorPanel = hud.ErrorPanel;
        data.errorText = hud.ErrorText;

        GameManager game = root.CreateChild("GameManager").AddComponent<GameManager>();
        game.UITexts = [hud.LogLabel, hud.LevelLabel, hud.RefreshCostLabel];
        game.UIObjects = [hud.BattleHud];
        game.UIRectTransforms = [hud.LogContent, hud.DamageNumbers, hud.TowerCards];
        game.UISliders = [hud.KillSlider];
        game.towerSlotTransformRoot = field.TowerSlots;
        game.originalTowerSlotTransformRoot = field.Tray;
        game.enemyTargetTransformRoot = field.Waypoints;
        game.enemyTransform = field.Enemies;
        game.bulletTransform = field.Bullets;
        game.towerExpSlotRoot = hud.ShopOffers;

        root.CreateChild("ResourceManager").AddComponent<ResourceManager>();

        UIManager ui = root.CreateChild("UIManager").AddComponent<UIManager>();
        ui.expLevelTexts = [hud.PlayerLevelLabel];
        ui.moneyTexts = [hud.MoneyLabel];
        ui.gemTexts = [hud.GemLabel];
        ui.loadingPanel = hud.LoadingPanel;
        ui.menuSlotObjects = hud.MenuSlots;
        ui.ExpSliders = [hud.ExpSlider];

        StatBarManager bars = root.CreateChild("StatBarManager").AddComponent<StatBarManager>();
        bars.statBarRoot = hud.StatBarRoot;
        bars.statBarPre = StatBarTemplate();

        root.CreateChild("OnlineServices").AddComponent<OnlineServices>();

        IdleFeaturesBuilder.Build(engine, data);
    }

    private static List<ColorGradient> ColorGradients() =>
    [
        new("Damage", Color.FromHex("#FFF3B0"), Color.FromHex("#FF8A2A")),
        new("Critical", Color.FromHex("#FFD0D0"), Color.FromHex("#E02A2A")),
        new("Rank", Color.FromHex("#FFF6C8"), Color.FromHex("#C89A2E")),
    ];

    private static List<Template> BulletTemplates()
    {
        Color[] colors = [Color.FromHex("#F4E27A"), Color.FromHex("#E6ECF2"), Color.FromHex("#8FE6FF"), Color.FromHex("#2E3138")];
        float[] sizes = [0.18f, 0.16f, 0.22f, 0.3f];
        var list = new List<Template>();
        for (int i = 0; i < colors.Length; i++)
        {
            Color color = colors[i];
            float size = sizes[i];
            list.Add(new Template("Bullet" + i, b =>
            {
                b.AddComponent<Body>();
                SphereCollider hit = b.AddComponent<SphereCollider>();
                hit.Radius = size / 2f;
                hit.IsTrigger = true;
                Models.Part(b, PrimitiveShape.Sphere, color, Vector3.Zero, new Vector3(size));
            }));
        }
        return list;
    }

    private static Template StatBarTemplate() => new("StatBar", bar =>
    {
        bar.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(44, 6));
        Slider slider = bar.AddComponent<Slider>();
        slider.FillColor = Color.FromHex("#E04848");
        slider.BackgroundColor = new Color(20, 20, 20, 200);
        slider.Value = 1f;
    });
}
