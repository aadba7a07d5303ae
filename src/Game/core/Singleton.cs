using Platform.Diagnostics;
using Platform.Scene;

namespace Game.Core;

/// <summary>Base of every manager: one instance per manager class, found under the managers' root at start-up.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The single instance; null before the instancing step has found it or after it is destroyed.</summary>
    public static T? instance => _instance is { Exists: true } ? _instance : null;

    /// <summary>Registers this class's <see cref="GetInstance"/> for the instancing step; managers add to it through <see cref="OnManagerStart"/>.</summary>
    protected sealed override void OnStart()
    {
        MainManager.SetCallback(GetInstance);
        OnManagerStart();
    }

    /// <summary>The manager's own start work, after its instancing callback is registered.</summary>
    protected virtual void OnManagerStart() { }

    /// <summary>Finds and stores the first active instance on the root or its descendants, and logs it.</summary>
    public static void GetInstance()
    {
        if (instance is not null) return;
        _instance = MainManager.Managers?.GetComponentInChildren<T>();
        Log.Write("Get _instance + " + (_instance?.ToString() ?? ""));
    }

    internal static void ResetForNewScene() => _instance = null;
}
