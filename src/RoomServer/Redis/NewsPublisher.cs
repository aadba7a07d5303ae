using StackExchange.Redis;

namespace RoomServer.Redis;

/// <summary>
/// Publishes events from one writer at a time, in batches. Events wait in one bounded queue; the
/// caller that finds nobody publishing takes what has gathered, groups it by news channel in queue
/// order and publishes each group as one message, without waiting for the answers. Under load the
/// next caller takes the next round on its own thread, so rounds follow one another as fast as
/// events come, never behind the thread pool's queue; a background round picks up what is left
/// when no caller comes. A room's events keep their order (one channel per room, one writer at a
/// time, one connection), the client library's writer is never fought over (each contended write
/// woke its backlog thread through a kernel event), and a Redis command's cost is shared by all
/// the events that gathered while the previous ones were sent. Each caller still learns whether
/// its own event was published.
/// </summary>
public sealed class NewsPublisher(IConnectionMultiplexer redis, RedisKeys keys)
{
    public const string Overloaded = "the room store is overloaded: the event was not sent; try again shortly";

    /// <summary>Events waiting to be published; beyond it a publish is refused, never queued without bound.</summary>
    public const int Capacity = 65_536;

    /// <summary>Most events taken into one round of batches.</summary>
    public const int MaxRound = 4_096;

    private readonly Lock gate = new();
    private readonly Queue<Pending> waiting = new();
    private readonly List<Pending>?[] groups = new List<Pending>?[RedisKeys.NewsChannels];
    private bool publishing;
    private bool pickUpQueued;

    /// <summary>
    /// Completes once Redis has taken the event (encoded by <see cref="EventWire.Encode"/>) for the room's channel; fails as the
    /// library's own call would, or with <see cref="RedisNewsOverloadException"/>.
    /// </summary>
    public Task PublishAsync(string roomKey, byte[] encodedEvent)
    {
        var pending = new Pending(RedisKeys.ChannelOf(roomKey), encodedEvent, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (gate)
        {
            if (waiting.Count >= Capacity) return Task.FromException(new RedisNewsOverloadException(Overloaded));
            waiting.Enqueue(pending);
            if (publishing) return pending.Done.Task;
            publishing = true;
        }
        PublishRound();
        return pending.Done.Task;
    }

    // One round on the caller's thread, so that a lone event goes out at once. What gathered meanwhile
    // goes with the next caller's round; the background round is only for when no caller comes (it
    // waits in the thread pool's queue, which under load is long, so it must not be the usual path).
    private void PublishRound()
    {
        IDatabase db = redis.GetDatabase();
        lock (gate)
        {
            for (int taken = 0; taken < MaxRound && waiting.TryDequeue(out Pending? p); taken++) (groups[p.Channel] ??= []).Add(p);
        }
        // Only the one publisher touches the groups.
        for (int channel = 0; channel < groups.Length; channel++)
        {
            if (groups[channel] is not List<Pending> group) continue;
            groups[channel] = null;
            Publish(db, channel, group);
        }
        lock (gate)
        {
            publishing = false;
            if (waiting.Count == 0 || pickUpQueued) return;
            pickUpQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static publisher => publisher.PickUp(), this, preferLocal: false);
    }

    // Publishes what is still waiting unless a caller has taken it meanwhile.
    private void PickUp()
    {
        lock (gate)
        {
            pickUpQueued = false;
            if (publishing || waiting.Count == 0) return;
            publishing = true;
        }
        PublishRound();
    }

    private void Publish(IDatabase db, int channel, List<Pending> group)
    {
        Task<long> sent;
        try
        {
            sent = db.PublishAsync(keys.News(channel), EventWire.Batch([.. group.Select(p => p.Event)]));
        }
        catch (Exception e)
        {
            sent = Task.FromException<long>(e);
        }
        _ = Answer(sent, group);
    }

    private static async Task Answer(Task<long> sent, List<Pending> group)
    {
        try
        {
            await sent.ConfigureAwait(false);
            foreach (Pending p in group) p.Done.TrySetResult();
        }
        catch (Exception e)
        {
            foreach (Pending p in group) p.Done.TrySetException(e);
        }
    }

    private sealed record Pending(int Channel, byte[] Event, TaskCompletionSource Done);
}

/// <summary>More events wait to be published than <see cref="NewsPublisher.Capacity"/>.</summary>
public sealed class RedisNewsOverloadException(string message) : Exception(message);
