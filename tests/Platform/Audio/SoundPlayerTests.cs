/*
 * Drives sound players through a real engine and checks which effects are admitted and with what
 * volume, pan and pitch they reach the output. RecordingPlayer overrides the two output hooks, so
 * a test plays through engine.Sound and then reads Started and MusicCalls to see what got past the
 * limits; the silent player is checked through StartedCount instead. Time is moved by hand on two
 * clocks: Step and RunFor advance the game clock that rations game cues, and a FakeTimeProvider
 * advances the wall clock that rations interface cues. A cue table has to be registered before a
 * cue can be played directly.
 */
using System.Numerics;
using Game.Audio;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;

namespace Tests.Platform.Audio;

/// <summary>
/// xunit does not run the classes of one collection in parallel with each other.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public class SoundPlayerTests
{
    /// <summary>A player that keeps every admitted effect with the game time it started at.</summary>
    private sealed class RecordingPlayer(TimeProvider? wallClock = null) : SoundPlayer(wallClock)
    {
        public List<(SoundCue Cue, double Time, SoundVoice Voice)> Started { get; } = [];

        public List<(SoundCue? Track, float Volume)> MusicCalls { get; } = [];

        /// <summary>
        /// Reached for admitted effects alone, so a refused Play leaves no entry. It reads the
        /// engine's clock, so the player must already be attached to an engine when a cue starts.
        /// </summary>
        protected override void StartVoice(SoundCue cue, SoundVoice voice) => Started.Add((cue, Engine!.Clock.TimeAsDouble, voice));

        protected override void ApplyMusic(SoundCue? track, float volume) => MusicCalls.Add((track, volume));
    }

    /// <summary>
    /// Builds an engine around a recording player whose cue table is already registered. The fixed
    /// seed makes runs repeatable, and the empty LogFile keeps the engine from opening a log file.
    /// </summary>
    private static (Engine Engine, RecordingPlayer Player) Make(TimeProvider? wallClock = null)
    {
        var player = new RecordingPlayer(wallClock);
        player.Register(GameCues.Table);
        var engine = new Engine(
            new EngineSettings { LogToConsole = false, DataFolder = TestEngine.TempFolder(), Seed = 1, LogFile = "" },
            new EngineServices { Sound = player });
        return (engine, player);
    }

    private static readonly SoundCue[] Shots = [GameCues.ArrowShot, GameCues.PiercerShot, GameCues.FrostShot, GameCues.CannonShot];

    [Fact]
    public void A_burst_of_200_shots_in_one_frame_starts_one_voice_and_a_steady_barrage_keeps_every_limit()
    {
        (Engine engine, RecordingPlayer player) = Make();
        engine.Step();
        // Game time stands still between steps, so the first shot is admitted and the other 199
        // fall inside the cue's minimum interval.
        for (int i = 0; i < 200; i++) Assert.Equal(i == 0, engine.Sound.Play(GameCues.ArrowShot, 0.05f));
        Assert.Single(player.Started);

        // Two seconds of 200 shots of every kind in every step.
        player.Started.Clear();
        // A hundred steps stand for the two seconds used in the rate check below, that is 0.02 s a
        // step.
        for (int step = 0; step < 100; step++)
        {
            engine.Step();
            foreach (SoundCue shot in Shots)
                for (int i = 0; i < 200; i++) engine.Sound.Play(shot);
        }

        foreach (SoundCue shot in Shots)
        {
            SoundCueRule rule = GameCues.Table.RuleOf(shot);
            double[] starts = [.. player.Started.Where(s => s.Cue == shot).Select(s => s.Time)];
            // Starts are recorded in time order, so comparing neighbours covers every pair. The
            // 1e-6 absorbs rounding in the summed times.
            for (int i = 1; i < starts.Length; i++)
                Assert.True(starts[i] - starts[i - 1] >= rule.MinInterval - 1e-6, $"{shot}: starts {starts[i - 1]} and {starts[i]} closer than {rule.MinInterval}");
            foreach (double t in starts)
            {
                // A voice counts as live from its start up to, but not including, start +
                // HoldSeconds. The number of live voices can rise only at a start, so checking at
                // the starts finds the peak.
                int live = starts.Count(s => s <= t && t < s + rule.HoldSeconds);
                Assert.True(live <= rule.Voices, $"{shot}: {live} voices at {t}, limit {rule.Voices}");
            }
            // Rationed, not starved: the cue sounds at the rate its limits allow.
            double allowedRate = Math.Min(1.0 / rule.MinInterval, rule.Voices / rule.HoldSeconds);
            // The stricter of the two limits sets the rate. With a 0.05 s interval and 2 voices
            // held 0.2 s, for instance, that is min(20, 10) = 10 a second, so 14 to 21 starts
            // pass. The lower bound leaves room for starts that must wait for the next step; the
            // extra one above is the start at the very beginning.
            Assert.InRange(starts.Length, (int)(2.0 * allowedRate * 0.7), (int)(2.0 * allowedRate) + 1);
        }
    }

    [Fact]
    public void Game_cues_follow_game_time_and_interface_cues_the_wall_clock()
    {
        var wall = new FakeTimeProvider();
        (Engine engine, RecordingPlayer player) = Make(wall);
        engine.Step();

        // Paused: no steps. A kill cannot repeat at the same game time; menu clicks still answer.
        Assert.True(engine.Sound.Play(GameCues.Kill));
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            Assert.False(engine.Sound.Play(GameCues.Kill));
            if (engine.Sound.Play(GameCues.ButtonClick)) clicks++;
            // This frees the click for the next round, and after the tenth round for the click
            // asserted below the loop. Without it the later clicks would be thinned like the last
            // one in this test.
            wall.Advance(TimeSpan.FromSeconds(0.2));
        }
        Assert.Equal(10, clicks);

        // Clicks faster than the interval are thinned by the wall clock, whatever the game does.
        Assert.True(engine.Sound.Play(GameCues.ButtonClick));
        // No wall time has passed since the click just above, so this one is inside the minimum
        // interval.
        Assert.False(engine.Sound.Play(GameCues.ButtonClick));

        // Game time moves on: the kill sounds again.
        engine.RunFor(0.1f);
        Assert.True(engine.Sound.Play(GameCues.Kill));
        Assert.Equal(2, player.Started.Count(s => s.Cue == GameCues.Kill));
    }

    [Fact]
    public void Faster_game_speed_holds_voices_longer_in_game_time()
    {
        // At 4× speed a 0.35 s kill lasts 1.4 game seconds: four voices fill and the fifth waits.
        (Engine engine, RecordingPlayer player) = Make();
        engine.Clock.TimeScale = 4f;
        // Twenty tries are more than the four voices can take, so the fifth start has to wait
        // until a voice is released.
        for (int i = 0; i < 20; i++)
        {
            engine.RunFor(0.1f);
            engine.Sound.Play(GameCues.Kill);
        }
        double[] starts = [.. player.Started.Select(s => s.Time)];
        Assert.Equal(4, starts.Count(t => t < 1.4));
        // Index 4 is the fifth start. It may come only when the first voice ends, 0.35 × 4 = 1.4
        // game seconds after it began.
        Assert.True(starts[4] - starts[0] >= 1.4 - 1e-6);
    }

    [Fact]
    public void Volumes_mute_and_music_switches_reach_the_output_clamped()
    {
        (Engine engine, RecordingPlayer player) = Make();
        engine.Sound.PlayMusic(GameCues.BackgroundLoop);
        // The last entry is the newest call: starting a track passes it to the output at once, at
        // the volume in the settings.
        Assert.Equal((GameCues.BackgroundLoop, AudioSettings.Default.MusicVolume), player.MusicCalls[^1]);

        engine.Sound.Settings = new AudioSettings { EffectsVolume = 3f, MusicVolume = float.NaN };
        Assert.Equal(1f, engine.Sound.Settings.EffectsVolume);
        // NaN has no nearest bound to be held to, so it becomes the default, whereas 3 above is
        // held to 1.
        Assert.Equal(AudioSettings.Default.MusicVolume, engine.Sound.Settings.MusicVolume);
        engine.Sound.Play(GameCues.Purchase);
        Assert.Equal(1f, player.Started[^1].Voice.Volume);

        engine.Sound.Settings = engine.Sound.Settings with { MusicEnabled = false };
        // Switching music off keeps the track and sends volume 0, so it can be heard again later
        // without another PlayMusic. Muting, checked next, does the same.
        Assert.Equal((GameCues.BackgroundLoop, 0f), player.MusicCalls[^1]);
        engine.Sound.Settings = engine.Sound.Settings with { MusicEnabled = true, Muted = true };
        Assert.Equal((GameCues.BackgroundLoop, 0f), player.MusicCalls[^1]);
        engine.Step();
        engine.Sound.Play(GameCues.Kill);
        // A muted effect is still admitted and started, at volume 0, so muting does not change
        // which cues the limits let through.
        Assert.Equal(0f, player.Started[^1].Voice.Volume);

        engine.Sound.StopMusic();
        Assert.Null(engine.Sound.Music);
        Assert.Equal((null, 0f), player.MusicCalls[^1]);
        // The two kinds of cue fail differently when mixed up: a loop played as an effect is
        // refused with false, while an effect played as music throws.
        Assert.False(engine.Sound.Play(GameCues.BackgroundLoop));
        Assert.Throws<ArgumentException>(() => engine.Sound.PlayMusic(GameCues.Kill));
    }

    [Fact]
    public void Placed_effects_pan_to_their_side_of_the_screen_and_pitch_stays_in_its_spread()
    {
        (Engine engine, RecordingPlayer player) = Make();
        var cameraObject = engine.CreateRoot("Camera");
        cameraObject.LocalPosition = new Vector3(0, 10, 10);
        engine.MainCamera = cameraObject.AddComponent<Camera>();
        engine.MainCamera.Target = Vector3.Zero;

        (Vector3 World, float MinPan, float MaxPan, float Gain)[] cases =
        [
            (Vector3.Zero, -0.01f, 0.01f, 1f),
            (new Vector3(-2, 0, 0), -SoundPlayer.EdgePan, -0.05f, 1f),
            (new Vector3(2, 0, 0), 0.05f, SoundPlayer.EdgePan, 1f),
            (new Vector3(500, 0, 0), SoundPlayer.EdgePan, SoundPlayer.EdgePan, SoundPlayer.OffScreenGain),
            (new Vector3(0, 10, 30), 0f, 0f, SoundPlayer.OffScreenGain),
        ];
        // The camera stands at (0, 10, 10) and looks at the origin. The point at x = 500 is far
        // off to the right, so its pan stops at EdgePan and its gain drops. The point (0, 10, 30)
        // lies behind the camera, where a projected side would mean nothing, so it is centred and
        // gets the off-screen gain.
        foreach (var c in cases)
        {
            // A second of game time lets the limits on the previous explosion run out, so that
            // each case is admitted.
            engine.RunFor(1f);
            Assert.True(engine.Sound.PlayAt(GameCues.Explosion, c.World));
            SoundVoice voice = player.Started[^1].Voice;
            Assert.InRange(voice.Pan, c.MinPan, c.MaxPan);
            Assert.Equal(AudioSettings.Default.EffectsVolume * c.Gain, voice.Volume, 5);
        }

        var pitches = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            engine.RunFor(0.1f);
            Assert.True(engine.Sound.Play(GameCues.Kill, 0.1f));
            pitches.Add(player.Started[^1].Voice.Pitch);
        }
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        // A spread of 0.1 gives pitches from 0.9 to 1.1. The range check alone would also pass
        // with a constant pitch of 1, so the number of distinct values is checked too.
        Assert.True(pitches.Count > 10, "The pitch did not vary.");
    }

    [Fact]
    public void The_default_is_the_silent_player_and_playing_allocates_nothing()
    {
        Engine engine = TestEngine.Create();
        var silent = Assert.IsType<SilentSoundPlayer>(engine.Sound);
        GameCues.RegisterWith(engine);
        engine.Step();
        // A warm-up round: compiling the methods and first-use set-up happen here, before the
        // allocation count is taken.
        for (int i = 0; i < 100; i++) engine.Sound.PlayAt(GameCues.ArrowShot, Vector3.One, 0.05f);

        // This counter covers the current thread alone, so allocations made meanwhile on other
        // threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 50; step++)
        {
            engine.Step();
            for (int i = 0; i < 100; i++)
            {
                engine.Sound.PlayAt(GameCues.ArrowShot, Vector3.One, 0.05f);
                engine.Sound.Play(GameCues.ButtonClick);
            }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Of 5,100 shots asked for, warm-up included, only a rationed few start. The lower bound
        // proves that the measured loop went through real starts and not just refusals.
        Assert.InRange(silent.StartedCount(GameCues.ArrowShot), 10, 30);
    }

    [Fact]
    public void A_tapped_button_clicks_and_a_disabled_one_sounds_the_refusal_without_running_its_handler()
    {
        var wall = new FakeTimeProvider();
        var silent = new SilentSoundPlayer(wall);
        silent.Register(GameCues.Table);
        using var engine = new Engine(new EngineSettings { LogToConsole = false, DataFolder = TestEngine.TempFolder(), LogFile = "" }, new EngineServices { Sound = silent });
        GameObject canvas = engine.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        GameObject obj = canvas.CreateChild("buy");
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        Button button = obj.AddComponent<Button>();
        int clicks = 0;
        button.AddClickHandler(() => clicks++);
        engine.Step();

        engine.Pointer.Tap(new Vector2(50, 50));
        Assert.Equal((1, 1, 0), (clicks, silent.StartedCount(GameCues.ButtonClick), silent.StartedCount(GameCues.RefusedClick)));

        button.Interactable = false;
        // Moves the wall clock past the interface cues' interval, so that a missing refusal could
        // not be put down to thinning.
        wall.Advance(TimeSpan.FromSeconds(1));
        engine.Pointer.Press(new Vector2(50, 50));
        Assert.False(button.IsPressed);
        engine.Pointer.Release(new Vector2(50, 50));
        // The refusal sounds once for the whole press and release, and the click count stays at 1
        // because the handler did not run.
        Assert.Equal((1, 1, 1), (clicks, silent.StartedCount(GameCues.ButtonClick), silent.StartedCount(GameCues.RefusedClick)));

        // Released elsewhere, or inactive: no click and no refusal.
        wall.Advance(TimeSpan.FromSeconds(1));
        // The button is still disabled here. A refusal, like a click, needs the release to land on
        // the button, and (500, 500) is outside its 100 by 100 area.
        engine.Pointer.Press(new Vector2(50, 50));
        engine.Pointer.Release(new Vector2(500, 500));
        obj.SetActive(false);
        wall.Advance(TimeSpan.FromSeconds(1));
        button.Click();
        Assert.Equal((1, 1, 1), (clicks, silent.StartedCount(GameCues.ButtonClick), silent.StartedCount(GameCues.RefusedClick)));
    }

    [Fact]
    public void A_player_plays_only_the_cues_of_the_one_table_registered_with_it_and_buttons_wait_for_it()
    {
        var table = new SoundCueTable();
        SoundCue click = table.ButtonClick = table.Effect("click", new SoundCueRule(1, 0f, 0.1f));
        SoundCue loop = table.Loop("loop");
        Assert.Throws<ArgumentException>(() => table.Effect("click", new SoundCueRule(1, 0f, 0.1f)));
        Assert.Throws<ArgumentException>(() => table.Effect("silent", new SoundCueRule(0, 0f, 0.1f)));
        // A loop cannot serve as a button's cue, so the assignment itself throws and does not wait
        // for a button to be used.
        Assert.Throws<ArgumentException>(() => table.ButtonRefusal = loop);
        var other = new SoundCueTable();
        // Names must be unique within one table only. This cue shares the name "click" but belongs
        // to another table, and the player refuses it below.
        SoundCue foreign = other.Effect("click", new SoundCueRule(1, 0f, 0.1f));

        using Engine engine = TestEngine.Create();
        var silent = Assert.IsType<SilentSoundPlayer>(engine.Sound);
        GameObject canvas = engine.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        GameObject obj = canvas.CreateChild("button");
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        obj.AddComponent<Button>();
        engine.Step();

        engine.Pointer.Tap(new Vector2(50, 50)); // no table yet: a silent click, no failure
        Assert.Throws<InvalidOperationException>(() => engine.Sound.Play(click));

        engine.Sound.Register(table);
        // Registering the same table again is harmless; a different one throws. Registration also
        // closes the table, so adding a cue afterwards fails.
        engine.Sound.Register(table);
        Assert.Throws<InvalidOperationException>(() => engine.Sound.Register(other));
        Assert.Throws<InvalidOperationException>(() => table.Effect("late", new SoundCueRule(1, 0f, 0.1f)));
        Assert.Throws<ArgumentException>(() => engine.Sound.Play(foreign));
        Assert.Throws<ArgumentException>(() => engine.Sound.PlayMusic(foreign));

        engine.Pointer.Tap(new Vector2(50, 50));
        // The count is 1, not 2: the tap made before the table was registered was dropped, not
        // saved up.
        Assert.Equal(1, silent.StartedCount(click));
        Assert.False(engine.Sound.Play(loop));
        engine.Sound.PlayMusic(loop);
        Assert.Same(loop, engine.Sound.Music);
    }
}
