/*
 * Turns rooms and news into UTF-8 JSON bytes for Redis and back, with the serializer's default
 * options both ways.
 */
using System.Text.Json;
using RoomServer.Rooms;
using StackExchange.Redis;

namespace RoomServer.Redis;

/// <summary>Rooms and news as Redis keeps them: JSON.</summary>
public static class RedisJson
{
    /// <summary>
    /// A missing key gives null, which callers take as no room.
    /// </summary>
    public static RoomState? Room(RedisValue value) => value.IsNullOrEmpty ? null : JsonSerializer.Deserialize<RoomState>((byte[])value!);

    public static RoomNews News(RedisValue value) => JsonSerializer.Deserialize<RoomNews>((byte[])value!)!;

    public static byte[] Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value);
}
