using System.Numerics;
using Game.Battle;
using Platform.Scene;

namespace Game.Effects;

/// <summary>
/// A fixed ring of bursts made at creation and reused in order: each new burst takes the next one, which
/// is the oldest, so when all are showing the oldest is cut short. Nothing is made or allocated after
/// creation; hidden bursts cost nothing, and an idle pool takes no step. No burst is shown while no one watches (the catch-up).
/// </summary>
public sealed class BurstPool : Behaviour
{
    public const int DefaultSize = 32;

    /// <summary>Parent of the bursts, in the world (not under a canvas).</summary>
    public GameObject? burstRoot;

    /// <summary>Template of one burst (an object with <see cref="Burst"/>).</summary>
    public Template? burstTemplate;

    public int size = DefaultSize;

    private Burst[] bursts = [];
    private int next;
    private int playing;

    /// <summary>The pool in its reuse order from index 0.</summary>
    public IReadOnlyList<Burst> Bursts => bursts;

    /// <summary>Index of the burst the next play takes.</summary>
    public int NextIndex => next;

    protected override void OnCreate()
    {
        BattleEffects.Of(Engine).Bursts = this;
        if (burstRoot is null || burstTemplate is null) return;
        bursts = new Burst[size];
        for (int i = 0; i < size; i++)
        {
            GameObject obj = burstTemplate.Instantiate(burstRoot);
            obj.SetActive(false);
            bursts[i] = obj.GetComponent<Burst>()
                ?? throw new InvalidOperationException($"The burst template '{burstTemplate.Name}' has no Burst.");
        }
    }

    /// <summary>A burst where an enemy died.</summary>
    public Burst? Kill(Vector3 position) => Play(BurstKind.Kill, position, Burst.KillRadius);

    /// <summary>A burst where a shell exploded, as wide as the explosion's <paramref name="range"/>.</summary>
    public Burst? Explosion(Vector3 position, float range) => Play(BurstKind.Explosion, position, range);

    private Burst? Play(BurstKind kind, Vector3 position, float radius)
    {
        if (bursts.Length == 0 || GameManager.instance is { ShowsEffects: false }) return null;
        Burst burst = bursts[next];
        next = (next + 1) % bursts.Length;
        if (!burst.Playing) playing++;
        burst.Play(kind, position, radius, Clock.StepCount);
        Owner.SetActive(true);
        return burst;
    }

    protected override void OnFixedStep()
    {
        if (playing == 0)
        {
            Owner.SetActive(false); // idle, the pool takes no step until the next burst
            return;
        }
        int still = 0;
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Advance(Engine.Tweens)) still++;
        playing = still;
    }
}
