using Platform.Runtime;

namespace Game;

/// <summary>Entry of the game for every host: registers the scenes by build index and loads the first.</summary>
public static class GameApp
{
    public const string Title = "挂机塔防";

    public const int GameSceneIndex = 1;

    /// <summary>The multiplayer room quick start, opened instead of the game by a launch switch.</summary>
    public const int QuickStartSceneIndex = 2;

    public static void Install(Engine engine)
    {
        engine.Scenes.Register(GameSceneIndex, Scenes.GameSceneBuilder.Build);
        engine.Scenes.LoadNow(GameSceneIndex);
    }

    /// <summary>Registers the scenes and opens the room quick start.</summary>
    public static void InstallQuickStart(Engine engine)
    {
        engine.Scenes.Register(GameSceneIndex, Scenes.GameSceneBuilder.Build);
        engine.Scenes.Register(QuickStartSceneIndex, Scenes.QuickStartSceneBuilder.Build);
        engine.Scenes.LoadNow(QuickStartSceneIndex);
    }
}
