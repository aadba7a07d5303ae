using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace Game.Effects;

/// <summary>
/// One pooled burst: a flash that swells and fades, a ring on the ground, and sparks thrown outward.
/// Its parts are made once by its template; <see cref="Play"/> places and restarts it, and each fixed
/// step <see cref="Advance"/> poses it from the game time since then, until it hides itself.
/// </summary>
public sealed class Burst : Component
{
    /// <summary>Seconds a kill's burst lasts.</summary>
    public const float KillSeconds = 0.4f;

    /// <summary>Seconds an explosion's burst lasts.</summary>
    public const float ExplosionSeconds = 0.5f;

    /// <summary>Radius of a kill's burst in world units (an enemy's size).</summary>
    public const float KillRadius = 0.6f;

    /// <summary>Height of a kill's flash above the enemy's feet.</summary>
    public const float KillHeight = 0.45f;

    /// <summary>Height of the ground ring: just over the road.</summary>
    public const float RingHeight = 0.08f;

    public static readonly Color KillFlash = new(255, 236, 150, 220);
    public static readonly Color KillSpark = new(255, 220, 90);
    public static readonly Color ExplosionFlash = new(255, 186, 70, 170);
    public static readonly Color ExplosionCore = new(255, 246, 190, 240);
    public static readonly Color ExplosionRing = new(255, 226, 120, 230);
    public static readonly Color ExplosionSpark = new(255, 96, 30);

    public ShapeRenderer flash = null!;
    public ShapeRenderer core = null!;
    public ShapeRenderer ring = null!;
    public ShapeRenderer[] sparks = [];

    /// <summary>The sparks' directions on the ground plane, one per spark.</summary>
    public Vector3[] directions = [];

    /// <summary>Size of a spark at the start (it shrinks to nothing).</summary>
    public float sparkSize = 0.2f;

    public BurstKind Kind { get; private set; }

    /// <summary>The radius the burst reaches: for an explosion, its damage range.</summary>
    public float Radius { get; private set; }

    /// <summary>The step it was last started in.</summary>
    public long StartStep { get; private set; } = -1;

    public float Duration => Kind == BurstKind.Kill ? KillSeconds : ExplosionSeconds;

    /// <summary>True from <see cref="Play"/> until it has run its course.</summary>
    public bool Playing => Owner.ActiveSelf;

    /// <summary>Places the burst at <paramref name="position"/> and starts it over, whatever it was showing.</summary>
    public void Play(BurstKind kind, Vector3 position, float radius, long step)
    {
        Kind = kind;
        Radius = radius;
        StartStep = step;
        Owner.Position = position;
        ring.Visible = core.Visible = kind == BurstKind.Explosion;
        Color spark = kind == BurstKind.Kill ? KillSpark : ExplosionSpark;
        for (int i = 0; i < sparks.Length; i++) sparks[i].Color = spark;
        Pose(0f, 0f);
        Owner.SetActive(true);
    }

    /// <summary>Poses the burst for the current step; false (and hidden) once it has run its course.</summary>
    public bool Advance(Tweener tweens)
    {
        if (!Playing) return false;
        float t = tweens.Progress(StartStep, Duration, Ease.Linear);
        if (t >= 1f)
        {
            Owner.SetActive(false);
            return false;
        }
        Pose(t, tweens.Progress(StartStep, Duration, Ease.OutCubic));
        return true;
    }

    /// <summary>The pose at linear progress <paramref name="t"/> and eased growth <paramref name="grow"/>.</summary>
    private void Pose(float t, float grow)
    {
        // Bright for most of the span, then gone quickly.
        float fade = 1f - t * t;
        float r = Radius;
        if (Kind == BurstKind.Kill)
        {
            float d = 2f * r * (0.5f + 0.5f * grow);
            flash.Owner.LocalPosition = new Vector3(0, KillHeight, 0);
            flash.Owner.LocalScale = new Vector3(d);
            flash.Color = Faded(KillFlash, fade * (1f - t));
        }
        else
        {
            float d = 2f * r * (0.25f + 0.75f * grow);
            flash.Owner.LocalPosition = Vector3.Zero;
            flash.Owner.LocalScale = new Vector3(d, d * 0.7f, d);
            flash.Color = Faded(ExplosionFlash, fade * (1f - t));
            float c = 1.2f * r * MathF.Max(0f, 1f - 2f * t);
            core.Owner.LocalPosition = new Vector3(0, 0.25f, 0);
            core.Owner.LocalScale = new Vector3(c);
            core.Color = ExplosionCore;
            float ringDiameter = 2f * r * grow;
            ring.Owner.LocalScale = new Vector3(ringDiameter, 0.04f, ringDiameter);
            ring.Color = Faded(ExplosionRing, fade);
        }
        float reach = r * 0.95f * grow;
        float lift = (Kind == BurstKind.Kill ? KillHeight : 0.2f) + r * 0.5f * MathF.Sin(MathF.PI * t);
        float size = sparkSize * (Kind == BurstKind.Kill ? 1f : 1.4f) * (1f - t);
        for (int i = 0; i < sparks.Length; i++)
        {
            GameObject s = sparks[i].Owner;
            s.LocalPosition = directions[i] * reach + new Vector3(0, lift, 0);
            s.LocalScale = new Vector3(size);
        }
    }

    private static Color Faded(Color c, float amount) => c.WithAlpha((byte)(c.A * Math.Clamp(amount, 0f, 1f)));
}
