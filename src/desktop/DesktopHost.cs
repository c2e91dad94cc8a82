using System.Diagnostics;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop;

/// <summary>Which links the game may hand to the system's browser.</summary>
public static class LinkFilter
{
    /// <summary>Only absolute http and https links with a host; anything else could start a local program.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        // Control characters have no business in a link and confuse some handlers.
        foreach (char c in url) if (char.IsControl(c)) return false;
        return true;
    }
}

/// <summary>The window's answers to the game: open a link, quit at the end of the frame.</summary>
public sealed class DesktopHost : IHostServices
{
    readonly Action<string> log;
    readonly Func<ProcessStartInfo, Process?> start;

    public DesktopHost(Action<string> log, Func<ProcessStartInfo, Process?>? start = null)
    {
        this.log = log;
        this.start = start ?? Process.Start;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Shows the player a line on screen; a link that cannot be opened is told there, with the link to copy.</summary>
    public Action<string>? Notify { get; init; }

    /// <summary>Puts text on the clipboard (the window's); null where there is none.</summary>
    public Action<string>? CopyToClipboard { get; init; }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        string shown = Printable.Of(url);
        if (!LinkFilter.IsAllowed(url))
        {
            log($"not opening link '{shown}': only http and https links are opened");
            return false;
        }
        // The link travels as one argument, never through a shell.
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
        psi.ArgumentList.Add(url);
        Process? p;
        try
        {
            p = start(psi);
        }
        catch (Exception e)
        {
            log($"could not open link '{shown}': {Printable.Of(e.Message)}");
            CannotOpen(url);
            return false;
        }
        if (p == null)
        {
            log($"could not open link '{shown}': xdg-open did not start");
            CannotOpen(url);
            return false;
        }
        // The handler may take its time, so its refusal is reported when it comes, off the frame.
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) =>
        {
            try
            {
                if (p.ExitCode != 0)
                {
                    log($"could not open link '{shown}': xdg-open exited with {p.ExitCode}");
                    CannotOpen(url, mainThread: false);
                }
            }
            finally { p.Dispose(); }
        };
        return true;
    }

    // The clipboard belongs to the window's thread; a late answer only shows the link.
    void CannotOpen(string url, bool mainThread = true)
    {
        bool copied = false;
        try { if (mainThread && CopyToClipboard != null) { CopyToClipboard(url); copied = true; } }
        catch (Exception) { copied = false; }
        Notify?.Invoke(copied ? $"The link could not be opened. It is on the clipboard: {url}" : $"The link could not be opened. Copy it: {url}");
    }
}
