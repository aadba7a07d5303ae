using System.Threading.Channels;
using StackExchange.Redis;

namespace RoomServer.Redis;

/// <summary>
/// Publishes events from one writer, in batches. The calls of every connection wait in one bounded
/// queue; a single loop takes what has gathered, groups it by news channel in queue order and
/// publishes each group as one message, without waiting for the answer to the one before. A room's
/// events keep their order (one channel per room, one writer, one connection), the client library's
/// writer is never fought over, and the cost of a Redis command is shared by all the events that
/// gathered while the previous ones were being sent. Each caller still learns whether its own event
/// was published.
/// </summary>
public sealed class NewsPublisher : IDisposable
{
    public const string Overloaded = "the room store is overloaded: the event was not sent; try again shortly";

    /// <summary>Events waiting for the loop; beyond it a publish is refused, never queued without bound.</summary>
    public const int Capacity = 65_536;

    /// <summary>Most events taken into one round of batches.</summary>
    public const int MaxRound = 4_096;

    private readonly IConnectionMultiplexer redis;
    private readonly RedisKeys keys;
    private readonly Channel<Pending> queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(Capacity)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly Task loop;

    public NewsPublisher(IConnectionMultiplexer redis, RedisKeys keys)
    {
        this.redis = redis;
        this.keys = keys;
        loop = Task.Run(RunAsync);
    }

    /// <summary>
    /// Completes once Redis has taken the event (encoded by <see cref="EventWire.Encode"/>) for the room's channel; fails as the
    /// library's own call would, or with <see cref="RedisNewsOverloadException"/>.
    /// </summary>
    public Task PublishAsync(string roomKey, byte[] encodedEvent)
    {
        var pending = new Pending(RedisKeys.ChannelOf(roomKey), encodedEvent, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        return queue.Writer.TryWrite(pending) ? pending.Done.Task : Task.FromException(new RedisNewsOverloadException(Overloaded));
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task RunAsync()
    {
        ChannelReader<Pending> reader = queue.Reader;
        var groups = new List<Pending>?[RedisKeys.NewsChannels];
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            for (int taken = 0; taken < MaxRound && reader.TryRead(out Pending? p); taken++) (groups[p.Channel] ??= []).Add(p);
            IDatabase db = redis.GetDatabase();
            for (int channel = 0; channel < groups.Length; channel++)
            {
                if (groups[channel] is not List<Pending> group) continue;
                groups[channel] = null;
                Publish(db, channel, group);
            }
        }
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
