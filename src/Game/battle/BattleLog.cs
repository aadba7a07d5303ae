using System.Text;

namespace Game.Battle;

/// <summary>
/// The text of the battle log: each message is a block (a line break, the message, a line break and a
/// line of 17 hyphens); only the newest <see cref="MaxBlocks"/> blocks are kept, so a game left running
/// for days does not grow the label without bound.
/// </summary>
public sealed class BattleLog
{
    public const int MaxBlocks = 200;
    public const string Separator = "-----------------";

    private readonly Queue<string> blocks = new();
    private readonly StringBuilder builder = new();

    public int BlockCount => blocks.Count;

    /// <summary>Line breaks in the current text, for sizing the label.</summary>
    public int LineCount { get; private set; }

    /// <summary>Appends one message and returns the whole text.</summary>
    public string Append(string message)
    {
        string block = "\n" + message + "\n" + Separator;
        blocks.Enqueue(block);
        if (blocks.Count > MaxBlocks) blocks.Dequeue();
        builder.Clear();
        int lines = 0;
        foreach (string b in blocks)
        {
            builder.Append(b);
            foreach (char c in b)
                if (c == '\n') lines++;
        }
        LineCount = lines;
        return builder.ToString();
    }
}
