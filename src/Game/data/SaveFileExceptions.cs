namespace Game.Data;

/// <summary>
/// A save file exists but could not be opened or read (permissions, an IO error). That is not
/// damage: the file may hold the newest progress, so nothing is set aside and nothing is written.
/// </summary>
public sealed class SaveReadException : IOException
{
    public SaveReadException()
    {
    }

    public SaveReadException(string message)
        : base(message)
    {
    }

    public SaveReadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>The save could not be written where the game cannot go on without it (the first save of a new player).</summary>
public sealed class SaveWriteException : IOException
{
    public SaveWriteException()
    {
    }

    public SaveWriteException(string message)
        : base(message)
    {
    }

    public SaveWriteException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public SaveWriteException(string message, string screenText, Exception inner)
        : base(message, inner) => ScreenText = screenText;

    /// <summary>The same for the player, in the game's words; null when the message is all there is.</summary>
    public string? ScreenText { get; }
}

/// <summary>A record the save refuses to write (a value that is not a finite number, an oversized file); the previous save stays.</summary>
public sealed class SaveRefusedException : IOException
{
    public SaveRefusedException()
    {
    }

    public SaveRefusedException(string message)
        : base(message)
    {
    }

    public SaveRefusedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
