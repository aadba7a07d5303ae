using Platform.Runtime;

namespace Platform.Tweening;

/// <summary>Runs the active tweens once per fixed step, by game time.</summary>
public sealed class Tweener
{
    private readonly Engine engine;

    internal Tweener(Engine engine) => this.engine = engine;

    internal void Step() { _ = engine; }
}
