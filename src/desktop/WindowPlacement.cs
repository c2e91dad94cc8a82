using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop;

/// <summary>A monitor's area on the X screen, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>Where the window opens: last run's size and place when they still fit a monitor, else 1280 × 720 centred.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen, string? Note);

public static class WindowPlacement
{
    public const int FallbackWidth = LaunchOptions.DefaultWidth, FallbackHeight = LaunchOptions.DefaultHeight;

    /// <summary>
    /// The stored window, checked against the monitors there are now: its top-left corner must lie
    /// on a monitor and its size fit that monitor; otherwise the fallback size centred on the first
    /// monitor. An explicit size on the command line wins over what was stored.
    /// </summary>
    public static WindowPlace Restore(PreferenceStore prefs, IReadOnlyList<MonitorArea> monitors, LaunchOptions o, bool sizeGiven)
    {
        bool full = o.Fullscreen || Options.On(prefs, OptionKeys.Fullscreen);
        var first = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, FallbackWidth, FallbackHeight);
        // Asked for on the command line: that size, even beyond the monitor (a screenshot run may want it).
        if (sizeGiven) return new WindowPlace(first.X + (first.Width - o.Width) / 2, first.Y + (first.Height - o.Height) / 2, o.Width, o.Height, full, null);
        if (!Options.On(prefs, OptionKeys.WindowSaved)) return Centred(FallbackWidth, FallbackHeight, first, full, null);

        int w = prefs.GetInt(OptionKeys.WindowWidth), h = prefs.GetInt(OptionKeys.WindowHeight);
        int x = prefs.GetInt(OptionKeys.WindowX), y = prefs.GetInt(OptionKeys.WindowY);
        if (w < LaunchOptions.MinWidth || h < LaunchOptions.MinHeight || w > LaunchOptions.MaxSide || h > LaunchOptions.MaxSide)
            return Centred(FallbackWidth, FallbackHeight, first, full, $"the stored window size {w}x{h} is not usable; opening at {FallbackWidth}x{FallbackHeight}");
        foreach (var m in monitors)
        {
            if (!m.Contains(x, y)) continue;
            if (w > m.Width || h > m.Height)
                return Centred(FallbackWidth, FallbackHeight, m, full, $"the stored window {w}x{h} is larger than its monitor ({m.Width}x{m.Height}); opening at {FallbackWidth}x{FallbackHeight}");
            return new WindowPlace(x, y, w, h, full, null);
        }
        return Centred(FallbackWidth, FallbackHeight, first, full, "the window's last monitor is gone; opening centred on this one");
    }

    static WindowPlace Centred(int w, int h, MonitorArea m, bool full, string? note)
    {
        // A monitor smaller than the fallback still gets a window that fits it.
        w = Math.Min(w, Math.Max(LaunchOptions.MinWidth, m.Width));
        h = Math.Min(h, Math.Max(LaunchOptions.MinHeight, m.Height));
        return new WindowPlace(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h, full, note);
    }

    /// <summary>Keeps the windowed size and place for next time (not the full-screen one).</summary>
    public static void Store(PreferenceStore prefs, int x, int y, int w, int h)
    {
        if (w < LaunchOptions.MinWidth || h < LaunchOptions.MinHeight) return;
        if (prefs.GetInt(OptionKeys.WindowWidth) == w && prefs.GetInt(OptionKeys.WindowHeight) == h
            && prefs.GetInt(OptionKeys.WindowX) == x && prefs.GetInt(OptionKeys.WindowY) == y && Options.On(prefs, OptionKeys.WindowSaved)) return;
        prefs.SetInt(OptionKeys.WindowWidth, w);
        prefs.SetInt(OptionKeys.WindowHeight, h);
        prefs.SetInt(OptionKeys.WindowX, x);
        prefs.SetInt(OptionKeys.WindowY, y);
        prefs.SetInt(OptionKeys.WindowSaved, 1);
    }
}
