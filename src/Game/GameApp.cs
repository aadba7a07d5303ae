using Platform.Runtime;

namespace Game;

/// <summary>Entry of the game for every host: registers the scenes by build index and loads the first.</summary>
public static class GameApp
{
    public const string Title = "挂机塔防";

    public const int GameSceneIndex = 1;

    public static void Install(Engine engine)
    {
        engine.Scenes.Register(GameSceneIndex, Scenes.GameSceneBuilder.Build);
        engine.Scenes.LoadNow(GameSceneIndex);
    }

    /// <summary>Why the game scene could not start (its data loader's message), or null.</summary>
    public static string? StartupError(Engine engine)
    {
        foreach (Platform.Scene.GameObject root in engine.Roots)
            if (root.GetComponentInChildren<Core.DataManager>(includeInactive: true) is { StartupError: string error }) return error;
        return null;
    }
}
