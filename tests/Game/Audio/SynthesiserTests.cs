/*
 * Checks the synthesised sounds by measurement: length, peak, edges, brightness and the seam of
 * the background loop. The tests read from one shared bank of rendered samples, with SignalProbe
 * supplying peak and spectral centroid. The last test also renders three cues afresh to compare
 * them with the bank.
 */
using Desktop.Audio;
using Game.Audio;
using Game.Audio.Synthesis;
using Platform.Audio;

namespace Tests.Game.Audio;

public class SynthesiserTests
{
    /// <summary>
    /// Rendered on first use and then shared by the tests, so their samples must not be changed in
    /// place.
    /// </summary>
    private static readonly Lazy<SampleBank> Bank = new(() => SoundSynthesiser.Render());

    private static float[] Samples(SoundCue cue) => Bank.Value.Samples(cue);

    private static IEnumerable<SoundCue> Effects => GameCues.Effects;

    [Fact]
    public void Every_cue_is_short_finite_clean_at_its_edges_and_peaks_with_headroom()
    {
        foreach (SoundCue cue in GameCues.Table.All)
        {
            float[] s = Samples(cue);
            float seconds = Bank.Value.Seconds(cue);
            if (cue.IsLoop) Assert.InRange(seconds, 5f, 20f);
            else Assert.InRange(seconds, 0.03f, 2f);
            Assert.All(s, x => Assert.True(float.IsFinite(x), $"{cue} has a sample that is not a number"));

            float peak = SignalProbe.Peak(s);
            Assert.InRange(peak, 0.2f, 0.75f);
            short[] pcm = Pcm16.From(s);
            // The limit is about 26213 of 32767. The cast to int matters because Math.Abs throws
            // for the lowest short.
            Assert.True(pcm.Max(p => Math.Abs((int)p)) < short.MaxValue * 0.8, $"{cue} comes close to clipping");
            // A loop runs on from its end to its start, so its edges need not be near zero; its
            // seam has a test of its own.
            if (!cue.IsLoop)
            {
                Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{cue} starts or ends with a click ({s[0]}, {s[^1]})");
            }
        }
        Assert.True(SignalProbe.Peak(Samples(GameCues.BackgroundLoop)) <= 0.35f, "The background loop is not quiet.");
    }

    [Fact]
    public void Effects_differ_from_each_other_in_length_or_brightness_and_the_four_shots_in_brightness()
    {
        var measures = Effects.ToDictionary(c => c, c => (Seconds: Bank.Value.Seconds(c), Centroid: SignalProbe.Centroid(Samples(c), Bank.Value.SampleRate)));
        // Larger over smaller, so the order of arguments does not matter: 1.0 and 1.2 give 1.2
        // both ways.
        static double Ratio(double a, double b) => Math.Max(a, b) / Math.Min(a, b);
        // Comparing ids takes each pair once and never a cue with itself.
        foreach (SoundCue a in Effects)
            foreach (SoundCue b in Effects.Where(b => b.Id > a.Id))
            {
                bool distinct = Ratio(measures[a].Seconds, measures[b].Seconds) >= 1.15 || Ratio(measures[a].Centroid, measures[b].Centroid) >= 1.15;
                Assert.True(distinct, $"{a} {measures[a]} and {b} {measures[b]} sound alike");
            }

        SoundCue[] shots = [.. Enumerable.Range(0, 4).Select(GameCues.ShotOf)];
        Assert.Equal(4, shots.Distinct().Count());
        foreach (SoundCue a in shots)
            foreach (SoundCue b in shots.Where(b => b.Id > a.Id))
                Assert.True(Ratio(measures[a].Centroid, measures[b].Centroid) >= 1.5, $"{a} and {b} are too alike in brightness");
    }

    [Fact]
    public void The_background_loop_has_no_seam_and_rendering_repeats_exactly()
    {
        float[] loop = Samples(GameCues.BackgroundLoop);
        var steps = new float[loop.Length - 1];
        for (int i = 1; i < loop.Length; i++) steps[i - 1] = Math.Abs(loop[i] - loop[i - 1]);
        Array.Sort(steps);
        // With 1000 sorted steps this is the one at index 990, so a few extreme jumps cannot
        // loosen the limit.
        float typicalLargeStep = steps[(int)(steps.Length * 0.99)];
        // Playback wraps from the last sample to the first, so this is the step heard at the seam.
        float seam = Math.Abs(loop[0] - loop[^1]);
        Assert.True(seam <= typicalLargeStep, $"The loop jumps by {seam} where it wraps; the 99th percentile step is {typicalLargeStep}");

        foreach (SoundCue cue in new[] { GameCues.Explosion, GameCues.FrostShot, GameCues.BackgroundLoop })
            Assert.Equal(Samples(cue), SoundSynthesiser.RenderOne(cue));
    }
}
