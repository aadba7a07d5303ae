using System.Net;

namespace RoomServer;

/// <summary>
/// What the server refuses to listen on: plain HTTP off loopback (unless <see cref="RoomServerOptions.AllowPlainHttp"/>),
/// and the published development app pair on any address that is not loopback.
/// </summary>
public static class ListenCheck
{
    /// <summary>The app ID and key published in appsettings.Development.json for loopback use.</summary>
    public const string DevelopmentAppId = "DevLoopbackOnly000000000-LocalDev";

    public const string DevelopmentAppKey = "DevelopmentKeyNotSecret0";

    /// <summary>The reason the server must not start on <paramref name="urls"/>, or null.</summary>
    public static string? Refusal(IEnumerable<string> urls, RoomServerOptions options)
    {
        foreach (string url in urls)
        {
            (string scheme, string host) = Split(url);
            if (IsLoopback(host)) continue;
            if (options.Apps.Any(a => a.AppId == DevelopmentAppId || a.AppKey == DevelopmentAppKey))
                return $"refusing to listen on {url}: the published development app pair is configured, and it is for a server on loopback only";
            if (scheme == "http" && !options.AllowPlainHttp)
                return $"refusing to listen on {url} without TLS: it is not loopback. Listen on https, or set RoomServer:AllowPlainHttp " +
                    "to true when a proxy in front of the server terminates TLS";
        }
        return null;
    }

    internal static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip));

    // Kestrel's forms include wildcards ("http://*:80", "http://+:80") that Uri does not read as hosts.
    private static (string Scheme, string Host) Split(string url)
    {
        string text = url.Trim();
        int schemeEnd = text.IndexOf("://", StringComparison.Ordinal);
        string scheme = schemeEnd < 0 ? "http" : text[..schemeEnd].ToLowerInvariant();
        string rest = schemeEnd < 0 ? text : text[(schemeEnd + 3)..];
        int slash = rest.IndexOf('/');
        if (slash >= 0) rest = rest[..slash];
        string host = rest.StartsWith('[') ? rest[..(rest.IndexOf(']') + 1)] : rest.Split(':')[0];
        return (scheme, host);
    }
}
