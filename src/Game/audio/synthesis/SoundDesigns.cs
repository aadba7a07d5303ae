using Platform.Audio;

namespace Game.Audio.Synthesis;

/// <summary>
/// The recipe of every cue: which tones and noise make it. Each effect is short and has a character
/// of its own (pitch, length, brightness), so a player can tell a frost shot from a cannon by ear.
/// </summary>
internal static class SoundDesigns
{
    /// <summary>Tempo of the background loop.</summary>
    public const float LoopBeatsPerMinute = 84f;

    /// <summary>Beats in the background loop: four chords of four beats.</summary>
    public const int LoopBeats = 16;

    public static SynthTrack Render(SoundCue cue) => Design(cue).Render();

    public static float PeakOf(SoundCue cue) => Design(cue).Peak;

    /// <summary>Each cue's recipe and the peak level it is normalised to: effects balanced against each other, the loop quiet.</summary>
    private static (Func<SynthTrack> Render, float Peak) Design(SoundCue cue)
    {
        if (cue == GameCues.ArrowShot) return (ArrowShot, 0.4f);
        if (cue == GameCues.PiercerShot) return (PiercerShot, 0.4f);
        if (cue == GameCues.FrostShot) return (FrostShot, 0.4f);
        if (cue == GameCues.CannonShot) return (CannonShot, 0.55f);
        if (cue == GameCues.Explosion) return (Explosion, 0.7f);
        if (cue == GameCues.Kill) return (Kill, 0.45f);
        if (cue == GameCues.LevelWon) return (LevelWon, 0.7f);
        if (cue == GameCues.LevelLost) return (LevelLost, 0.7f);
        if (cue == GameCues.Unlock) return (Unlock, 0.7f);
        if (cue == GameCues.Purchase) return (Purchase, 0.45f);
        if (cue == GameCues.Claim) return (Claim, 0.55f);
        if (cue == GameCues.ButtonClick) return (ButtonClick, 0.35f);
        if (cue == GameCues.RefusedClick) return (RefusedClick, 0.3f); // a square buzz: loud for its peak
        if (cue == GameCues.BackgroundLoop) return (BackgroundLoop, 0.3f);
        throw new ArgumentOutOfRangeException(nameof(cue), cue, "No design for this cue.");
    }

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A bow: a bright snap of noise and a quick falling twang.
    private static SynthTrack ArrowShot() => new SynthTrack(0.2f)
        .Add(new NoiseBurst { Gate = 0.06f, Envelope = Envelope.Pluck(0.018f), LowPassFromHz = 3500f, LowPassToHz = 900f, HighPassHz = 500f, Gain = 0.8f })
        .Add(new Tone { Shape = Waveform.Triangle, FromHz = 620f, ToHz = 240f, SweepSeconds = 0.09f, Gate = 0.16f, Envelope = Envelope.Pluck(0.04f), Gain = 0.8f });

    // A piercing bolt: a metallic ping of inharmonic partials.
    private static SynthTrack PiercerShot()
    {
        var track = new SynthTrack(0.32f)
            .Add(new NoiseBurst { Gate = 0.02f, Envelope = Envelope.Pluck(0.006f), HighPassHz = 3000f, Gain = 0.5f, Seed = 77 });
        (float Ratio, float Gain, float Decay)[] partials = [(1f, 0.6f, 0.09f), (2.76f, 0.35f, 0.06f), (5.4f, 0.2f, 0.035f)];
        foreach (var (ratio, gain, decay) in partials)
            track.Add(new Tone { FromHz = 1150f * ratio, ToHz = 1080f * ratio, Gate = 0.3f, Envelope = Envelope.Pluck(decay), Gain = gain });
        return track.Add(new Tone { Shape = Waveform.Square, FromHz = 460f, ToHz = 300f, Gate = 0.05f, Envelope = Envelope.Pluck(0.015f), LowPassHz = 2500f, Gain = 0.35f });
    }

    // Frost: a glassy upward sweep with a shimmer of high noise.
    private static SynthTrack FrostShot() => new SynthTrack(0.28f)
        .Add(new Tone { FromHz = 1500f, ToHz = 2900f, SweepSeconds = 0.12f, Gate = 0.2f, Envelope = new Envelope(0.01f, 0.07f, 0f, 0.04f), VibratoHz = 28f, VibratoDepth = 0.02f, Gain = 0.6f })
        .Add(new Tone { FromHz = 3000f, ToHz = 5800f, SweepSeconds = 0.12f, Gate = 0.15f, Envelope = new Envelope(0.015f, 0.05f, 0f, 0.03f), Gain = 0.25f })
        .Add(new NoiseBurst { Gate = 0.18f, Envelope = new Envelope(0.02f, 0.06f, 0f, 0.03f), HighPassHz = 6000f, Gain = 0.5f, Seed = 1234 });

