namespace Platform.Json;

/// <summary>
/// One element of a JSON array cut out by <see cref="Json.SplitArray"/>: its raw text and where it
/// starts in the original text, so that <see cref="Json.ReadElement{T}"/> reports faults there.
/// </summary>
public sealed class JsonArrayElement
{
    internal JsonArrayElement(int index, string text, int line, int column, string? source)
    {
        Index = index;
        Text = text;
        Line = line;
        Column = column;
        Source = source;
    }

    /// <summary>Position in the array, counted from 0.</summary>
    public int Index { get; }

    /// <summary>The element exactly as it stands in the original text.</summary>
    public string Text { get; }

    /// <summary>Line of the element's first character in the original text, counted from 1.</summary>
    public int Line { get; }

    /// <summary>Column of the element's first character in the original text, counted from 1.</summary>
    public int Column { get; }

    /// <summary>The source name given to <see cref="Json.SplitArray"/>.</summary>
    public string? Source { get; }

    public override string ToString() => Text;
}
