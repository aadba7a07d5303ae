using Platform.Diagnostics;
using Platform.Scene;

namespace Game.Core;

/// <summary>Base of every manager: one instance per manager class and engine, found under the managers' root at start-up.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static readonly int Slot = GameRegistry.NewSlot();

    /// <summary>The single instance of the running engine; null before the instancing step has found it or after it is destroyed.</summary>
    public static T? instance => GameRegistry.Current.Instance(Slot) is T { Exists: true } found ? found : null;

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
        T? found = MainManager.Managers?.GetComponentInChildren<T>();
        GameRegistry.Current.SetInstance(Slot, found);
        Log.Write("Get _instance + " + (found?.ToString() ?? ""));
    }
}
