/*
 * Keeps a ClientOutbox for each connection id beside the base registry, from connect to
 * disconnect. The two send overrides look the outbox up and hand it the message, so the task they
 * return is already complete and says nothing about delivery. Sends not overridden here, such as
 * those to groups, still go the base class's way.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using RoomServer.Hubs;

namespace RoomServer.Delivery;

/// <summary>
/// SignalR's connection registry with one change: a message for a connection goes through that
/// connection's <see cref="ClientOutbox"/>, which never waits for the client, instead of being
/// written and awaited. A message for several connections is serialised once.
/// </summary>
public sealed class RoomLifetimeManager(ILogger<DefaultHubLifetimeManager<RoomHub>> logger, RoomServerOptions options, ILogger<ClientOutbox> outboxLog)
    : DefaultHubLifetimeManager<RoomHub>(logger)
{
    private readonly ConcurrentDictionary<string, ClientOutbox> outboxes = new(StringComparer.Ordinal);

    public int Count => outboxes.Count;

    public ClientOutbox? Outbox(string connectionId) => outboxes.GetValueOrDefault(connectionId);

    public override Task OnConnectedAsync(HubConnectionContext connection)
    {
        // Stored before the base call, so that RoomHub.OnConnectedAsync can fetch it through
        // Outbox.
        outboxes[connection.ConnectionId] = new ClientOutbox(connection, options.MaxQueuedMessagesPerClient, outboxLog);
        return base.OnConnectedAsync(connection);
    }

    public override Task OnDisconnectedAsync(HubConnectionContext connection)
    {
        // From here on, sends to this id find no outbox and are skipped without an error.
        if (outboxes.TryRemove(connection.ConnectionId, out ClientOutbox? outbox)) outbox.Complete();
        return base.OnDisconnectedAsync(connection);
    }

    public override Task SendConnectionAsync(string connectionId, string methodName, object?[] args, CancellationToken cancellationToken = default)
    {
        if (outboxes.TryGetValue(connectionId, out ClientOutbox? outbox)) outbox.Send(new SerializedHubMessage(new InvocationMessage(methodName, args)));
        return Task.CompletedTask;
    }

    public override Task SendConnectionsAsync(IReadOnlyList<string> connectionIds, string methodName, object?[] args,
        CancellationToken cancellationToken = default)
    {
        // Built when the first listed connection with an outbox is found, then shared: three ids
        // of which one has gone give one message and two sends.
        SerializedHubMessage? message = null;
        foreach (string id in connectionIds)
            if (outboxes.TryGetValue(id, out ClientOutbox? outbox)) outbox.Send(message ??= new SerializedHubMessage(new InvocationMessage(methodName, args)));
        return Task.CompletedTask;
    }
}
