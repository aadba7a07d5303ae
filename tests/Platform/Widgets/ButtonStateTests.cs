/*
 * Checks how a button's state follows the pointer and which cue a click starts. Scene builds a
 * button half hidden by a pointer-catching panel and steps the engine once before any pointer
 * input. The theory hands its label to Drive, which turns it into pointer calls, and then reads
 * the state. The click test passes in a sound player that counts started cues and runs on a
 * hand-moved clock.
 */
using System.Numerics;
using Game.Audio;
using Microsoft.Extensions.Time.Testing;
using Platform.Audio;
using Platform.Hosting;
using Platform.Runtime;
using Platform.Scene;
using Platform.Widgets;
using Xunit;

namespace Tests.Platform.Widgets;

public class ButtonStateTests
{
    /// <summary>
    /// The button spans x 0 to 200 and the cover x 100 to 200, both y 0 to 100. OnButton hits the
    /// bare half, OnCover lies over both, and Away misses both.
    /// </summary>
    private static readonly Vector2 OnButton = new(50, 50), OnCover = new(150, 50), Away = new(500, 500);

    /// <summary>A 200 × 100 button at the origin whose right half is covered by a panel that catches the pointer.</summary>
    private static (Engine Engine, Button Button) Scene(SilentSoundPlayer? sound = null)
    {
        Engine engine = sound is null ? TestEngine.Create()
            : new Engine(new EngineSettings { LogToConsole = false, DataFolder = TestEngine.TempFolder(), LogFile = "" }, new EngineServices { Sound = sound });
        GameObject canvas = engine.CreateRoot("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        GameObject obj = canvas.CreateChild("button");
        obj.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        Button button = obj.AddComponent<Button>();
        GameObject cover = canvas.CreateChild("cover");
        cover.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(100, 0), new Vector2(100, 100));
        cover.AddComponent<Image>().RaycastTarget = true;
        engine.Step();
        return (engine, button);
    }

    [Theory]
    [InlineData("away", ButtonState.Normal)]
    [InlineData("over", ButtonState.Hovered)]
    [InlineData("over a cover above it", ButtonState.Normal)]
    [InlineData("held over", ButtonState.Pressed)]
    [InlineData("held, then dragged off", ButtonState.Hovered)]
    [InlineData("held, dragged off and back", ButtonState.Pressed)]
    [InlineData("released over", ButtonState.Hovered)]
    [InlineData("over, not interactable", ButtonState.Disabled)]
    [InlineData("held over, not interactable", ButtonState.Disabled)]
    public void The_look_follows_the_pointer(string how, ButtonState expected)
    {
        (Engine engine, Button button) = Scene();
        using (engine)
        {
            Drive(engine, button, how);
            Assert.Equal(expected, button.State);
        }
    }

    /// <summary>
    /// The labels must match the InlineData text exactly; an unknown one throws, so a typo cannot
    /// pass as "no input". No engine step is called here, so the state has to follow from the
    /// pointer calls.
    /// </summary>
    private static void Drive(Engine engine, Button button, string how)
    {
        var pointer = engine.Pointer;
        switch (how)
        {
            case "away": pointer.MoveTo(OnButton); pointer.MoveTo(Away); break;
            case "over": pointer.MoveTo(OnButton); break;
            case "over a cover above it": pointer.MoveTo(OnCover); break;
            case "held over": pointer.Press(OnButton); break;
            // The press is still down when the pointer reaches Away, which is why Hovered is
            // expected here but Normal for the same spot without a press.
            case "held, then dragged off": pointer.Press(OnButton); pointer.MoveTo(Away); break;
            case "held, dragged off and back": pointer.Press(OnButton); pointer.MoveTo(Away); pointer.MoveTo(OnButton); break;
            case "released over": pointer.Tap(OnButton); break;
            case "over, not interactable": button.Interactable = false; pointer.MoveTo(OnButton); break;
            case "held over, not interactable": button.Interactable = false; pointer.Press(OnButton); break;
            default: throw new ArgumentException(how);
        }
    }

    [Fact]
    public void A_handler_that_refuses_makes_the_click_a_refusal_and_a_disabled_button_runs_no_handler()
    {
        var wall = new FakeTimeProvider(); // the sound limiter's wall clock, moved by hand
        var sound = new SilentSoundPlayer(wall);
        sound.Register(GameCues.Table);
        (Engine engine, Button button) = Scene(sound);
        using Engine owned = engine;
        var ran = new List<string>();
        bool accept = false;
        button.AddClickHandler(() => ran.Add("plain"));
        button.AddClickHandler(() =>
        {
            ran.Add("checked");
            return accept;
        });

        // With accept still false the second handler refuses: both handlers run, yet the refusal
        // cue starts and the click cue does not.
        engine.Pointer.Tap(OnButton);
        Assert.Equal(["plain", "checked"], ran);
        Assert.Equal((0, 1), (sound.StartedCount(GameCues.ButtonClick), sound.StartedCount(GameCues.RefusedClick)));

        accept = true;
        // A second passes on the limiter's clock between taps, so that its spacing of cues does
        // not affect the counts.
        wall.Advance(TimeSpan.FromSeconds(1));
        engine.Pointer.Tap(OnButton);
        Assert.Equal((1, 1), (sound.StartedCount(GameCues.ButtonClick), sound.StartedCount(GameCues.RefusedClick)));

        button.Interactable = false;
        wall.Advance(TimeSpan.FromSeconds(1));
        engine.Pointer.Tap(OnButton);
        // Two taps ran two handlers each, giving 4. The third tap adds none but still starts a
        // second refusal cue.
        Assert.Equal(4, ran.Count);
        Assert.Equal((1, 2), (sound.StartedCount(GameCues.ButtonClick), sound.StartedCount(GameCues.RefusedClick)));
    }
}
