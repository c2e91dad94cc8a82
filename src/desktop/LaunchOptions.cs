/*
 * Turns the command line into an immutable LaunchOptions record, or into one error line.
 * CommandLine.Parse walks the arguments once, replacing the record with a changed copy for each
 * valid option, and stops at the first error. Count, Path and ParseSize check single values;
 * combinations that exclude each other are checked after the loop, when all options are known.
 * Parse leaves LaunchOptions.Current alone, so its caller has to store the result there before
 * other code reads it.
 */
using HarbourFerry.Platform;
using System.Globalization;
using HarbourFerry.Game.Content;

namespace HarbourFerry.Desktop;

/// <summary>What the command line asked for; the game's content reads it through <see cref="Current"/>.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>
    /// EffectiveFrames tries Frames, then this when headless, then the screenshot default, then
    /// BenchFrames, and is null if none applies. So "--screenshot a.png --bench-frames 500" gives
    /// 90, and adding "--frames 20" gives 20.
    /// </summary>
    public const int DefaultHeadlessFrames = 600;
    public const int DefaultScreenshotFrames = 90;
    /// <summary>
    /// Both limits are inclusive: 160x120 is accepted, 159x120 is refused. MaxSide holds for width
    /// and height alike.
    /// </summary>
    public const int MinWidth = 160, MinHeight = 120, MaxSide = 16384;
    public const int MaxLevel = 10;

    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes (or the mode's default).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// When set by Parse, a full path ending in .png whose folder existed at that moment.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// When set by Parse, a full path; whether the file or its folder exists is not checked.
    /// </summary>
    public string? PrefsPath { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>The scene to open instead of the first one.</summary>
    public string? Scene { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Level to start at, 1 to 10, or null.</summary>
    public int? Level { get; init; }
    /// <summary>
    /// Test this before Pilot, which holds Driver.Autopilot even when nobody asked for
    /// self-driving.
    /// </summary>
    public bool Autopilot { get; init; }
    /// <summary>Who drives with --autopilot: the autopilot itself, or "newcomer", a first-time player.</summary>
    public Driver Pilot { get; init; } = Driver.Autopilot;
    /// <summary>Seed of the newcomer's slips (--seed).</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Rendered frames to time with no frame cap, for the benchmark; null: a normal run.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>The options of this run (defaults until the host has parsed the command line).</summary>
    public static LaunchOptions Current { get; internal set; } = new();

    /// <summary>Frames a run that stops by itself runs: the asked count, else the mode's default.</summary>
    public int? EffectiveFrames =>
        Frames ?? (Headless ? DefaultHeadlessFrames : ScreenshotPath != null ? DefaultScreenshotFrames : BenchFrames);
}

/// <summary>The outcome of reading the command line.</summary>
public sealed record ParseResult(LaunchOptions? Options, bool ShowHelp, string? Error)
{
    public const int UsageExitCode = 2;
    /// <summary>
    /// Also true when help was asked for, so ShowHelp needs its own test. In results from Parse,
    /// Options is non-null exactly when this is true.
    /// </summary>
    public bool Ok => Error == null;
}

public static class CommandLine
{
    /// <summary>
    /// The defaults and ranges here are typed by hand, so a change to the constants in
    /// LaunchOptions (600, 90, 1280x720, level 10) must be repeated in this text.
    /// </summary>
    public const string Usage = """
        Usage: HarbourFerry.Desktop [options]

          --help               show this help and exit
          --headless           run without a window (no graphics, no sound) and print a summary
          --frames N           stop after N frames (headless default 600)
          --screenshot PATH    write a PNG of the window after N frames (default 90) and exit
          --prefs PATH         preference file to use instead of the default one
          --fullscreen         start in full screen
          --scene NAME         open this scene instead of the first one
          --size WxH           window size in pixels (default 1280x720)
          --level N            start at level N (1 to 10)
          --autopilot [newcomer]  let the game drive itself; "newcomer" drives as a first-time player
          --seed S             seed of the newcomer's slips (default 1)
          --bench-frames N     time N rendered frames with no frame cap, print the rate, exit
        """;

    /// <summary>Reads the arguments; scene names, when given, are checked against --scene.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? sceneNames = null)
    {
        var o = new LaunchOptions();
        bool help = false;
        // Holds option names without their values, so "--level=2 --level 3" counts as a repeat;
        // "-h" is entered as "--help" so that the two forms clash as well.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: "--prefs=a=b" gives the name "--prefs" and the value
            // "a=b". The eq > 2 test demands a name after the dashes, so "--=x" stays whole and
            // ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // With the last one winning, "--level 2 --level 3" would silently drop what was asked first.
            if (name.StartsWith('-') && !seen.Add(name == "-h" ? "--help" : name))
                return new ParseResult(null, false, $"{Shown(name)} is given more than once");

            // Fresh for each argument and written by the local functions and checks below; the
            // test after the switch turns it into the result.
            string? error = null;
            // Reads the option's value from "--x=v" or the next argument.
            string? Value()
            {
                // May be empty, as in "--scene=", so each caller has to refuse an empty value
                // itself.
                if (inline != null) return inline;
                // Advancing i consumes the value, so the loop does not read it again as an option.
                // Only a leading "--" marks the next argument as an option: "--seed -5" takes "-5"
                // as the value, and Count then refuses it.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value";
                return null;
            }
            bool NoValue()
            {
                if (inline == null) return true;
                error = $"{name} takes no value";
                return false;
            }

            switch (name)
            {
                case "--help" or "-h":
                    if (NoValue()) help = true;
                    break;
                case "--headless":
                    if (NoValue()) o = o with { Headless = true };
                    break;
                case "--fullscreen":
                    if (NoValue()) o = o with { Fullscreen = true };
                    break;
                case "--autopilot":
                {
                    // The driver's name is optional: "--autopilot newcomer" or "--autopilot=newcomer".
                    string? driver = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
                    // A missing name is no error here: in "--autopilot --level 3" the driver is
                    // null and "--level" is left for the next turn. An empty one, from
                    // "--autopilot=", is not null and is refused.
                    if (driver == null || driver == "autopilot") o = o with { Autopilot = true, Pilot = Driver.Autopilot };
                    else if (driver == "newcomer") o = o with { Autopilot = true, Pilot = Driver.Newcomer };
                    else error = $"{name}: no driver called '{Shown(driver)}' (there is 'newcomer')";
                    break;
                }
                case "--seed":
                    // If Value returns null it has already set the error, and the pattern keeps
                    // Count from running and overwriting it. The other valued options rely on the
                    // same order.
                    if (Value() is { } sv && Count(name, sv, 0, int.MaxValue, ref error) is { } seed) o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (Value() is { } f && Count(name, f, 1, 10_000_000, ref error) is { } frames) o = o with { Frames = frames };
                    break;
                case "--bench-frames":
                    if (Value() is { } b && Count(name, b, 1, 10_000_000, ref error) is { } bench) o = o with { BenchFrames = bench };
                    break;
                case "--level":
                    if (Value() is { } l && Count(name, l, 1, LaunchOptions.MaxLevel, ref error) is { } level) o = o with { Level = level };
                    break;
                case "--screenshot":
                    if (Value() is { } s && Path(name, s, ref error) is { } shot)
                    {
                        // The folder is tested on the full path: "shots/a.png" started from /tmp
                        // needs /tmp/shots to exist.
                        if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = $"--screenshot: '{Shown(s)}' must end in .png";
                        else if (System.IO.Path.GetDirectoryName(shot) is { Length: > 0 } dir && !Directory.Exists(dir))
                            error = $"--screenshot: the folder '{Shown(dir)}' does not exist";
                        else o = o with { ScreenshotPath = shot };
                    }
                    break;
                case "--prefs":
                    if (Value() is { } p && Path(name, p, ref error) is { } prefs) o = o with { PrefsPath = prefs };
                    break;
                case "--scene":
                    if (Value() is { } sc)
                    {
                        // Without a list of scene names, any non-empty name is accepted here.
                        if (sc.Length == 0) error = "--scene needs a scene name";
                        else if (sceneNames != null && !sceneNames.Contains(sc))
                            error = $"--scene: no scene named '{Shown(sc)}' (scenes: {string.Join(", ", sceneNames)})";
                        else o = o with { Scene = sc };
                    }
                    break;
                case "--size":
                    if (Value() is { } z)
                    {
                        if (ParseSize(z) is { } size) o = o with { Width = size.w, Height = size.h };
                        else error = $"--size: '{Shown(z)}' is not WxH with W from {LaunchOptions.MinWidth} and H from {LaunchOptions.MinHeight} to {LaunchOptions.MaxSide} (for example 1280x720)";
                    }
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option: {Shown(arg)}" : $"unexpected argument: {Shown(arg)}";
                    break;
            }
            // Options read so far are dropped with the first error, and help does not override it:
            // "--help --level 99" reports the level.
            if (error != null) return new ParseResult(null, false, error);
        }
        // Comes before the combination checks, so "--help --headless --fullscreen" still shows the
        // help.
        if (help) return new ParseResult(o, true, null);
        // These checks wait until the loop is done so that the order of the arguments does not
        // matter.
        if (o.Headless && o.ScreenshotPath != null) return new ParseResult(null, false, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.Fullscreen) return new ParseResult(null, false, "--fullscreen needs a window; it cannot be used with --headless");
        if (o.Headless && o.BenchFrames != null) return new ParseResult(null, false, "--bench-frames times the window; it cannot be used with --headless");
        return new ParseResult(o, false, null);
    }

    /// <summary>
    /// Returns the number, or null with error set; min and max are inclusive.
    /// </summary>
    static int? Count(string name, string text, int min, int max, ref string? error)
    {
        // NumberStyles.None takes digits only, with no sign, spaces or separators. A number too
        // big for int fails to parse, so "2147483648" gets the same range message as any other bad
        // value.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        error = $"{name}: '{Shown(text)}' is not a whole number from {min} to {max}";
        return null;
    }

    /// <summary>
    /// Returns a full path, or null with error set. Its name hides System.IO.Path inside this
    /// class, which is why the framework's type is written out in full.
    /// </summary>
    static string? Path(string name, string text, ref string? error)
    {
        if (text.Trim().Length == 0) { error = $"{name} needs a file path"; return null; }
        // A relative path is resolved against the current folder now, so a later change of folder
        // does not move the target.
        try { return System.IO.Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{name}: '{Shown(text)}' is not a usable path ({Shown(e.Message)})";
            return null;
        }
    }

    /// <summary>A value as an error line may show it: one line, at most <see cref="Printable.DefaultLimit"/> characters.</summary>
    static string Shown(string text) => Printable.Of(text);

    /// <summary>
    /// Null covers a bad form and a size out of range alike; the caller words one message for both.
    /// </summary>
    internal static (int w, int h)? ParseSize(string text)
    {
        int x = text.IndexOfAny(['x', 'X']);
        // Refuses a missing separator (-1) and an empty side, as in "x720" or "1280x". For
        // "1280x720" x is 4, which leaves 1280 before it and 720 after it. A second separator
        // stays in the height text and fails to parse there.
        if (x <= 0 || x == text.Length - 1) return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < LaunchOptions.MinWidth || h < LaunchOptions.MinHeight || w > LaunchOptions.MaxSide || h > LaunchOptions.MaxSide) return null;
        return (w, h);
    }
}
