/*
 * Tests how the command line is parsed and which exit code it leads to. Most tests hand arguments
 * to CommandLine.Parse with a fixed scene list and look at the result's Ok, Error and Options;
 * Good is the short way for lines that must parse. Two tests go through Program.Main instead and
 * capture what it prints, which means swapping the process-wide console writers and putting them
 * back afterwards.
 */
using HarbourFerry.Desktop;

namespace HarbourFerry.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The order matters: the error for an unknown scene lists the names as they stand here.
    /// </summary>
    static readonly string[] Scenes = ["Sandbox", "MainMenu"];

    /// <summary>
    /// Passes the parser's error as the assertion message, so a line that is wrongly refused shows
    /// its reason.
    /// </summary>
    static LaunchOptions Good(params string[] args)
    {
        var r = CommandLine.Parse(args, Scenes);
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    [Fact]
    public void No_arguments_give_a_1280_by_720_window_on_the_first_scene()
    {
        var o = Good();
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        // Without a frame option, a screenshot or headless mode there is no frame count at which
        // the run ends.
        Assert.Null(o.EffectiveFrames);
    }

    [Fact]
    public void Every_option_is_read_into_its_field()
    {
        var o = Good("--frames", "12", "--size", "800x600", "--scene", "MainMenu", "--level", "10", "--autopilot",
            "--fullscreen", "--prefs", "p.txt", "--screenshot", "shot.png");
        Assert.Equal(12, o.Frames);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("MainMenu", o.Scene);
        Assert.Equal(10, o.Level);
        Assert.True(o.Autopilot);
        Assert.True(o.Fullscreen);
        // Paths come out absolute, resolved against the current folder, so the expected value is
        // built the same way.
        Assert.Equal(Path.GetFullPath("p.txt"), o.PrefsPath);
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
    }

    /// <summary>
    /// Headless runs default to 600 frames and screenshot runs to 90; an explicit --frames replaces
    /// either default.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, 600)]
    [InlineData(new[] { "--headless", "--frames", "30" }, 30)]
    [InlineData(new[] { "--screenshot", "a.png" }, 90)]
    [InlineData(new[] { "--screenshot=a.png", "--frames=5" }, 5)]
    [InlineData(new[] { "--bench-frames", "300" }, 300)]
    public void Runs_that_stop_by_themselves_know_their_frame_count(string[] args, int frames) =>
        Assert.Equal(frames, Good(args).EffectiveFrames);

    /// <summary>
    /// Covers a missing half, a negative number and both ends of the range: 1x1 is well formed but
    /// too small, 99999 too large.
    /// </summary>
    [Theory]
    [InlineData("--size=1x1")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "x720")]
    [InlineData("--size", "1280x")]
    [InlineData("--size", "-1280x720")]
    [InlineData("--size", "99999x720")]
    public void A_bad_size_is_refused(params string[] args)
    {
        var r = CommandLine.Parse(args, Scenes);
        Assert.False(r.Ok);
        Assert.StartsWith("--size", r.Error);
    }

    /// <summary>
    /// The first string is the start of the expected message, the rest are the arguments. A
    /// following option such as --headless is not swallowed as the value of --frames, yet -3 is
    /// taken as a value and refused as a number. The last three rows combine options that conflict
    /// with --headless.
    /// </summary>
    [Theory]
    [InlineData("unknown option: --bogus", "--bogus")]
    [InlineData("unexpected argument: extra", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames: 'abc' is not a whole number", "--frames", "abc")]
    [InlineData("--frames: '0' is not a whole number", "--frames", "0")]
    [InlineData("--frames: '-3' is not a whole number", "--frames", "-3")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--level: '11' is not a whole number from 1 to 10", "--level", "11")]
    [InlineData("--level: '0' is not", "--level=0")]
    [InlineData("--scene: no scene named 'Nowhere' (scenes: Sandbox, MainMenu)", "--scene", "Nowhere")]
    [InlineData("--scene needs a scene name", "--scene=")]
    [InlineData("--screenshot: 'shot.jpg' must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot: the folder", "--screenshot", "/no/such/folder/x.png")]
    [InlineData("--prefs needs a file path", "--prefs", " ")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--fullscreen needs a window", "--headless", "--fullscreen")]
    [InlineData("--bench-frames times the window", "--headless", "--bench-frames", "10")]
    public void A_wrong_option_names_the_problem(string message, params string[] args)
    {
        var r = CommandLine.Parse(args, Scenes);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.StartsWith(message, r.Error);
    }

    [Fact]
    public void Help_is_asked_for_without_an_error()
    {
        var r = CommandLine.Parse(["--help"], Scenes);
        Assert.True(r.Ok);
        Assert.True(r.ShowHelp);
    }

    /// <summary>
    /// Help is a success and goes to standard output; a wrong option exits with 2 and shows the
    /// usage on standard error.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--level", "99")]
    [InlineData(2, "--scene", "NoSuchScene")]
    [InlineData(0, "--help")]
    public void Main_exits_with_the_usage_code_on_a_wrong_option(int code, params string[] args)
    {
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        var outw = new StringWriter();
        var oldOut = Console.Out;
        Console.SetOut(outw);
        // The writers go back even when the assertion fails, or later tests would print into these
        // buffers.
        try { Assert.Equal(code, Program.Main(args)); }
        finally { Console.SetError(oldErr); Console.SetOut(oldOut); }
        string shown = code == 0 ? outw.ToString() : err.ToString();
        Assert.Contains("Usage: HarbourFerry.Desktop", shown);
        // Stack trace lines in .NET begin this way, so a wrong option must end in a message and
        // not in a printed exception.
        if (code == 2) Assert.DoesNotContain("   at ", err.ToString());
    }

    /// <summary>
    /// Without a name the driver is Autopilot and without --seed the seed is 1. In the second row
    /// --level is read as the next option, not as a driver name. Seed 0 is valid and is kept apart
    /// from the default.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autopilot" }, "Autopilot", 1)]
    [InlineData(new[] { "--autopilot", "--level", "2" }, "Autopilot", 1)]
    [InlineData(new[] { "--autopilot", "newcomer", "--seed", "17" }, "Newcomer", 17)]
    [InlineData(new[] { "--seed=0", "--autopilot=newcomer" }, "Newcomer", 0)]
    [InlineData(new[] { "--autopilot", "autopilot" }, "Autopilot", 1)]
    public void The_autopilot_option_names_its_driver_and_seed(string[] args, string driver, int seed)
    {
        var o = Good(args);
        Assert.True(o.Autopilot);
        Assert.Equal(driver, o.Pilot.ToString());
        Assert.Equal(seed, o.Seed);
    }

    [Theory]
    [InlineData("--autopilot", "sailor")]
    [InlineData("--autopilot=")]
    [InlineData("--seed", "-3")]
    [InlineData("--seed", "many")]
    [InlineData("--seed")]
    public void A_bad_driver_or_seed_is_refused(params string[] args)
    {
        var r = CommandLine.Parse(args, Scenes);
        Assert.False(r.Ok);
        // Cutting at the equals sign leaves the bare option name, so "--autopilot=" is looked for
        // as "--autopilot".
        Assert.Contains(args[0].Split('=')[0], r.Error);
    }

    /// <summary>
    /// The first string is the name the error must use. Repeats count even with the same value,
    /// with another option between them, or across the two spellings "--level=2" and "--level 2";
    /// -h and --help are one option, reported as --help.
    /// </summary>
    [Theory]
    [InlineData("--level", "--level 2", "--level 3")]
    [InlineData("--level", "--level=2", "--level", "2")]
    [InlineData("--prefs", "--prefs a.txt", "--prefs b.txt")]
    [InlineData("--headless", "--headless", "--frames 3", "--headless")]
    [InlineData("--help", "-h", "--help")]
    public void A_repeated_option_is_refused_rather_than_the_last_winning(string option, params string[] parts)
    {
        // Splitting on spaces turns "--level 2" into two arguments, as a shell would, while
        // "--level=2" stays one.
        var args = parts.SelectMany(p => p.Split(' ')).ToArray();
        var r = CommandLine.Parse(args, Scenes);
        Assert.False(r.Ok);
        Assert.Equal($"{option} is given more than once", r.Error);
    }

    [Theory]
    [InlineData("--level")]
    [InlineData("--scene")]
    [InlineData("--size")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--bogus-option-")]
    public void A_long_value_is_cut_short_in_the_error_line(string option)
    {
        string value = new string('9', 10_000);
        // A trailing dash marks the row whose digits are glued on to form one long unknown option;
        // the others get them as a separate value.
        string[] args = option.EndsWith('-') ? [option + value] : [option, value];
        var r = CommandLine.Parse(args, Scenes);
        Assert.False(r.Ok);
        Assert.True(r.Error!.Length < 300, $"{r.Error.Length} characters");
        // The length reported is that of the whole last argument: 10000 for a value, 10015 for the
        // unknown option with its 15-character name.
        Assert.Contains($"({args[^1].Length} characters)", r.Error);
    }

    [Fact]
    public void Control_characters_in_a_value_are_escaped_in_the_error_line()
    {
        // Printed raw, the newline would break the message into two lines and the escape sequence
        // would clear a terminal.
        var r = CommandLine.Parse(["--scene", "x\nforged: line\u001b[2J"], Scenes);
        Assert.False(r.Ok);
        Assert.DoesNotContain('\n', r.Error!);
        Assert.DoesNotContain('\u001b', r.Error!);
        Assert.Contains("x\\nforged: line\\u001B[2J", r.Error);
    }

    [Theory]
    [InlineData(2, "--level", "2", "--level", "3")]
    [InlineData(2, "--headless", "--headless")]
    public void Main_exits_2_with_one_line_on_a_repeated_option(int code, params string[] args)
    {
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        var oldOut = Console.Out;
        // Standard output is swapped only to keep it out of the test run; nothing reads it.
        Console.SetOut(new StringWriter());
        try { Assert.Equal(code, Program.Main(args)); }
        finally { Console.SetError(oldErr); Console.SetOut(oldOut); }
        // Only the first line is searched, so the reason has to come before anything else that is
        // printed.
        Assert.Contains("is given more than once", err.ToString().Split('\n')[0]);
    }
}
