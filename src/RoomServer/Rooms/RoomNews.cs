using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.SignalR;

namespace RoomServer.Rooms;

public enum NewsKind
{
    /// <summary>A player joined: <see cref="RoomNews.Room"/> is the room after it.</summary>
    Joined,

    /// <summary>A player left; <see cref="RoomNews.MasterActorId"/> is the master after it.</summary>
    Left,

    /// <summary><see cref="RoomNews.Entries"/> were merged into a player's properties.</summary>
    PropertiesSet,

    /// <summary>A player's custom event, for <see cref="RoomNews.Receivers"/>.</summary>
    Event,

    /// <summary>A player came back on a new connection: <see cref="RoomNews.Room"/> is the room after it.</summary>
    Rejoined,

    /// <summary>The players of <see cref="RoomNews.ServerId"/> are now exactly <see cref="RoomNews.Players"/> (after a store outage or loss).</summary>
    ServerPlayers,
}

/// <summary>
/// One change of a room, in the order every server applies it. With Redis the news travels through
/// it, so servers that share a room see one sequence; in memory it is applied where it is made.
/// </summary>
public sealed class RoomNews
{
    public NewsKind Kind { get; set; }

    public string RoomKey { get; set; } = "";

    /// <summary>The player the news is about (the sender of an event).</summary>
    public int ActorId { get; set; }

    public RoomState? Room { get; set; }

    /// <summary>The master after a leave; for <see cref="NewsKind.ServerPlayers"/>, the master its server knew.</summary>
    public int MasterActorId { get; set; }

    public Dictionary<string, JsonElement>? Entries { get; set; }

    public int EventId { get; set; }

    public int Receivers { get; set; }

    public string ServerId { get; set; } = "";

    public List<PlayerState>? Players { get; set; }

    public int NextActorId { get; set; }

    /// <summary>An event's message to its receivers, made once for all of them (with Redis, by the server that published it).</summary>
    [JsonIgnore]
    public SerializedHubMessage? Message { get; set; }
}
