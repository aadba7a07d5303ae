using Platform.Audio;
using Platform.Files;
using Platform.Settings;

namespace Platform.Hosting;

/// <summary>
/// What the host hands to the engine at construction, so that no scene ever runs with a placeholder:
/// <c>new Engine(settings, new EngineServices { Shell = … })</c>, read back as <c>engine.Services</c>.
/// A service left null gets the engine's headless stand-in where one exists.
/// </summary>
public sealed record EngineServices
{
    /// <summary>Opening links and quitting; null means the headless shell.</summary>
    public IPlatformShell? Shell { get; init; }

    /// <summary>The game's sound; null means the silent player.</summary>
    public ISoundPlayer? Sound { get; init; }

    /// <summary>The data folder's settings file, loaded once by the host; null means the engine reads it on first use.</summary>
    public SettingsFile? Settings { get; init; }

    /// <summary>The host's hold on the data folder, asked before each save; null means no check (tests, benchmarks).</summary>
    public IDataFolderGuard? FolderGuard { get; init; }

    /// <summary>
    /// Services of the layers above the engine, which it only carries: each is read back by its type
    /// with <see cref="Get{T}"/>, and the host disposes those that are disposable when the engine ends.
    /// </summary>
    public IReadOnlyList<object> Extensions { get; init; } = [];

    /// <summary>These services with <paramref name="extension"/> added.</summary>
    public EngineServices With(object extension)
    {
        ArgumentNullException.ThrowIfNull(extension);
        return this with { Extensions = [.. Extensions, extension] };
    }

    /// <summary>The first extension of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (object extension in Extensions)
            if (extension is T found) return found;
        return null;
    }

    /// <summary>Disposes the extensions that are disposable (the host's part when its engine ends).</summary>
    public void DisposeExtensions()
    {
        foreach (object extension in Extensions) (extension as IDisposable)?.Dispose();
    }
}
