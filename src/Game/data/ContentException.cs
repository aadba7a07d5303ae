namespace Game.Data;

/// <summary>
/// A definition file, or a scene list that goes with one, that the game cannot start with. The
/// message names the file and, where there is one, the line and column and the element:
/// "towers.json: line 12, column 5: element 2 cannot be read as Tower.Basic: ...".
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, string fileName, int? line = null, int? column = null, int? elementIndex = null, Exception? inner = null)
        : base(message, inner)
    {
        FileName = fileName;
        Line = line;
        Column = column;
        ElementIndex = elementIndex;
    }

    /// <summary>The definition file at fault, as the scene names it.</summary>
    public string FileName { get; }

    /// <summary>Line of the fault in the file, counted from 1; null when the fault has no place in the text.</summary>
    public int? Line { get; }

    /// <summary>Column of the fault, counted from 1; null when <see cref="Line"/> is.</summary>
    public int? Column { get; }

    /// <summary>The element at fault, counted from 0; null for a fault of the whole file.</summary>
    public int? ElementIndex { get; }
}
