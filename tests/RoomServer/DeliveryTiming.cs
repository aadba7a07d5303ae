namespace Tests.Rooms;

/// <summary>Tests that time deliveries run alone, not beside the rest of the suite.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeliveryTiming
{
    public const string Name = "Room delivery timing";
}
