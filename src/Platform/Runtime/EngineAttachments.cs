namespace Platform.Runtime;

/// <summary>
/// State that a host or a game layer keeps per engine, one value per type: what the engine itself
/// cannot name (it knows nothing of the game) but that lives exactly as long as the engine.
/// </summary>
public sealed class EngineAttachments
{
    private readonly Dictionary<Type, object> values = [];

    /// <summary>Attaches <paramref name="value"/>, replacing any earlier value of the same type.</summary>
    public void Set<T>(T value) where T : class => values[typeof(T)] = value;

    /// <summary>The attached value of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (values.TryGetValue(typeof(T), out object? value)) return (T)value;
        T made = create();
        values[typeof(T)] = made;
        return made;
    }
}
