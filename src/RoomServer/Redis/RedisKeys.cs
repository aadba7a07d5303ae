using StackExchange.Redis;

namespace RoomServer.Redis;

/// <summary>
/// The names the room servers share in Redis. A room's news goes to one of a few channels, chosen
/// by a hash of its key that every process computes alike, so each room has one order and the
/// channels are read in parallel.
/// </summary>
public sealed class RedisKeys(string prefix)
{
    public const int NewsChannels = 16;

    public RedisKey Room(string roomKey) => prefix + "room:" + roomKey;

    /// <summary>A random id written once; when it is missing or different, the store has lost its state.</summary>
    public RedisKey Epoch => prefix + "epoch";

    /// <summary>Hash: server id → "beat|epoch the server has rebuilt its rooms for".</summary>
    public RedisKey Servers => prefix + "servers";

    /// <summary>Set of the ids of servers found gone.</summary>
    public RedisKey DeadServers => prefix + "dead-servers";

    public RedisChannel News(int channel) => RedisChannel.Literal(prefix + "news:" + channel);

    public RedisChannel NewsOf(string roomKey) => News(ChannelOf(roomKey));

    /// <summary>FNV-1a: the same in every process, unlike <see cref="string.GetHashCode()"/>.</summary>
    public static int ChannelOf(string roomKey)
    {
        uint hash = 2166136261;
        foreach (char c in roomKey) hash = (hash ^ c) * 16777619;
        return (int)(hash % NewsChannels);
    }
}
