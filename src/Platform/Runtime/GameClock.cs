namespace Platform.Runtime;

/// <summary>
/// Game time: seconds since the engine started, advanced only by fixed steps. Times are derived from
/// the step count so that they never drift, whatever the number of steps.
/// </summary>
public sealed class GameClock
{
    public GameClock(float fixedDelta)
    {
        if (!(fixedDelta > 0f)) throw new ArgumentOutOfRangeException(nameof(fixedDelta), "The fixed step must be positive.");
        FixedDelta = fixedDelta;
    }

    /// <summary>Length of one fixed step in seconds.</summary>
    public float FixedDelta { get; }

    /// <summary>Number of fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Game time in seconds (single precision, as the game compares it).</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble => StepCount * (double)FixedDelta;

    /// <summary>How many game seconds pass per real second in a windowed run; headless runs ignore it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The step at which something due <paramref name="delaySeconds"/> from now becomes due.</summary>
    internal long DueStep(double delaySeconds)
    {
        if (!(delaySeconds > 0)) return StepCount;
        return StepCount + WholeSteps(delaySeconds / FixedDelta);
    }

    // The step is a float (0.02f is 0.0199999996) and so are most delays: a whole number of steps
    // comes out a few float epsilons off relative to its size (1 s gives 50.000001); within that it is exact.
    private static long WholeSteps(double steps)
    {
        double nearest = Math.Round(steps);
        return Math.Abs(steps - nearest) <= nearest * RelativeTolerance ? (long)nearest : (long)Math.Ceiling(steps);
    }

    private const double RelativeTolerance = 5e-7;

    /// <summary>The number of fixed steps that make <paramref name="seconds"/> of game time (rounded up, never negative).</summary>
    public long StepsFor(double seconds) => seconds > 0 ? DueStep(seconds) - StepCount : 0;

    internal void Advance() => StepCount++;
}
