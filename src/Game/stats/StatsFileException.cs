namespace Game.Stats;

/// <summary>The statistics file is not one: the message names the fault.</summary>
public sealed class StatsFileException : Exception
{
    public StatsFileException()
    {
    }

    public StatsFileException(string message)
        : base(message)
    {
    }

    public StatsFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
