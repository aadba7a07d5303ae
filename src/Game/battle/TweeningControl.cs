using Platform.Scene;

namespace Game.Battle;

/// <summary>Animates a short-lived screen object once and destroys it, with its subtree, when the animation ends.</summary>
public sealed class TweeningControl : Behaviour
{
    /// <summary>Punches the scale by <paramref name="DeltaRate"/> on all axes and back, over <paramref name="LiveTime"/> seconds of game time.</summary>
    public void BiggerAndSmaller(float DeltaRate, float LiveTime) =>
        Engine.Tweens.PunchScale(Owner, DeltaRate, LiveTime).OnComplete(TweenEnd);

    private void TweenEnd() => Owner.Destroy();
}
