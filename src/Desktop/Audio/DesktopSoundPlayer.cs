using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Runtime;
using Platform.Settings;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device: the game's renderers for the effects and the music run on
/// workers while the game starts; once the game has registered its cues each effect becomes a sound
/// with one alias per voice its rule allows, and the loop is streamed as music; everything silent
/// while the window is minimised. Without a device it runs the same rules silently. The player's
/// settings live in the "audio" section of the settings file.
/// </summary>
internal sealed unsafe class DesktopSoundPlayer : SoundPlayer, IDisposable
{
    /// <summary>Seconds a settings change must rest before it is written (a dragged slider writes once).</summary>
    private const double SaveDelaySeconds = 0.5;

    /// <summary>Frames per half of the music stream's buffer: about 0.19 s, so a slow frame never starves it.</summary>
    private const int MusicBufferFrames = 8192;

    private Sound[]?[] voices = [];
    private int[] nextVoice = [];
    private readonly long openedAt;
    private Task<SampleBank>? effectsRender;
    private Task<SampleBank>? loopRender;
    private SoundCue? musicCue;
    private Music music;
    private byte* musicData;
    private bool musicLoaded, musicStarted, musicPaused;
    private SoundCue? track;
    private float trackVolume;
    private bool suspended;
    private SettingsFile? settingsFile;
    private bool loadingSettings;
    private long? changedAt;
    private bool disposed;

    /// <summary>
    /// Opens the default audio device and, when there is one, starts the renders (call after the window
    /// exists): <paramref name="renderEffects"/> gives the effects, <paramref name="renderMusic"/> the loop
    /// to stream as music (the first cue of its bank).
    /// </summary>
    public DesktopSoundPlayer(Func<SampleBank> renderEffects, Func<SampleBank> renderMusic)
    {
        ArgumentNullException.ThrowIfNull(renderEffects);
        ArgumentNullException.ThrowIfNull(renderMusic);
        // Raylib reports a missing device on stdout itself; the game's log says it once, in Start.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (!DeviceReady) return;
        openedAt = Stopwatch.GetTimestamp();
        effectsRender = Task.Run(renderEffects);
        loopRender = Task.Run(renderMusic);
    }

    /// <summary>Whether a device was opened; without one nothing is loaded or played.</summary>
    public bool DeviceReady { get; }

    /// <summary>
    /// Once the engine is made with this player and its log file is open: says in the log how sound
    /// starts and applies the saved settings (the game scene starts the background loop).
    /// </summary>
    public void Start()
    {
        Engine engine = Engine ?? throw new InvalidOperationException("Make the engine with this player before starting it.");
        if (!DeviceReady) engine.Log.Warn("Audio: no sound device; the game runs silently");
        settingsFile = engine.SettingsFile;
        loadingSettings = true;
        try
        {
            Settings = AudioSettingsSection.Load(settingsFile);
        }
        finally
        {
            loadingSettings = false;
        }
    }

    /// <summary>Once a frame: silence while minimised, load what the workers rendered (once the cues are registered), feed the music, write changed settings.</summary>
    public void Update(bool minimised)
    {
        if (disposed) return;
        if (minimised != suspended)
        {
            suspended = minimised;
            if (DeviceReady) Raylib.SetMasterVolume(suspended ? 0f : 1f);
            RefreshMusic();
        }
        if (effectsRender is { IsCompleted: true } effects && Cues is SoundCueTable cues)
        {
            effectsRender = null;
            LoadEffects(effects, cues);
        }
        if (loopRender is { IsCompleted: true } render && effectsRender is null)
        {
            loopRender = null;
            LoadMusic(render);
        }
        if (musicStarted && !musicPaused) Raylib.UpdateMusicStream(music);
        if (changedAt is long at && Stopwatch.GetElapsedTime(at).TotalSeconds >= SaveDelaySeconds) SaveSettings();
    }

    protected override void StartVoice(SoundCue cue, SoundVoice voice)
    {
        if (!DeviceReady || suspended || voice.Volume <= 0f || cue.Id >= voices.Length || voices[cue.Id] is not Sound[] pool) return;
        // Playing a voice that still sounds restarts it.
        Sound sound = pool[PickVoice(cue, pool)];
        Raylib.SetSoundVolume(sound, voice.Volume);
        Raylib.SetSoundPitch(sound, voice.Pitch);
        // Raylib 5.5 pans 1 fully left and 0 fully right.
        Raylib.SetSoundPan(sound, 0.5f - 0.5f * voice.Pan);
        Raylib.PlaySound(sound);
    }

    protected override void ApplyMusic(SoundCue? track, float volume)
    {
        this.track = track;
        trackVolume = volume;
        RefreshMusic();
    }

