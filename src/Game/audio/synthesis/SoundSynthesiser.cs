using System.Diagnostics;
using Platform.Audio;

namespace Game.Audio.Synthesis;

/// <summary>Renders the game's cues from their designs into mono samples at <see cref="SampleRate"/>; the hosts hand the buffers to their output.</summary>
public static class SoundSynthesiser
{
    public const int SampleRate = 44100;

    /// <summary>Renders <paramref name="cues"/> (every cue of the game when null); they are independent, so they render in parallel.</summary>
    public static SampleBank Render(IReadOnlyList<SoundCue>? cues = null)
    {
        cues ??= GameCues.Table.All;
        long start = Stopwatch.GetTimestamp();
        var rendered = new float[cues.Count][];
        Parallel.For(0, cues.Count, i => rendered[i] = RenderOne(cues[i]));
        return new SampleBank(SampleRate, cues.Select((cue, i) => (cue, rendered[i])), Stopwatch.GetElapsedTime(start));
    }

    /// <summary>The effects, without the loops: the first sounds a host needs.</summary>
    public static SampleBank RenderEffects() => Render(GameCues.Effects);

    /// <summary>The looping cues, played as music once they are ready.</summary>
    public static SampleBank RenderLoops() => Render(GameCues.Loops);

    /// <summary>The finished samples of <paramref name="cue"/>, in −1..1.</summary>
    public static float[] RenderOne(SoundCue cue)
    {
        SynthTrack track = SoundDesigns.Render(cue);
        Mastering.Finish(track.Samples, SoundDesigns.PeakOf(cue), track.Loop, track.SampleRate);
        return track.Samples;
    }
}
