using Platform.Json;

namespace Platform.Scene;

/// <summary>
/// A factory for an object tree. Each instantiation builds a fresh tree under the parent; the
/// creation hooks of the new behaviours run after the whole tree is built, so every behaviour
/// sees its wired fields and children.
/// </summary>
[JsonOpaque]
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(GameObject parent)
    {
        using (parent.Engine.Lifecycle.Batch())
        {
            GameObject root = parent.CreateChild(Name);
            build(root);
            return root;
        }
    }

    public override string ToString() => Name;
}
