using Game.Core;

namespace Game.Online;

/// <summary>The online services' manager; it takes part in start-up and brings the local services up at initialisation.</summary>
public sealed class OnlineServices : Singleton<OnlineServices>
{
    public bool isInitialized;

    protected override void OnCreate() => GameData.SetCallback(Initialize);

    private void Initialize() => isInitialized = true;
}
