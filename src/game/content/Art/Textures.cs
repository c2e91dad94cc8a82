/*
 * Paints the steering wheel, buttons, icons and title card as textures. A property read goes
 * through Cached, which on the first request runs a Paint method and afterwards returns the stored
 * Texture. Each Paint method makes its own Painter, fills shapes from back to front and ends with
 * ToTexture. Outlines are made by filling a shape grown by a few pixels in the dark colour and
 * then the shape itself on top, so the order of the fills matters.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>The on-screen pictures, painted in code on first use; transparent outside their shapes.</summary>
public static class Textures
{
    /// <summary>
    /// Filled by Cached alone and guarded by a lock on itself.
    /// </summary>
    static readonly Dictionary<string, Texture> cache = new();
    const int IconSize = 128;

    static readonly Color Outline = new(24, 30, 44);
    static readonly Color WheelWood = new(150, 92, 48);
    static readonly Color WheelWoodLight = new(190, 126, 70);
    static readonly Color Brass = new(222, 182, 74);
    /// <summary>
    /// Alpha 210 lets the scene show faintly through the button discs.
    /// </summary>
    static readonly Color ButtonFace = new(28, 52, 92, 210);
    static readonly Color Gold = new(252, 200, 40);

    /// <summary>A ship's wheel with eight spokes and handles, 256 × 256; the brass handle marks the top.</summary>
    public static Texture SteeringWheel => Cached("SteeringWheel", PaintWheel);
    public static Texture ArrowLeft => Cached("ArrowLeft", () => PaintArrow("ArrowLeft", left: true));
    public static Texture ArrowRight => Cached("ArrowRight", () => PaintArrow("ArrowRight", left: false));
    /// <summary>The throttle pedal.</summary>
    public static Texture Race => Cached("Race", () => PaintPedal("Race", race: true));
    public static Texture Brake => Cached("Brake", () => PaintPedal("Brake", race: false));
    public static Texture Lock => Cached("Lock", PaintLock);
    public static Texture Star => Cached("Star", PaintStar);
    public static Texture Pause => Cached("Pause", PaintPause);
    /// <summary>The title card for house adverts and the menu, 512 × 256.</summary>
    public static Texture Logo => Cached("Logo", PaintLogo);

    /// <summary>
    /// Holds functions, not textures, so building the list paints nothing. That also matters for
    /// start-up order: Glyphs is initialised further down the class and must exist before the logo
    /// is painted.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<Texture> Make)> Catalogue { get; } = new (string, Func<Texture>)[]
    {
        ("SteeringWheel", () => SteeringWheel), ("ArrowLeft", () => ArrowLeft), ("ArrowRight", () => ArrowRight),
        ("Race", () => Race), ("Brake", () => Brake), ("Lock", () => Lock), ("Star", () => Star),
        ("Pause", () => Pause), ("Logo", () => Logo),
    };

    static Texture Cached(string key, Func<Texture> make)
    {
        // The lock is held while painting, so two threads asking at once get one picture and the
        // second waits for it.
        lock (cache)
        {
            // If make throws, nothing is stored and the next read tries again.
            if (!cache.TryGetValue(key, out var t)) cache[key] = t = make();
            return t;
        }
    }

    static Texture PaintWheel()
    {
        const int size = 256;
        var p = new Painter(size, size);
        var c = new Vector2(size / 2f);
        // The handles' far ends reach 114 + 6 + 2.5 = 122.5 px from the centre, inside the 128
        // available; a longer handle or thicker outline must stay within that.
        const float rim = 80f, rimHalf = 9f, handleIn = 92f, handleOut = 114f, outline = 2.5f;
        // All outlines go down in the first pass and all colours in the second, so no part's
        // outline cuts across a neighbour already painted.
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? outline : 0f;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f;
                // Angle 0 points up, since y runs down, and angles grow clockwise; i = 0 is
                // therefore the brass handle at the top.
                var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var colour = pass == 0 ? Outline : i == 0 ? Brass : WheelWood;
                // Starts at 20 px, hidden under the hub of radius 24, and passes beneath the rim,
                // which is painted after it.
                p.Fill(q => Painter.Segment(q, c + dir * 20f, c + dir * handleIn, 5f) - grow, pass == 0 ? Outline : WheelWood);
                // Turned handles swell towards the middle, like a lathe would make them.
                p.Fill(q =>
                {
                    var ax = c + dir * handleIn; var bx = c + dir * handleOut;
                    // Position along the handle, 0 to 1: the dot product divided by the squared
                    // length, 22 * 22.
                    float t = MathX.Clamp01(Vector2.Dot(q - ax, bx - ax) / ((handleOut - handleIn) * (handleOut - handleIn)));
                    // The radius is 6 at both ends and 9.5 in the middle.
                    float r = 6f + 3.5f * MathF.Sin(t * MathF.PI);
                    return Painter.Segment(q, ax, bx, r) - grow;
                }, colour);
            }
            // Covers 71 to 89 px from the centre, leaving 3 px of bare spoke before the handle
            // starts at 92.
            p.Fill(q => Painter.Ring(q, c, rim, rimHalf + grow), pass == 0 ? Outline : WheelWood);
        }
        p.Fill(q => Painter.Ring(q, c, rim + 3f, 2.5f), WheelWoodLight);
        p.Fill(q => Painter.Circle(q, c, 24f + outline), Outline);
        p.Fill(q => Painter.Circle(q, c, 24f), Brass);
        p.Fill(q => Painter.Ring(q, c, 15f, 1.8f), new Color(170, 130, 40));
        p.Fill(q => Painter.Circle(q, c, 7f), Outline);
        return p.ToTexture("SteeringWheel");
    }

    /// <summary>
    /// The round button face under the arrows and the pause sign. It takes both centre coordinates
    /// and the radius from the width, so the picture must be square.
    /// </summary>
    static void Disc(Painter p, Color face)
    {
        var c = new Vector2(p.Width / 2f);
        float r = p.Width / 2f - 3f;
        p.Fill(q => Painter.Circle(q, c, r), face);
        // Centred 3 px inside the face with a half width of 3, so the ring's outer edge falls
        // exactly on the disc's.
        p.Fill(q => Painter.Ring(q, c, r - 3f, 3f), new Color(255, 255, 255, 230));
    }

    static Texture PaintArrow(string name, bool left)
    {
        var p = new Painter(IconSize, IconSize);
        Disc(p, ButtonFace);
        float s = IconSize / 128f, cx = IconSize / 2f, cy = IconSize / 2f;
        float dir = left ? -1f : 1f;
        // The right arrow's tip lies at x = 102 and the left one's at x = 26.
        var tip = new Vector2(cx + dir * 38f * s, cy);
        var baseTop = new Vector2(cx + dir * 2f * s, cy - 30f * s);
        var baseBottom = new Vector2(cx + dir * 2f * s, cy + 30f * s);
        // Mirroring reverses the winding of these corners, which Convex accepts.
        var corners = new[] { tip, baseTop, baseBottom };
        p.Fill(q => Painter.Convex(q, corners) - 2f, Color.White);
        // Reaches 6 px past the middle towards the tip, so it overlaps the head, whose base is 2
        // px past it, and leaves no seam.
        p.Fill(q => Painter.Box(q, new Vector2(cx - dir * 14f * s, cy), new Vector2(20f * s, 11f * s), 4f * s), Color.White);
        return p.ToTexture(name);
    }

    static Texture PaintPedal(string name, bool race)
    {
        var p = new Painter(IconSize, IconSize);
        var c = new Vector2(IconSize / 2f);
        // Half sizes: the throttle is tall at 60 × 108 px, the brake broad at 92 × 80.
        var half = race ? new Vector2(30f, 54f) : new Vector2(46f, 40f);
        var face = race ? new Color(52, 168, 84) : new Color(206, 52, 46);
        p.Fill(q => Painter.Box(q, c, half + new Vector2(4f), 16f), Outline);
        p.Fill(q => Painter.Box(q, c, half, 13f), face);
        // Rubber ridges across the pedal.
        int ridges = race ? 5 : 4;
        for (int i = 0; i < ridges; i++)
        {
            // Spreads the ridges evenly with 16 px free at top and bottom: the throttle's fall at
            // 26, 45, 64, 83 and 102. At least two ridges are needed, because of the division by
            // ridges - 1.
            float y = c.Y - half.Y + 16f + i * (2f * half.Y - 32f) / (ridges - 1);
            p.Fill(q => Painter.Segment(q, new Vector2(c.X - half.X + 12f, y), new Vector2(c.X + half.X - 12f, y), 3f), face.Scale(0.62f));
        }
        // A chevron says which way it drives: up for ahead, down for astern.
        float d = race ? -1f : 1f;
        var apex = new Vector2(c.X, c.Y + d * 20f);
        // Both arms are joined in one fill; as two fills, the slightly transparent white would
        // build up where they overlap at the apex.
        p.Fill(q => MathF.Min(Painter.Segment(q, apex, new Vector2(c.X - 16f, c.Y + d * 4f), 4.5f),
            Painter.Segment(q, apex, new Vector2(c.X + 16f, c.Y + d * 4f), 4.5f)) , new Color(255, 255, 255, 235));
        return p.ToTexture(name);
    }

    static Texture PaintLock()
    {
        var p = new Painter(IconSize, IconSize);
        var c = new Vector2(64f, 76f);
        var shackleC = new Vector2(64f, 52f);
        // Two pieces split at y = 60: a straight left leg below, and above it a ring cut off at
        // that line.
        Func<Vector2, float> shackle = q => q.Y > shackleC.Y + 8f ? Painter.Segment(q, new Vector2(64f - 24f, shackleC.Y + 8f), new Vector2(64f - 24f, c.Y), 7f)
            : MathF.Max(Painter.Ring(q, shackleC, 24f, 7f), q.Y - shackleC.Y - 8f);
        // Adds the right leg by mirroring about x = 64; the 128 here has to match IconSize.
        Func<Vector2, float> shackleBoth = q => MathF.Min(shackle(q), shackle(new Vector2(128f - q.X, q.Y)));
        p.Fill(q => shackleBoth(q) - 3f, Outline);
        p.Fill(shackleBoth, new Color(190, 196, 204));
        // Painted after the shackle, so the body hides the lower ends of its legs.
        p.Fill(q => Painter.Box(q, c + new Vector2(0, 10f), new Vector2(40f, 30f), 9f) - 3f, Outline);
        p.Fill(q => Painter.Box(q, c + new Vector2(0, 10f), new Vector2(40f, 30f), 9f), Gold);
        // Circle and slot overlap between y = 82 and 88, so their union reads as one keyhole.
        p.Fill(q => MathF.Min(Painter.Circle(q, c + new Vector2(0, 4f), 8f), Painter.Box(q, c + new Vector2(0, 16f), new Vector2(3.5f, 10f))), Outline);
        return p.ToTexture("Lock");
    }

    static Texture PaintStar()
    {
        var p = new Painter(IconSize, IconSize);
        // Set 4 px below the middle because a star reaches further up than down: 58 px to the tip
        // but about 47 to the lower points.
        var c = new Vector2(64f, 68f);
        p.Fill(q => Painter.Star(q, c, 58f, 0.5f) - 3f, Outline);
        p.Fill(q => Painter.Star(q, c, 58f, 0.5f), Gold);
        p.Fill(q => Painter.Star(q, c, 30f, 0.5f), new Color(255, 232, 120));
        return p.ToTexture("Star");
    }

    static Texture PaintPause()
    {
        var p = new Painter(IconSize, IconSize);
        Disc(p, ButtonFace);
        // The bars cover x 39 to 57 and 71 to 89, evenly about the centre at 64.
        foreach (float x in stackalloc[] { 48f, 80f })
            p.Fill(q => Painter.Box(q, new Vector2(x, 64f), new Vector2(9f, 30f), 4f), Color.White);
        return p.ToTexture("Pause");
    }

    // A 5 × 7 pixel font for the title, one row a string.
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['H'] = new[] { "10001", "10001", "10001", "11111", "10001", "10001", "10001" },
        ['A'] = new[] { "01110", "10001", "10001", "11111", "10001", "10001", "10001" },
        ['R'] = new[] { "11110", "10001", "10001", "11110", "10100", "10010", "10001" },
        ['B'] = new[] { "11110", "10001", "10001", "11110", "10001", "10001", "11110" },
        ['O'] = new[] { "01110", "10001", "10001", "10001", "10001", "10001", "01110" },
        ['U'] = new[] { "10001", "10001", "10001", "10001", "10001", "10001", "01110" },
        ['F'] = new[] { "11111", "10000", "10000", "11110", "10000", "10000", "10000" },
        ['E'] = new[] { "11111", "10000", "10000", "11110", "10000", "10000", "11111" },
        ['Y'] = new[] { "10001", "10001", "01010", "00100", "00100", "00100", "00100" },
    };

    /// <summary>
    /// Draws the whole text twice, shadows first and faces second, so no shadow falls on a
    /// neighbouring cell's face. A character missing from Glyphs draws nothing but still takes up
    /// its space.
    /// </summary>
    static void Title(Painter p, string text, Vector2 topLeft, float cell, Color face, Color shadow)
    {
        float x = topLeft.X;
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < rows.Length; r++)
                    for (int k = 0; k < rows[r].Length; k++)
                    {
                        if (rows[r][k] != '1') continue;
                        var centre = new Vector2(x + (k + 0.5f) * cell, topLeft.Y + (r + 0.5f) * cell);
                        var half = new Vector2(cell * 0.5f + 0.3f);
                        // Without bounds each lit cell would visit all 131,072 pixels of the logo.
                        // They reach further right and down to hold the shadow, which is shifted a
                        // quarter cell that way.
                        float bx0 = centre.X - cell, by0 = centre.Y - cell, bx1 = centre.X + cell * 1.3f, by1 = centre.Y + cell * 1.3f;
                        var sc = centre + new Vector2(cell * 0.25f);
                        p.Fill(q => Painter.Box(q, sc, half), shadow, bx0, by0, bx1, by1);
                    }
            // Five columns of glyph and one of gap.
            x += 6 * cell;
        }
        x = topLeft.X;
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < rows.Length; r++)
                    for (int k = 0; k < rows[r].Length; k++)
                    {
                        if (rows[r][k] != '1') continue;
                        var centre = new Vector2(x + (k + 0.5f) * cell, topLeft.Y + (r + 0.5f) * cell);
                        // The extra 0.3 px closes seams. Where a cell border crosses a pixel
                        // centre, two bare cells would cover it 0.5 each and blend to 0.75; with
                        // the overlap they cover 0.8 each and reach 0.96.
                        var half = new Vector2(cell * 0.5f + 0.3f);
                        p.Fill(q => Painter.Box(q, centre, half), face, centre.X - cell, centre.Y - cell, centre.X + cell, centre.Y + cell);
                    }
            x += 6 * cell;
        }
    }

    /// <summary>
    /// Six cells a letter less the gap after the last: HARBOUR is 41 cells, or 287 px at 7 px each,
    /// and so starts at x = 112.5.
    /// </summary>
    static float TextWidth(string text, float cell) => (text.Length * 6 - 1) * cell;

    static Texture PaintLogo()
    {
        const int w = 512, h = 256;
        var p = new Painter(w, h);
        var sky0 = new Color(84, 160, 220); var sky1 = new Color(250, 214, 160);
        var sea0 = new Color(40, 120, 170); var sea1 = new Color(16, 54, 100);
        const float horizon = 170f;
        // A box the size of the picture with 22 px corners, whose shade switches from sky to sea
        // at the horizon.
        p.Fill(q => Painter.Box(q, new Vector2(w / 2f, h / 2f), new Vector2(w / 2f, h / 2f), 22f),
            q => q.Y < horizon ? Color.Lerp(sky0, sky1, q.Y / horizon) : Color.Lerp(sea0, sea1, (q.Y - horizon) / (h - horizon)));
        p.Fill(q => Painter.Circle(q, new Vector2(430f, 140f), 28f), new Color(255, 236, 170));
        // Wave crests, then the ferry riding them.
        for (int i = 0; i < 5; i++)
        {
            // Crest lines lie at 184, 200, 216, 232 and 248.
            float y = horizon + 14f + i * 16f;
            // Measures straight up and down to the curve, close to the true distance because the
            // slope never passes 0.15. The wave needs 3 + 1.2 + 0.5 = 4.7 px to either side, so
            // bounds of 6 do not clip it.
            p.Fill(q => MathF.Abs(q.Y - y - 3f * MathF.Sin(q.X * 0.05f + i * 1.7f)) - 1.2f, new Color(255, 255, 255, 90), 0, y - 6, w, y + 6);
        }
        var hull = new[] { new Vector2(70f, 168f), new Vector2(250f, 168f), new Vector2(228f, 196f), new Vector2(96f, 196f) };
        p.Fill(q => Painter.Convex(q, hull), Palette.HullNavy);
        // The larger of the two distances keeps only the part of the hull between y = 177 and 183.
        p.Fill(q => MathF.Max(Painter.Convex(q, hull), MathF.Abs(q.Y - 180f) - 3f), Palette.BootTopRed);
        // Here the bounds shape the result: the distance accepts the whole hull below y = 174, and
        // only the limit of 177, widened by one in Fill, stops the white. It covers rows up to
        // 178, leaving the red visible from 179 to 182.
        p.Fill(q => MathF.Max(Painter.Convex(q, hull), 174f - q.Y), Palette.HullWhite, 60, 160, 260, 177);
        p.Fill(q => Painter.Box(q, new Vector2(150f, 154f), new Vector2(48f, 14f), 3f), Palette.CabinWhite);
        for (int i = 0; i < 5; i++)
        {
            float x = 112f + i * 19f;
            // Five windows centred from x = 112 to 188, inside the cabin's span of 102 to 198.
            p.Fill(q => Painter.Box(q, new Vector2(x, 152f), new Vector2(6f, 5f), 1.5f), Palette.Window, x - 8, 145, x + 8, 159);
        }
        p.Fill(q => Painter.Box(q, new Vector2(134f, 132f), new Vector2(7f, 9f), 1f), Palette.FunnelRed);
        p.Fill(q => Painter.Box(q, new Vector2(134f, 124f), new Vector2(7f, 2.5f)), Palette.FunnelBlack);
        const string top = "HARBOUR", bottom = "FERRY";
        const float cell = 7f;
        Title(p, top, new Vector2((w - TextWidth(top, cell)) / 2f, 14f), cell, Color.White, new Color(20, 40, 80, 160));
        // Starts 8.5 cells below the first word: seven rows of letters and a gap of one and a
        // half.
        Title(p, bottom, new Vector2((w - TextWidth(bottom, cell)) / 2f, 14f + 8.5f * cell), cell, Gold, new Color(20, 40, 80, 160));
        return p.ToTexture("Logo");
    }
}
