using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Platform.Hosting;

/// <summary>
/// The engine with no window, stepping as fast as the CPU allows. Tests and benchmarks build the
/// real scenes through it, step time, press the pointer and read widgets.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="services">The host's services (the product's among their extensions); by default the engine's headless stand-ins alone.</param>
    public HeadlessHost(EngineSettings settings, Action<Engine>? install = null, EngineServices? services = null)
    {
        Engine = new Engine(settings, services);
        install?.Invoke(Engine);
    }

    public Engine Engine { get; }

    public float Time => Engine.Clock.Time;

    public void Step(int steps = 1) => Engine.RunSteps(steps);

    public void RunFor(float seconds) => Engine.RunFor(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        long limit = Engine.Clock.StepCount + Engine.Clock.StepsFor(maxSeconds);
        while (!condition())
        {
            if (Engine.Clock.StepCount >= limit || Engine.QuitRequested) return false;
            Engine.Step();
        }
        return true;
    }

    public void Press(Vector2 screen) => Engine.Pointer.Press(screen);

    public void Release(Vector2 screen) => Engine.Pointer.Release(screen);

    public void Tap(Vector2 screen) => Engine.Pointer.Tap(screen);

    /// <summary>Taps the centre of a widget as drawn, as a player would click it.</summary>
    public void Tap(Widget widget) => Tap(widget.Rect.DisplayRect.Center);

    /// <summary>Every object named <paramref name="name"/> in the scene, depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (GameObject root in Engine.Roots)
        {
            if (root.Name == name) return root;
            if (root.Find(name) is GameObject found) return found;
        }
        return null;
    }

    /// <summary>All components of type T in the scene (inactive ones too when asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (GameObject root in Engine.Roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Requests a quit (the game saves), ends the services' extensions and releases the engine.</summary>
    public void Dispose()
    {
        Engine.RequestQuit();
        Engine.Services.DisposeExtensions();
        Engine.Dispose();
    }
}
