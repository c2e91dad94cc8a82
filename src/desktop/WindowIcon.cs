/*
 * Paints the icon in memory, blending the steering-wheel texture over a rounded blue gradient
 * tile. Pixels computes the colours, and ToImage copies them into a raylib image. Apply gives that
 * image to the open window, while Export writes it to disk, so both show the same picture.
 */
using HarbourFerry.Game.Content;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using PColor = HarbourFerry.Platform.Color;

namespace HarbourFerry.Desktop;

/// <summary>The window's and the desktop entry's icon: the game's ship's wheel on a harbour-blue tile.</summary>
static class WindowIcon
{
    public const int Size = 128;

    /// <summary>RGBA pixels, row 0 at the top.</summary>
    public static PColor[] Pixels(int size = Size)
    {
        var wheel = Textures.SteeringWheel;
        var sea = new PColor(24, 92, 150);
        var deep = new PColor(12, 46, 84);
        var px = new PColor[size * size];
        float r = size * 0.18f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // Rounded square: outside the corners stays clear.
                float dx = MathF.Max(0f, MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - r));
                float dy = MathF.Max(0f, MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - r));
                // dx and dy are zero except within r of an edge, so only corners can fail. At size
                // 128, r is 23.04; pixel (0,0) has dx = dy = 22.54, and 1016 exceeds 531, so it is
                // clear.
                if (dx * dx + dy * dy > r * r) { px[y * size + x] = PColor.Clear; continue; }
                var back = PColor.Lerp(sea, deep, v);
                var w = wheel.Pixels[Math.Min(wheel.Height - 1, (int)(v * wheel.Height)) * wheel.Width + Math.Min(wheel.Width - 1, (int)(u * wheel.Width))];
                // The wheel's alpha acts only as the blend weight, hence the colour is made opaque
                // first.
                px[y * size + x] = PColor.Lerp(back, w with { A = 255 }, w.A / 255f);
            }
        return px;
    }

    /// <summary>
    /// The image lives in unmanaged memory; the caller owns it and must unload it.
    /// </summary>
    static Image ToImage(PColor[] px, int size)
    {
        var img = RL.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = px[y * size + x];
                RL.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(c.R, c.G, c.B, c.A));
            }
        return img;
    }

    public static void Apply()
    {
        var img = ToImage(Pixels(), Size);
        try { RL.SetWindowIcon(img); }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>Writes the icon as a PNG (for the desktop entry); needs no window.</summary>
    public static bool Export(string path)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = ToImage(Pixels(), Size);
        // raylib chooses the format from the path's extension.
        try { return RL.ExportImage(img, path); }
        finally { RL.UnloadImage(img); }
    }
}
