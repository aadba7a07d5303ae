namespace Platform.Json;

/// <summary>A value that the requested write refuses; <see cref="Path"/> names where it sits ("basicData.money").</summary>
public sealed class JsonWriteException : Exception
{
    public JsonWriteException()
        : this("", "the value cannot be written")
    {
    }

    public JsonWriteException(string detail)
        : this("", detail)
    {
    }

    public JsonWriteException(string detail, Exception inner)
        : base(detail, inner)
    {
        Path = "";
        Detail = detail;
    }

    private JsonWriteException(string path, string detail)
        : base(path.Length == 0 ? detail : $"{path}: {detail}")
    {
        Path = path;
        Detail = detail;
    }

    /// <summary>Member path of the refused value, empty at the top level.</summary>
    public string Path { get; }

    /// <summary>The fault alone, without the path.</summary>
    public string Detail { get; }

    /// <summary>The same fault one level further out: <paramref name="step"/> is a member name or "[i]".</summary>
    internal JsonWriteException Under(string step)
    {
        string path = Path.Length == 0 ? step
            : Path[0] == '[' ? step + Path
            : step + "." + Path;
        return new JsonWriteException(path, Detail);
    }
}
