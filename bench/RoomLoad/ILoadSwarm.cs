namespace RoomLoad;

/// <summary>A load run's players: joined, then sending on a schedule, then closed.</summary>
internal interface ILoadSwarm : IDisposable
{
    IReadOnlyList<ILoadPlayer> Players { get; }

    /// <summary>Connects, signs in and joins every player, player <c>i</c> into room <c>i / roomSize</c>.</summary>
    Task StartAsync(CancellationToken stop);

    /// <summary>Every player that joined sends <paramref name="rate"/> events a second, spread over the second.</summary>
    void StartSending(int rate);

    Task StopSendingAsync();

    Task CloseAsync();
}

/// <summary>What a run counts of one player.</summary>
internal interface ILoadPlayer
{
    bool InRoom { get; }

    int Sent { get; }

    long Received { get; }
}
