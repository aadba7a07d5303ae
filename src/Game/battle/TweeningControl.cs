using System.Numerics;
using Platform.Scene;
using Platform.Tweening;

namespace Game.Battle;

/// <summary>The animation of a short-lived screen object: each operation starts one tween and destroys the object when it ends.</summary>
public sealed class TweeningControl : Behaviour
{
    /// <summary>Punches the scale by <paramref name="DeltaRate"/> on all axes and back, over <paramref name="LiveTime"/> seconds.</summary>
    public Tween BiggerAndSmaller(float DeltaRate, float LiveTime) =>
        Engine.Tweens.PunchScale(Owner, DeltaRate, LiveTime).OnComplete(TweenEnd);

    /// <summary>Moves the object up by <paramref name="DeltaRate"/> from its current height.</summary>
    public Tween GoingUp(float DeltaRate, float LiveTime) =>
        Engine.Tweens.MoveY(Owner, Tweener.GetPosition(Owner).Y + DeltaRate, LiveTime).OnComplete(TweenEnd);

    /// <summary>Puts the object at <paramref name="StartPos"/>, then moves it up by <paramref name="DeltaRate"/>.</summary>
    public Tween GoingUp(Vector3 StartPos, float DeltaRate, float LiveTime)
    {
        Tweener.SetPosition(Owner, StartPos);
        return Engine.Tweens.MoveY(Owner, StartPos.Y + DeltaRate, LiveTime).OnComplete(TweenEnd);
    }

    /// <summary>Moves the object to <paramref name="TargetPos"/>.</summary>
    public Tween GoingTo(Vector3 TargetPos, float LiveTime) =>
        Engine.Tweens.Move(Owner, TargetPos, LiveTime).OnComplete(TweenEnd);

    private void TweenEnd() => Owner.Destroy();
}
