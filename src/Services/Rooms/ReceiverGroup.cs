namespace Services.Rooms;

/// <summary>Who receives a custom event.</summary>
public enum ReceiverGroup
{
    /// <summary>Every other player of the room.</summary>
    Others = 0,

    /// <summary>Every player of the room, the sender included.</summary>
    All = 1,

    /// <summary>Only the room's master.</summary>
    MasterClient = 2,
}