    // A cannon: a deep falling thump under a short roar.
    private static SynthTrack CannonShot() => new SynthTrack(0.48f)
        .Add(new Tone { FromHz = 150f, ToHz = 42f, SweepSeconds = 0.25f, Gate = 0.4f, Envelope = Envelope.Pluck(0.11f, 0.003f), Gain = 1f })
        .Add(new NoiseBurst { Gate = 0.2f, Envelope = Envelope.Pluck(0.05f), LowPassFromHz = 2200f, LowPassToHz = 300f, Gain = 0.8f, Seed = 4242 });

    // A shell bursting: a long low roar with a sub drop.
    private static SynthTrack Explosion() => new SynthTrack(0.85f)
        .Add(new NoiseBurst { Gate = 0.7f, Envelope = new Envelope(0.004f, 0.2f, 0f, 0.05f), LowPassFromHz = 2000f, LowPassToHz = 140f, Gain = 1.2f, Seed = 999 })
        .Add(new Tone { FromHz = 90f, ToHz = 30f, SweepSeconds = 0.5f, Gate = 0.7f, Envelope = Envelope.Pluck(0.18f, 0.004f), Gain = 0.8f });

    // An enemy falls: a soft pop and a falling blip.
    private static SynthTrack Kill() => new SynthTrack(0.3f)
        .Add(new NoiseBurst { Gate = 0.03f, Envelope = Envelope.Pluck(0.01f), LowPassFromHz = 2000f, Gain = 0.6f, Seed = 31 })
        .Add(new Tone { Shape = Waveform.Triangle, FromHz = 700f, ToHz = 180f, SweepSeconds = 0.16f, Gate = 0.22f, Envelope = Envelope.Pluck(0.07f), Gain = 0.9f });

