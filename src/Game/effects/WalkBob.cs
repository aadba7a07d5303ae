using System.Numerics;
using Platform.Scene;

namespace Game.Effects;

/// <summary>
/// The hop of a walking enemy: its model (never the enemy itself, whose position is the one the battle
/// uses) rises and lands twice per stride, on game time. Each enemy takes its phase from the step it
/// was made in, so a column of enemies does not hop in lockstep and the game's random draws are untouched.
/// </summary>
public static class WalkBob
{
    /// <summary>Highest lift of the model, in world units.</summary>
    public const float Height = 0.12f;

    /// <summary>Hops per second.</summary>
    public const float Rate = 2.6f;

    /// <summary>A phase in [0, 1) for an enemy made in step <paramref name="step"/>: the golden-ratio sequence, well spread.</summary>
    public static float PhaseFor(long step)
    {
        double x = step * 0.6180339887498949;
        return (float)(x - Math.Floor(x));
    }

    /// <summary>The model's lift at <paramref name="time"/> seconds of game time: a parabolic hop, 0 on landing.</summary>
    public static float Lift(float phase, double time)
    {
        // A parabola rather than a sine: the same arch, and thirty enemies a step cost no trigonometry.
        // Double precision: after days of game time a float time has too few bits left for a smooth hop.
        double x = Rate * time + phase;
        float t = (float)(x - Math.Floor(x));
        return Height * 4f * t * (1f - t);
    }

    /// <summary>Sets the model's local height to the lift now; its other coordinates stay as they are.</summary>
    public static void Apply(GameObject model, float phase, double time)
    {
        Vector3 p = model.LocalPosition;
        model.LocalPosition = new Vector3(p.X, Lift(phase, time), p.Z);
    }
}
