/*
 * Mixes a sound additively: each Add call computes one tone or noise burst sample by sample and
 * sums it into a single shared buffer. SoundDesigns chains these calls to build a cue, then
 * SoundSynthesiser passes the same buffer to mastering. Sums are not limited here, so overlapping
 * notes can exceed ±1 until then. Oscillator phase, filter memory and noise state are local to
 * each call, so notes affect one another only through the sum.
 */
namespace Game.Audio.Synthesis;

/// <summary>
/// A mono float buffer that tones and noise are mixed into. A looping track wraps every note's tail
/// round to its start, so the loop has no seam.
/// </summary>
internal sealed class SynthTrack
{
    /// <summary>Release time constants rendered after a gate closes (about −60 dB).</summary>
    private const float TailConstants = 7f;

    public SynthTrack(float seconds, bool loop = false, int sampleRate = SoundSynthesiser.SampleRate)
    {
        SampleRate = sampleRate;
        // At least one sample, so the wrap in Mix never divides by zero.
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        Loop = loop;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public bool Loop { get; }

    public SynthTrack Add(Tone tone)
    {
        float sweep = tone.SweepSeconds > 0f ? tone.SweepSeconds : tone.Gate;
        float to = tone.ToHz > 0f ? tone.ToHz : tone.FromHz;
        int sweepSamples = Math.Max(1, (int)(sweep * SampleRate));
        // The sweep is a constant ratio per sample, so equal times cover equal musical intervals.
        // From 620 to 240 Hz in 0.09 s takes 3969 samples, each multiplying by about 0.99976.
        // FromHz must be above zero.
        double step = Math.Pow(to / (double)tone.FromHz, 1.0 / sweepSamples);
        double hz = tone.FromHz, phase = 0, phase2 = 0;
        var filter = new OnePoleFilter();
        float a = tone.LowPassHz > 0f ? OnePoleFilter.Coefficient(tone.LowPassHz, SampleRate) : 1f;
        int start = (int)(tone.Start * SampleRate);
        int length = NoteSamples(tone.Gate, tone.Envelope);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            if (i < sweepSamples) hz *= step;
            double f = hz;
            // Vibrato bends a copy; writing it back to hz would accumulate in the sweep.
            if (tone.VibratoDepth > 0f) f *= 1f + tone.VibratoDepth * MathF.Sin(MathF.Tau * tone.VibratoHz * t);
            phase += f / SampleRate;
            if (phase >= 1d) phase -= 1d;
            float x = Oscillator.Sample(tone.Shape, phase);
            if (tone.Detune > 0f)
            {
                phase2 += f * (1f + tone.Detune) / SampleRate;
                if (phase2 >= 1d) phase2 -= 1d;
                x = 0.5f * (x + Oscillator.Sample(tone.Shape, phase2));
            }
            if (tone.LowPassHz > 0f) x = filter.LowPass(x, a);
            // Indices only rise, so once one falls past the end of a non-looping track, the rest
            // would too.
            if (!Mix(start + i, x * tone.Gain * tone.Envelope.Level(t, tone.Gate))) break;
        }
        return this;
    }

    public SynthTrack Add(NoiseBurst noise)
    {
        float from = noise.LowPassFromHz;
        float to = noise.LowPassToHz > 0f ? noise.LowPassToHz : from;
        // Xorshift maps zero to zero forever, which would give a constant instead of noise.
        uint state = noise.Seed == 0 ? 1u : noise.Seed;
        OnePoleFilter low1 = new(), low2 = new(), high = new();
        float highA = noise.HighPassHz > 0f ? OnePoleFilter.Coefficient(noise.HighPassHz, SampleRate) : 0f;
        int start = (int)(noise.Start * SampleRate);
        int length = NoteSamples(noise.Gate, noise.Envelope);
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)SampleRate;
            // xorshift32: cheap, and the same sound on every machine.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float x = state / (float)uint.MaxValue * 2f - 1f;
            // Clamping the time at the gate holds the cutoff at its end value through the release
            // tail.
            float cutoff = from * MathF.Pow(to / from, Math.Min(t / noise.Gate, 1f));
            float lowA = OnePoleFilter.Coefficient(cutoff, SampleRate);
            x = low2.LowPass(low1.LowPass(x, lowA), lowA);
            if (noise.HighPassHz > 0f) x = high.HighPass(x, highA);
            if (!Mix(start + i, x * noise.Gain * noise.Envelope.Level(t, noise.Gate))) break;
        }
        return this;
    }

    /// <summary>
    /// The floor on Release leaves a brief tail even when it is zero. A gate of 0.2 s with a
    /// release of 0.04 s gives 0.48 s.
    /// </summary>
    private int NoteSamples(float gate, Envelope envelope) =>
        (int)((gate + TailConstants * Math.Max(envelope.Release, 1e-4f)) * SampleRate);

    private bool Mix(int index, float value)
    {
        if (index >= Samples.Length)
        {
            if (!Loop) return false;
            // The remainder also handles tails longer than a whole loop.
            index %= Samples.Length;
        }
        Samples[index] += value;
        return true;
    }
}
