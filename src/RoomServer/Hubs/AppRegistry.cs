using System.Security.Cryptography;
using System.Text;

namespace RoomServer.Hubs;

/// <summary>The app IDs the server accepts and their keys; keys are compared in constant time.</summary>
public sealed class AppRegistry(RoomServerOptions options)
{
    public int Count => options.Apps.Count;

    public IEnumerable<string> AppIds => options.Apps.Select(a => a.AppId);

    /// <summary>Null when the pair is accepted, otherwise the reason given to the client.</summary>
    public string? Check(string? appId, string? appKey)
    {
        AppCredential? app = options.Apps.Find(a => a.AppId == appId);
        if (app is null) return "unknown app id";
        byte[] expected = Encoding.UTF8.GetBytes(app.AppKey);
        byte[] given = Encoding.UTF8.GetBytes(appKey ?? "");
        return expected.Length > 0 && CryptographicOperations.FixedTimeEquals(expected, given) ? null : "wrong app key";
    }
}
