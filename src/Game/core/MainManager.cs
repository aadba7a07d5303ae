using Platform.Diagnostics;
using Platform.Scene;

namespace Game.Core;

/// <summary>The managers' root object and the instancing callbacks; one set per engine (<see cref="GameRegistry"/>).</summary>
public sealed class MainManager : Behaviour
{
    public delegate void Callback();

    /// <summary>The managers' root object; set once by start-up.</summary>
    public static GameObject? Managers { get => GameRegistry.Current.managers; set => GameRegistry.Current.managers = value; }

    public static List<Callback> callbacks => GameRegistry.Current.instancingCallbacks;

    public static void SetCallback(Callback callback) => callbacks.Add(callback);

    /// <summary>Stores the root, logs it, then runs the instancing callbacks (entries appended meanwhile run too).</summary>
    public static void SetManagers(GameObject root)
    {
        Managers = root;
        Log.Write(root.ToString());
        List<Callback> list = callbacks;
        for (int i = 0; i < list.Count; i++)
        {
            Log.Write("Instancing " + (i + 1) + " / " + list.Count);
            list[i]();
        }
    }
}
