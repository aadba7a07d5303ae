namespace Platform.Runtime;

/// <summary>
/// State that a host or a game layer keeps per engine, one value per type: what the engine itself
/// cannot name (it knows nothing of the game) but that lives exactly as long as the engine. A lookup
/// is an array index (each type has a slot number), as the game reads its registry through it many
/// times a step.
/// </summary>
public sealed class EngineAttachments
{
    private object?[] values = [];

    /// <summary>Attaches <paramref name="value"/>, replacing any earlier value of the same type.</summary>
    public void Set<T>(T value) where T : class
    {
        int slot = Slot<T>.Index;
        if (slot >= values.Length) Array.Resize(ref values, Math.Max(slot + 1, values.Length * 2));
        values[slot] = value;
    }

    /// <summary>The attached value of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        object?[] current = values;
        int slot = Slot<T>.Index;
        return slot < current.Length && current[slot] is T found ? found : Add(create);
    }

    private T Add<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        T made = create();
        Set(made);
        return made;
    }

    private static int slotCount;

    /// <summary>The slot number of type <typeparamref name="T"/>: given once per process, the same for every engine.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}
