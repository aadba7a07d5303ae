using Platform.Runtime;

namespace Platform.Physics;

/// <summary>Moves bodies and finds trigger contacts with a broad phase.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    internal void Register(Collider collider) { }

    internal void Unregister(Collider collider) { }

    internal void Step(float dt) { }

    public bool Raycast(Ray ray, out RaycastHit hit)
    {
        hit = default;
        return engine is null;
    }
}
