namespace Services;

/// <summary>A failure reported by a platform service, with the service's integer code and its message.</summary>
public sealed class PlatformException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
