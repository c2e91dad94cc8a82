/*
 * Starts the real program through DesktopProcess.Run and judges it by exit code, output and
 * picture. The runs cover a headless scene, a bad option, a missing or unreachable display, and a
 * rendered scene. The rendered test gets its display from TestDisplay, is skipped if there is
 * none, and reads the screenshot back with Png.
 */
namespace HarbourFerry.Desktop.Tests;

/// <summary>The real program in a child process: headless, without a display, and rendered under X.</summary>
public class ProgramRunTests
{
    [Fact]
    public void Headless_runs_600_frames_and_exits_0()
    {
        var r = DesktopProcess.Run(["--headless", "--frames", "600", "--scene", "Sandbox"], timeoutMs: 60_000);
        Assert.False(r.TimedOut, "the headless run did not finish within a minute");
        Assert.Equal(0, r.ExitCode);
        // The game clock must read exactly 10.00 s, 600 frames at 60 per second, however long the
        // run really took; only the measured time and rate may vary.
        Assert.Matches(@"^headless: 600 frames of Sandbox in [0-9.]+ s \([0-9]+ frames/s\), game clock 10\.00 s", r.Out.Trim());
    }

    [Fact]
    public void A_wrong_option_exits_2_with_one_line_and_the_usage()
    {
        var r = DesktopProcess.Run(["--size", "big"], timeoutMs: 60_000);
        Assert.Equal(2, r.ExitCode);
        var lines = r.Err.Split('\n');
        Assert.StartsWith("--size: 'big' is not WxH", lines[0]);
        Assert.Contains("Usage:", r.Err);
    }

    [Fact]
    public void Without_a_display_the_window_run_explains_itself_and_exits_1()
    {
        // The null values remove both variables from the child, so a developer's desktop session
        // cannot supply a display.
        var r = DesktopProcess.Run(["--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, 60_000);
        Assert.False(r.TimedOut);
        Assert.Equal(1, r.ExitCode);
        string err = r.Err.Trim();
        // Compares the whole error output, so any extra line fails the test.
        Assert.Equal("Harbour Ferry needs a graphical display: no display found (DISPLAY is not set) (use --headless to run without a window)", err);
    }

    [Fact]
    public void A_display_that_is_not_there_is_reported_not_crashed_on()
    {
        var r = DesktopProcess.Run(["--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = ":4999" }, 60_000);
        Assert.Equal(1, r.ExitCode);
        Assert.StartsWith("Harbour Ferry needs a graphical display: cannot open the X display ':4999'", r.Err.Trim());
    }

    [SkippableFact]
    public void The_sandbox_renders_a_sky_a_sea_and_a_hull()
    {
        using var display = new TestDisplay();
        Skip.If(display.Display == null, display.Why);
        string shot = Path.Combine(Path.GetTempPath(), $"hf-shot-{Guid.NewGuid():N}.png");
        try
        {
            var r = DesktopProcess.Run(["--screenshot", shot, "--frames", "60", "--scene", "Sandbox"], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
            Assert.False(r.TimedOut, "the rendered run hung");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
            var png = Png.Read(shot);
            // No size is given and the preference file is new, so the picture has the default
            // window size.
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 2000, $"only {png.DistinctColours()} colours: a blank or flat picture");

            // The top right is open sky: one flat colour.
            var sky = png[1000, 4];
            // The tolerance of 8 is the sum over all three channels.
            foreach (var (x, y) in new[] { (700, 4), (1270, 4), (900, 40) }) Near(sky, png[x, y], 8);
            // The sea below the horizon is not sky, and the hull sits in the middle.
            Assert.True(Distance(sky, png[100, 600]) > 40, "the lower left should be sea");
            // The loops take 40 rows of 30 points, 1200 samples in all. More than 100 must differ
            // clearly from both sea and sky, which leaves room for the hull's shape and shading.
            int hull = 0;
            for (int y = 380; y < 540; y += 4)
                for (int x = 580; x < 700; x += 4)
                    if (Distance(png[x, y], png[100, 600]) > 60 && Distance(png[x, y], sky) > 60) hull++;
            Assert.True(hull > 100, $"only {hull} samples in the middle differ from sea and sky");
        }
        finally { File.Delete(shot); }
    }

    /// <summary>
    /// Adds up the channel differences, from 0 to 765: (10, 20, 30) and (12, 17, 30) are 5 apart.
    /// </summary>
    static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    static void Near((byte R, byte G, byte B) want, (byte R, byte G, byte B) got, int tolerance) =>
        Assert.True(Distance(want, got) <= tolerance, $"expected about {want}, got {got}");
}
