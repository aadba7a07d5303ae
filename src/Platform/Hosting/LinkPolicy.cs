namespace Platform.Hosting;

/// <summary>Only absolute http and https links are handed to the operating system.</summary>
public static class LinkPolicy
{
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
