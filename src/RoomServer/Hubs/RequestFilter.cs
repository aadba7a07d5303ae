using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;

namespace RoomServer.Hubs;

/// <summary>
/// Every hub call passes here: the rate limit (a client over it for long is dropped), refusals
/// summed in the log once per interval, and unexpected faults logged once with their stack trace
/// while the client gets a plain error. SignalR's own per-call error log is silenced in
/// <see cref="RoomServerApp"/>, so a flood of bad requests cannot flood the log.
/// </summary>
public sealed class RequestFilter(RoomServerOptions options, ILogger<RequestFilter> log) : IHubFilter
{
    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        HubInvocationContext context = invocationContext;
        ConnectionSession? session = context.Context.Items.TryGetValue(ConnectionSession.ItemKey, out object? s) ? s as ConnectionSession : null;
        try
        {
            if (session is not null && !session.Rate.TryTake()) RefuseOverRate(context.Context, session);
            return await next(context);
        }
        catch (HubException e)
        {
            if (session is not null)
            {
                int count = session.Refusals.Add(e.Message, Stopwatch.GetTimestamp());
                if (count > 0) LogRefusals(context.Context.ConnectionId, session, count, e.Message);
            }
            throw;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            ServerLog.CallFailed(log, e, context.HubMethodName, context.Context.ConnectionId);
            throw new HubException("the server failed on this request");
        }
    }

    public async Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        await next(context, exception);
        if (context.Context.Items.TryGetValue(ConnectionSession.ItemKey, out object? s) && s is ConnectionSession session)
        {
            var (count, reason) = session.Refusals.Flush();
            if (count > 0) LogRefusals(context.Context.ConnectionId, session, count, reason);
        }
    }

    private void RefuseOverRate(HubCallerContext caller, ConnectionSession session)
    {
        TimeSpan over = session.Overrun.Refused(Stopwatch.GetTimestamp());
        if (over.TotalSeconds >= options.RateLimitDropSeconds)
        {
            ServerLog.DroppedOverRate(log, caller.ConnectionId, session.UserId, options.MessagesPerSecond, over.TotalSeconds);
            session.DroppedForCause = true;
            caller.Abort();
        }
        throw new HubException($"rate limit: at most {options.MessagesPerSecond} messages per second; " +
            $"a connection over it for {options.RateLimitDropSeconds:0.#} s is dropped");
    }

    private void LogRefusals(string connectionId, ConnectionSession session, int count, string lastReason) =>
        ServerLog.Refusals(log, count, connectionId, session.UserId, options.RefusalLogIntervalSeconds, lastReason);
}
