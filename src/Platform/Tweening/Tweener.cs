using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Platform.Tweening;

/// <summary>
/// Starts and runs tweens by game time: the engine advances them once per fixed step, after the
/// behaviours' fixed steps. A tween of duration d started at game time t ends in the first step whose
/// time is at least t + d. Objects with a <see cref="RectTransform"/> move by their screen position
/// (pixels, origin bottom-left); other objects by their world position. Progress is eased with
/// <see cref="Ease.OutQuad"/> unless a tween says otherwise; a punch is one sine hump over the eased
/// progress, so it rises quickly and settles slowly. Two tweens of the same
/// property of one object both write it; kill the first one before starting a second.
/// </summary>
public sealed class Tweener
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = [];
    private bool anyEnded;

    internal Tweener(Engine engine) => this.engine = engine;

    /// <summary>Number of tweens still running.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>
    /// Punches the local scale: it grows from its rest value by <paramref name="punch"/> on all three axes
    /// and comes back to rest once, never below it (one vibration, no elasticity), then is exactly the rest value.
    /// </summary>
    public Tween PunchScale(GameObject target, float punch, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!float.IsFinite(punch)) throw new ArgumentOutOfRangeException(nameof(punch), punch, "The punch must be a finite number.");
        return Start(TweenKind.PunchScale, target, target.LocalScale, new Vector3(punch), duration);
    }

    /// <summary>Moves the object's position (screen position for widgets) to <paramref name="worldTarget"/>.</summary>
    public Tween Move(GameObject target, Vector3 worldTarget, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!float.IsFinite(worldTarget.X) || !float.IsFinite(worldTarget.Y) || !float.IsFinite(worldTarget.Z))
            throw new ArgumentOutOfRangeException(nameof(worldTarget), worldTarget, "The target must be finite.");
        return Start(TweenKind.Move, target, GetPosition(target), worldTarget, duration);
    }

    /// <summary>Moves the object's height (screen y for widgets) to <paramref name="worldTargetY"/>; x and z are left alone.</summary>
    public Tween MoveY(GameObject target, float worldTargetY, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!float.IsFinite(worldTargetY)) throw new ArgumentOutOfRangeException(nameof(worldTargetY), worldTargetY, "The target must be finite.");
        return Start(TweenKind.MoveY, target, GetPosition(target), new Vector3(0f, worldTargetY, 0f), duration);
    }

    /// <summary>
    /// Shakes the object sideways about where it stands (a widget's anchored position, else its local
    /// position): <paramref name="vibrations"/> swings of at most <paramref name="strength"/> that die away
    /// linearly, then it is exactly where it started (or where something else moved it meanwhile). Restart a
    /// shake by killing the running one with <c>jumpToEnd</c> first, so the new one starts from the resting place.
    /// </summary>
    public Tween ShakeX(GameObject target, float strength, float duration, int vibrations = 4)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!float.IsFinite(strength)) throw new ArgumentOutOfRangeException(nameof(strength), strength, "The strength must be a finite number.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(vibrations);
        Vector3 rest = target.GetComponent<RectTransform>() is RectTransform rt
            ? new Vector3(rt.AnchoredPosition, 0f)
            : target.LocalPosition;
        return Start(TweenKind.ShakeX, target, rest, new Vector3(strength, vibrations, 0f), duration).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Eased progress in [0, 1] of a span of <paramref name="duration"/> seconds of game time begun at step
    /// <paramref name="startStep"/>; exactly 1 from the step in which a tween of that duration would end.
    /// For pooled effects that animate themselves in their own fixed step instead of starting a tween, so
    /// that nothing is allocated.
    /// </summary>
    public float Progress(long startStep, float duration, Ease ease = Ease.OutQuad)
    {
        GameClock clock = engine.Clock;
        long steps = clock.StepsFor(duration);
        long elapsed = clock.StepCount - startStep;
        if (elapsed >= steps) return 1f;
        if (elapsed <= 0) return 0f;
        return Easing.Apply(ease, (float)(elapsed / (double)steps));
    }

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many there were.</summary>
    public int Kill(GameObject target, bool jumpToEnd = false)
    {
        int killed = 0;
        int count = tweens.Count;
        for (int i = 0; i < count && i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (!t.IsActive || t.Target != target) continue;
            t.Kill(jumpToEnd);
            killed++;
        }
        return killed;
    }

    /// <summary>The position tweens move: the screen position for widgets (z = 0), the world position otherwise.</summary>
    public static Vector3 GetPosition(GameObject obj)
    {
        if (obj.GetComponent<RectTransform>() is not RectTransform rt) return obj.Position;
        Vector2 p = rt.ScreenPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Sets the position that tweens move (see <see cref="GetPosition"/>); z is ignored for widgets.</summary>
    public static void SetPosition(GameObject obj, Vector3 position)
    {
        if (obj.GetComponent<RectTransform>() is RectTransform rt) rt.SetScreenPosition(new Vector2(position.X, position.Y));
        else obj.Position = position;
    }

    private Tween Start(TweenKind kind, GameObject target, Vector3 from, Vector3 to, float duration)
    {
        if (float.IsNaN(duration) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "The duration must be a finite number of seconds.");
        duration = MathF.Max(0f, duration);
        GameClock clock = engine.Clock;
        var tween = new Tween(this, kind, target, from, to, duration, clock.StepCount, clock.DueStep(duration));
        tweens.Add(tween);
        ActiveCount++;
        return tween;
    }

    internal void Step()
    {
        if (tweens.Count == 0) return;
        long step = engine.Clock.StepCount;
        float fixedDelta = engine.Clock.FixedDelta;
        // Tweens started by a completion during this pass begin with the next step.
        int count = tweens.Count;
        for (int i = 0; i < count; i++) tweens[i].Advance(step, fixedDelta);
        if (!anyEnded) return;
        anyEnded = false;
        tweens.RemoveAll(static t => !t.IsActive);
    }

    internal void OnEnded()
    {
        ActiveCount--;
        anyEnded = true;
    }

    internal void RunCompletion(Tween tween, Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            engine.Lifecycle.ReportHookFailure(tween, "completion", e);
        }
    }
}
