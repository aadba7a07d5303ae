using System.Numerics;
using Platform.Core;
using Platform.Runtime;

namespace Platform.Audio;

/// <summary>
/// The part of every sound player that is pure logic: the per-cue limits on game time (or the wall
/// clock for interface cues), volumes, mute, pan from the main camera and pitch spread. Outputs derive
/// from it and only make the sound, so the silent player of headless runs takes the same paths.
/// </summary>
public abstract class SoundPlayer : ISoundPlayer
{
    /// <summary>How far to either side a sound at the screen's edge is panned.</summary>
    public const float EdgePan = 0.6f;

    /// <summary>Volume factor of a sound whose source is off screen or behind the camera.</summary>
    public const float OffScreenGain = 0.6f;

    private SoundLimiter? limiter;
    private readonly TimeProvider wallClock;
    private readonly long wallStart;
    private GameRandom random = new(0);
    private AudioSettings settings = AudioSettings.Default;

    protected SoundPlayer(TimeProvider? wallClock = null)
    {
        this.wallClock = wallClock ?? TimeProvider.System;
        wallStart = this.wallClock.GetTimestamp();
    }

    /// <summary>The engine whose clock and camera this player follows; null until the engine is made with it.</summary>
    protected Engine? Engine { get; private set; }

    public SoundCue? Music { get; private set; }

    public SoundCueTable? Cues { get; private set; }

    public void Register(SoundCueTable cues)
    {
        ArgumentNullException.ThrowIfNull(cues);
        if (ReferenceEquals(cues, Cues)) return;
        if (Cues is not null) throw new InvalidOperationException("This player has its sound cues already; an engine plays one table.");
        limiter = new SoundLimiter(cues);
        Cues = cues;
        OnRegistered(cues);
    }

    public AudioSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            AudioSettings clamped = value.Clamped();
            if (clamped == settings) return;
            settings = clamped;
            OnSettingsChanged(settings);
            ApplyMusic(Music, MusicGain);
        }
    }

    /// <summary>Volume the music should play at now: 0 when muted or switched off.</summary>
    protected float MusicGain => settings.Muted || !settings.MusicEnabled ? 0f : settings.MusicVolume;

    private float EffectsGain => settings.Muted ? 0f : settings.EffectsVolume;

    /// <summary>The limits <paramref name="cue"/> plays under (an output sizes its voices by them).</summary>
    protected SoundCueRule RuleOf(SoundCue cue) => Limiter.RuleOf(cue);

    private SoundLimiter Limiter => limiter ?? throw NothingRegistered();

    private static InvalidOperationException NothingRegistered() => new("No sound cues are registered with this player.");

    internal void Attach(Engine engine)
    {
        Engine = engine;
        random = new GameRandom(engine.Settings.Seed);
        OnAttached(engine);
    }

    public bool Play(SoundCue cue, float pitchVariation = 0f) => Start(cue, pitchVariation, 0f, 1f);

    public bool PlayAt(SoundCue cue, Vector3 worldPosition, float pitchVariation = 0f)
    {
        (float pan, float gain) = Placement(worldPosition);
        return Start(cue, pitchVariation, pan, gain);
    }

    public void PlayMusic(SoundCue track)
    {
        ArgumentNullException.ThrowIfNull(track);
        SoundCueTable cues = Cues ?? throw NothingRegistered();
        if (!cues.Contains(track)) throw SoundCueTable.NotDeclared(track);
        if (!track.IsLoop) throw new ArgumentException($"{track} is an effect, not a loop.", nameof(track));
        Music = track;
        ApplyMusic(Music, MusicGain);
    }

    public void StopMusic()
    {
        Music = null;
        ApplyMusic(null, 0f);
    }

    private bool Start(SoundCue cue, float pitchVariation, float pan, float gain)
    {
        ArgumentNullException.ThrowIfNull(cue);
        SoundLimiter limits = Limiter;
        SoundCueRule rule = limits.RuleOf(cue);
        if (cue.IsLoop) return false;
        bool admitted = rule.Interface
            ? limits.TryStart(cue, wallClock.GetElapsedTime(wallStart).TotalSeconds)
            : limits.TryStart(cue, Engine?.Clock.TimeAsDouble ?? 0d, HoldScale());
        if (!admitted) return false;
        float spread = float.IsFinite(pitchVariation) ? Math.Clamp(pitchVariation, 0f, 0.5f) : 0f;
        float pitch = spread > 0f ? 1f + random.Range(-spread, spread) : 1f;
        StartVoice(cue, new SoundVoice(EffectsGain * gain, pan, pitch));
        return true;
    }

    /// <summary>Game seconds per real second, so a voice's hold in game time matches its length in real time.</summary>
    private double HoldScale()
    {
        float scale = Engine?.Clock.TimeScale ?? 1f;
        return float.IsFinite(scale) && scale > 0f ? scale : 1d;
    }

    private (float Pan, float Gain) Placement(Vector3 world)
    {
        if (Engine?.MainCamera is not { Exists: true } camera || Engine.Screen.Width <= 0) return (0f, 1f);
        Vector3 screen = camera.WorldToScreen(world);
        if (!(screen.Z > 0f)) return (0f, OffScreenGain);
        float x = screen.X / Engine.Screen.Width * 2f - 1f;
        float y = screen.Y / Math.Max(1, Engine.Screen.Height) * 2f - 1f;
        float gain = Math.Abs(x) > 1f || Math.Abs(y) > 1f ? OffScreenGain : 1f;
        return (Math.Clamp(x, -1f, 1f) * EdgePan, gain);
    }

    /// <summary>Makes the sound of an admitted effect. Called on the main thread; must not block.</summary>
    protected abstract void StartVoice(SoundCue cue, SoundVoice voice);

    /// <summary>Plays <paramref name="track"/> at <paramref name="volume"/> (0 pauses it), or stops the music when null.</summary>
    protected abstract void ApplyMusic(SoundCue? track, float volume);

    /// <summary>The settings changed (an output may keep them).</summary>
    protected virtual void OnSettingsChanged(AudioSettings newSettings)
    {
    }

    /// <summary>The game's cues were registered (an output may size its voices here).</summary>
    protected virtual void OnRegistered(SoundCueTable cues)
    {
    }

    /// <summary>The engine was made with this player (an output may log here).</summary>
    protected virtual void OnAttached(Engine engine)
    {
    }
}
