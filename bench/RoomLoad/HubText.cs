using System.Buffers.Text;
using System.Text;
using RoomProtocol;

namespace RoomLoad;

/// <summary>The hub's JSON records a load client sends, and what it reads from the ones it gets.</summary>
internal static class HubText
{
    /// <summary>Ends every record.</summary>
    public const byte Separator = 0x1e;

    public const string Handshake = """{"protocol":"json","version":1}""";

    public const string Leave = $$"""{"type":1,"target":"{{RoomHubMethods.Leave}}","arguments":[]}""";

    private static readonly byte[] EventTarget = Encoding.UTF8.GetBytes("\"target\":\"" + nameof(IRoomHubClient.Event) + "\"");
    private static readonly byte[] StampKey = Encoding.UTF8.GetBytes("\"t\":\"");
    private static readonly byte[] EventHead = Encoding.UTF8.GetBytes("{\"type\":1,\"target\":\"" + RoomHubMethods.RaiseEvent + "\",\"arguments\":[1,{\"t\":\"");
    private static readonly byte[] EventMiddle = "\",\"s\":"u8.ToArray();
    private static readonly byte[] EventTail = "},0]}\u001e"u8.ToArray();

    /// <summary>Room for the longest event record, separator included.</summary>
    public static readonly int MaxEventLength = EventHead.Length + EventMiddle.Length + EventTail.Length + 40;

    /// <summary>Sign-in, answered by the completion "h".</summary>
    public static string Hello(int index, string appId, string appKey) =>
        $$"""{"type":1,"invocationId":"h","target":"{{RoomHubMethods.Hello}}","arguments":[{"appId":"{{appId}}","appKey":"{{appKey}}","userId":"load{{index}}","gameVersion":"0.0.1"}]}""";

    /// <summary>Joining the room, answered by the completion "j".</summary>
    public static string Join(string room) =>
        $$"""{"type":1,"invocationId":"j","target":"{{RoomHubMethods.JoinOrCreate}}","arguments":["{{room}}",null]}""";

    /// <summary>One event to the others of the room, stamped with the time it left and numbered; the separator included.</summary>
    public static int WriteEvent(Span<byte> into, long stamp, int number)
    {
        EventHead.CopyTo(into);
        int at = EventHead.Length;
        Utf8Formatter.TryFormat(stamp, into[at..], out int written);
        at += written;
        EventMiddle.CopyTo(into[at..]);
        at += EventMiddle.Length;
        Utf8Formatter.TryFormat(number, into[at..], out written);
        at += written;
        EventTail.CopyTo(into[at..]);
        return at + EventTail.Length;
    }

    /// <summary>The stamp of an event of another player (written by <see cref="WriteEvent"/>).</summary>
    public static bool TryReadEventStamp(ReadOnlySpan<byte> record, out long stamp)
    {
        stamp = 0;
        if (record.IndexOf(EventTarget) < 0) return false;
        int at = record.IndexOf(StampKey);
        return at >= 0 && Utf8Parser.TryParse(record[(at + StampKey.Length)..], out stamp, out _);
    }

    /// <summary>
    /// A completion ({"type":3,"invocationId":…}): its invocation id ("h", "j" or another) and its error,
    /// null when it succeeded; false for any other record.
    /// </summary>
    public static bool TryReadCompletion(ReadOnlySpan<byte> record, out string? invocation, out string? error)
    {
        invocation = error = null;
        if (record.IndexOf("\"type\":3"u8) < 0) return false;
        string text = Encoding.UTF8.GetString(record);
        error = text.Contains("\"error\"", StringComparison.Ordinal) ? text : null;
        invocation = text.Contains("\"invocationId\":\"h\"", StringComparison.Ordinal) ? "h"
            : text.Contains("\"invocationId\":\"j\"", StringComparison.Ordinal) ? "j" : "";
        return true;
    }
}
