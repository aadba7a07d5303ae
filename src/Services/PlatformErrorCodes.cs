namespace Services;

/// <summary>Codes of the local services' <see cref="PlatformException"/>s.</summary>
public static class PlatformErrorCodes
{
    /// <summary>A call came before the service was initialised.</summary>
    public const int NotInitialized = 10;

    /// <summary>The local account profile could not be read.</summary>
    public const int ProfileUnreadable = 20;

    /// <summary>The local account profile could not be written.</summary>
    public const int ProfileUnwritable = 21;
}
