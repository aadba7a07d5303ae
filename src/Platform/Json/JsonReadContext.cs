namespace Platform.Json;

/// <summary>State of one read: the text for positions and what the top-level value is called in messages.</summary>
internal sealed class JsonReadContext(JsonText text, string subject)
{
    public JsonText Text { get; } = text;

    /// <summary>"the text" or "element 3": the subject of messages about the top-level value.</summary>
    public string Subject { get; } = subject;

    public JsonFormatException Fail(long offset, string detail) => Text.Fail(offset, detail);
}
