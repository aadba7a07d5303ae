namespace Game.Audio.Synthesis;

/// <summary>One period of each waveform, read at a phase in cycles (0 to 1), peak 1.</summary>
internal static class Oscillator
{
    public static float Sample(Waveform shape, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return shape switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Square => p < 0.5f ? 1f : -1f,
            _ => 2f * p - 1f,
        };
    }
}
