using Platform.Runtime;

namespace Platform.Hosting;

/// <summary>A host service that needs the engine it serves (its log, its quit request); the engine hands itself over in its constructor.</summary>
public interface IEngineAttached
{
    /// <summary>Called once, by the engine's constructor, before any scene is built.</summary>
    void Attach(Engine engine);
}
