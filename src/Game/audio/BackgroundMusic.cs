using Game.Core;
using Platform.Scene;

namespace Game.Audio;

/// <summary>Plays the background loop once the game scene's data are loaded, and stops it with the scene.</summary>
public sealed class BackgroundMusic : Behaviour
{
    /// <summary>The scene's data loader; the loop waits for it (a scene that could not start stays silent).</summary>
    public DataManager? data;

    private bool playing;

    protected override void OnFixedStep()
    {
        if (playing || data is not { isInitialized: true, StartupError: null }) return;
        Engine.Sound.PlayMusic(GameCues.BackgroundLoop);
        playing = true;
    }

    protected override void OnDestroyed()
    {
        if (playing) Engine.Sound.StopMusic();
        playing = false;
    }
}
