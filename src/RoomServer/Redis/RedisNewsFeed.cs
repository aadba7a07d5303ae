/*
 * Subscribes this server to the news channels at start and hands what arrives to LocalRooms. Each
 * channel has its own queue, whose handler runs one message at a time, so a room, whose key hashes
 * to one channel, gets its news in order while channels proceed in parallel. Room changes come as
 * JSON, events as batches from NewsPublisher. If Redis is away at start, a background loop goes on
 * subscribing.
 */
using RoomServer.Rooms;
using StackExchange.Redis;

namespace RoomServer.Redis;

/// <summary>Reads the rooms' news channels and applies each item, in the order Redis published it, to the rooms here.</summary>
public sealed class RedisNewsFeed(IConnectionMultiplexer redis, RedisKeys keys, LocalRooms rooms, ILogger<RedisNewsFeed> log) : IHostedService
{
    private readonly List<ChannelMessageQueue> queues = [];

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            await Subscribe();
        }
        catch (RedisException e)
        {
            // Redis is away at start: keep trying; the multiplexer restores subscriptions once made.
            ServerLog.SubscribeFailed(log, e.Message);
            _ = Task.Run(async () =>
            {
                while (!cancellationToken.IsCancellationRequested && queues.Count < RedisKeys.NewsChannels)
                {
                    await Task.Delay(TimeSpan.FromSeconds(1), CancellationToken.None);
                    try
                    {
                        await Subscribe();
                    }
                    catch (RedisException)
                    {
                    }
                }
            }, CancellationToken.None);
        }
    }

    private async Task Subscribe()
    {
        ISubscriber subscriber = redis.GetSubscriber();
        // Starts at the number of queues already held: after a failure at channel 5, a retry
        // resumes at 5, since subscribing 0 to 4 again would apply their news twice.
        for (int i = queues.Count; i < RedisKeys.NewsChannels; i++)
        {
            ChannelMessageQueue queue = await subscriber.SubscribeAsync(keys.News(i));
            queue.OnMessage(Apply);
            queues.Add(queue);
        }
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        foreach (ChannelMessageQueue queue in queues) await queue.UnsubscribeAsync();
    }

    private void Apply(ChannelMessage message)
    {
        try
        {
            var bytes = (ReadOnlyMemory<byte>)message.Message;
            if (!EventWire.IsBatch(bytes.Span))
            {
                rooms.Apply(RedisJson.News(message.Message));
                return;
            }
            // Unbatch decodes the whole batch before the first event is applied, so a malformed
            // batch changes no room.
            foreach (RoomNews news in EventWire.Unbatch(bytes)) rooms.Apply(news);
        }
        catch (Exception e)
        {
            ServerLog.NewsFailed(log, e, message.Channel.ToString());
        }
    }
}
