using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>The links the main menu opens: build settings, not preferences.</summary>
public static class LinkSettings
{
    /// <summary>The game's store page, opened by the rate button.</summary>
    public static string StorePage { get; set; } = "https://example.com/harbour-ferry";

    /// <summary>The second link of the main menu; empty means the button opens nothing.</summary>
    public static string SecondLink { get; set; } = "";

    /// <summary>
    /// Hands a link to the system's handler; false when it was not opened. Only absolute http and https links go through,
    /// so a bad setting can never start a program or open a local file.
    /// </summary>
    public static bool Open(IHostServices host, string? link, Action<string>? log = null)
    {
        if (string.IsNullOrWhiteSpace(link)) return false;
        if (!Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log?.Invoke($"link \"{Printable.Of(link)}\" is not an http or https address; not opened");
            return false;
        }
        return host.OpenUrl(uri.AbsoluteUri);
    }
}