    // Victory: a rising major arpeggio ending on a held chord.
    private static SynthTrack LevelWon()
    {
        var track = new SynthTrack(1.7f);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            track.Add(new Tone
            {
                Shape = Waveform.Square, FromHz = Note(notes[i]), Start = i * 0.13f, Gate = last ? 0.75f : 0.12f,
                Envelope = new Envelope(0.005f, last ? 0.5f : 0.08f, last ? 0.3f : 0f, 0.1f), LowPassHz = 2800f, Gain = 0.55f,
                VibratoHz = last ? 5.5f : 0f, VibratoDepth = last ? 0.004f : 0f,
            });
        }
        foreach (int n in new[] { 60, 64, 67 })
            track.Add(new Tone { Shape = Waveform.Triangle, FromHz = Note(n), Start = 0.39f, Gate = 0.8f, Envelope = new Envelope(0.02f, 0.6f, 0.3f, 0.12f), Gain = 0.35f });
        return track;
    }

    // Defeat: a slow falling minor line ending low.
    private static SynthTrack LevelLost()
    {
        var track = new SynthTrack(1.9f);
        int[] notes = [67, 63, 60, 55];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            track.Add(new Tone
            {
                Shape = Waveform.Triangle, FromHz = Note(notes[i]), ToHz = last ? Note(notes[i]) * 0.94f : 0f, Start = i * 0.3f,
                Gate = last ? 0.7f : 0.26f, Envelope = new Envelope(0.01f, last ? 0.6f : 0.2f, last ? 0.4f : 0.2f, 0.1f),
                VibratoHz = 5f, VibratoDepth = 0.006f, Gain = 0.8f,
            });
        }
        return track.Add(new Tone { Shape = Waveform.Saw, FromHz = Note(36), Start = 0.9f, Gate = 0.7f, Envelope = new Envelope(0.05f, 0.5f, 0.3f, 0.12f), LowPassHz = 400f, Gain = 0.5f });
    }

    // Something new: a quick bright arpeggio with a shimmer above it.
    private static SynthTrack Unlock()
    {
        var track = new SynthTrack(1.05f);
        int[] notes = [76, 80, 83, 88, 92];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.07f;
            track.Add(new Tone { FromHz = Note(notes[i]), Start = start, Gate = 0.5f - start, Envelope = Envelope.Pluck(0.18f), Gain = 0.5f });
            track.Add(new Tone { FromHz = Note(notes[i] + 12), Start = start, Gate = 0.4f - start, Envelope = Envelope.Pluck(0.1f), Gain = 0.2f });
        }
        return track.Add(new NoiseBurst { Start = 0.05f, Gate = 0.5f, Envelope = new Envelope(0.15f, 0.15f, 0f, 0.1f), HighPassHz = 7000f, Gain = 0.25f, Seed = 555 });
    }

    // Money spent: two quick coin blips, the second higher and ringing.
    private static SynthTrack Purchase() => new SynthTrack(0.42f)
        .Add(new Tone { Shape = Waveform.Square, FromHz = Note(83), Gate = 0.07f, Envelope = new Envelope(0.002f, 0.05f, 0.4f, 0.01f), LowPassHz = 5000f, Gain = 0.5f })
        .Add(new Tone { Shape = Waveform.Square, FromHz = Note(88), Start = 0.07f, Gate = 0.3f, Envelope = Envelope.Pluck(0.1f), LowPassHz = 5000f, Gain = 0.5f });

    // A reward taken: a two-note bell.
    private static SynthTrack Claim()
    {
        var track = new SynthTrack(0.62f);
        (float Hz, float Start)[] strikes = [(Note(84), 0f), (Note(91), 0.09f)];
        (float Ratio, float Gain, float Decay)[] partials = [(1f, 0.6f, 0.2f), (2.01f, 0.3f, 0.12f), (3.0f, 0.15f, 0.08f)];
        foreach (var (hz, start) in strikes)
            foreach (var (ratio, gain, decay) in partials)
                track.Add(new Tone { FromHz = hz * ratio, Start = start, Gate = 0.5f - start, Envelope = Envelope.Pluck(decay), Gain = gain });
        return track;
    }

    // A button: a tiny dry tick.
    private static SynthTrack ButtonClick() => new SynthTrack(0.05f)
        .Add(new Tone { FromHz = 1900f, ToHz = 1500f, Gate = 0.04f, Envelope = Envelope.Pluck(0.008f, 0.0005f), Gain = 0.8f })
        .Add(new NoiseBurst { Gate = 0.006f, Envelope = Envelope.Pluck(0.002f, 0.0005f), HighPassHz = 2000f, Gain = 0.4f, Seed = 7 });

    // Refused: two short low buzzes.
    private static SynthTrack RefusedClick()
    {
        var track = new SynthTrack(0.26f);
        foreach (float start in new[] { 0f, 0.12f })
            track.Add(new Tone { Shape = Waveform.Square, FromHz = 150f, ToHz = 135f, Start = start, Gate = 0.08f, Envelope = new Envelope(0.004f, 0.1f, 0.6f, 0.01f), LowPassHz = 1400f, Gain = 0.7f });
        return track;
    }

    // The background: a slow pad over I–vi–IV–V with a soft bass and a sparse plucked arpeggio.
    private static SynthTrack BackgroundLoop()
    {
        float beat = 60f / LoopBeatsPerMinute;
        var track = new SynthTrack(beat * LoopBeats, loop: true);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] arpeggio = [0, 1, 2, 1, 2, 0, 1, 2];
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * 4 * beat;
            foreach (int n in chords[c])
                track.Add(new Tone { Shape = Waveform.Triangle, FromHz = Note(n), Start = start, Gate = 4 * beat, Envelope = new Envelope(0.8f, 1.5f, 0.7f, 0.45f), Detune = 0.004f, LowPassHz = 900f, Gain = 0.22f });
            track.Add(new Tone { FromHz = Note(chords[c][0] - 24), Start = start, Gate = 3.5f * beat, Envelope = new Envelope(0.05f, 1.2f, 0.5f, 0.4f), Gain = 0.35f });
            for (int i = 0; i < arpeggio.Length; i++)
            {
                if (c % 2 == 1 && i % 2 == 1) continue; // sparser on every other chord
                track.Add(new Tone { FromHz = Note(chords[c][arpeggio[i]] + 12), Start = start + i * beat / 2f, Gate = 0.3f, Envelope = Envelope.Pluck(0.22f), LowPassHz = 3000f, Gain = 0.12f });
            }
        }
        return track;
    }
}
