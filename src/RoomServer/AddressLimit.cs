using System.Collections.Concurrent;
using System.Net;

namespace RoomServer;

/// <summary>Counts open connections per client address, so that one address cannot hold more than its share.</summary>
public sealed class AddressLimit(int perAddress)
{
    private readonly ConcurrentDictionary<IPAddress, int> open = new();

    public int PerAddress { get; } = perAddress;

    /// <summary>The connections <paramref name="address"/> holds now.</summary>
    public int OpenFrom(IPAddress address) => open.GetValueOrDefault(address);

    /// <summary>Counts one more connection from <paramref name="address"/>, unless it already holds its share.</summary>
    public bool TryEnter(IPAddress address)
    {
        while (true)
        {
            int now = open.GetOrAdd(address, 0);
            if (now >= PerAddress) return false;
            if (open.TryUpdate(address, now + 1, now)) return true;
        }
    }

    public void Leave(IPAddress address)
    {
        while (open.TryGetValue(address, out int now))
        {
            if (now <= 1 ? open.TryRemove(new KeyValuePair<IPAddress, int>(address, now)) : open.TryUpdate(address, now - 1, now)) return;
        }
    }
}
