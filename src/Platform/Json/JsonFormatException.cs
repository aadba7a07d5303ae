namespace Platform.Json;

/// <summary>
/// Text that is not valid JSON, or valid JSON that does not fit the requested type.
/// The message names the source and the position: "items.json: line 3, column 14: ...".
/// </summary>
public sealed class JsonFormatException : Exception
{
    private string? source;

    public JsonFormatException(string detail, int line, int column, string? source)
        : base(Compose(detail, line, column, source))
    {
        Detail = detail;
        Line = line;
        Column = column;
        this.source = source;
    }

    /// <summary>Line of the fault, counted from 1.</summary>
    public int Line { get; }

    /// <summary>Column of the fault in UTF-16 characters, counted from 1 (a tab counts as one).</summary>
    public int Column { get; }

    /// <summary>What was being read, such as a file name; null when the caller gave none.</summary>
    public override string? Source
    {
        get => source;
        set => source = value;
    }

    /// <summary>The fault alone, without source and position.</summary>
    public string Detail { get; }

    private static string Compose(string detail, int line, int column, string? source) =>
        string.IsNullOrEmpty(source)
            ? $"line {line}, column {column}: {detail}"
            : $"{source}: line {line}, column {column}: {detail}";
}
