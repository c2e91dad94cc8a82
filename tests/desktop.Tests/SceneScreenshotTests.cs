namespace HarbourFerry.Desktop.Tests;

/// <summary>
/// The player's screens, rendered for real under Xvfb: each run steps the game at a fixed frame
/// time, so frame N shows the same moment every time, and a few pixels are checked for what must
/// be there (a green play button, a dark dialog panel, the HUD or its absence).
/// </summary>
public class SceneScreenshotTests
{
    public enum Look { Green, Dark, Dim, Blue, Grey, Sky }

    public sealed record Case(string Name, string[] Args, string? Show, int Frames, (int X, int Y, Look Look)[] Pixels)
    {
        /// <summary>
        /// The test runner shows this as the row's name; a record's own text would list every
        /// property.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases => new()
    {
        new("main menu", [], null, 60, [(640, 270, Look.Green), (640, 580, Look.Dark), (640, 10, Look.Sky)]),
        new("settings panel", [], "settings", 60, [(540, 660, Look.Green), (300, 200, Look.Dark)]),
        new("level panel", ["--scene", "LevelSelection"], "levels", 60, [(270, 240, Look.Blue), (430, 240, Look.Grey), (640, 510, Look.Dark)]),
        new("briefing", ["--level", "1"], null, 150, [(548, 470, Look.Green), (330, 200, Look.Dark)]),
        new("under way", ["--level", "1", "--autopilot"], null, 700, [(560, 30, Look.Dark), (1160, 470, Look.Green), (640, 90, Look.Sky)]),
        new("dock camera shot", ["--level", "1", "--autopilot"], null, 2300, [(320, 140, Look.Dark), (40, 40, Look.Sky), (560, 30, Look.Sky)]),
        new("level complete", ["--level", "1", "--autopilot"], null, 7100, [(440, 505, Look.Green), (640, 420, Look.Dark), (60, 300, Look.Dim)]),
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_screen_shows_what_the_player_needs(Case c)
    {
        using var display = new TestDisplay();
        Skip.If(display.Display == null, display.Why);
        // A new name for each run means an older picture can't be read as this one's.
        string shot = Path.Combine(Path.GetTempPath(), $"hf-scene-{Guid.NewGuid():N}.png");
        try
        {
            var env = new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Display,
                ["HARBOUR_FERRY_FIXED_STEP"] = "1",
                ["HARBOUR_FERRY_ADVERTS"] = "off",
                ["HARBOUR_FERRY_SHOW"] = c.Show,
            };
            // The long limit leaves room for the 7100-frame case under software drawing.
            var r = DesktopProcess.Run([.. c.Args, "--frames", c.Frames.ToString(), "--screenshot", shot], env, timeoutMs: 300_000);
            Assert.False(r.TimedOut, "the rendered run hung");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
            var png = Png.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // A blank picture is reported as such here, before a pixel check fails with a less
            // helpful message.
            Assert.True(png.DistinctColours() > 1000, $"only {png.DistinctColours()} colours: a blank or flat picture");
            foreach (var (x, y, look) in c.Pixels)
                Assert.True(Is(png[x, y], look), $"{c.Name}: pixel ({x}, {y}) is {png[x, y]}, not {look}");
        }
        finally { File.Delete(shot); }
    }

    static bool Is((byte R, byte G, byte B) p, Look look) => look switch
    {
        Look.Green => p.G > p.R + 40 && p.G > p.B + 20,
        Look.Dark => p.R < 70 && p.G < 90 && p.B < 120 && p.B > p.R,
        // The world behind a dialog, whatever it shows: water, quay or pier.
        Look.Dim => p.R < 100 && p.G < 100 && p.B < 120,
        Look.Blue => p.B > p.R + 60 && p.B > 120,
        Look.Grey => Math.Abs(p.R - p.G) < 25 && Math.Abs(p.G - p.B) < 30 && p.R > 50,
        Look.Sky => p.B > 180 && p.B > p.R + 30 && p.G > 150,
        _ => false,
    };
}
