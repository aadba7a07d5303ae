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
        else parent.AddChild(this);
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
        if (component is Widgets.RectTransform rt && RectTransform is null) RectTransform = rt;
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
        Parent?.LayoutGroup?.SetDirty();
        RefreshActiveInHierarchy();
    }

    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent || IsDestroyed) return;
        for (GameObject? p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
        Vector3 world = Position;
        if (Parent is null) Engine.RemoveRoot(this);
        else Parent.RemoveChild(this);
        Parent = parent;
        if (parent is null) Engine.AddRoot(this);
        else parent.AddChild(this);
        InvalidateWorld();
        InvalidateRects();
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
        else Parent.RemoveChild(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroying = true;
        foreach (Component c in components) c.OnDetached();
        foreach (GameObject child in children) child.MarkDestroyed();
    }

    // ---- transform ----
    // The world transform is cached and recomputed only after the object or an ancestor changed.
    // Invariant: a clean object has clean ancestors, so marking stops at an object already dirty.

    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 lossyScale;
    private MatrixBox? worldMatrix; // held apart: most objects never need it, and the hot fields stay close
    private bool worldDirty = true;
    private bool matrixDirty = true;
    private bool hasChildren;
    private bool localPlain = true; // no local rotation, unit scale
    private bool worldPlain;        // no world rotation, unit lossy scale (valid while the world is clean)

    /// <summary>The first <see cref="Widgets.RectTransform"/> attached, for quick lookups along the tree.</summary>
    internal Widgets.RectTransform? RectTransform { get; set; }

    /// <summary>The first <see cref="Widgets.LayoutGroup"/> attached: the one that lays out the children and hears of their changes.</summary>
    internal Widgets.LayoutGroup? LayoutGroup { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            InvalidateWorld();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (value == localRotation) return;
            localRotation = value;
            localPlain = localRotation.IsIdentity && localScale == Vector3.One;
            InvalidateWorld();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            localPlain = localRotation.IsIdentity && localScale == Vector3.One;
            InvalidateWorld();
            InvalidateRects();
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (localRotation.IsIdentity && localScale == Vector3.One) return Matrix4x4.CreateTranslation(localPosition);
            return Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        }
    }

    /// <summary>Local-to-world matrix (row vectors: v × M); cached until the object or an ancestor changes.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (matrixDirty) UpdateMatrix();
            return worldMatrix!.Value;
        }
    }

    /// <summary>World position; setting it keeps the parent as it is.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent is null) return localPosition;
            if (worldDirty) UpdateWorld();
            return worldPosition;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.WorldMatrix, out Matrix4x4 inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return localRotation;
            if (worldDirty) UpdateWorld();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Product of the scales down the chain (ignores rotation skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null) return localScale;
            if (worldDirty) UpdateWorld();
            return lossyScale;
        }
    }

    /// <summary>True when neither this object nor an ancestor is rotated or scaled: local offsets are world offsets.</summary>
    internal bool IsWorldPlain
    {
        get
        {
            if (worldDirty) UpdateWorld();
            return worldPlain;
        }
    }

    /// <summary>A point of this object's local space in world space, through the cached transform.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        if (local == Vector3.Zero) return Position;
        if (Parent is null && localRotation.IsIdentity) return local * localScale + localPosition;
        return Vector3.Transform(local, WorldMatrix);
    }

    /// <summary>World position, rotation and scale from the parent's cached ones.</summary>
    private void UpdateWorld()
    {
        GameObject? parent = Parent;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
            worldPlain = localPlain;
        }
        else
        {
            if (parent.worldDirty) parent.UpdateWorld();
            if (parent.worldPlain)
            {
                // The common case (bullets and enemies under plain group objects): a sum, no matrix.
                worldPosition = parent.worldPosition + localPosition;
                worldRotation = localRotation;
                lossyScale = localScale;
                worldPlain = localPlain;
            }
            else
            {
                worldPosition = Vector3.Transform(localPosition, parent.WorldMatrix);
                worldRotation = localRotation.IsIdentity ? parent.worldRotation : Quaternion.Concatenate(localRotation, parent.worldRotation);
                lossyScale = localScale * parent.lossyScale;
                worldPlain = false;
            }
        }
        worldDirty = false;
    }

    private void UpdateMatrix()
    {
        (worldMatrix ??= new MatrixBox()).Value = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
        matrixDirty = false;
    }

    private sealed class MatrixBox
    {
        public Matrix4x4 Value;
    }

    private void InvalidateWorld()
    {
        if (worldDirty && matrixDirty) return;
        worldDirty = true;
        matrixDirty = true;
        if (!hasChildren) return; // spares a moving leaf (a bullet) the look into its child list
        for (int i = 0; i < children.Count; i++) children[i].InvalidateWorld();
    }

    private void AddChild(GameObject child)
    {
        children.Add(child);
        hasChildren = true;
        LayoutGroup?.SetDirty();
    }

    private void RemoveChild(GameObject child)
    {
        children.Remove(child);
        hasChildren = children.Count > 0;
        LayoutGroup?.SetDirty();
    }

    /// <summary>Marks the widget rectangles of this subtree for recomputation.</summary>
    internal void InvalidateRects()
    {
        if (RectTransform is Widgets.RectTransform rt)
        {
            rt.Invalidate();
            return;
        }
        for (int i = 0; i < children.Count; i++) children[i].InvalidateRects();
    }

    /// <summary>Marks the widget rectangles below this object (not its own) for recomputation.</summary>
    internal void InvalidateChildRects()
    {
        for (int i = 0; i < children.Count; i++) children[i].InvalidateRects();
    }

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
