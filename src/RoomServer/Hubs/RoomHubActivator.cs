using Microsoft.AspNetCore.SignalR;

namespace RoomServer.Hubs;

/// <summary>
/// Makes the hub of each call from the server's own singletons. SignalR's default activator is a
/// scoped service, so every call resolved it into the call's scope: an activator and the scope's
/// dictionary of resolved services, for each of thousands of calls a second. Every dependency of
/// <see cref="RoomHub"/> is a singleton; a scoped one would have to go back to the default.
/// </summary>
public sealed class RoomHubActivator(IServiceProvider services) : IHubActivator<RoomHub>
{
    private static readonly ObjectFactory<RoomHub> Factory = ActivatorUtilities.CreateFactory<RoomHub>([]);

    public RoomHub Create() => Factory(services, null);

    public void Release(RoomHub hub) => hub.Dispose();
}
