using System.Net;
using RoomProtocol;

namespace RoomClient;

/// <summary>The room server's hub address, from the setting (or the loopback default), and whether it needs TLS.</summary>
internal static class ServerAddress
{
    public const string Default = "http://127.0.0.1:5055";

    /// <summary>The hub's URL; an address without a path gets the hub's path. Throws <see cref="FormatException"/> on a bad address.</summary>
    public static Uri Resolve(string? setting)
    {
        string text = string.IsNullOrWhiteSpace(setting) ? Default : setting.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)) throw new FormatException($"the room server address \"{text}\" is not an absolute URL");
        string scheme = uri.Scheme switch
        {
            "http" or "ws" => Uri.UriSchemeHttp,
            "https" or "wss" => Uri.UriSchemeHttps,
            _ => throw new FormatException($"the room server address \"{text}\" must be http(s) or ws(s)"),
        };
        var builder = new UriBuilder(uri) { Scheme = scheme, Port = uri.IsDefaultPort ? -1 : uri.Port };
        if (builder.Path is "" or "/") builder.Path = RoomWire.HubPath;
        return builder.Uri;
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));
}
