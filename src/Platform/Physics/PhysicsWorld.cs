using System.Numerics;
using Platform.Runtime;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// Moves bodies and finds trigger contacts with a broad phase. A step moves every body of an active
/// object by its velocity, then finds every overlapping pair of colliders of two different active
/// objects where at least one is a trigger, and tells both objects: enter in the first step of an
/// overlap, stay in every following one. Pairs are delivered in the order of their collider slots.
/// A step allocates nothing once its tables have grown to the scene's size.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;
    private readonly SpatialGrid grid = new();

    // Collider table: slot → collider; freed slots are reused.
    private Collider?[] colliders = new Collider?[64];
    private Collider?[] stepColliders = new Collider?[64];
    private int[] registeredAt = new int[64];
    private int[] freeSlots = new int[64];
    private int freeCount;
    private int slotEnd;
    private int colliderCount;

    private Body?[] bodies = new Body?[64];
    private int bodyCount;

    private Shape[] shapes = new Shape[64];
    private long[] current = new long[64];
    private long[] previous = new long[64];
    private long[] sortScratch = new long[64];
    private readonly int[] histogram = new int[256];
    // Per pair: bit 0 set once the lower slot's object has heard the enter, bit 1 the higher one's.
    private byte[] heard = new byte[64];
    private byte[] previousHeard = new byte[64];
    private int previousCount;

    // Number of contact searches so far; a slot registered at or after the search that built
    // the previous pairs cannot continue any of them (its slot may have had another collider).
    private int searches;
    private int previousSearch;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>
    /// Edge of the broad phase's grid cells in world units; 0 (the default) picks twice the mean
    /// diameter of the colliders in each step.
    /// </summary>
    public float CellSize
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Number of registered colliders.</summary>
    public int ColliderCount => colliderCount;

    /// <summary>Number of bodies.</summary>
    public int BodyCount => bodyCount;

    /// <summary>Number of contact pairs delivered in the last step.</summary>
    public int ContactCount => previousCount;

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0 || collider.Owner.IsDestroyed) return;
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (slotEnd == colliders.Length)
            {
                int size = colliders.Length * 2;
                Array.Resize(ref colliders, size);
                Array.Resize(ref stepColliders, size);
                Array.Resize(ref registeredAt, size);
                Array.Resize(ref freeSlots, size);
            }
            slot = slotEnd++;
        }
        colliders[slot] = collider;
        registeredAt[slot] = searches;
        collider.Slot = slot;
        colliderCount++;
    }

    internal void Unregister(Collider collider)
    {
        int slot = collider.Slot;
        if (slot < 0 || colliders[slot] != collider) return;
        colliders[slot] = null;
        collider.Slot = -1;
        freeSlots[freeCount++] = slot;
        colliderCount--;
    }

    internal void AddBody(Body body)
    {
        if (body.Index >= 0 || body.Owner.IsDestroyed) return;
        if (bodyCount == bodies.Length) Array.Resize(ref bodies, bodies.Length * 2);
        body.Index = bodyCount;
        bodies[bodyCount++] = body;
    }

    internal void RemoveBody(Body body)
    {
        int index = body.Index;
        if (index < 0 || bodies[index] != body) return;
        Body last = bodies[--bodyCount]!;
        bodies[index] = last;
        last.Index = index;
        bodies[bodyCount] = null;
        body.Index = -1;
    }

    private static bool Alive(GameObject obj) => obj.ActiveInHierarchy && !obj.IsDestroying;

    internal void Step(float dt)
    {
        MoveBodies(dt);
        int pairCount = FindContacts();
        DeliverContacts(pairCount);
    }

    private void MoveBodies(float dt)
    {
        for (int i = 0; i < bodyCount; i++)
        {
            Body body = bodies[i]!;
            Vector3 v = body.Velocity;
            if (v == Vector3.Zero) continue;
            GameObject obj = body.Owner;
            if (!Alive(obj)) continue;
            Move(obj, v * dt);
        }
    }

    /// <summary>Moves an object by a world-space displacement; cheap when no ancestor is rotated.</summary>
    private static void Move(GameObject obj, Vector3 delta)
    {
        // The common case, read from the parent's cached transform: no ancestor rotated or scaled.
        if (obj.Parent is not { } parent || parent.IsWorldPlain)
        {
            obj.LocalPosition += delta;
            return;
        }
        Vector3 scale = Vector3.One;
        for (GameObject? p = obj.Parent; p is not null; p = p.Parent)
        {
            if (!p.LocalRotation.IsIdentity)
            {
                obj.Position += delta;
                return;
            }
            scale *= p.LocalScale;
        }
        if (scale.X == 0f || scale.Y == 0f || scale.Z == 0f) return; // a flattened parent: nowhere to go
        obj.LocalPosition += scale == Vector3.One ? delta : delta / scale;
    }

    /// <summary>Gathers the shapes of active colliders, finds overlapping pairs and marks the new ones.</summary>
    private int FindContacts()
    {
        searches++;
        if (shapes.Length < colliderCount) shapes = new Shape[Math.Max(colliderCount, shapes.Length * 2)];
        int count = 0;
        for (int slot = 0; slot < slotEnd; slot++)
        {
            Collider? c = colliders[slot];
            stepColliders[slot] = null;
            if (c is null) continue;
            GameObject owner = c.Owner;
            if (!Alive(owner) || !Shape.TryCompute(c, owner, out shapes[count])) continue;
            stepColliders[slot] = c;
            count++;
        }

        int pairCount = 0;
        grid.FindPairs(shapes, count, CellSize, ref current, ref pairCount);
        PairSort.Sort(ref current, ref sortScratch, pairCount, slotEnd, histogram);

        if (heard.Length < current.Length) heard = new byte[current.Length];
        int p = 0;
        for (int i = 0; i < pairCount; i++)
        {
            long key = current[i];
            while (p < previousCount && previous[p] < key) p++;
            bool continuing = p < previousCount && previous[p] == key
                && registeredAt[(int)(key >> 32)] < previousSearch && registeredAt[(int)key] < previousSearch;
            heard[i] = continuing ? previousHeard[p] : (byte)0;
        }
        return pairCount;
    }

    /// <summary>
    /// Tells both objects of each pair, lower slot first: enter the first time, stay afterwards. An
    /// object whose behaviours still wait for their start hook hears the enter in its first step after
    /// it, so a contact never begins with a stay. Once either object of a pair has been destroyed or
    /// switched off by an earlier call, the pair is dropped: a destroyed collider is absent to everyone.
    /// </summary>
    private void DeliverContacts(int pairCount)
    {
        int kept = 0;
        for (int i = 0; i < pairCount; i++)
        {
            long key = current[i];
            Collider a = stepColliders[(int)(key >> 32)]!;
            Collider b = stepColliders[(int)key]!;
            GameObject objA = a.Owner, objB = b.Owner;
            if (!Alive(objA) || !Alive(objB)) continue;
            int bits = Deliver(objA, b, heard[i], 1);
            if (Alive(objA) && Alive(objB)) bits = Deliver(objB, a, bits, 2);
            current[kept] = key;
            heard[kept++] = (byte)bits;
        }

        (previous, current) = (current, previous);
        (previousHeard, heard) = (heard, previousHeard);
        previousCount = kept;
        previousSearch = searches;
    }

    private int Deliver(GameObject obj, Collider other, int bits, int bit)
    {
        if ((bits & bit) != 0)
        {
            engine.Lifecycle.DeliverTrigger(obj, other, enter: false);
            return bits;
        }
        if (AwaitsStart(obj)) return bits;
        engine.Lifecycle.DeliverTrigger(obj, other, enter: true);
        return bits | bit;
    }

    private static bool AwaitsStart(GameObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { State: LifeState.Created }) return true;
        return false;
    }

    /// <summary>
    /// The nearest collider of an active object (triggers included) that the ray enters, with the
    /// distance along the ray and the point. A shape that contains the ray's origin is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit)
    {
        hit = default;
        Vector3 direction = ray.Direction;
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length)) return false;
        direction /= length;

        Collider? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int slot = 0; slot < slotEnd; slot++)
        {
            Collider? c = colliders[slot];
            if (c is null) continue;
            GameObject owner = c.Owner;
            if (!Alive(owner) || !Shape.TryCompute(c, owner, out Shape shape)) continue;
            if (Shape.Raycast(shape, ray.Origin, direction, out float distance) && distance < bestDistance)
            {
                best = c;
                bestDistance = distance;
            }
        }
        if (best is null) return false;
        hit = new RaycastHit(best, ray.Origin + direction * bestDistance, bestDistance);
        return true;
    }
}
