namespace Bellarune.Platform;

/// <summary>The phone's browser: opens http and https addresses, refuses everything else.</summary>
public static class Browser
{
    public static IUrlOpener Opener { get; set; } = new XdgUrlOpener();

    /// <summary>An absolute http or https address with a host and nothing a shell or an opener could misread.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }

    /// <summary>Opens <paramref name="url"/> when it is a web address; otherwise logs an error and returns false.</summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        Opener.Open(url);
        return true;
    }
}
