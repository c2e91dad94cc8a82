/*
 * Opens the settings panel at each of four sections in two window sizes, eight runs in all, and
 * checks the saved picture. The section is chosen through HARBOUR_FERRY_SHOW, so no clicks are
 * needed. Points are written in 1280 by 720 layout units and At turns them into pixels. The tab
 * row is checked for every section, then the switch runs the check for the section's own controls.
 */
namespace HarbourFerry.Desktop.Tests;

/// <summary>
/// The settings panel's sections rendered under Xvfb at the two common window sizes: the picked
/// tab is lit, and each section shows its own controls where the layout puts them.
/// </summary>
public class SettingsScreenshotTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var section in new[] { "general", "display", "controls", "accessibility" })
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) }) d.Add(section, w, h);
        return d;
    }

    /// <summary>
    /// These three accept a range of shades, so smoothing and slight colour changes pass.
    /// </summary>
    static bool Amber((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 130 and < 210 && p.B < 100;
    static bool White((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;
    static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 20;

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Each_section_draws_its_controls_at_both_sizes(string section, int width, int height)
    {
        using var display = new TestDisplay();
        Skip.If(display.Display == null, display.Why);
        string shot = Path.Combine(Path.GetTempPath(), $"hf-settings-{Guid.NewGuid():N}.png");
        try
        {
            // XDG_STATE_HOME sends per-user state files to the temporary folder instead of the
            // home directory.
            var env = new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Display,
                ["HARBOUR_FERRY_FIXED_STEP"] = "1",
                ["HARBOUR_FERRY_ADVERTS"] = "off",
                ["HARBOUR_FERRY_SHOW"] = "settings:" + section,
                ["XDG_STATE_HOME"] = Path.GetTempPath(),
            };
            var r = DesktopProcess.Run(["--size", $"{width}x{height}", "--frames", "30", "--screenshot", shot], env, timeoutMs: 120_000);
            Assert.False(r.TimedOut, "the rendered run hung");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
            var png = Png.Read(shot);
            Assert.Equal((width, height), (png.Width, png.Height));
            // Gives 1 and 1.5 for the two sizes. Both have the layout's 16:9 shape, so no centring
            // offset is added; a window of another shape would need one in At.
            float s = Math.Min(width / 1280f, height / 720f);
            (byte R, byte G, byte B) At(float x, float y) => png[(int)(x * s), (int)(y * s)];

            // The names stand in the tabs' order from left to right, since the index is used as a
            // position below.
            int tab = Array.IndexOf(new[] { "general", "display", "controls", "accessibility" }, section);
            for (int i = 0; i < 4; i++)
            {
                // Tabs lie 192 units apart and are sampled 12 units in from the left. Tab 2 is
                // read at x 658, which is pixel 987 in the larger window.
                var p = At(262 + i * 192 + 12, 257);
                // Checks both ways: the picked tab must be amber and the other three must not be.
                Assert.True(Amber(p) == (i == tab), $"tab {i} at {width}x{height} is {p}");
            }
            switch (section)
            {
                case "general":
                    Assert.True(Green(At(297, 480)), $"the selected control mode's frame is {At(297, 480)}");
                    break;
                // Both sections have their first switch in the same place, so one point serves for
                // both.
                case "display" or "accessibility":
                    Assert.True(White(At(310, 300)), $"the first switch's box is {At(310, 300)}");
                    break;
                case "controls":
                    var row = At(960, 318);
                    var panel = At(1010, 318);
                    // The row is judged against the panel beside it, so the test doesn't depend on
                    // the exact shade of either.
                    Assert.True(row.B > panel.B + 15, $"the first key row {row} does not stand out from the panel {panel}");
                    break;
            }
        }
        finally { File.Delete(shot); }
    }
}
