using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop;

/// <summary>
/// Full screen on F11, Alt+Enter or the settings' switch (all three go through the stored
/// "Fullscreen" choice), and the windowed size and place kept for the next run.
/// Full screen is raylib's borderless window over the whole monitor: on X11 it needs no video
/// mode change, so switching is quick and other windows stay where they were.
/// </summary>
sealed class WindowControl(PreferenceStore prefs, Action<string> say)
{
    bool full;

    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = RL.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    public void Open(LaunchOptions o, bool sizeGiven)
    {
        var place = WindowPlacement.Restore(prefs, Monitors(), o, sizeGiven);
        if (place.Note != null) say(place.Note);
        if (place.Width != RL.GetScreenWidth() || place.Height != RL.GetScreenHeight()) RL.SetWindowSize(place.Width, place.Height);
        RL.SetWindowPosition(place.X, place.Y);
        // --fullscreen holds for this run until the player switches; the stored choice is left alone.
        runFull = o.Fullscreen;
        lastStored = Stored;
        if (place.Fullscreen) Set(true);
    }

    bool runFull, lastStored;
    bool Stored => Options.On(prefs, OptionKeys.Fullscreen);

    /// <summary>Once a frame: the keys, then whatever the stored choice now says.</summary>
    public void Update(Func<KeyboardKey, bool> pressed)
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt) || pressed(KeyboardKey.LeftAlt) || pressed(KeyboardKey.RightAlt);
        if (pressed(KeyboardKey.F11) || (alt && (pressed(KeyboardKey.Enter) || pressed(KeyboardKey.KpEnter))))
        {
            prefs.SetInt(OptionKeys.Fullscreen, full ? 0 : 1);
            runFull = false;
        }
        bool stored = Stored;
        if (stored != lastStored) { runFull = false; lastStored = stored; }
        bool want = runFull || stored;
        if (want != full) Set(want);
    }

    void Set(bool on)
    {
        if (on == full) return;
        if (on) Remember();
        RL.ToggleBorderlessWindowed();
        full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full == on) return;
        say(on ? "full screen is not available here; staying in a window" : "could not leave full screen");
        // Store what really happened, so a refused switch is not asked for again every frame.
        prefs.SetInt(OptionKeys.Fullscreen, full ? 1 : 0);
        runFull = false;
        lastStored = full;
    }

    /// <summary>Stores the windowed size and place (not while full screen).</summary>
    public void Remember()
    {
        if (full || !RL.IsWindowReady()) return;
        var p = RL.GetWindowPosition();
        WindowPlacement.Store(prefs, (int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }
}
