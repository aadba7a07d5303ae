using Game.Battle;
using Game.Data;
using Game.Economy;
using Game.Online;
using Game.Ui;

namespace Game.Core;

/// <summary>
/// The process-wide registries and definition tables. The game scene is entered once per run, so
/// clearing them when the scene is built changes nothing for a player and lets tests build many scenes.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        GameData.ResetForNewScene();
        MainManager.ResetForNewScene();
        Singleton<GameManager>.ResetForNewScene();
        Singleton<ResourceManager>.ResetForNewScene();
        Singleton<UIManager>.ResetForNewScene();
        Singleton<StatBarManager>.ResetForNewScene();
        Singleton<OnlineServices>.ResetForNewScene();
        DefinitionStatics.Reset();
        PlayerData.playerData = null;
        GameManager.needUpdate = false;
    }
}
