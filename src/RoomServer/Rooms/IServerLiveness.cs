namespace RoomServer.Rooms;

/// <summary>Which room-server processes are still alive; players held by a dead one are stale.</summary>
public interface IServerLiveness
{
    /// <summary>This process's id, recorded with each player it holds.</summary>
    string ServerId { get; }

    /// <summary>The ids among <paramref name="serverIds"/> whose servers are gone.</summary>
    Task<IReadOnlySet<string>> FindDeadAsync(IEnumerable<string> serverIds);
}

/// <summary>A single server: every player it knows of is its own, so none is stale.</summary>
public sealed class SingleServerLiveness : IServerLiveness
{
    public string ServerId { get; } = Guid.NewGuid().ToString("N");

    public Task<IReadOnlySet<string>> FindDeadAsync(IEnumerable<string> serverIds) =>
        Task.FromResult<IReadOnlySet<string>>(new HashSet<string>());
}
