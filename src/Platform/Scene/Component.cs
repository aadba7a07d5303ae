using Platform.Json;
using Platform.Runtime;

namespace Platform.Scene;

/// <summary>Anything attached to a scene object: behaviours, colliders, renderers, widgets.</summary>
[JsonOpaque]
public abstract class Component
{
    private GameObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public GameObject Owner
    {
        get => owner ?? NotAttached();
        internal set => owner = value;
    }

    // Out of line, so that the getter stays small enough to inline.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Engine Engine => Owner.Engine;

    /// <summary>False once the owner has been destroyed.</summary>
    public bool Exists => owner is { IsDestroyed: false };

    internal virtual void OnAttached() { }

    internal virtual void OnDetached() { }

    /// <summary>The engine's text form of a component: the object's name and the class.</summary>
    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().FullName})";
}
