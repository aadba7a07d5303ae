namespace Services.Rooms;

/// <summary>The room the client is in: its name and players, kept up to date by the client.</summary>
public sealed class Room
{
    private readonly List<RoomPlayer> players = [];

    public Room(string name, int maxPlayers)
    {
        Name = name;
        MaxPlayers = maxPlayers;
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    /// <summary>The players in joining order.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;

    public int MasterActorId { get; private set; }

    public RoomPlayer? Master => Find(MasterActorId);

    public RoomPlayer? Find(int actorId)
    {
        foreach (RoomPlayer p in players)
            if (p.ActorId == actorId) return p;
        return null;
    }

    /// <summary>Adds a player (or replaces the one with the same actor id), keeping joining order.</summary>
    public void AddPlayer(RoomPlayer player)
    {
        players.RemoveAll(p => p.ActorId == player.ActorId);
        int at = players.FindIndex(p => p.ActorId > player.ActorId);
        if (at < 0) players.Add(player);
        else players.Insert(at, player);
        player.IsMaster = player.ActorId == MasterActorId;
    }

    public RoomPlayer? RemovePlayer(int actorId)
    {
        RoomPlayer? p = Find(actorId);
        if (p is not null) players.Remove(p);
        return p;
    }

    public void SetMaster(int actorId)
    {
        MasterActorId = actorId;
        foreach (RoomPlayer p in players) p.IsMaster = p.ActorId == actorId;
    }
}
