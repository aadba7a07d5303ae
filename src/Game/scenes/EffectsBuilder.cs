using System.Numerics;
using Game.Effects;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// <summary>The battle's effects: the pooled bursts in the world and the one banner over the board, with their managers.</summary>
internal static class EffectsBuilder
{
    /// <summary>Sparks of one burst, evenly spread around it.</summary>
    public const int SparksPerBurst = 8;

    /// <summary>Room for the heading and two lines of detail.</summary>
    public static readonly Vector2 BannerSize = new(460, 126);

    /// <summary>Above the board's middle, clear of the top bar and of the 已暂停 sign.</summary>
    public static readonly Vector2 BannerPosition = new(0, 110);

    /// <summary>Adds the burst pool and the banner's manager under <paramref name="managers"/>; the bursts live under their own root.</summary>
    public static void Build(Engine engine, GameObject managers, HudBuilder hud)
    {
        BurstPool pool = managers.CreateChild("BurstPool").AddComponent<BurstPool>();
        pool.burstRoot = engine.CreateRoot("Bursts");
        pool.burstTemplate = Burst();

        BannerShow show = managers.CreateChild("BannerShow").AddComponent<BannerShow>();
        show.banner = hud.Banner;
        show.plate = hud.Banner.GetChild(0).GetComponent<RectTransform>();
        show.background = show.plate!.Owner.GetComponent<Image>();
        show.stripe = show.plate.Owner.Find("Stripe")?.GetComponent<Image>();
        show.title = show.plate.Owner.Find("Title")?.GetComponent<Label>();
        show.subtitle = show.plate.Owner.Find("Detail")?.GetComponent<Label>();
        show.functionNames = HudBuilder.MenuNames;
    }

    /// <summary>One burst: a core, a ground ring (a flat cylinder), sparks (small cubes) on their directions and a see-through flash around them.</summary>
    public static Template Burst() => new("Burst", b =>
    {
        Burst burst = b.AddComponent<Burst>();
        // Children draw in order: the see-through flash goes last so that it hides nothing inside it.
        burst.core = Part(b, "Core", PrimitiveShape.Sphere);
        burst.ring = Part(b, "Ring", PrimitiveShape.Cylinder);
        burst.ring.Owner.LocalPosition = new Vector3(0, Game.Effects.Burst.RingHeight, 0);
        burst.sparks = new ShapeRenderer[SparksPerBurst];
        burst.directions = new Vector3[SparksPerBurst];
        for (int i = 0; i < SparksPerBurst; i++)
        {
            float angle = MathF.Tau * (i + 0.25f) / SparksPerBurst;
            burst.directions[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            burst.sparks[i] = Part(b, "Spark" + i, PrimitiveShape.Cube);
        }
        burst.flash = Part(b, "Flash", PrimitiveShape.Sphere);
    });

    private static ShapeRenderer Part(GameObject parent, string name, PrimitiveShape shape)
    {
        ShapeRenderer renderer = parent.CreateChild(name).AddComponent<ShapeRenderer>();
        renderer.Shape = shape;
        return renderer;
    }

    /// <summary>The banner: a holder at its rest place and, inside it, the plate that slides with a stripe, a heading and a detail line.</summary>
    public static GameObject Banner(GameObject parent)
    {
        GameObject holder = Rect(parent, "Banner", new Vector2(0.5f, 0.5f), BannerPosition, BannerSize);
        Image plate = Panel(holder, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, BannerSize, Palette.PanelDark, 0.25f);
        Panel(plate.Owner, "Stripe", new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(BannerSize.X - 60, 4), Palette.Gold, 1f);
        Label(plate.Owner, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(BannerSize.X - 20, 52), "", 40, Palette.Gold);
        Label(plate.Owner, "Detail", new Vector2(0.5f, 0.5f), new Vector2(0, -28), new Vector2(BannerSize.X - 20, 52), "", 19, Palette.TextLight);
        holder.SetActive(false);
        return holder;
    }
}
