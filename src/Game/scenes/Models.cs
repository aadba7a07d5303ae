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

    /// <summary>How far each strip of <see cref="BoardEdge"/> reaches in under the grass plane.</summary>
    public const float EdgeReach = 1f;

    /// <summary>
    /// The dark slab under a board's grass plane (<paramref name="plateWidth"/> x <paramref name="plateDepth"/>, centred
    /// on the slab), as four strips around its rim that meet without overlapping: the slab's sides and the rim that shows
    /// beside the plane, each strip reaching <see cref="EdgeReach"/> in under the plane. The plane hides the slab's
    /// middle, which is therefore not there to be drawn and hidden again every frame.
    /// </summary>
    public static void BoardEdge(GameObject parent, Color color, Vector3 centre, Vector3 size, float plateWidth, float plateDepth)
    {
        float hx = size.X / 2f, hz = size.Z / 2f;
        float innerX = plateWidth / 2f - EdgeReach, innerZ = plateDepth / 2f - EdgeReach;
        foreach (float side in new[] { 1f, -1f })
        {
            // Front and back across the whole width; left and right between them.
            Part(parent, PrimitiveShape.Cube, color, centre + new Vector3(0, 0, side * (hz + innerZ) / 2f), new Vector3(size.X, size.Y, hz - innerZ), "Edge");
            Part(parent, PrimitiveShape.Cube, color, centre + new Vector3(side * (hx + innerX) / 2f, 0, 0), new Vector3(hx - innerX, size.Y, 2f * innerZ), "Edge");
        }
    }

    /// <summary>Gives the model a soft shadow on the ground of <paramref name="radius"/> (in model units).</summary>
    public static void Shadow(GameObject model, float radius, float opacity = 0.7f)
    {
        ShadowCaster shadow = model.AddComponent<ShadowCaster>();
        shadow.Radius = radius;
        shadow.Opacity = opacity;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>The colour towards black (<paramref name="t"/> &lt; 0) or white (&gt; 0) by |t|.</summary>
    private static Color Tone(Color c, float t) => t < 0 ? c.Lerp(Color.Black, -t) : c.Lerp(Color.White, t);

    /// <summary>The archer tower's parts (also the game's icon): a wooden keep under a roof of the kind's colour.</summary>
    public static readonly ModelPiece[] ArcherTower =
    [
        new(PrimitiveShape.Cylinder, C("#8A5A34"), V(0, 0.55f, 0), V(0.8f, 1.1f, 0.8f)),
        new(PrimitiveShape.Cube, C("#6E4526"), V(0, 1.2f, 0), V(1.0f, 0.2f, 1.0f)),
        new(PrimitiveShape.Cone, Palette.TowerKinds[0], V(0, 1.7f, 0), V(1.1f, 0.8f, 1.1f)),
        new(PrimitiveShape.Cube, Tone(Palette.TowerKinds[0], 0.4f), V(0, 1.05f, 0.45f), V(0.5f, 0.1f, 0.3f)),
    ];

    /// <summary>Tower 0 archer, 1 armour-piercing ballista, 2 frost (slows), 3 cannon (explodes); each led by its kind colour.</summary>
    public static List<Template> Towers()
    {
        Color[] k = Palette.TowerKinds;
        return
        [
            new Template("ArcherTowerModel", m =>
            {
                Shadow(m, 1.17f);
                foreach (ModelPiece p in ArcherTower) Part(m, p.Shape, p.Color, p.Position, p.Scale);
            }),
            new Template("PiercingTowerModel", m =>
            {
                Shadow(m, 1.17f);
                Part(m, PrimitiveShape.Cube, k[1], V(0, 0.35f, 0), V(0.9f, 0.7f, 0.9f));
                Part(m, PrimitiveShape.Cylinder, C("#7C8796"), V(0, 0.95f, 0), V(0.35f, 0.5f, 0.35f));
                Part(m, PrimitiveShape.Cube, C("#4A5260"), V(0, 1.25f, 0.2f), V(0.14f, 0.14f, 1.3f));
                Part(m, PrimitiveShape.Cone, Tone(k[1], 0.5f), V(0, 1.25f, 0.95f), V(0.22f, 0.35f, 0.22f));
                Part(m, PrimitiveShape.Cube, C("#8C2F2F"), V(0, 0.12f, 0), V(0.95f, 0.08f, 0.95f));
            }),
            new Template("FrostTowerModel", m =>
            {
                Shadow(m, 0.91f);
                Part(m, PrimitiveShape.Cylinder, C("#DDE8F2"), V(0, 0.5f, 0), V(0.7f, 1.0f, 0.7f));
                Part(m, PrimitiveShape.Cone, k[2], V(0, 1.45f, 0), V(0.5f, 0.9f, 0.5f));
                Part(m, PrimitiveShape.Sphere, Tone(k[2], 0.6f), V(0, 1.1f, 0), V(0.55f, 0.55f, 0.55f));
                Part(m, PrimitiveShape.Cube, k[2], V(0, 0.1f, 0), V(1.0f, 0.2f, 1.0f));
            }),
            new Template("CannonTowerModel", m =>
            {
                Shadow(m, 1.23f);
                Part(m, PrimitiveShape.Cube, k[3], V(0, 0.4f, 0), V(1.1f, 0.8f, 1.1f));
                Part(m, PrimitiveShape.Sphere, C("#2E3138"), V(0, 1.05f, 0), V(0.8f, 0.8f, 0.8f));
                Part(m, PrimitiveShape.Cube, C("#1F2126"), V(0, 1.1f, 0.55f), V(0.28f, 0.28f, 0.8f));
                Part(m, PrimitiveShape.Cube, C("#E0B050"), V(0, 0.12f, 0), V(1.15f, 0.08f, 1.15f));
            }),
        ];
    }

    /// <summary>Enemy kinds: grunt, runner, armoured guard, brute, ghost, elite; then spares for new kinds. Bodies take the kind colour.</summary>
    public static List<Template> Enemies()
    {
        Color[] k = Palette.EnemyKinds;
        return
        [
            new Template("GoblinModel", m =>
            {
                Shadow(m, 0.45f);
                Part(m, PrimitiveShape.Cylinder, Tone(k[0], -0.35f), V(0, 0.3f, 0), V(0.4f, 0.6f, 0.4f));
                Part(m, PrimitiveShape.Sphere, k[0], V(0, 0.78f, 0), V(0.42f, 0.42f, 0.42f));
                Part(m, PrimitiveShape.Cone, k[0], V(0.26f, 0.82f, 0), V(0.12f, 0.25f, 0.12f));
                Part(m, PrimitiveShape.Cone, k[0], V(-0.26f, 0.82f, 0), V(0.12f, 0.25f, 0.12f));
            }),
            new Template("WolfModel", m =>
            {
                Shadow(m, 0.65f);
                Part(m, PrimitiveShape.Cube, k[1], V(0, 0.38f, 0), V(0.45f, 0.4f, 0.9f));
                Part(m, PrimitiveShape.Cube, Tone(k[1], 0.2f), V(0, 0.55f, 0.5f), V(0.35f, 0.32f, 0.35f));
                Part(m, PrimitiveShape.Cube, Tone(k[1], -0.4f), V(0, 0.15f, 0.3f), V(0.4f, 0.3f, 0.12f));
                Part(m, PrimitiveShape.Cube, Tone(k[1], -0.4f), V(0, 0.15f, -0.3f), V(0.4f, 0.3f, 0.12f));
            }),
            new Template("KnightModel", m =>
            {
                Shadow(m, 0.52f);
                Part(m, PrimitiveShape.Cube, k[2], V(0, 0.4f, 0), V(0.55f, 0.8f, 0.4f));
                Part(m, PrimitiveShape.Sphere, C("#D5DCE6"), V(0, 0.95f, 0), V(0.4f, 0.4f, 0.4f));
                Part(m, PrimitiveShape.Cube, Tone(k[2], 0.35f), V(0, 0.45f, 0.22f), V(0.4f, 0.5f, 0.06f));
                Part(m, PrimitiveShape.Cube, C("#E8D27A"), V(0.36f, 0.55f, 0.1f), V(0.06f, 0.7f, 0.06f));
            }),
            new Template("GolemModel", m =>
            {
                Shadow(m, 0.91f);
                Part(m, PrimitiveShape.Cube, k[3], V(0, 0.45f, 0), V(0.9f, 0.9f, 0.7f));
                Part(m, PrimitiveShape.Cube, Tone(k[3], 0.15f), V(0, 1.1f, 0), V(0.55f, 0.45f, 0.5f));
                Part(m, PrimitiveShape.Cube, Tone(k[3], -0.3f), V(0.6f, 0.5f, 0), V(0.3f, 0.7f, 0.3f));
                Part(m, PrimitiveShape.Cube, Tone(k[3], -0.3f), V(-0.6f, 0.5f, 0), V(0.3f, 0.7f, 0.3f));
                Part(m, PrimitiveShape.Sphere, C("#FF9A2E"), V(0, 1.15f, 0.26f), V(0.12f, 0.12f, 0.12f));
            }),
            new Template("GhostModel", m =>
            {
                Shadow(m, 0.59f, 0.4f);
                Part(m, PrimitiveShape.Cone, k[4], V(0, 0.45f, 0), V(0.6f, 0.9f, 0.6f));
                Part(m, PrimitiveShape.Sphere, Tone(k[4], 0.4f), V(0, 0.95f, 0), V(0.45f, 0.45f, 0.45f));
                Part(m, PrimitiveShape.Sphere, C("#2A2F3A"), V(0.1f, 1.0f, 0.2f), V(0.09f, 0.12f, 0.09f));
                Part(m, PrimitiveShape.Sphere, C("#2A2F3A"), V(-0.1f, 1.0f, 0.2f), V(0.09f, 0.12f, 0.09f));
            }),
            new Template("DemonLordModel", m =>
            {
                Shadow(m, 0.85f);
                Part(m, PrimitiveShape.Sphere, k[5], V(0, 0.6f, 0), V(1.1f, 1.1f, 1.1f));
                Part(m, PrimitiveShape.Cone, C("#2B1A1A"), V(0.32f, 1.25f, 0), V(0.18f, 0.5f, 0.18f));
                Part(m, PrimitiveShape.Cone, C("#2B1A1A"), V(-0.32f, 1.25f, 0), V(0.18f, 0.5f, 0.18f));
                Part(m, PrimitiveShape.Sphere, C("#FFE14A"), V(0.2f, 0.75f, 0.48f), V(0.14f, 0.14f, 0.14f));
                Part(m, PrimitiveShape.Sphere, C("#FFE14A"), V(-0.2f, 0.75f, 0.48f), V(0.14f, 0.14f, 0.14f));
            }),
            new Template("SlimeModel", m =>
            {
                Shadow(m, 0.59f);
                Part(m, PrimitiveShape.Sphere, k[6], V(0, 0.28f, 0), V(0.7f, 0.55f, 0.7f));
                Part(m, PrimitiveShape.Sphere, C("#1B3A18"), V(0.13f, 0.4f, 0.28f), V(0.1f, 0.1f, 0.1f));
                Part(m, PrimitiveShape.Sphere, C("#1B3A18"), V(-0.13f, 0.4f, 0.28f), V(0.1f, 0.1f, 0.1f));
            }),
            new Template("BatModel", m =>
            {
                Shadow(m, 0.52f, 0.4f);
                Part(m, PrimitiveShape.Sphere, k[7], V(0, 0.75f, 0), V(0.35f, 0.35f, 0.35f));
                Part(m, PrimitiveShape.Cube, Tone(k[7], -0.35f), V(0.35f, 0.8f, 0), V(0.45f, 0.05f, 0.3f));
                Part(m, PrimitiveShape.Cube, Tone(k[7], -0.35f), V(-0.35f, 0.8f, 0), V(0.45f, 0.05f, 0.3f));
                Part(m, PrimitiveShape.Sphere, C("#FF4040"), V(0, 0.8f, 0.16f), V(0.08f, 0.08f, 0.08f));
            }),
        ];
    }

    /// <summary>Tray and shop icons on a darkened kind colour, so they match the models and bullets.</summary>
    public static List<Sprite> TowerSprites()
    {
        Color[] k = Palette.TowerKinds;
        return
        [
            new Sprite("ArcherTowerIcon", Tone(k[0], -0.5f), C("#FFF6DA"), "弓"),
            new Sprite("PiercingTowerIcon", Tone(k[1], -0.55f), C("#F2F5F8"), "破"),
            new Sprite("FrostTowerIcon", Tone(k[2], -0.4f), C("#E8FBFF"), "冰"),
            new Sprite("CannonTowerIcon", Tone(k[3], -0.4f), C("#FFD27A"), "炮"),
        ];
    }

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