    protected override void OnSettingsChanged(AudioSettings newSettings)
    {
        if (!loadingSettings) changedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>A voice that is not playing, else the one started longest ago.</summary>
    private int PickVoice(SoundCue cue, Sound[] pool)
    {
        int c = cue.Id;
        for (int i = 0; i < pool.Length; i++)
        {
            int v = (nextVoice[c] + i) % pool.Length;
            if (!Raylib.IsSoundPlaying(pool[v]))
            {
                nextVoice[c] = (v + 1) % pool.Length;
                return v;
            }
        }
        int oldest = nextVoice[c];
        nextVoice[c] = (oldest + 1) % pool.Length;
        return oldest;
    }

    private void LoadEffects(Task<SampleBank> render, SoundCueTable cues)
    {
        SampleBank bank;
        try
        {
            bank = render.Result;
        }
        catch (AggregateException e)
        {
            Engine?.Log.Warn($"Audio: the effects could not be synthesised ({e.InnerException?.Message}); the game runs silently");
            return;
        }
        long start = Stopwatch.GetTimestamp();
        voices = new Sound[]?[cues.Count];
        nextVoice = new int[cues.Count];
        foreach (SoundCue cue in bank.Cues)
        {
            if (cues.Contains(cue) && !cue.IsLoop) voices[cue.Id] = LoadVoices(bank.Samples(cue), bank.SampleRate, RuleOf(cue).Voices);
            else Engine?.Log.Warn($"Audio: {cue} is not an effect of the game's cues; it is not loaded");
        }
        Engine?.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Audio: {bank.Cues.Count} effects synthesised in {bank.Elapsed.TotalMilliseconds:F0} ms on a worker, " +
            $"loaded in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms, ready {Stopwatch.GetElapsedTime(openedAt).TotalMilliseconds:F0} ms after the device opened"));
    }

    private static Sound[] LoadVoices(float[] samples, int sampleRate, int count)
    {
        short[] pcm = Pcm16.From(samples);
        Sound source;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
        }
        var pool = new Sound[Math.Max(1, count)];
        pool[0] = source;
        for (int i = 1; i < pool.Length; i++) pool[i] = Raylib.LoadSoundAlias(source);
        return pool;
    }

    private void LoadMusic(Task<SampleBank> render)
    {
        SampleBank bank;
        try
        {
            bank = render.Result;
        }
        catch (AggregateException e)
        {
            Engine?.Log.Warn($"Audio: the background loop could not be rendered: {e.InnerException?.Message}");
            return;
        }
        if (bank.Cues.Count == 0)
        {
            Engine?.Log.Write("Audio: there is no background loop; playing without music");
            return;
        }
        SoundCue loop = bank.Cues[0];
        float[] samples = bank.Samples(loop);
        byte[] wav = WavFile.Encode(Pcm16.From(samples), bank.SampleRate);
        // The stream decodes from this memory while it plays, so it lives until the music is unloaded.
        musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(musicData, wav.Length));
        byte* type = stackalloc byte[] { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, musicData, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(musicData);
            musicData = null;
            Engine?.Log.Warn("Audio: the background loop could not be loaded; playing without music");
            return;
        }
        music.Looping = true;
        musicLoaded = true;
        musicCue = loop;
        Engine?.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Audio: background loop of {samples.Length / (double)bank.SampleRate:F1} s ready {Stopwatch.GetElapsedTime(openedAt).TotalMilliseconds:F0} ms after the device opened"));
        RefreshMusic();
    }

    private void RefreshMusic()
    {
        if (!musicLoaded) return;
        bool audible = track is not null && track == musicCue && trackVolume > 0f && !suspended;
        if (audible)
        {
            Raylib.SetMusicVolume(music, trackVolume);
            if (!musicStarted) Raylib.PlayMusicStream(music);
            else if (musicPaused) Raylib.ResumeMusicStream(music);
            musicStarted = true;
            musicPaused = false;
        }
        else if (musicStarted && track != musicCue)
        {
            Raylib.StopMusicStream(music);
            musicStarted = musicPaused = false;
        }
        else if (musicStarted && !musicPaused)
        {
            Raylib.PauseMusicStream(music);
            musicPaused = true;
        }
    }

    private void SaveSettings()
    {
        changedAt = null;
        if (settingsFile is not null) AudioSettingsSection.Save(settingsFile, Settings);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (changedAt is not null) SaveSettings();
        if (!DeviceReady) return;
        foreach (Sound[]? pool in voices)
        {
            if (pool is null) continue;
            for (int i = 1; i < pool.Length; i++) Raylib.UnloadSoundAlias(pool[i]);
            Raylib.UnloadSound(pool[0]);
        }
        if (musicLoaded)
        {
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(musicData);
            musicData = null;
            musicLoaded = false;
        }
        Raylib.CloseAudioDevice();
    }
}
