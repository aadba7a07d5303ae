using System.Diagnostics;
using Platform.Audio;

namespace Desktop.Audio.Synthesis;

/// <summary>Every cue rendered once, as mono samples at <see cref="SampleRate"/>; built at start-up.</summary>
internal sealed class SoundBank
{
    public const int SampleRate = 44100;

    private readonly float[]?[] samples;

    private SoundBank(float[]?[] samples, TimeSpan elapsed)
    {
        this.samples = samples;
        Elapsed = elapsed;
    }

    /// <summary>How long rendering took.</summary>
    public TimeSpan Elapsed { get; }

    /// <summary>The effects, without the loops (which take longest and are not needed at once).</summary>
    public static IReadOnlyList<SoundCue> Effects { get; } = [.. SoundCues.All.Where(c => !SoundCues.IsLoop(c))];

    /// <summary>The finished samples of <paramref name="cue"/>, in −1..1.</summary>
    public float[] Samples(SoundCue cue) =>
        samples[(int)cue] ?? throw new InvalidOperationException($"{cue} was not rendered in this bank.");

    public float Seconds(SoundCue cue) => Samples(cue).Length / (float)SampleRate;

    /// <summary>Renders <paramref name="cues"/> (all of them when null); they are independent, so they render in parallel.</summary>
    public static SoundBank Render(IReadOnlyList<SoundCue>? cues = null)
    {
        cues ??= SoundCues.All;
        long start = Stopwatch.GetTimestamp();
        var rendered = new float[]?[SoundCues.Count];
        Parallel.For(0, cues.Count, i => rendered[(int)cues[i]] = RenderOne(cues[i]));
        return new SoundBank(rendered, Stopwatch.GetElapsedTime(start));
    }

    public static float[] RenderOne(SoundCue cue)
    {
        SynthTrack track = SoundDesigns.Render(cue);
        Mastering.Finish(track.Samples, SoundDesigns.PeakOf(cue), track.Loop, track.SampleRate);
        return track.Samples;
    }
}
