using System.Diagnostics;
using StackExchange.Redis;

namespace RoomServer.Redis;

/// <summary>
/// What this server has seen of the others through their heartbeats: a server whose beat has not
/// changed for <see cref="DeadAfter"/> while this one could reach Redis is gone, and with it its
/// players. Silence while Redis itself was away proves nothing, so that time does not count.
/// </summary>
public sealed class ServerTable(string selfId, TimeSpan deadAfter)
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, (string Beat, long SeenAt)> seen = new(StringComparer.Ordinal);
    private readonly HashSet<string> dead = new(StringComparer.Ordinal);
    private readonly List<string> newlyDead = [];

    public string SelfId { get; } = selfId;

    public TimeSpan DeadAfter { get; } = deadAfter;

    /// <summary>Records a heartbeat table read from Redis; servers found gone by it wait in <see cref="TakeNewlyDead"/>.</summary>
    public void Observe(HashEntry[] entries, IEnumerable<RedisValue> knownDead)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            foreach (RedisValue id in knownDead) dead.Add(id!);
            foreach (HashEntry e in entries)
            {
                string id = e.Name!;
                string beat = e.Value!;
                if (!seen.TryGetValue(id, out var was) || was.Beat != beat) seen[id] = (beat, now);
            }
            var gone = new List<string>();
            foreach (var (id, (_, at)) in seen)
                if (id != SelfId && !dead.Contains(id) && Stopwatch.GetElapsedTime(at, now) > DeadAfter) gone.Add(id);
            foreach (string id in gone)
            {
                dead.Add(id);
                seen.Remove(id);
                newlyDead.Add(id);
            }
        }
    }

    /// <summary>The servers found gone since the last call, whose players are still to be taken out of their rooms.</summary>
    public IReadOnlyList<string> TakeNewlyDead()
    {
        lock (gate)
        {
            string[] gone = [.. newlyDead];
            newlyDead.Clear();
            return gone;
        }
    }

    /// <summary>Redis was out of reach: every server's silence starts counting again from now.</summary>
    public void Forgive()
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate)
            foreach (string id in seen.Keys.ToArray()) seen[id] = (seen[id].Beat, now);
    }

    /// <summary>Every one of <paramref name="serverIds"/> (all known servers when null) has beaten after <paramref name="timestamp"/>, or is gone.</summary>
    public bool AllBeatSince(long timestamp, IEnumerable<string>? serverIds = null)
    {
        lock (gate)
        {
            foreach (string id in serverIds ?? seen.Keys)
                if (id != SelfId && !dead.Contains(id) && seen.TryGetValue(id, out var s) && s.SeenAt <= timestamp) return false;
            return true;
        }
    }

    public bool IsDead(string serverId)
    {
        lock (gate) return serverId != SelfId && dead.Contains(serverId);
    }

    /// <summary>The servers not known gone whose last beat says they have not yet rebuilt their rooms for <paramref name="epoch"/>.</summary>
    public IReadOnlyList<string> NotRebuiltFor(string epoch)
    {
        lock (gate)
            return [.. seen.Where(s => s.Key != SelfId && !dead.Contains(s.Key) && !s.Value.Beat.EndsWith("|" + epoch, StringComparison.Ordinal))
                .Select(s => s.Key)];
    }
}
