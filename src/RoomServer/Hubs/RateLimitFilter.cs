/*
 * Takes a token from the session's rate before passing a hub call on, and throws a HubException
 * instead when none is left; a connection without a session in its Items passes uncounted.
 */
using Microsoft.AspNetCore.SignalR;

namespace RoomServer.Hubs;

/// <summary>Refuses a connection's invocations beyond its rate; the connection itself stays up.</summary>
public sealed class RateLimitFilter(RoomServerOptions options) : IHubFilter
{
    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        if (invocationContext.Context.Items.TryGetValue(ConnectionSession.ItemKey, out object? s) && s is ConnectionSession session
            && !session.Rate.TryTake())
            throw new HubException($"rate limit: at most {options.MessagesPerSecond} messages per second");
        return await next(invocationContext);
    }
}
