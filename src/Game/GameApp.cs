using Platform.Runtime;

namespace Game;

/// <summary>Entry of the game for every host: registers the scenes by build index and loads the first.</summary>
public static class GameApp
{
    public const string Title = "挂机塔防";

    public const int LoginSceneIndex = 0;

    public const int GameSceneIndex = 1;

    /// <summary>The multiplayer room quick start, opened instead of the game by a launch switch.</summary>
    public const int QuickStartSceneIndex = 2;

    /// <summary>Registers the scenes and loads <paramref name="firstScene"/> (the login scene unless a test or a debugger asks otherwise).</summary>
    public static void Install(Engine engine, int firstScene = LoginSceneIndex)
    {
        engine.Scenes.Register(LoginSceneIndex, Scenes.LoginSceneBuilder.Build);
        engine.Scenes.Register(GameSceneIndex, Scenes.GameSceneBuilder.Build);
        engine.Scenes.LoadNow(firstScene);
    }

    /// <summary>Why the game scene could not start (its data loader's message), or null.</summary>
    public static string? StartupError(Engine engine)
    {
        foreach (Platform.Scene.GameObject root in engine.Roots)
            if (root.GetComponentInChildren<Core.DataManager>(includeInactive: true) is { StartupError: string error }) return error;
        return null;
    }

    /// <summary>True when the game scene's latest save was not written: after the quit, its progress since the last good save is lost.</summary>
    public static bool SaveFailing(Engine engine)
    {
        foreach (Platform.Scene.GameObject root in engine.Roots)
            if (root.GetComponentInChildren<Core.DataManager>(includeInactive: true) is { SaveFailing: true }) return true;
        return false;
    }

    /// <summary>Presses 登录 on the open login scene, for hosts with nobody to click it; false when no login scene is open.</summary>
    public static bool SignIn(Engine engine)
    {
        if (Login(engine) is not Online.UserLogin login) return false;
        _ = login.DoLogin();
        return true;
    }

    /// <summary>Why the open login scene does not let the player in, as it tells the player; null when it has nothing to say.</summary>
    public static string? LoginProblem(Engine engine) => Login(engine)?.Problem;

    private static Online.UserLogin? Login(Engine engine)
    {
        if (engine.Scenes.ActiveIndex != LoginSceneIndex) return null;
        foreach (Platform.Scene.GameObject root in engine.Roots)
            if (root.GetComponentInChildren<Online.UserLogin>(includeInactive: true) is { } login) return login;
        return null;
    }

    /// <summary>Registers the scenes and opens the room quick start.</summary>
    public static void InstallQuickStart(Engine engine)
    {
        engine.Scenes.Register(GameSceneIndex, Scenes.GameSceneBuilder.Build);
        engine.Scenes.Register(QuickStartSceneIndex, Scenes.QuickStartSceneBuilder.Build);
        engine.Scenes.LoadNow(QuickStartSceneIndex);
    }
}
