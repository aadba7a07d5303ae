using System.Numerics;
using Platform.Json;
using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// A node of the scene tree: a transform, an active flag, ordered children and components.
/// Objects are created through <see cref="Engine.CreateRoot"/> or <see cref="CreateChild"/>.
/// </summary>
[JsonOpaque]
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal GameObject(Engine engine, string name, GameObject? parent)
    {
        Engine = engine;
        Name = name;
        Parent = parent;
        activeInHierarchy = parent?.activeInHierarchy ?? true;
        if (parent is null) engine.AddRoot(this);
        else parent.children.Add(this);
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own flag, whatever its ancestors say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its ancestors active, and not destroyed.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>True once the object has left the scene; holders should treat it as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object gets no more hooks and leaves at the end of the step.</summary>
    public bool IsDestroying { get; internal set; }

    public GameObject GetChild(int index) => children[index];

    public GameObject CreateChild(string name) => new(Engine, name, this);

    /// <summary>
    /// Attaches a new component. Outside a creation batch a behaviour's creation hook runs at once, so
    /// code that wires fields first builds inside <see cref="Runtime.Lifecycle.Batch"/> or a <see cref="Template"/>.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Owner = this;
        components.Add(component);
        component.OnAttached();
        if (component is Behaviour b) Engine.Lifecycle.Register(b);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is T own) return own;
        foreach (GameObject child in children)
            if (child.GetComponentInChildren<T>(includeInactive) is T found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in components)
            if (c is T t) results.Add(t);
        foreach (GameObject child in children) child.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First descendant (depth first) with the given name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject child in children)
        {
            if (child.Name == name) return child;
            if (child.Find(name) is GameObject deeper) return deeper;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent || IsDestroyed) return;
        for (GameObject? p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
        Vector3 world = Position;
        if (Parent is null) Engine.RemoveRoot(this);
        else Parent.children.Remove(this);
        Parent = parent;
        if (parent is null) Engine.AddRoot(this);
        else parent.children.Add(this);
        if (keepWorldPosition) Position = world;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (Parent?.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now) Engine.Lifecycle.OnActivated(this);
        else Engine.Lifecycle.OnDeactivated(this);
        foreach (GameObject child in children) child.RefreshActiveInHierarchy();
    }

    /// <summary>Destroys the object and its subtree at the end of the current step (or after a delay of game time).</summary>
    public void Destroy(float delaySeconds = 0f) => Engine.Destroy(this, delaySeconds);

    internal void AddComponentsTo(List<Component> list)
    {
        list.AddRange(components);
        foreach (GameObject child in children) child.AddComponentsTo(list);
    }

    internal void DetachFromParent()
    {
        if (Parent is null) Engine.RemoveRoot(this);
        else Parent.children.Remove(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroying = true;
        foreach (Component c in components) c.OnDetached();
        foreach (GameObject child in children) child.MarkDestroyed();
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors: v × M).</summary>
    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>World position; setting it keeps the parent as it is.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null) { localPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out Matrix4x4 inverse);
            localPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        set => localRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Product of the scales down the chain (ignores rotation skew).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    /// <summary>Turns the object so that its forward axis (+Z) points at <paramref name="target"/>, keeping it upright.</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        float yaw = MathF.Atan2(dir.X, dir.Z);
        float pitch = -MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    public override string ToString() => Name;
}
