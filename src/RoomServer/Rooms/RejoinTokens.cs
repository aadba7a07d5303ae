using System.Security.Cryptography;
using System.Text;

namespace RoomServer.Rooms;

/// <summary>The secret a player gets when it joins, to come back as itself after its connection dropped; only its hash is stored.</summary>
public static class RejoinTokens
{
    public static string New() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool HashesEqual(string a, string b) =>
        a.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));
}
