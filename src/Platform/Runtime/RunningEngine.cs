namespace Platform.Runtime;

/// <summary>
/// The engine running something on this thread now (a step, a hook, input), read first by
/// <see cref="Engine.Current"/>. A class of its own, so reading it is a plain thread-local load.
/// </summary>
internal static class RunningEngine
{
    [ThreadStatic]
    public static Engine? Value;
}
