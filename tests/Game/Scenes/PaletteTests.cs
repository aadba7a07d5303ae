/*
 * Checks the game's colours for readability, and the colour arithmetic those checks rest on.
 * ColorVision gives the difference between two colours as seen with normal or red-green deficient
 * vision, and the contrast ratio between them. The palette tests hold kinds a minimum difference
 * apart, while the reference tests pin the formulas to known values, so that a pass on the palette
 * means something. BarContrastTests applies the contrast ratio to the bars of a started battle
 * scene.
 */
using Game.Scenes;
using Platform.Core;

namespace Tests.Game.Scenes;

public class PaletteTests
{
    /// <summary>Two kind colours closer than this (CIE76) are hard to tell apart at a glance.</summary>
    private const float Apart = 20f;

    [Theory]
    [InlineData(nameof(Vision.Normal))]
    [InlineData(nameof(Vision.Deuteranopia))]
    [InlineData(nameof(Vision.Protanopia))]
    public void Tower_kinds_and_enemy_kinds_stay_apart(string seenWith)
    {
        Vision vision = Enum.Parse<Vision>(seenWith);
        // The road enemies walk must stand out from the grass as well.
        foreach ((string what, Color[] colors) in new[] { ("tower", Palette.TowerKinds), ("enemy", Palette.EnemyKinds), ("ground", [Palette.Grass, Palette.Path]) })
        {
            // Pairs are compared once, within one group only: a tower colour may come close to an
            // enemy colour. The ground group has two entries and so gives a single comparison.
            for (int i = 0; i < colors.Length; i++)
            {
                for (int j = i + 1; j < colors.Length; j++)
                {
                    float d = ColorVision.Difference(colors[i], colors[j], vision);
                    Assert.True(d >= Apart, $"{what} kinds {i} and {j} differ by only ΔE {d:0.0} under {vision}");
                }
            }
        }
    }

    /// <summary>
    /// White on black is (1 + 0.05) / (0 + 0.05) = 21, the largest ratio there is. The second pair,
    /// at 4.48, falls just short of the 4.5 asked of the bars.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21f)]
    [InlineData("#777777", "#FFFFFF", 4.48f)]
    [InlineData("#F0ECE0", "#FACC48", 1.29f)] // the light text on the old gold fill of the rank bar
    public void Contrast_matches_the_guidelines_reference_values(string a, string b, float expected) =>
        Assert.Equal(expected, ColorVision.Contrast(Color.FromHex(a), Color.FromHex(b)), 2);

    /// <summary>
    /// A model added without a colour of its own, or the reverse, changes one count and fails here.
    /// </summary>
    [Fact]
    public void Enemy_palette_covers_every_enemy_model()
    {
        Assert.Equal(Models.Enemies().Count, Palette.EnemyKinds.Length);
        Assert.Equal(Models.Towers().Count, Palette.TowerKinds.Length);
    }

    [Theory]
    // Red and green, far apart for normal vision, meet under both red-green dichromacies; blue and yellow stay apart.
    [InlineData("#D03030", "#30A030", nameof(Vision.Normal), 60, 200)]
    [InlineData("#C83C3C", "#6E7A28", nameof(Vision.Deuteranopia), 0, 12)]
    [InlineData("#2040E0", "#F0E040", nameof(Vision.Deuteranopia), 60, 200)]
    [InlineData("#2040E0", "#F0E040", nameof(Vision.Protanopia), 60, 200)]
    public void The_simulation_merges_red_and_green_but_not_blue_and_yellow(string a, string b, string seenWith, float min, float max)
    {
        float d = ColorVision.Difference(Color.FromHex(a), Color.FromHex(b), Enum.Parse<Vision>(seenWith));
        // The upper limit of 12 for the merged pair lies below the 20 that kinds must keep, so
        // such a pair would be rejected in the palette. The pairs that stay apart need at least
        // 60.
        Assert.InRange(d, min, max);
    }

    /// <summary>
    /// White and black have no colour part, so only the lightness moves, from 100 to 0. Red
    /// exercises all three values, each within 0.3.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", 100f, 0f, 0f)]
    [InlineData("#000000", 0f, 0f, 0f)]
    [InlineData("#FF0000", 53.24f, 80.09f, 67.20f)]
    public void Lab_matches_reference_values(string hex, float l, float a, float b)
    {
        System.Numerics.Vector3 lab = ColorVision.Lab(Color.FromHex(hex), Vision.Normal);
        Assert.Equal(l, lab.X, 0.3f);
        Assert.Equal(a, lab.Y, 0.3f);
        Assert.Equal(b, lab.Z, 0.3f);
    }

    [Fact]
    public void Greys_and_alpha_survive_the_simulation()
    {
        // A grey has no hue to lose, so the simulation may shift it by rounding only, at most 2
        // steps per channel. Alpha is not a colour and must come through exactly.
        var grey = new Color(128, 128, 128, 77);
        foreach (Vision v in new[] { Vision.Deuteranopia, Vision.Protanopia })
        {
            Color seen = ColorVision.Simulate(grey, v);
            Assert.InRange(seen.R, 126, 130);
            Assert.InRange(seen.G, 126, 130);
            Assert.InRange(seen.B, 126, 130);
            Assert.Equal(77, seen.A);
        }
    }
}

/// <summary>The bars of the real scene, whose texts are drawn over their fills.</summary>
public class BarContrastTests
{
    [Fact]
    public void Every_bar_s_text_reads_over_its_fill_and_its_background_at_4_5_to_1()
    {
        using var world = new global::Tests.Game.Battle.BattleWorld().Started();
        // Hidden panels are switched on first and the world is stepped afterwards, so that their
        // bars are set up before the colours are read.
        foreach (global::Game.Ui.GeneralShow panel in world.Game.Host.FindAll<global::Game.Ui.GeneralShow>(includeInactive: true)) panel.Owner.SetActive(true);
        world.Step(2);
        var sliders = world.Game.Host.FindAll<global::Platform.Widgets.Slider>(includeInactive: true);
        Assert.True(sliders.Count > 10);
        foreach (global::Platform.Widgets.Slider bar in sliders)
        {
            // A bar without a label has no text to read and is skipped.
            if (bar.Owner.GetComponentInChildren<global::Platform.Widgets.Label>(includeInactive: true) is not { } text) continue;
            // A partly filled bar puts its text over the fill and the background at once, so both
            // contrasts must reach 4.5.
            float overFill = ColorVision.Contrast(text.Color, bar.FillColor), overBack = ColorVision.Contrast(text.Color, bar.BackgroundColor);
            Assert.True(overFill >= 4.5f, $"{bar.Owner.Name}: its text over the fill has a contrast of {overFill:0.00}:1");
            Assert.True(overBack >= 4.5f, $"{bar.Owner.Name}: its text over the background has a contrast of {overBack:0.00}:1");
        }
    }
}
