/*
 * Checks that game speed changes only how many fixed steps a frame takes, not what a step does.
 * PlayFrames stands in for the window loop: it turns frame time and the clock's time scale into
 * whole steps and runs them on the headless host. The tests set the speed through SetSpeed, keys
 * or HUD buttons, then compare step counts, clock readings and the serialized player record. That
 * record is read from static state, so it has to be taken before another world is created.
 */
using Desktop.Window;
using Game.Idle;
using Platform.Settings;
using Platform.Widgets;

namespace Tests.Game.Idle;

public class GameSpeedTests
{
    /// <summary>Frames of 1/60 s through the window's step accumulator at the game's current time scale.</summary>
    private static int PlayFrames(IdleWorld world, int frames)
    {
        var acc = new StepAccumulator(world.Game.Engine.Clock.FixedDelta);
        int steps = 0;
        for (int f = 0; f < frames; f++)
        {
            // A frame rarely holds a whole number of steps, and the accumulator carries the rest
            // over: at speed 4 a frame is worth 4 / 60 / 0.02 = 3.33 steps, so some frames run
            // three and others four.
            int due = acc.Advance(1.0 / 60, world.Game.Engine.Clock.TimeScale);
            world.Game.Host.Step(due);
            steps += due;
        }
        return steps;
    }

    [Fact]
    public void Speed_four_reaches_the_same_record_as_speed_one_in_a_quarter_of_the_frames()
    {
        const float gameSeconds = 120f;
        string atOne;
        using (var one = new IdleWorld())
        {
            one.Controls.speed!.SetSpeed(1);
            PlayFrames(one, (int)(gameSeconds * 60));
            Assert.Equal(gameSeconds, one.Game.Engine.Clock.Time, 1);
            atOne = IdleWorld.Record();
        }

        using var four = new IdleWorld();
        four.Controls.HandleKey(IdleKey.Speed4);
        Assert.Equal(4f, four.Game.Engine.Clock.TimeScale);
        // 120 game seconds are 7200 frames at speed 1 and 1800 at speed 4; both come to 6000 steps
        // of 0.02 s, which is why the records can be equal.
        PlayFrames(four, (int)(gameSeconds * 60 / 4));

        Assert.Equal(gameSeconds, four.Game.Engine.Clock.Time, 1);
        // The step length must not grow with the speed, or the simulation would take other steps
        // and end in another record.
        Assert.Equal(0.02f, four.Game.Engine.Clock.FixedDelta);
        Assert.Equal(atOne, IdleWorld.Record());
    }

    [Fact]
    public void Pause_advances_nothing_while_panels_still_open_and_close()
    {
        using var world = new IdleWorld();
        world.Game.RunUntilInitialized();
        GameSpeed speed = world.Controls.speed!;
        Assert.False(speed.pausedSign!.ActiveSelf);

        world.Controls.HandleKey(IdleKey.TogglePause);
        long steps = world.Game.Engine.Clock.StepCount;
        string record = IdleWorld.Record();
        // Ten seconds of frames yield no step at time scale 0, so the panels below have to react
        // to the keys without the simulation moving.
        Assert.Equal(0, PlayFrames(world, 600));
        Assert.True(speed.pausedSign.ActiveInHierarchy);

        world.Controls.HandleKey(IdleKey.Escape);
        Assert.True(world.Controls.settingsPanel!.IsOpen);
        world.Controls.HandleKey(IdleKey.Escape);
        Assert.False(world.Controls.settingsPanel.IsOpen);

        Assert.Equal(steps, world.Game.Engine.Clock.StepCount);
        Assert.Equal(record, IdleWorld.Record());

        world.Controls.HandleKey(IdleKey.TogglePause);
        Assert.False(speed.pausedSign.ActiveSelf);
        // One second at speed 1 is 50 steps; 49 is accepted because the sum of the frame times may
        // fall just short of the last one.
        Assert.True(PlayFrames(world, 60) >= 49);
    }

    [Fact]
    public void The_hud_buttons_set_the_speed_pause_and_open_the_settings()
    {
        using var world = new IdleWorld();
        world.Game.RunUntilInitialized();
        world.Game.Host.RunFor(1.1f); // the loading cover lifts
        Button ButtonNamed(string name) => world.Game.Host.Find(name)!.GetComponent<Button>()!;

        world.Game.Host.Tap(ButtonNamed("Speed×4"));
        Assert.Equal(4, world.Controls.speed!.Speed);
        world.Game.Host.Tap(ButtonNamed("Speed暂停"));
        Assert.Equal(0f, world.Game.Engine.Clock.TimeScale);
        world.Game.Host.Tap(ButtonNamed("Speed设置"));
        Assert.True(world.Controls.settingsPanel!.IsOpen);
        world.Game.Host.Tap(world.Game.Host.Find("SettingsPanel")!.Find("Close")!.GetComponent<Button>()!);
        Assert.False(world.Controls.settingsPanel.IsOpen);
        world.Game.Host.Tap(ButtonNamed("Speed×2"));
        // Choosing a speed also ends the pause set above, so one tap brings the time scale from 0
        // to 2.
        Assert.Equal((2, false, 2f), (world.Controls.speed.Speed, world.Controls.speed.Paused, world.Game.Engine.Clock.TimeScale));
    }

    [Fact]
    public void The_speed_is_remembered_in_the_settings_file()
    {
        string folder = TestEngine.TempFolder();
        // The first world is disposed before the file is read, and the second starts on the same
        // folder, so the speed can only reach it through the settings file.
        using (var first = new IdleWorld(dataFolder: folder))
        {
            Assert.Equal(1, first.Controls.speed!.Speed);
            first.Controls.HandleKey(IdleKey.Speed2);
        }
        Assert.Equal(2, IdleSettings.Load(SettingsFile.Load(folder, _ => { })).Game.Speed);

        using var next = new IdleWorld(dataFolder: folder);
        Assert.Equal(2, next.Controls.speed!.Speed);
        Assert.Equal(2f, next.Game.Engine.Clock.TimeScale);
    }
}
