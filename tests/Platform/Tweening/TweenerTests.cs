/*
 * Drives tweens with an engine stepped by hand and checks where they move things, when they end
 * and what their completions do. The clock advances 0.02 s a step, and a tween ends in the first
 * step at or after its start plus its duration, so many expected values are step counts. Tests
 * start a tween through engine.Tweens, step or run the engine, then read the target, the Tween
 * handle and ActiveCount. However a tween ends, by time, by Kill or with its target, its
 * completions run once.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.Tweening;
using Platform.Widgets;
using Xunit;

namespace Tests.Platform.Tweening;

public class TweenerTests
{
    [Fact]
    public void A_shake_swings_both_ways_within_its_strength_and_ends_exactly_at_rest_even_when_moved_meanwhile()
    {
        using Engine engine = TestEngine.Create();
        GameObject canvas = engine.CreateRoot("canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        GameObject price = canvas.CreateChild("price");
        // Fractions that floats cannot hold exactly, so adding and taking away an offset
        // carelessly would leave a trace at the end.
        RectTransform rect = price.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(100.3f, 40.7f), new Vector2(80, 30));
        var rest = rect.AnchoredPosition;
        engine.Tweens.ShakeX(price, 6f, 0.4f);
        var offsets = new List<float>();
        // Ten steps are 0.2 s, the first half of the shake.
        for (int i = 0; i < 10; i++)
        {
            engine.Step();
            offsets.Add(rect.AnchoredPosition.X - rest.X);
            Assert.Equal(rest.Y, rect.AnchoredPosition.Y);
        }
        Assert.Contains(offsets, d => d > 1f);
        Assert.Contains(offsets, d => d < -1f);
        Assert.All(offsets, d => Assert.InRange(d, -6f, 6f));

        var moved = new Vector2(150.9f, 61.1f); // a new UI scale lays the label out again mid-shake
        rect.AnchoredPosition = moved;
        engine.RunFor(0.4f);
        // The label ends at its new place and not at the one where the shake began, so the shake
        // must work as an offset on the current position and not restore a remembered one.
        Assert.Equal(moved, rect.AnchoredPosition);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Punch_whose_completion_destroys_the_object_lives_exactly_its_duration()
    {
        Engine engine = TestEngine.Create();
        GameObject number = engine.CreateRoot("number");
        // Different on each axis, so the check for an even rise below can tell a rise that is
        // added from one that is multiplied.
        var rest = new Vector3(1.5f, 0.5f, 2f);
        number.LocalScale = rest;
        int completions = 0;
        Tween tween = engine.Tweens.PunchScale(number, 1.32f, 0.75f).OnComplete(() =>
        {
            completions++;
            number.Destroy();
        });

        float maxRise = 0f;
        while (engine.Clock.Time < 0.75f)
        {
            Assert.False(number.IsDestroyed);
            engine.Step();
            // The step that reaches the end has already destroyed the object; its state is checked
            // after the loop.
            if (engine.Clock.Time >= 0.75f) break;
            Vector3 scale = number.LocalScale;
            Vector3 rise = scale - rest;
            Assert.True(scale.X >= rest.X && scale.Y >= rest.Y && scale.Z >= rest.Z, $"scale {scale} below rest at {engine.Clock.Time}");
            Assert.True(MathF.Abs(rise.X - rise.Y) < 1e-5f && MathF.Abs(rise.X - rise.Z) < 1e-5f, $"uneven scale {scale}");
            Assert.False(number.IsDestroyed, $"destroyed early at {engine.Clock.Time}");
            // Step 19 of 38, with a small tolerance because the clock's time is a float.
            if (MathF.Abs(engine.Clock.Time - 0.38f) < 1e-4f) Assert.True(rise.X > 0.5f, $"rise {rise.X} midway");
            maxRise = MathF.Max(maxRise, rise.X);
        }

        Assert.Equal(38, engine.Clock.StepCount); // 0.76 s: the first step at or after 0.75 s
        Assert.True(number.IsDestroyed);
        Assert.Equal(rest, number.LocalScale);
        // The peak comes close to the asked strength of 1.32 and never passes it.
        Assert.InRange(maxRise, 1.25f, 1.32f);
        Assert.False(tween.IsActive);
        // Another second shows that the completion does not run again.
        engine.RunFor(1f);
        Assert.Equal(1, completions);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    private sealed class StartsTweenAtStep : Behaviour
    {
        public long AtStep;
        public float Duration;
        /// <summary>
        /// Stays -1 while the tween has not ended, which no expected step number equals.
        /// </summary>
        public long EndedAtStep = -1;

        protected override void OnFixedStep()
        {
            // Equality lets the tween start in one step only; the completion reads the step count
            // at the time it runs.
            if (Clock.StepCount == AtStep)
                Engine.Tweens.PunchScale(Owner, 1f, Duration).OnComplete(() => EndedAtStep = Clock.StepCount);
        }
    }

    [Theory]
    [InlineData(1, 0.9f, 46)]    // 0.9 s after 0.02 s
    [InlineData(10, 0.45f, 33)]  // 0.2 s + 0.45 s → first step at or after 0.65 s
    [InlineData(5, 0.05f, 8)]
    [InlineData(5, 0f, 5)]       // no duration: ends in the step that started it
    [InlineData(5, -1f, 5)]
    public void A_tween_started_in_a_fixed_step_ends_after_its_duration_of_game_time(long atStep, float duration, long expectedEnd)
    {
        Engine engine = TestEngine.Create();
        var starter = engine.CreateRoot("obj").AddComponent<StartsTweenAtStep>();
        starter.AtStep = atStep;
        starter.Duration = duration;

        engine.RunFor(2f);

        // For a start at step 5 and 0.05 s: 0.10 + 0.05 = 0.15 s, which is 7.5 steps, so it ends
        // in step 8. A negative duration counts as none.
        Assert.Equal(expectedEnd, starter.EndedAtStep);
        Assert.Equal(Vector3.One, starter.Owner.LocalScale);
    }

    [Fact]
    public void Move_and_MoveY_reach_their_targets_exactly()
    {
        Engine engine = TestEngine.Create();
        GameObject mover = engine.CreateRoot("mover");
        mover.Position = new Vector3(1f, 2f, 3f);
        GameObject parent = engine.CreateRoot("parent");
        // An offset parent makes world and local height differ, so MoveY has to aim at a height in
        // the world.
        parent.Position = new Vector3(10.3f, 5.1f, -3.7f);
        GameObject riser = parent.CreateChild("riser");
        riser.LocalPosition = new Vector3(0.1f, 0f, 0.3f);
        Vector3 riserStart = riser.Position;
        var target = new Vector3(-4.25f, 7.1f, 0.333f);

        Tween move = engine.Tweens.Move(mover, target, 0.5f);
        engine.Tweens.MoveY(riser, 42.7f, 0.5f).SetEase(Ease.Linear);

        // Twelve of the 25 steps that 0.5 s takes.
        engine.RunFor(0.24f);
        Vector3 mid = mover.Position;
        Assert.True(mid.X < 1f && mid.X > -4.25f && mid.Y > 2f && mid.Y < 7.1f, $"{mid}");
        Assert.True(riser.Position.Y > riserStart.Y && riser.Position.Y < 42.7f);
        // Exact equality: the axes that MoveY does not move must not pick up rounding on the way
        // through the parent.
        Assert.Equal(riserStart.X, riser.Position.X);
        Assert.Equal(riserStart.Z, riser.Position.Z);

        engine.RunFor(0.24f);
        // After 24 steps, 0.48 s, the tween still runs; the next step reaches 0.5 s and ends it.
        Assert.True(move.IsActive);
        engine.Step();
        Assert.False(move.IsActive);
        Assert.Equal(target, mover.Position);
        // Four decimals, since the height is the parent's 5.1 plus a local value and the sum may
        // round.
        Assert.Equal(42.7f, riser.Position.Y, 4);
        Assert.Equal(riserStart.X, riser.Position.X);
        Assert.Equal(riserStart.Z, riser.Position.Z);
    }

    [Fact]
    public void Widgets_move_by_their_screen_position()
    {
        Engine engine = TestEngine.Create();
        GameObject canvas = engine.CreateRoot("canvas");
        canvas.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(100, 50), new Vector2(400, 300));
        GameObject label = canvas.CreateChild("label");
        RectTransform rt = label.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(10, -20), new Vector2(80, 30));
        label.AddComponent<Label>();
        // The canvas corner (100, 50) plus half its size (200, 150) plus the offset (10, -20).
        Vector2 start = rt.ScreenPosition; // (310, 180)

        engine.Tweens.MoveY(label, 400f, 0.1f);
        engine.RunFor(0.1f);
        Assert.Equal(new Vector2(start.X, 400f), rt.ScreenPosition);
        // A widget is moved through its rectangle, and its transform stays untouched.
        Assert.Equal(Vector3.Zero, label.LocalPosition);

        engine.Tweens.Move(label, new Vector3(20f, 30f, 99f), 0.1f);
        engine.RunFor(0.1f);
        Assert.Equal(new Vector2(20f, 30f), rt.ScreenPosition);
        // The z of 99 is dropped, because a widget's position has only x and y and reports z as 0.
        Assert.Equal(new Vector3(20f, 30f, 0f), Tweener.GetPosition(label));
    }

    [Fact]
    public void Kill_stops_the_tween_and_runs_the_completion_once()
    {
        Engine engine = TestEngine.Create();
        GameObject obj = engine.CreateRoot("obj");
        int completions = 0;
        Tween tween = engine.Tweens.PunchScale(obj, 1f, 1f).OnComplete(() => completions++);
        engine.RunFor(0.2f);
        Vector3 midScale = obj.LocalScale;

        // The first call ends the tween where it stands and runs the completion; the second finds
        // it ended and does nothing.
        tween.Kill();
        tween.Kill();
        engine.RunFor(1f);

        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(midScale, obj.LocalScale); // left where it was
        int late = 0;
        // Added to a tween that has already ended, a completion runs at once, so a caller cannot
        // miss the end by being late.
        tween.OnComplete(() => late++);
        Assert.Equal(1, late);

        Tween second = engine.Tweens.Move(obj, new Vector3(5, 0, 0), 1f);
        engine.Tweens.PunchScale(obj, 2f, 1f);
        engine.Step();
        // Counts only running tweens, the move and the new punch. Jumping to the end puts the move
        // on its target and the punch back at the scale it started from, here the one left by the
        // earlier kill.
        Assert.Equal(2, engine.Tweens.Kill(obj, jumpToEnd: true));
        Assert.Equal(new Vector3(5, 0, 0), obj.Position);
        Assert.Equal(midScale, obj.LocalScale); // the punch's rest value
        Assert.False(second.IsActive);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween()
    {
        Engine engine = TestEngine.Create();
        GameObject obj = engine.CreateRoot("obj");
        GameObject child = obj.CreateChild("child");
        int completions = 0;
        Tween tween = engine.Tweens.MoveY(child, 10f, 1f).OnComplete(() => completions++);
        engine.RunFor(0.1f);

        // Destroying the parent takes the child with it, and the tween on the child has to notice.
        obj.Destroy();
        engine.Step();
        Assert.False(tween.IsActive);
        float y = child.Position.Y;
        engine.RunFor(1f);

        // The completion runs although the target is gone and the height was never reached, so
        // completions must cope with a destroyed target.
        Assert.Equal(1, completions);
        Assert.Equal(y, child.Position.Y);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_completion_is_logged_and_the_others_still_run()
    {
        Engine engine = TestEngine.Create();
        var lines = new List<string>();
        engine.Log.AddListener(lines.Add);
        GameObject obj = engine.CreateRoot("obj");
        int ran = 0;
        engine.Tweens.PunchScale(obj, 1f, 0.1f)
            .OnComplete(() => throw new InvalidOperationException("boom"))
            .OnComplete(() => ran++);
        engine.Tweens.MoveY(obj, 3f, 0.1f).OnComplete(() => ran++);

        engine.RunFor(0.2f);

        // One from the second completion of the tween whose first one threw, one from the other
        // tween ending in the same step.
        Assert.Equal(2, ran);
        Assert.Contains(lines, l => l.Contains("boom") && l.Contains("completion"));
        Assert.Equal(3f, obj.Position.Y);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        Engine engine = TestEngine.Create();
        GameObject obj = engine.CreateRoot("obj");

        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Tweens.PunchScale(obj, 1f, float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Tweens.Move(obj, new Vector3(float.NaN, 0, 0), 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Tweens.PunchScale(obj, float.NaN, 1f));
        // The arguments are checked before a tween is added, so a refused call leaves nothing
        // running.
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.3f)]
    [InlineData(0.07f)]
    public void Progress_rises_eased_and_is_one_exactly_when_a_tween_of_the_same_span_ends(float seconds)
    {
        Engine engine = TestEngine.Create();
        GameObject target = engine.CreateRoot("target");
        long start = engine.Clock.StepCount;
        bool tweenDone = false;
        // Started at the step count kept in start, so the tween and Progress measure the same
        // span.
        engine.Tweens.MoveY(target, 1f, seconds).OnComplete(() => tweenDone = true);
        Assert.Equal(0f, engine.Tweens.Progress(start, seconds));

        float last = 0f;
        while (!tweenDone)
        {
            engine.Step();
            float linear = engine.Tweens.Progress(start, seconds, Ease.Linear);
            float eased = engine.Tweens.Progress(start, seconds, Ease.OutQuad);
            // For 0.07 s the tween ends in step 4, at 0.08 s. Progress is 0.06 / 0.07, about 0.86,
            // in step 3 and is held at 1 in step 4, so it reads 1 in the ending step and not
            // before.
            Assert.Equal(tweenDone, linear == 1f);
            // OutQuad is 1 - (1 - t)², never below t between 0 and 1: halfway gives 0.75 against
            // 0.5.
            Assert.True(eased >= linear && eased > last, $"eased {eased} after {last}, linear {linear}");
            last = eased;
        }
        Assert.Equal(1f, last);
    }
}
