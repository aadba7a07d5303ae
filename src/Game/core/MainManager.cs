using Platform.Diagnostics;
using Platform.Scene;

namespace Game.Core;

/// <summary>The managers' root object and the instancing callbacks; one set per process.</summary>
public sealed class MainManager : Behaviour
{
    public delegate void Callback();

    /// <summary>The managers' root object; set once by start-up.</summary>
    public static GameObject? Managers;

    public static List<Callback> callbacks = [];

    public static void SetCallback(Callback callback) => callbacks.Add(callback);

    /// <summary>Stores the root, logs it, then runs the instancing callbacks (entries appended meanwhile run too).</summary>
    public static void SetManagers(GameObject root)
    {
        Managers = root;
        Log.Write(root.ToString());
        for (int i = 0; i < callbacks.Count; i++)
        {
            Log.Write("Instancing " + (i + 1) + " / " + callbacks.Count);
            callbacks[i]();
        }
    }

    /// <summary>Forgets the registrations of a previous game scene in this process (tests build many).</summary>
    internal static void ResetForNewScene()
    {
        Managers = null;
        callbacks = [];
    }
}
