/*
 * Turns distance functions into pixels and offers a set of such functions to paint with. A caller
 * makes a Painter, calls Fill once per shape from back to front, then ToTexture to get the result.
 * All fills blend into one array of premultiplied colours, so their order decides what covers
 * what. Shapes combine by plain arithmetic on distances: the smaller of two joins them, the larger
 * intersects them, and subtracting a number grows them by that many pixels.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>
/// Paints anti-aliased shapes from signed distances (pixels, negative inside) onto a
/// transparent picture, layer over layer. Pixel centres sit at (x + 0.5, y + 0.5), y down.
/// </summary>
internal sealed class Painter
{
    readonly int w, h;
    /// <summary>
    /// Row by row, top first, at y * w + x; starts as all zeros, which is fully transparent.
    /// </summary>
    readonly Vector4[] px; // premultiplied

    public Painter(int width, int height)
    {
        w = width; h = height;
        px = new Vector4[width * height];
    }

    public int Width => w;
    public int Height => h;

    /// <summary>Fills where the distance is negative; bounds (x0, y0, x1, y1) keep the work local.</summary>
    public void Fill(Func<Vector2, float> distance, Color c, float x0 = float.MinValue, float y0 = float.MinValue, float x1 = float.MaxValue, float y1 = float.MaxValue)
        => Fill(distance, _ => c, x0, y0, x1, y1);

    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> shade, float x0 = float.MinValue, float y0 = float.MinValue, float x1 = float.MaxValue, float y1 = float.MaxValue)
    {
        // The range is widened by a pixel to hold the soft edge. Clamping to -1 before the cast
        // keeps the float.MinValue default from overflowing an int.
        int ix0 = Math.Max(0, (int)MathF.Floor(MathF.Max(x0 - 1, -1))), iy0 = Math.Max(0, (int)MathF.Floor(MathF.Max(y0 - 1, -1)));
        int ix1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Min(x1 + 1, w))), iy1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Min(y1 + 1, h)));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // An edge through the pixel centre gives 0.5; half a pixel inside gives 1 and half
                // a pixel outside gives 0. This holds only while distances are in pixels.
                float cover = MathX.Clamp01(0.5f - distance(p));
                if (cover <= 0f) continue;
                var c = shade(p);
                float a = c.A / 255f * cover;
                var src = new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
                ref var d = ref px[y * w + x];
                // Source over destination: half-opaque white on opaque black gives 0.5 grey with
                // alpha 0.5 + 0.5 = 1.
                d = src + d * (1f - a);
            }
    }

    public Texture ToTexture(string name)
    {
        var colors = new Color[px.Length];
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            // Avoids dividing by a zero alpha; anything this faint would round to 0 anyway.
            if (p.W <= 1e-4f) { colors[i] = Color.Clear; continue; }
            colors[i] = new Color(B(p.X / p.W), B(p.Y / p.W), B(p.Z / p.W), B(p.W));
        }
        return new Texture(name, w, h, colors);
    }

    /// <summary>
    /// The clamp comes first because a value rounding to 256 would wrap to 0 in a byte.
    /// </summary>
    static byte B(float v) => (byte)MathF.Round(MathX.Clamp01(v) * 255f);

    // ---- distances ----

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    /// <summary>A capsule: the segment a-b thickened by r.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        // The fraction along a-b nearest to p. The small floor makes equal end points act as a
        // circle instead of dividing by zero.
        float t = MathX.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f));
        return (pa - ba * t).Length() - r;
    }

    /// <summary>A rectangle with rounded corners, centre c and half sizes.</summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        // The first term measures outside the corner, the second inside: the centre of a box with
        // half sizes 10 and 5 gives -5.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A convex polygon, its corners in either winding.</summary>
    public static float Convex(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        float area = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i]; var b = corners[(i + 1) % corners.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The signed area tells the winding, and flips the edge normals so they point outwards
        // either way.
        float sign = area >= 0 ? 1f : -1f, d = float.MinValue;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i]; var b = corners[(i + 1) % corners.Length];
            // Neighbouring corners must differ, since normalising a zero edge gives NaN.
            var e = Vector2.Normalize(b - a);
            var outward = new Vector2(e.Y, -e.X) * sign;
            // The largest edge distance wins. Beyond a corner this is less than the true distance,
            // so grown polygons keep sharp corners.
            d = MathF.Max(d, Vector2.Dot(p - a, outward));
        }
        return d;
    }

    /// <summary>A five-pointed star pointing up, outer radius r, inner sharpness rf (0.4–0.6 looks right).</summary>
    public static float Star(Vector2 p, Vector2 c, float r, float rf)
    {
        var q = p - c;
        // Flipped because rows run downwards while the star points up.
        q.Y = -q.Y;
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        q.X = MathF.Abs(q.X);
        // Reflections over unit vectors fold all five points onto one, leaving a single edge to
        // measure.
        q -= 2f * MathF.Max(Vector2.Dot(k1, q), 0f) * k1;
        q -= 2f * MathF.Max(Vector2.Dot(k2, q), 0f) * k2;
        q.X = MathF.Abs(q.X);
        q.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float hh = MathX.Clamp(Vector2.Dot(q, ba) / Vector2.Dot(ba, ba), 0f, r);
        // The cross product's sign tells which side of that edge p is on, and so makes the inside
        // negative.
        return (q - ba * hh).Length() * MathF.Sign(q.Y * ba.X - q.X * ba.Y);
    }
}
