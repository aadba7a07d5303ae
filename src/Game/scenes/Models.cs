using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Scenes;

/// <summary>
/// The models and icons of the content, by position: tower kind i, enemy kind i, antique i.
/// Every kind has its own silhouette and colour so it reads at a glance from the camera.
/// </summary>
internal static class Models
{
    public static GameObject Part(GameObject parent, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, string name = "Part")
    {
        GameObject obj = parent.CreateChild(name);
        obj.LocalPosition = position;
        obj.LocalScale = scale;
        ShapeRenderer renderer = obj.AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return obj;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>Tower 0 archer, 1 armour-piercing ballista, 2 frost (slows), 3 cannon (explodes).</summary>
    public static List<Template> Towers() =>
    [
        new Template("ArcherTowerModel", m =>
        {
            Part(m, PrimitiveShape.Cylinder, C("#8A5A34"), V(0, 0.55f, 0), V(0.8f, 1.1f, 0.8f));
            Part(m, PrimitiveShape.Cube, C("#6E4526"), V(0, 1.2f, 0), V(1.0f, 0.2f, 1.0f));
            Part(m, PrimitiveShape.Cone, C("#3F9B4A"), V(0, 1.7f, 0), V(1.1f, 0.8f, 1.1f));
            Part(m, PrimitiveShape.Cube, C("#D9C48A"), V(0, 1.05f, 0.45f), V(0.5f, 0.1f, 0.3f));
        }),
        new Template("PiercingTowerModel", m =>
        {
            Part(m, PrimitiveShape.Cube, C("#5E6B7A"), V(0, 0.35f, 0), V(0.9f, 0.7f, 0.9f));
            Part(m, PrimitiveShape.Cylinder, C("#A9B4C2"), V(0, 0.95f, 0), V(0.35f, 0.5f, 0.35f));
            Part(m, PrimitiveShape.Cube, C("#C9D3DE"), V(0, 1.25f, 0.2f), V(0.14f, 0.14f, 1.3f));
            Part(m, PrimitiveShape.Cone, C("#E8EEF5"), V(0, 1.25f, 0.95f), V(0.22f, 0.35f, 0.22f));
            Part(m, PrimitiveShape.Cube, C("#8C2F2F"), V(0, 0.72f, 0), V(0.95f, 0.06f, 0.95f));
        }),
        new Template("FrostTowerModel", m =>
        {
            Part(m, PrimitiveShape.Cylinder, C("#DDE8F2"), V(0, 0.5f, 0), V(0.7f, 1.0f, 0.7f));
            Part(m, PrimitiveShape.Cone, C("#7FD6F5"), V(0, 1.45f, 0), V(0.5f, 0.9f, 0.5f));
            Part(m, PrimitiveShape.Sphere, C("#BFF3FF"), V(0, 1.1f, 0), V(0.55f, 0.55f, 0.55f));
            Part(m, PrimitiveShape.Cube, C("#5AA9D6"), V(0, 0.1f, 0), V(1.0f, 0.2f, 1.0f));
        }),
        new Template("CannonTowerModel", m =>
        {
            Part(m, PrimitiveShape.Cube, C("#7C8088"), V(0, 0.4f, 0), V(1.1f, 0.8f, 1.1f));
            Part(m, PrimitiveShape.Sphere, C("#2E3138"), V(0, 1.05f, 0), V(0.8f, 0.8f, 0.8f));
            Part(m, PrimitiveShape.Cube, C("#1F2126"), V(0, 1.1f, 0.55f), V(0.28f, 0.28f, 0.8f));
            Part(m, PrimitiveShape.Cube, C("#B3462E"), V(0, 0.82f, 0), V(1.15f, 0.08f, 1.15f));
        }),
    ];

    /// <summary>Enemy kinds: grunt, runner, armoured guard, brute, ghost, elite; then spares for new kinds.</summary>
    public static List<Template> Enemies() =>
    [
        new Template("GoblinModel", m =>
        {
            Part(m, PrimitiveShape.Cylinder, C("#8C5E3C"), V(0, 0.3f, 0), V(0.4f, 0.6f, 0.4f));
            Part(m, PrimitiveShape.Sphere, C("#8FBF4A"), V(0, 0.78f, 0), V(0.42f, 0.42f, 0.42f));
            Part(m, PrimitiveShape.Cone, C("#8FBF4A"), V(0.26f, 0.82f, 0), V(0.12f, 0.25f, 0.12f));
            Part(m, PrimitiveShape.Cone, C("#8FBF4A"), V(-0.26f, 0.82f, 0), V(0.12f, 0.25f, 0.12f));
        }),
        new Template("WolfModel", m =>
        {
            Part(m, PrimitiveShape.Cube, C("#8D8F96"), V(0, 0.38f, 0), V(0.45f, 0.4f, 0.9f));
            Part(m, PrimitiveShape.Cube, C("#A3A6AD"), V(0, 0.55f, 0.5f), V(0.35f, 0.32f, 0.35f));
            Part(m, PrimitiveShape.Cube, C("#5C5E63"), V(0, 0.15f, 0.3f), V(0.4f, 0.3f, 0.12f));
            Part(m, PrimitiveShape.Cube, C("#5C5E63"), V(0, 0.15f, -0.3f), V(0.4f, 0.3f, 0.12f));
        }),
        new Template("KnightModel", m =>
        {
            Part(m, PrimitiveShape.Cube, C("#B8C0CC"), V(0, 0.4f, 0), V(0.55f, 0.8f, 0.4f));
            Part(m, PrimitiveShape.Sphere, C("#D5DCE6"), V(0, 0.95f, 0), V(0.4f, 0.4f, 0.4f));
            Part(m, PrimitiveShape.Cube, C("#2F4F8F"), V(0, 0.45f, 0.22f), V(0.4f, 0.5f, 0.06f));
            Part(m, PrimitiveShape.Cube, C("#E8D27A"), V(0.36f, 0.55f, 0.1f), V(0.06f, 0.7f, 0.06f));
        }),
        new Template("GolemModel", m =>
        {
            Part(m, PrimitiveShape.Cube, C("#7A6650"), V(0, 0.45f, 0), V(0.9f, 0.9f, 0.7f));
            Part(m, PrimitiveShape.Cube, C("#8E7A62"), V(0, 1.1f, 0), V(0.55f, 0.45f, 0.5f));
            Part(m, PrimitiveShape.Cube, C("#5E4E3C"), V(0.6f, 0.5f, 0), V(0.3f, 0.7f, 0.3f));
            Part(m, PrimitiveShape.Cube, C("#5E4E3C"), V(-0.6f, 0.5f, 0), V(0.3f, 0.7f, 0.3f));
            Part(m, PrimitiveShape.Sphere, C("#FF9A2E"), V(0, 1.15f, 0.26f), V(0.12f, 0.12f, 0.12f));
        }),
        new Template("GhostModel", m =>
        {
            Part(m, PrimitiveShape.Cone, C("#E6ECF5"), V(0, 0.45f, 0), V(0.6f, 0.9f, 0.6f));
            Part(m, PrimitiveShape.Sphere, C("#F4F7FB"), V(0, 0.95f, 0), V(0.45f, 0.45f, 0.45f));
            Part(m, PrimitiveShape.Sphere, C("#2A2F3A"), V(0.1f, 1.0f, 0.2f), V(0.09f, 0.12f, 0.09f));
            Part(m, PrimitiveShape.Sphere, C("#2A2F3A"), V(-0.1f, 1.0f, 0.2f), V(0.09f, 0.12f, 0.09f));
        }),
        new Template("DemonLordModel", m =>
        {
            Part(m, PrimitiveShape.Sphere, C("#B3262B"), V(0, 0.6f, 0), V(1.1f, 1.1f, 1.1f));
            Part(m, PrimitiveShape.Cone, C("#2B1A1A"), V(0.32f, 1.25f, 0), V(0.18f, 0.5f, 0.18f));
            Part(m, PrimitiveShape.Cone, C("#2B1A1A"), V(-0.32f, 1.25f, 0), V(0.18f, 0.5f, 0.18f));
            Part(m, PrimitiveShape.Sphere, C("#FFE14A"), V(0.2f, 0.75f, 0.48f), V(0.14f, 0.14f, 0.14f));
            Part(m, PrimitiveShape.Sphere, C("#FFE14A"), V(-0.2f, 0.75f, 0.48f), V(0.14f, 0.14f, 0.14f));
        }),
        new Template("SlimeModel", m =>
        {
            Part(m, PrimitiveShape.Sphere, C("#62C95A"), V(0, 0.28f, 0), V(0.7f, 0.55f, 0.7f));
            Part(m, PrimitiveShape.Sphere, C("#1B3A18"), V(0.13f, 0.4f, 0.28f), V(0.1f, 0.1f, 0.1f));
            Part(m, PrimitiveShape.Sphere, C("#1B3A18"), V(-0.13f, 0.4f, 0.28f), V(0.1f, 0.1f, 0.1f));
        }),
        new Template("BatModel", m =>
        {
            Part(m, PrimitiveShape.Sphere, C("#6A3F8F"), V(0, 0.75f, 0), V(0.35f, 0.35f, 0.35f));
            Part(m, PrimitiveShape.Cube, C("#47275F"), V(0.35f, 0.8f, 0), V(0.45f, 0.05f, 0.3f));
            Part(m, PrimitiveShape.Cube, C("#47275F"), V(-0.35f, 0.8f, 0), V(0.45f, 0.05f, 0.3f));
            Part(m, PrimitiveShape.Sphere, C("#FF4040"), V(0, 0.8f, 0.16f), V(0.08f, 0.08f, 0.08f));
        }),
    ];

    public static List<Sprite> TowerSprites() =>
    [
        new Sprite("ArcherTowerIcon", C("#3F9B4A"), C("#FFF6DA"), "弓"),
        new Sprite("PiercingTowerIcon", C("#5E6B7A"), C("#F2F5F8"), "破"),
        new Sprite("FrostTowerIcon", C("#3E8FC2"), C("#E8FBFF"), "冰"),
        new Sprite("CannonTowerIcon", C("#5C6068"), C("#FFD27A"), "炮"),
    ];

    /// <summary>Antique icons: a symbol each on a colour ring that cycles through four tiers.</summary>
    public static List<Sprite> AntiqueSprites()
    {
        string[] symbols = ["鼎", "镜", "玉", "剑", "印", "壶", "钟", "珠", "卷", "冠", "琴", "扇", "灯", "盘", "符", "环"];
        Color[] tiers = [C("#6F8FAF"), C("#5FA85F"), C("#A0649F"), C("#C8963C")];
        var list = new List<Sprite>(symbols.Length);
        for (int i = 0; i < symbols.Length; i++)
            list.Add(new Sprite("AntiqueIcon" + i, tiers[i % tiers.Length], C("#FFF4D6"), symbols[i]));
        return list;
    }
}
