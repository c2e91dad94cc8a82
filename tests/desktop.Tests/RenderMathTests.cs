/*
 * Checks the arithmetic behind the desktop renderer without opening a window. It covers where
 * UiPainter places a turned or scaled rectangle, the camera matrices, text wrapping, the render
 * scale and the merging of a face with its shadow. The methods under test are static, so each case
 * passes in small numbers and compares the result with a constant or a formula worked out in the
 * test. Float results are given a tolerance where rounding can show.
 */
using System.Numerics;
using HarbourFerry.Desktop.Rendering;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop.Tests;

public class RenderMathTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-45f)]
    [InlineData(200f)]
    public void A_gui_texture_turns_by_the_gui_angle_about_the_pivot(float degrees)
    {
        var pivot = new Vector2(400, 300);
        var m = Matrix3x2.CreateRotation(degrees * MathX.Deg2Rad, pivot);
        var rect = new Rect(450, 280, 40, 40);   // centre (470, 300): 70 px right of the pivot
        // Place returns the transformed centre in X and Y, not a corner, and hands the turn back
        // separately in degrees. At 90 degrees the centre (470, 300) moves to (400, 370).
        var dest = UiPainter.Place(rect, m, out float angle);
        // Both angles go through DeltaAngle so that turns a full circle apart, such as 200 and
        // -160, compare as equal.
        Assert.Equal(MathX.DeltaAngle(0, degrees), MathX.DeltaAngle(0, angle), 3);
        float rad = degrees * MathX.Deg2Rad;
        // On screen (y down) a positive angle carries a point right of the pivot downward.
        Assert.Equal(pivot.X + 70f * MathF.Cos(rad), dest.X, 2);
        Assert.Equal(pivot.Y + 70f * MathF.Sin(rad), dest.Y, 2);
        Assert.Equal(40f, dest.Width, 3);
        Assert.Equal(40f, dest.Height, 3);
    }

    [Fact]
    public void A_quarter_turn_clockwise_moves_a_point_from_the_right_to_below()
    {
        var m = Matrix3x2.CreateRotation(90f * MathX.Deg2Rad, new Vector2(100, 100));
        // The rectangle's centre is (200, 100), 100 px right of the pivot, so a quarter turn puts
        // it at (100, 200).
        var dest = UiPainter.Place(new Rect(190, 90, 20, 20), m, out float angle);
        Assert.Equal(90f, angle, 3);
        Assert.Equal(100f, dest.X, 2);
        Assert.Equal(200f, dest.Y, 2);
    }

    [Fact]
    public void A_scaled_gui_matrix_scales_the_rectangle()
    {
        var m = Matrix3x2.CreateScale(2f, 3f);
        // Scaling is about the origin, so it moves the centre as well: (20, 15) becomes (40, 45)
        // while the size goes from 20 by 10 to 40 by 30.
        var dest = UiPainter.Place(new Rect(10, 10, 20, 10), m, out float angle);
        Assert.Equal(0f, angle, 3);
        Assert.Equal((40f, 30f), (dest.Width, dest.Height));
        Assert.Equal((40f, 45f), (dest.X, dest.Y));
    }

    [Fact]
    public void The_view_keeps_x_on_the_right_of_a_camera_looking_along_z()
    {
        // The world camera looks along +z but view space looks down -z, so a point 10 units ahead
        // lands at view z -10. An ordinary right-handed look-at matrix would also turn x 5 into -5
        // and mirror the scene, which the first check catches.
        var view = SceneRenderer.ViewMatrix(new Vector3(0, 2, -10), Vector3.UnitZ, Vector3.UnitY);
        var right = Vector3.Transform(new Vector3(5, 2, 0), view);
        var ahead = Vector3.Transform(new Vector3(0, 2, 0), view);
        Assert.True(right.X > 4.9f, $"x ahead-right came out at {right.X}");
        Assert.True(ahead.Z < -9.9f && ahead.Z > -10.1f, $"a point ahead sits at view z {ahead.Z}");
    }

    [Theory]
    [InlineData(0.3f, 1500f)]
    [InlineData(1f, 100f)]
    public void The_projection_maps_near_to_minus_one_and_far_to_one(float near, float far)
    {
        // Depth must run from -1 to 1, as OpenGL expects. The perspective matrices of
        // System.Numerics give 0 to 1 and would fail the near check.
        var p = SceneRenderer.ProjectionMatrix(60f, 16f / 9f, near, far);
        static float Depth(Matrix4x4 m, float z)
        {
            // View space looks down -z, so a distance in front of the camera is negated. Dividing
            // by W gives the final depth.
            var c = Vector4.Transform(new Vector4(0, 0, -z, 1), m);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(p, near), 3);
        Assert.Equal(1f, Depth(p, far), 3);
    }

    [Fact]
    public void Reference_rectangles_of_the_advert_card_scale_and_centre_like_the_canvas()
    {
        // Both directions scale by 1.5 here, so the card fills the window with no margin.
        var r = UiPainter.FromReference(new Rect(0, 0, 1280, 720), 1920, 1080);
        Assert.Equal(new Rect(0, 0, 1920, 1080), r);
        // A wider window letterboxes the card in the middle.
        var wide = UiPainter.FromReference(new Rect(0, 0, 1280, 720), 2000, 720);
        // The width would allow a scale of 1.5625 but the height only 1, and the smaller one wins.
        // The spare 720 px are split into 360 on each side.
        Assert.Equal(new Rect(360, 0, 1280, 720), wide);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_to_the_width()
    {
        // Each character counts as 10 px. Adding "three" to the first line would make 130, so it
        // breaks there, while "three four" is exactly 100 and still fits.
        string wrapped = UiPainter.WrapText("one two three four five", 100f, s => s.Length * 10f);
        Assert.Equal("one two\nthree four\nfive", wrapped);
        foreach (var line in wrapped.Split('\n')) Assert.True(line.Length * 10f <= 100f);
    }

    [Fact]
    public void Wrapping_keeps_explicit_line_breaks_and_overlong_words()
    {
        Assert.Equal("ab\ncd", UiPainter.WrapText("ab\ncd", 100f, s => s.Length * 10f));
        // The long word measures 150 px against a limit of 60. It gets a line of its own and is
        // not cut.
        Assert.Equal("short\nextraordinarily", UiPainter.WrapText("short extraordinarily", 60f, s => s.Length * 10f));
    }

    [Theory]
    // Override, preference (null: unset), the percentage the 3D view is drawn at.
    [InlineData(null, null, 100)]
    [InlineData(null, 70, 70)]
    [InlineData(null, 30, 50)]
    [InlineData(null, 150, 100)]
    [InlineData(null, 0, 100)]
    [InlineData(null, -20, 100)]
    [InlineData("60", 80, 60)]
    [InlineData("10", 80, 50)]
    [InlineData("half", 80, 80)]
    [InlineData("", null, 100)]
    public void The_render_scale_comes_from_the_override_or_the_preference_and_stays_in_range(string? over, int? pref, int expected)
    {
        var prefs = PreferenceStore.InMemory();
        if (pref is { } p) prefs.SetInt(RenderScale.PrefKey, p);
        // A numeric override wins over the preference and is held to 50 to 100, so "10" gives 50;
        // one that is not a number falls back to the preference. A preference of 0 or less counts
        // as unset and gives 100, whereas 30 is raised to 50.
        Assert.Equal(expected, RenderScale.Percent(over, prefs));
    }

    [Theory]
    [InlineData(1280, 720, 100, 1280, 720)]
    [InlineData(1280, 720, 50, 640, 360)]
    [InlineData(1281, 721, 75, 960, 540)]
    [InlineData(1, 1, 50, 1, 1)]
    public void The_scaled_view_keeps_the_window_shape_and_at_least_a_pixel(int w, int h, int percent, int ew, int eh)
    {
        // Fractions are cut off: 75 % of 1281 by 721 is 960.75 by 540.75 and gives 960 by 540.
        // Half of a single pixel would become 0, so it is raised to 1.
        Assert.Equal((ew, eh), RenderScale.Size(w, h, percent));
    }

    /// <summary>
    /// Blends one colour channel over another. Colours run from 0 to 255 and alpha from 0 to 1.
    /// </summary>
    static float Over(float src, float srcAlpha, float dst) => src * srcAlpha + dst * (1f - srcAlpha);

    [Theory]
    [InlineData(60, 170, 90, 217, 65)]     // a pedal: 85 % face over its 30 % shadow
    [InlineData(20, 40, 200, 255, 76)]     // an opaque face hides its shadow
    [InlineData(250, 250, 250, 40, 12)]    // a faint face over a fainter shadow
    [InlineData(0, 0, 0, 0, 90)]           // no face: the shadow alone
    public void A_face_and_its_shadow_merged_into_one_colour_blend_like_the_two_layers(byte r, byte g, byte b, byte a, byte shadowAlpha)
    {
        // The merged alpha has to let through as much background as the two layers together. For
        // the pedal that is 0.149 times 0.745, about 0.11, so the merged alpha is about 0.89.
        var merged = UiPainter.OverBlack(new Raylib_cs.Color(r, g, b, a), shadowAlpha);
        float fa = a / 255f, sa = shadowAlpha / 255f, ma = merged.A / 255f;
        // One background could match by chance; several from black to white test colour and alpha
        // together.
        foreach (float x in new[] { 0f, 90f, 200f, 255f })
        {
            // Two layers: the black shadow first, then the face.
            float twoR = Over(r, fa, Over(0f, sa, x)), twoB = Over(b, fa, Over(0f, sa, x));
            // Merged colour and alpha are whole bytes, so rounding may shift the result by about a
            // level.
            Assert.InRange(Over(merged.R, ma, x) - twoR, -1.5f, 1.5f);
            Assert.InRange(Over(merged.B, ma, x) - twoB, -1.5f, 1.5f);
        }
    }
}
