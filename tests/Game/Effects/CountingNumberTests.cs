/*
 * Pins how a shown number runs after its target: CountingNumber is asked through Follow once per
 * engine step, and its answer moves over CountingNumber.Seconds to exactly the value asked for.
 * The first three tests drive a bare engine by hand, so Step has to come before the Follow that is
 * to see time pass. The last one runs the game scene and reads the same behaviour off the money
 * label's text.
 */
using Game.Battle;
using Game.Data;
using Game.Effects;
using Game.Ui;
using Platform.Runtime;
using Tests.Game.Ui;
using Xunit;

namespace Tests.Game.Effects;

public class CountingNumberTests
{
    private static long CountSteps(Engine engine) => engine.Clock.StepsFor(CountingNumber.Seconds);

    [Fact]
    public void The_first_value_shows_at_once_and_a_change_counts_on_the_label_grain_to_exactly_the_new_value()
    {
        Engine engine = TestEngine.Create();
        var money = new CountingNumber(engine);
        Assert.Equal(10f, money.Follow(10f));

        var shown = new List<float>();
        for (int i = 0; i <= CountSteps(engine); i++) // the count starts in the step that sees the change
        {
            engine.Step();
            shown.Add(money.Follow(15.4f));
        }
        Assert.Equal(15.4f, shown[^1]);
        Assert.False(money.Counting);
        // The last value is left out of the whole-number checks because it is the exact target,
        // 15.4.
        List<float> during = shown[..^1];
        Assert.All(during, v => Assert.Equal(MathF.Round(v), v)); // whole numbers only: one text per number shown
        Assert.Equal(during.Order(), during);
        // Whole numbers from 10 to 15 give at most six different values, and a single one would
        // mean that the number never moved before its final jump.
        Assert.InRange(during.Distinct().Count(), 2, 6);
        Assert.All(during, v => Assert.InRange(v, 10f, 15f));
    }

    [Fact]
    public void A_change_mid_count_counts_on_from_where_the_shown_value_is_and_ends_exactly_a_full_count_later()
    {
        Engine engine = TestEngine.Create();
        var exp = new CountingNumber(engine, decimals: 1);
        exp.Follow(0f);
        long half = CountSteps(engine) / 2;
        for (int i = 0; i < half; i++)
        {
            engine.Step();
            exp.Follow(100f);
        }
        float midway = exp.Shown;
        Assert.InRange(midway, 50f, 99f);

        engine.Step();
        float after = exp.Follow(40f); // now counting down
        Assert.InRange(after, 40f, midway + 5f);
        // One step of the new count was taken above, so the CountSteps - 1 steps here must still
        // stay above 40; the step after the loop is the one that lands on it.
        for (int i = 1; i < CountSteps(engine); i++)
        {
            engine.Step();
            float v = exp.Follow(40f);
            Assert.True(v <= after && v > 40f, $"{v} after {after}");
            Assert.Equal(MathF.Round(v * 10f) / 10f, v, 4);
            after = v;
        }
        engine.Step();
        Assert.Equal(40f, exp.Follow(40f));
    }

    [Fact]
    public void Without_animation_every_value_shows_at_once()
    {
        Engine engine = TestEngine.Create();
        var money = new CountingNumber(engine);
        money.Follow(1f);
        engine.Step();
        Assert.Equal(500f, money.Follow(500f, animate: false));
        Assert.False(money.Counting);
    }

    /// <summary>
    /// The unit rules small values, but the larger ones keep four significant digits: 12345.6 is
    /// rounded in tens to 12350, and 987654 in hundreds to 987700 although its unit is 0.1.
    /// </summary>
    [Theory]
    [InlineData(1234.4f, 1f, 1234f)]
    [InlineData(12.26f, 0.1f, 12.3f)]
    [InlineData(-3.6f, 1f, -4f)]
    [InlineData(12345.6f, 1f, 12350f)]
    [InlineData(987654f, 0.1f, 987700f)]
    public void The_grain_is_what_the_label_shows(float value, float unit, float expected) =>
        Assert.Equal(expected, CountingNumber.Grain(value, unit), 3);

    [Fact]
    public void The_money_label_counts_up_to_the_new_amount_and_jumps_during_the_catch_up()
    {
        using var s = new ScreensGame();
        PlayerData.BasicData basic = PlayerData.playerData!.basicData;
        basic.money = 100f;
        s.Step(1 + (int)CountSteps(s.Game.Engine));
        Assert.Equal("100", s.Ui.moneyTexts[0].Text);

        basic.money = 200f;
        s.Step(3);
        int shown = int.Parse(s.Ui.moneyTexts[0].Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 101, 199);
        s.Step((int)CountSteps(s.Game.Engine));
        Assert.Equal("200", s.Ui.moneyTexts[0].Text);

        GameManager.instance!.ShowsEffects = false;
        basic.money = 900f;
        s.Step();
        Assert.Equal("900", s.Ui.moneyTexts[0].Text);
    }
}
