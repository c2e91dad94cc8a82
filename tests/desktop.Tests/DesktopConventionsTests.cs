/*
 * Tests how the desktop program treats windows, files, notices and failed links. The window tests
 * pass an in-memory preference store to WindowPlacement, and the path, log and link tests use
 * temporary files, dictionary-backed environments or delegates that record what they receive.
 * Tests that write to disk take a GUID-named path under the temp folder and delete it in a finally
 * block, so a failed assertion leaves nothing behind. The last class goes through
 * DesktopProcess.Run instead and reads the log and streams that a real child process leaves.
 */
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The monitors sit side by side: Wide covers x from 0 to 1919 and Second starts at 1920, so a
    /// window stored at x = 2000 belongs to Second alone.
    /// </summary>
    static readonly MonitorArea Wide = new(0, 0, 1920, 1080);
    static readonly MonitorArea Second = new(1920, 0, 1280, 1024);

    /// <summary>
    /// A null W or H means that nothing is stored. Noted tells whether Restore must explain itself
    /// in Note. The ToString override makes the test runner show the short name for a row.
    /// </summary>
    public sealed record Case(string Name, int? W, int? H, int X, int Y, MonitorArea[] Monitors, (int X, int Y, int W, int H) Expected, bool Noted)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The fallback is 1280x720 centred: on Wide that gives (1920 - 1280) / 2 = 320 and (1080 -
    /// 720) / 2 = 180. On a 1024x600 monitor it shrinks to fill the monitor, and with no monitor it
    /// stays at 0, 0. A note is expected when a stored window is given up, not when none was
    /// stored.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("nothing stored: 1280x720 centred", null, null, 0, 0, [Wide], (320, 180, 1280, 720), false),
        new("stored and fits", 1600, 900, 100, 50, [Wide], (100, 50, 1600, 900), false),
        new("stored on the second monitor", 1000, 800, 2000, 100, [Wide, Second], (2000, 100, 1000, 800), false),
        new("larger than its monitor", 2560, 1440, 10, 10, [Wide], (320, 180, 1280, 720), true),
        new("its monitor is gone", 1000, 800, 2000, 100, [Wide], (320, 180, 1280, 720), true),
        new("a size below the minimum", 20, 20, 0, 0, [Wide], (320, 180, 1280, 720), true),
        new("a negative size", -5, 700, 0, 0, [Wide], (320, 180, 1280, 720), true),
        new("a monitor smaller than the fallback", 3000, 2000, 0, 0, [new MonitorArea(0, 0, 1024, 600)], (0, 0, 1024, 600), true),
        new("no monitor reported", 1600, 900, 0, 0, [], (0, 0, 1280, 720), true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_window_is_restored_only_where_it_still_fits(Case c)
    {
        var prefs = PreferenceStore.InMemory();
        // The keys are written one by one instead of through WindowPlacement.Store, which drops a
        // 0x0 window; this way the 20x20 and -5 rows do reach Restore.
        if (c.W is { } w && c.H is { } h)
        {
            prefs.SetInt(OptionKeys.WindowWidth, w);
            prefs.SetInt(OptionKeys.WindowHeight, h);
            prefs.SetInt(OptionKeys.WindowX, c.X);
            prefs.SetInt(OptionKeys.WindowY, c.Y);
            prefs.SetInt(OptionKeys.WindowSaved, 1);
        }

        var p = WindowPlacement.Restore(prefs, c.Monitors, new LaunchOptions(), sizeGiven: false);

        Assert.Equal(c.Expected, (p.X, p.Y, p.Width, p.Height));
        // Checked both ways, so an unneeded note fails the row just as a missing one does.
        Assert.Equal(c.Noted, p.Note != null);
        Assert.False(p.Fullscreen);
    }

    [Fact]
    public void A_size_on_the_command_line_wins_and_full_screen_comes_from_the_option_or_the_store()
    {
        var prefs = PreferenceStore.InMemory();
        // Stores a window that would fit on Wide, so only the command line can explain the
        // different size below.
        WindowPlacement.Store(prefs, 10, 20, 1600, 900);
        var o = CommandLine.Parse(["--size", "800x600"]).Options!;

        var p = WindowPlacement.Restore(prefs, [Wide], o, sizeGiven: true);
        // The stored position goes together with the stored size: 800x600 is centred at (1920 -
        // 800) / 2 = 560 and (1080 - 600) / 2 = 240.
        Assert.Equal((560, 240, 800, 600, false), (p.X, p.Y, p.Width, p.Height, p.Fullscreen));

        // This has to come before the Fullscreen key is set, or the store could produce the same
        // result without the option.
        Assert.True(WindowPlacement.Restore(prefs, [Wide], CommandLine.Parse(["--fullscreen"]).Options!, false).Fullscreen);
        prefs.SetInt(OptionKeys.Fullscreen, 1);
        var stored = WindowPlacement.Restore(prefs, [Wide], new LaunchOptions(), false);
        // The stored rectangle comes back unchanged beside the full-screen flag.
        Assert.Equal((10, 20, 1600, 900, true), (stored.X, stored.Y, stored.Width, stored.Height, stored.Fullscreen));
    }

    [Fact]
    public void Storing_keeps_the_last_window_and_ignores_a_window_too_small_to_be_real()
    {
        var prefs = PreferenceStore.InMemory();
        WindowPlacement.Store(prefs, 5, 6, 1400, 800);
        // The 0x0 call must leave the position alone too, not just the size.
        WindowPlacement.Store(prefs, 0, 0, 0, 0);
        Assert.Equal((5, 6, 1400, 800, 1), (prefs.GetInt(OptionKeys.WindowX), prefs.GetInt(OptionKeys.WindowY),
            prefs.GetInt(OptionKeys.WindowWidth), prefs.GetInt(OptionKeys.WindowHeight), prefs.GetInt(OptionKeys.WindowSaved)));
    }
}

public class LogAndFolderTests
{
    /// <summary>
    /// Only builds a path and creates nothing: one test makes the folder itself, others leave that
    /// to LogFile, and one puts a file in its place.
    /// </summary>
    static string TempDir() => Path.Combine(Path.GetTempPath(), $"hf-test-{Guid.NewGuid():N}");

    /// <summary>
    /// An empty or relative XDG_STATE_HOME counts as unset, which leads to .local/state under HOME.
    /// </summary>
    [Theory]
    [InlineData("/s", "/h", "/s/harbour-ferry/harbour-ferry.log")]
    [InlineData(null, "/h", "/h/.local/state/harbour-ferry/harbour-ferry.log")]
    [InlineData("relative/state", "/h", "/h/.local/state/harbour-ferry/harbour-ferry.log")]
    [InlineData("", "/h", "/h/.local/state/harbour-ferry/harbour-ferry.log")]
    public void The_log_lives_in_the_XDG_state_folder(string? state, string home, string expected)
    {
        // The lookup is passed in as a delegate, so the test neither reads nor changes the
        // environment of the test process.
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state, ["HOME"] = home };
        Assert.Equal(expected, LogFile.DefaultPath(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// A literal $HOME at the start of the value is replaced by the home folder, while a relative
    /// value falls back to Pictures.
    /// </summary>
    [Theory]
    [InlineData("/p", "/h", "/p/Harbour Ferry")]
    [InlineData("$HOME/Bilder", "/h", "/h/Bilder/Harbour Ferry")]
    [InlineData(null, "/h", "/h/Pictures/Harbour Ferry")]
    [InlineData("not/absolute", "/h", "/h/Pictures/Harbour Ferry")]
    public void Screenshots_go_to_the_XDG_pictures_folder(string? pictures, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures, ["HOME"] = home };
        Assert.Equal(expected, Screenshots.FolderFor(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_second_screenshot_in_the_same_second_gets_its_own_name()
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        try
        {
            var when = new DateTime(2026, 12, 24, 1, 2, 3);
            string first = Screenshots.NextPath(dir, when);
            // Creates the file so that its name is taken when the second path is chosen; the -2
            // then goes before the extension.
            File.WriteAllText(first, "x");
            string second = Screenshots.NextPath(dir, when);
            Assert.EndsWith("harbour-ferry-2026-12-24-010203.png", first);
            Assert.EndsWith("harbour-ferry-2026-12-24-010203-2.png", second);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Each_run_starts_a_fresh_log_and_keeps_two_before_it()
    {
        string dir = TempDir();
        string path = Path.Combine(dir, LogFile.FileName);
        try
        {
            // Each log is disposed before the next one opens the same path. The folder does not
            // exist before run 1, so LogFile has to create it. Each later run moves the older
            // files up one number, and run 4 pushes run 1 out.
            for (int run = 1; run <= 4; run++)
                using (var log = new LogFile(path)) { Assert.Null(log.Problem); log.Write($"run {run}"); }

            Assert.Contains("run 4", File.ReadAllText(path));
            Assert.Contains("run 3", File.ReadAllText(path + ".1"));
            Assert.Contains("run 2", File.ReadAllText(path + ".2"));
            Assert.False(File.Exists(path + ".3"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_log_stops_at_its_size_limit_and_says_so()
    {
        string dir = TempDir();
        string path = Path.Combine(dir, LogFile.FileName);
        try
        {
            // Each message is 31 characters long, so a hundred of them go far beyond 200 bytes.
            // The bound of 400 below leaves room for the closing line about the limit.
            using (var log = new LogFile(path, limit: 200))
                for (int i = 0; i < 100; i++) log.Write($"line {i:000} of the development log");
            var lines = File.ReadAllLines(path);
            Assert.True(new FileInfo(path).Length < 400);
            Assert.Contains("size limit", lines[^1]);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unwritable_log_folder_is_reported_and_writing_is_harmless()
    {
        string dir = TempDir();
        // A file at the folder's path makes it impossible to create anything beneath it, whatever
        // rights the test user has.
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            using var log = new LogFile(Path.Combine(dir, "sub", LogFile.FileName));
            Assert.NotNull(log.Problem);
            // Passes by not throwing, even though the log has no file to write to.
            log.Write("goes nowhere");
        }
        finally { File.Delete(dir); }
    }

    [Fact]
    public void Development_lines_go_to_the_log_only_and_problems_to_the_terminal_too()
    {
        var file = new List<string>();
        var terminal = new List<string>();
        var log = new DevelopmentLog(file.Add, everything: false, terminal.Add);
        // The last line repeats the first. With everything false the repeat is dropped, so the
        // file gets the first five lines, and only the failed frame step reaches the terminal.
        string[] lines = [" OnRaceDown ", "1", "rightdown", "PlayerCollider:Untagged", "frame step of Dock on Pier failed: NullReferenceException: x", " OnRaceDown "];
        foreach (var l in lines) log.Write(l);

        Assert.Equal(lines[..5], file);
        Assert.Equal([lines[4]], terminal);

        var loud = new List<string>();
        // With everything true all six lines reach the terminal, the repeat included.
        var debug = new DevelopmentLog(_ => { }, everything: true, loud.Add);
        foreach (var l in lines) debug.Write(l);
        Assert.Equal(lines, loud);
    }
}

public class NoticeTests
{
    [Fact]
    public void Notices_last_their_time_repeat_once_and_keep_the_newest_three()
    {
        var n = new Notices();
        n.Post("a", 1f);
        n.Post("b", 3f);
        // Posting "a" again moves it behind "b" instead of adding a second entry.
        n.Post("a", 1f);
        Assert.Equal(["b", "a"], n.Current);
        // 1.5 is past the 1 given to "a" but within the 3 given to "b".
        n.Advance(1.5f);
        Assert.Equal(["b"], n.Current);
        // With "b" still showing, these make four notices, so the oldest one, "b", has to go.
        foreach (var t in new[] { "c", "d", "e" }) n.Post(t);
        Assert.Equal(["c", "d", "e"], n.Current);
    }

    [Fact]
    public void A_link_that_cannot_be_opened_is_told_on_screen_with_the_link()
    {
        var shown = new List<string>();
        var copied = new List<string>();
        // Throws what Process.Start throws when the program is missing.
        var host = new DesktopHost(_ => { }, _ => throw new System.ComponentModel.Win32Exception("no xdg-open"))
        {
            Notify = shown.Add,
            CopyToClipboard = copied.Add,
        };
        host.OpenUrl("https://example.com/harbour-ferry");

        var line = Assert.Single(shown);
        Assert.Contains("https://example.com/harbour-ferry", line);
        Assert.Contains("clipboard", line);
        // The clipboard gets the bare link, without the words around it in the notice.
        Assert.Equal(["https://example.com/harbour-ferry"], copied);
    }

    [Fact]
    public void A_link_handler_that_fails_is_told_on_screen_when_it_exits()
    {
        var shown = new List<string>();
        // The notice may come from another thread after OpenUrl has returned, so the event waits
        // for it and the lock guards the list.
        var done = new ManualResetEventSlim();
        var host = new DesktopHost(_ => { }, _ =>
        {
            // A stand-in for an xdg-open that finds no handler.
            var psi = new System.Diagnostics.ProcessStartInfo("sh") { UseShellExecute = false };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("exit 3");
            return System.Diagnostics.Process.Start(psi);
        })
        { Notify = l => { lock (shown) shown.Add(l); done.Set(); } };

        host.OpenUrl("https://example.com/x");

        Assert.True(done.Wait(10_000), "no notice after the handler exited");
        lock (shown) Assert.Contains("Copy it: https://example.com/x", Assert.Single(shown));
    }
}

public class QuietLogRunTests
{
    /// <summary>
    /// A null value makes DesktopProcess.Run remove the variable from the child, so a debug setting
    /// in the developer's shell cannot change the first row.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("1", true)]
    public void A_run_keeps_the_development_lines_in_its_log_file_and_off_the_terminal(string? debug, bool onTerminal)
    {
        string state = Path.Combine(Path.GetTempPath(), $"hf-state-{Guid.NewGuid():N}");
        try
        {
            var r = DesktopProcess.Run(["--headless", "--level", "1", "--autopilot", "--frames", "900"],
                new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state, ["HARBOUR_FERRY_DEBUG"] = debug });
            Assert.False(r.TimedOut);
            string log = File.ReadAllText(Path.Combine(state, "harbour-ferry", LogFile.FileName));
            Assert.Contains(" OnRaceDown ", log);
            Assert.Equal(onTerminal, r.Err.Contains(" OnRaceDown "));
            // Adds standard output to the check: without the debug variable the line must be
            // missing from both streams.
            Assert.Equal(onTerminal, r.Out.Contains(" OnRaceDown ") || r.Err.Contains(" OnRaceDown "));
        }
        finally { if (Directory.Exists(state)) Directory.Delete(state, true); }
    }
}
