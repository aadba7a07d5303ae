namespace Services.Rooms;

/// <summary>How a custom event is sent.</summary>
public sealed record SendEventOptions
{
    public ReceiverGroup Receivers { get; init; } = ReceiverGroup.Others;
}
