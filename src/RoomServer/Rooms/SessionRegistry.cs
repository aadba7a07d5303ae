using System.Collections.Concurrent;
using RoomServer.Hubs;

namespace RoomServer.Rooms;

/// <summary>The connections of this server, by connection id, so that news naming one reaches its session.</summary>
public sealed class SessionRegistry
{
    private readonly ConcurrentDictionary<string, ConnectionSession> sessions = new(StringComparer.Ordinal);

    public int Count => sessions.Count;

    public void Add(ConnectionSession session) => sessions[session.ConnectionId] = session;

    public void Remove(ConnectionSession session) => sessions.TryRemove(new KeyValuePair<string, ConnectionSession>(session.ConnectionId, session));

    public ConnectionSession? Find(string connectionId) => sessions.GetValueOrDefault(connectionId);
}
