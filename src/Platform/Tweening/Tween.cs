using System.Numerics;
using Platform.Scene;
using Platform.Widgets;

namespace Platform.Tweening;

/// <summary>
/// One running animation of a scene object, made by <see cref="Tweener"/>. It ends when its duration
/// of game time has passed (the end state is then set exactly), when it is killed, or when its target
/// is destroyed; in every case the completion callbacks run once.
/// </summary>
public sealed class Tween
{
    private readonly Tweener owner;
    private readonly TweenKind kind;
    private readonly RectTransform? rect;
    private readonly Vector3 from;
    private readonly Vector3 to;
    private readonly long startStep;
    private readonly long endStep;
    private Vector3 shakeRest;
    private Vector3 shakeAt;
    private Action? completion;
    private List<Action>? moreCompletions;
    private bool completed;

    internal Tween(Tweener owner, TweenKind kind, GameObject target, Vector3 from, Vector3 to, float duration, long startStep, long endStep)
    {
        this.owner = owner;
        this.kind = kind;
        Target = target;
        rect = kind == TweenKind.PunchScale ? null : target.GetComponent<RectTransform>();
        this.from = from;
        this.to = to;
        shakeRest = shakeAt = from;
        Duration = duration;
        this.startStep = startStep;
        this.endStep = endStep;
    }

    public GameObject Target { get; }

    /// <summary>Length in seconds of game time.</summary>
    public float Duration { get; }

    /// <summary>True until the tween finishes, is killed or loses its target.</summary>
    public bool IsActive { get; private set; } = true;

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Sets the easing curve (the default is <see cref="Ease.OutQuad"/>).</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>
    /// Adds a callback that runs once when the tween ends, whether it finished or was stopped. Added to
    /// a tween that has already ended, it runs at once.
    /// </summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (completed) owner.RunCompletion(this, callback);
        else if (completion is null) completion = callback;
        else (moreCompletions ??= []).Add(callback);
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="jumpToEnd"/> at its end state; the completion runs.</summary>
    public void Kill(bool jumpToEnd = false)
    {
        if (!IsActive) return;
        if (jumpToEnd && TargetAlive) ApplyEnd();
        End();
    }

    private bool TargetAlive => !Target.IsDestroying;

    /// <summary>Advances to step <paramref name="step"/>; the engine calls it once per fixed step.</summary>
    internal void Advance(long step, float fixedDelta)
    {
        if (!IsActive) return;
        if (!TargetAlive)
        {
            End();
            return;
        }
        if (step >= endStep)
        {
            ApplyEnd();
            End();
            return;
        }
        float t = Math.Clamp((float)((step - startStep) * (double)fixedDelta / Duration), 0f, 1f);
        ApplyAt(Easing.Apply(Ease, t));
    }

    private void ApplyAt(float e)
    {
        switch (kind)
        {
            case TweenKind.PunchScale:
                // One hump up and back; clamped so rounding at the ends never dips below rest.
                float hump = MathF.Max(0f, MathF.Sin(MathF.PI * e));
                Target.LocalScale = from + to * hump;
                break;
            case TweenKind.Move:
                SetPosition(Vector3.Lerp(from, to, e));
                break;
            case TweenKind.MoveY:
                SetHeight(from.Y + (to.Y - from.Y) * e);
                break;
            case TweenKind.ShakeX:
                SetShakeOffset(to.X * (1f - e) * MathF.Sin(2f * MathF.PI * to.Y * e));
                break;
        }
    }

    private void ApplyEnd()
    {
        switch (kind)
        {
            case TweenKind.PunchScale: Target.LocalScale = from; break;
            case TweenKind.Move: SetPosition(to); break;
            case TweenKind.MoveY: SetHeight(to.Y); break;
            case TweenKind.ShakeX: SetShakeOffset(0f); break;
        }
    }

    private void SetPosition(Vector3 p)
    {
        if (rect is not null) rect.SetScreenPosition(new Vector2(p.X, p.Y));
        else Target.Position = p;
    }

    /// <summary>
    /// Puts the target <paramref name="dx"/> to the side of its resting place (exactly there at 0). Found
    /// anywhere but where the shake left it, it was moved (a layout, a new UI scale): that is its new resting place.
    /// </summary>
    private void SetShakeOffset(float dx)
    {
        Vector3 current = rect is not null ? new Vector3(rect.AnchoredPosition, 0f) : Target.LocalPosition;
        if (current != shakeAt) shakeRest = current;
        shakeAt = shakeRest with { X = shakeRest.X + dx };
        if (rect is not null) rect.AnchoredPosition = new Vector2(shakeAt.X, shakeAt.Y);
        else Target.LocalPosition = shakeAt;
    }

    private void SetHeight(float y)
    {
        if (rect is not null)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y - rect.AnchorPoint.Y);
            return;
        }
        if (Target.Parent is null)
        {
            Target.LocalPosition = Target.LocalPosition with { Y = y };
            return;
        }
        // Only the local offset along the world's vertical changes, so x and z stay put.
        Matrix4x4.Invert(Target.Parent.WorldMatrix, out Matrix4x4 inverse);
        Target.LocalPosition += Vector3.TransformNormal(new Vector3(0f, y - Target.Position.Y, 0f), inverse);
    }

    private void End()
    {
        IsActive = false;
        completed = true;
        owner.OnEnded();
        Action? first = completion;
        completion = null;
        if (first is not null) owner.RunCompletion(this, first);
        if (moreCompletions is not null)
        {
            List<Action> more = moreCompletions;
            moreCompletions = null;
            foreach (Action callback in more) owner.RunCompletion(this, callback);
        }
    }

    public override string ToString() => $"{kind} tween of {Target.Name}";
}

internal enum TweenKind : byte
{
    PunchScale,
    Move,
    MoveY,
    ShakeX,
}
