namespace Desktop.Hosting;

/// <summary>Process exit codes of the desktop program.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run could not start or finish: no display, data folder in use or unwritable, unreadable save, failed screenshot, crash.</summary>
    public const int Failure = 1;

    /// <summary>A bad switch or value on the command line.</summary>
    public const int Usage = 2;
}
