/*
 * Paints a scene's widgets, its queued GUI textures, the notices and the advert overlay as
 * immediate raylib calls, so later calls cover earlier ones. The public Draw methods are separate
 * passes whose order is the caller's choice; SceneChanged empties the wrap cache between scenes.
 * Textures are fetched through the TextureCache, which may upload during a draw, and labels end in
 * DrawLabel, which measures and then draws. The UTF-8 buffer and the arc arrays are static and
 * overwritten by each use, so painting must stay on one thread.
 */
using System.Numerics;
using HarbourFerry.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using PColor = HarbourFerry.Platform.Color;
using PImage = HarbourFerry.Platform.Image;
using PText = HarbourFerry.Platform.Text;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>Draws the widget canvas, the GUI pass and the advert overlay in window pixels.</summary>
sealed class UiPainter
{
    readonly Fonts fonts;
    readonly TextureCache textures;
    /// <summary>
    /// Keyed by widget identity, so two texts with equal content keep separate entries. An entry
    /// keeps its widget reachable until SceneChanged.
    /// </summary>
    readonly Dictionary<PText, WrapCache> wraps = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Content, Size and Width are the key under which Wrapped was made. A widget has one entry, so
    /// only its latest layout is remembered.
    /// </summary>
    sealed class WrapCache { public string Content = ""; public float Size; public float Width; public string Wrapped = ""; }

    public UiPainter(Fonts fonts, TextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    public void SceneChanged() => wraps.Clear();

    /// <summary>
    /// List order is paint order: a later widget covers an earlier one. A widget type without a
    /// case below draws nothing.
    /// </summary>
    public void DrawCanvas(Scene scene, int w, int h)
    {
        float s = Canvas.ScaleFor(w, h);
        var canvas = scene.Canvas;
        var pointer = scene.Engine.Input.PointerGui;
        var widgets = canvas.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            if (!widget.IsActiveAndEnabled) continue;
            var r = widget.ScreenRect(w, h);
            bool focused = canvas.Focused == widget;
            switch (widget)
            {
                case PImage img: DrawImage(img, r, s); break;
                case PText t: DrawText(t, r, s); break;
                case Button b: DrawButton(b, r, s, pointer, focused); break;
                case Toggle tg: DrawToggle(tg, r, s, pointer, focused); break;
                case Slider sl: DrawSlider(sl, r, s, focused); break;
            }
        }
    }

    static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);
    static RColor C(PColor c) => new(c.R, c.G, c.B, c.A);
    /// <summary>
    /// About one segment per 6 pixels of the shorter side, held to 4..16: a side of 20 gives 4, 60
    /// gives 10 and 200 gives 16.
    /// </summary>
    static int Segments(Rect r) => Math.Clamp((int)(MathF.Min(r.Width, r.Height) / 6f), 4, 16);

    void DrawImage(PImage img, Rect r, float s)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // Fetched before the tint is looked at, so an image faded to nothing still counts as used
        // and survives TextureCache.DropUnused. Null, for no texture or a failed upload, falls
        // through to the plain fill.
        var tex = textures.Get(img.Texture);
        float radius = MathX.Clamp01(img.CornerRadius);
        // A fully transparent tint draws nothing but would still cost every pixel on a software rasteriser.
        if (tex is { } t)
        {
            if (img.Color.A > 0) RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), R(r), Vector2.Zero, 0f, C(img.Color));
        }
        else if (img.Color.A > 0)
        {
            if (radius > 0f) RL.DrawRectangleRounded(R(r), radius, Segments(r), C(img.Color));
            else RL.DrawRectangleRec(R(r), C(img.Color));
        }
        // Independent of the fill, so a transparent image with an outline draws as a bare frame.
        if (img.Outline is { } o)
        {
            float th = MathF.Max(1f, 2f * s);
            if (radius > 0f) RL.DrawRectangleRoundedLinesEx(R(r), radius, Segments(r), th, C(o));
            else RL.DrawRectangleLinesEx(R(r), th, C(o));
        }
    }

    void DrawText(PText t, Rect r, float s)
    {
        var chars = t.Chars;
        if (chars.IsEmpty || t.FontSize <= 0f) return;
        // Text never goes below 6 pixels: a font size of 20 at scale 0.25 would be 5 and is drawn
        // at 6.
        float size = MathF.Max(6f, t.FontSize * s);
        // Text that fits (the clock, the speed, the briefing being typed) is drawn from its
        // characters as they are: raylib measures the widest line, so wrapping would change nothing.
        if (r.Width > 0f && Measure(fonts.Regular, chars, size).X <= r.Width)
        {
            DrawLabel(fonts.Regular, chars, r, size, t.Color, t.Align, t.Shadow);
            return;
        }
        string content = Wrap(t, size, r.Width);
        DrawLabel(fonts.Regular, content, r, size, t.Color, t.Align, t.Shadow);
    }

    /// <summary>Breaks long content at spaces to fit the rectangle's width; cached until it changes.</summary>
    string Wrap(PText t, float size, float width)
    {
        // With no width every word would land on a line of its own, so the content is returned
        // unbroken.
        if (width <= 0f) return t.Content;
        // Exact float comparison is enough, because an unchanged layout computes the same numbers
        // again; a resize that alters size or width misses once and then hits.
        if (wraps.TryGetValue(t, out var c) && c.Content == t.Content && c.Size == size && c.Width == width) return c.Wrapped;
        // After a miss c is either null or the widget's outdated entry, which is overwritten in
        // place.
        c ??= new WrapCache();
        c.Content = t.Content; c.Size = size; c.Width = width;
        // Text that changes every frame (the clock) is one short line: no splitting, no garbage.
        c.Wrapped = t.Content.Contains('\n') || Measure(fonts.Regular, t.Content, size).X > width
            ? WrapRegular(t.Content, width, size)
            : t.Content;
        wraps[t] = c;
        return c.Wrapped;
    }

    // Apart from Wrap so that its closure is only made on a cache miss, not on every call.
    string WrapRegular(string text, float width, float size) => WrapText(text, width, line => Measure(fonts.Regular, line, size).X);

    /// <summary>
    /// Greedy wrap that keeps existing line breaks. With one unit per character and a width of 10,
    /// "one two three" grows to "one two" (7), would reach 13 with the next word, and so becomes
    /// "one two" and "three". A single word wider than the width stays whole and overflows.
    /// </summary>
    internal static string WrapText(string text, float width, Func<string, float> measure)
    {
        var sb = new System.Text.StringBuilder();
        var lines = text.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            if (li > 0) sb.Append('\n');
            string line = lines[li];
            if (measure(line) <= width) { sb.Append(line); continue; }
            var words = line.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                // Repeated spaces inside a line survive, as Split yields empty words that are
                // joined back with a space. Leading spaces of a line being wrapped vanish, because
                // an empty current takes no separator.
                string trial = current.Length == 0 ? word : current + " " + word;
                // The length check stops an overlong first word from putting out an empty line
                // before itself.
                if (current.Length > 0 && measure(trial) > width)
                {
                    sb.Append(current).Append('\n');
                    current = word;
                }
                else current = trial;
            }
            // The loop writes a line only when the next word overflows it, so the last one is
            // still pending here.
            sb.Append(current);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Measuring and drawing must both use this value, or centred and right-aligned text would be
    /// off by the difference.
    /// </summary>
    static float Spacing(float size) => size * 0.02f;

    // raylib reads NUL-terminated UTF-8; one buffer serves every label so drawing text makes no garbage.
    static byte[] utf8 = new byte[256];

    static unsafe Vector2 Measure(Font f, ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = Utf8(text)) return RL.MeasureTextEx(f, (sbyte*)p, size, Spacing(size));
    }

    static unsafe void DrawTextEx(Font f, ReadOnlySpan<char> text, Vector2 pos, float size, RColor color)
    {
        fixed (byte* p = Utf8(text)) RL.DrawTextEx(f, (sbyte*)p, pos, size, Spacing(size), color);
    }

    /// <summary>
    /// The returned array is the shared buffer, valid only until the next call. Callers pin it for
    /// one raylib call and keep no reference.
    /// </summary>
    static byte[] Utf8(ReadOnlySpan<char> text)
    {
        // An upper bound, which saves a counting pass: 100 characters ask for 303 bytes plus the
        // NUL, so the 256-byte buffer is replaced by one of 512.
        int need = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        // The buffer still holds the previous label: without this, "Go" drawn after "Score 120"
        // would read "Goore 120".
        utf8[n] = 0;
        return utf8;
    }

    /// <summary>
    /// The measured block is placed as a whole and always centred vertically; nothing clips it, so
    /// text larger than the rectangle spills over its edges.
    /// </summary>
    void DrawLabel(Font font, ReadOnlySpan<char> text, Rect r, float size, PColor color, TextAlign align, bool shadow)
    {
        var m = Measure(font, text, size);
        float x = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - m.X,
            _ => r.X + (r.Width - m.X) / 2f,
        };
        float y = r.Y + (r.Height - m.Y) / 2f;
        // Whole pixels: text 101 wide centred in 200 would start at 49.5 and starts at 50 instead.
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (shadow && color.A > 0)
        {
            // Two faint offsets read as a soft shadow without a blur pass.
            float o = MathF.Max(1f, size / 22f);
            // Tied to the text's alpha so both fade together: opaque text gives 89 for the near
            // copy and 44 for the far one.
            byte a = (byte)(color.A * 0.35f);
            DrawTextEx(font, text, pos + new Vector2(o, o), size, new RColor((byte)0, (byte)0, (byte)0, a));
            DrawTextEx(font, text, pos + new Vector2(o * 2f, o * 2f), size, new RColor((byte)0, (byte)0, (byte)0, (byte)(a / 2)));
        }
        DrawTextEx(font, text, pos, size, C(color));
    }

    static bool Hovered(Rect r, Vector2 pointer) => r.Contains(pointer);

    /// <summary>
    /// The states are tried in order: disabled wins over held, and held over hover. Each adjusts
    /// face, body and drop, and the drawing below works from those alone.
    /// </summary>
    void DrawButton(Button b, Rect r, float s, Vector2 pointer, bool focused)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float radius = MathX.Clamp01(b.CornerRadius);
        PColor face = b.Color, text = b.TextColor;
        float drop = MathF.Max(1f, 3f * s);
        var body = r;
        if (!b.Interactable)
        {
            // Plainly disabled: grey, faded, flat, no hover.
            byte g = (byte)((face.R + face.G + face.B) / 3 * 0.5f + 70);
            // Half the average plus 70 keeps g within 70..197, so even a black or white face turns
            // into a middling grey.
            face = new PColor(g, g, g, (byte)(face.A * 0.55f));
            text = new PColor(225, 225, 225, (byte)(text.A * 0.6f));
            drop = 0f;
        }
        else if (b.IsHeld)
        {
            face = face.Scale(0.78f);
            // At a drop of 3 the face sinks 2.1 while the shadow's offset shrinks to 0.9, so
            // DrawWithShadow receives a dy of -1.2 and takes its upward branch.
            body = r with { Y = r.Y + drop * 0.7f };
            drop *= 0.3f;
        }
        else if (Hovered(r, pointer)) face = Lighten(face, 0.18f);

        var shade = new RColor((byte)0, (byte)0, (byte)0, (byte)(face.A * 0.3f));
        // DrawWithShadow draws nothing when it returns false, so the fallback can paint the shadow
        // and then the face without doubling either.
        if (drop <= 0f || !DrawWithShadow(body, r.Y + drop - body.Y, radius, Segments(r), C(face), shade))
        {
            if (drop > 0f) RL.DrawRectangleRounded(R(r with { Y = r.Y + drop }), radius, Segments(r), shade);
            RL.DrawRectangleRounded(R(body), radius, Segments(r), C(face));
        }
        // Drawn around body, not r, so the ring follows a held button down.
        if (focused) DrawFocus(body, radius, s);

        var icon = textures.Get(b.Icon);
        var labelRect = body;
        if (icon is { } tex)
        {
            // The icon's height is 70% of the shorter side and its width follows the texture: a
            // 100 by 50 button gives a 128 by 64 texture 70 by 35 pixels.
            float side = MathF.Min(body.Height, body.Width) * 0.7f;
            float aspect = tex.Height > 0 ? tex.Width / (float)tex.Height : 1f;
            float iw = side * aspect, ih = side;
            float ix = string.IsNullOrEmpty(b.Label) ? body.X + (body.Width - iw) / 2f : body.X + body.Height * 0.15f;
            float iy = body.Y + (body.Height - ih) / 2f;
            var tint = b.Interactable ? RColor.White : new RColor((byte)255, (byte)255, (byte)255, (byte)120);
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(ix, iy, iw, ih), Vector2.Zero, 0f, tint);
            // The label is centred in what remains to the right of the icon, not in the whole
            // button.
            if (!string.IsNullOrEmpty(b.Label)) labelRect = body with { X = ix + iw, Width = body.X + body.Width - (ix + iw) };
        }
        if (!string.IsNullOrEmpty(b.Label))
            DrawLabel(fonts.Bold, b.Label, labelRect, MathF.Max(6f, b.FontSize * s), text, TextAlign.Center, b.Interactable);
    }

    // Column breaks of a rounded rectangle's outline, shared by its top and bottom edges.
    static float[] arcX = new float[64], arcTop = new float[64], arcBottom = new float[64];

    /// <summary>
    /// A rounded face over its drop shadow (the same shape moved down by <paramref name="dy"/>)
    /// in one layer of pixels: where both lie, one colour that blends to what face over shadow
    /// gives; elsewhere face or shadow alone. The software rasteriser pays per blended pixel,
    /// and the pedals are large. False when the shape does not suit (then draw both).
    /// </summary>
    static bool DrawWithShadow(Rect b, float dy, float roundness, int segments, RColor face, RColor shadow)
    {
        roundness = MathF.Min(roundness, 1f);
        float radius = MathF.Min(b.Width, b.Height) * roundness / 2f;
        // The straight part of the sides must be longer than the shift, or the outlines would
        // cross in the outer columns. A fully round button that is wider than tall has no straight
        // part and always takes the caller's fallback.
        if (radius <= 0f || segments < 1 || MathF.Abs(dy) >= b.Height - 2f * radius || dy == 0f) return false;
        int n = 2 * (segments + 1);
        if (arcX.Length < n) { arcX = new float[n]; arcTop = new float[n]; arcBottom = new float[n]; }
        float top = b.Y + radius, bottom = b.Y + b.Height - radius;
        for (int k = 0; k <= segments; k++)
        {
            // Left corners from the side round to the bottom (180 to 90 degrees), then the right ones.
            float a = (180f - 90f * k / segments) * MathX.Deg2Rad, c = MathF.Cos(a) * radius, sn = MathF.Sin(a) * radius;
            // Breaks must run left to right, since Strip skips any column that does not advance.
            // Here c goes from -radius to 0 and sn from 0 to radius.
            arcX[k] = b.X + radius + c; arcTop[k] = top - sn; arcBottom[k] = bottom + sn;
            float a2 = (90f - 90f * k / segments) * MathX.Deg2Rad, c2 = MathF.Cos(a2) * radius, s2 = MathF.Sin(a2) * radius;
            arcX[segments + 1 + k] = b.X + b.Width - radius + c2; arcTop[segments + 1 + k] = top - s2; arcBottom[segments + 1 + k] = bottom + s2;
        }
        if (face.A == 0 && shadow.A == 0) return false;
        var merged = OverBlack(face, shadow.A);
        var tex = RL.GetShapesTexture();
        var tr = RL.GetShapesTextureRectangle();
        // Three strips of fewer than n quads, four vertices each. Asking first lets rlgl flush a
        // nearly full batch before Begin rather than run out midway.
        Rlgl.CheckRenderBatchLimit(3 * 4 * n);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(tr.X / tex.Width, tr.Y / tex.Height);
        if (dy > 0f)
        {
            // Down a column where the face spans 0 to 50 with dy 3: face from 0 to 3, merged from
            // 3 to 50, shadow from 50 to 53. The spans meet without overlapping, so no pixel is
            // blended twice.
            Strip(n, arcTop, 0f, arcTop, dy, face);
            Strip(n, arcTop, dy, arcBottom, 0f, merged);
            Strip(n, arcBottom, 0f, arcBottom, dy, shadow);
        }
        else
        {
            // With dy -1.2 the same column has shadow from -1.2 to 0, merged from 0 to 48.8 and
            // face from 48.8 to 50.
            Strip(n, arcTop, dy, arcTop, 0f, shadow);
            Strip(n, arcTop, 0f, arcBottom, dy, merged);
            Strip(n, arcBottom, dy, arcBottom, 0f, face);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    /// <summary>
    /// One colour that, blended over anything, gives what <paramref name="face"/> blended over a
    /// black shadow of alpha <paramref name="shadowAlpha"/> gives: face a over shadow s over x is
    /// a.rgb a.a + (1 - a.a)(1 - s.a) x, so 1 - A = (1 - a.a)(1 - s.a) and A C = a.a a.rgb.
    /// </summary>
    internal static RColor OverBlack(RColor face, byte shadowAlpha)
    {
        // White at alpha 128 over shadow alpha 76: both is about 0.65, giving alpha 166 and
        // channels of 197. An opaque face makes both 1 and comes back unchanged.
        float fa = face.A / 255f, sa = shadowAlpha / 255f, both = 1f - (1f - fa) * (1f - sa);
        // Two transparent inputs would otherwise divide zero by zero below.
        if (both <= 0f) return new RColor((byte)0, (byte)0, (byte)0, (byte)0);
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
        return new RColor(B(face.R * fa / both), B(face.G * fa / both), B(face.B * fa / both), B(both * 255f));
    }

    /// <summary>Quads between two outlines over the shared column breaks, each outline moved down by its offset.</summary>
    static void Strip(int n, float[] upper, float du, float[] lower, float dl, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            float x0 = arcX[i], x1 = arcX[i + 1];
            // Drops empty columns, such as the flat middle when the left and right corners meet.
            if (x1 <= x0) continue;
            // Top left, bottom left, bottom right, top right: rlgl culls back faces by default, so
            // the reverse order would not show.
            Rlgl.Vertex2f(x0, upper[i] + du);
            Rlgl.Vertex2f(x0, lower[i] + dl);
            Rlgl.Vertex2f(x1, lower[i + 1] + dl);
            Rlgl.Vertex2f(x1, upper[i + 1] + du);
        }
    }

    /// <summary>
    /// The white target borrows c's alpha, so only the colour moves: a channel of 100 at 0.18
    /// becomes about 128.
    /// </summary>
    static PColor Lighten(PColor c, float k) => PColor.Lerp(c, new PColor(255, 255, 255, c.A), k);

    static void DrawFocus(Rect r, float radius, float s)
    {
        float pad = 4f * s;
        var fr = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        RL.DrawRectangleRoundedLinesEx(R(fr), radius, Segments(fr), MathF.Max(2f, 3f * s), new RColor((byte)255, (byte)214, (byte)64, (byte)255));
    }

    void DrawToggle(Toggle t, Rect r, float s, Vector2 pointer, bool focused)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // 80% of the row height, capped at 44 canvas units: at scale 1 a row of 30 gives 24 and a
        // row of 60 gives 35.2.
        float box = MathF.Min(r.Height, 44f * s) * 0.8f;
        var br = new Rect(r.X + 4f * s, r.Y + (r.Height - box) / 2f, box, box);
        byte fade = t.Interactable ? (byte)255 : (byte)120;
        // The whole row is tested, so pointing at the label also lights the box.
        var fill = t.Interactable && Hovered(r, pointer) ? new RColor((byte)255, (byte)255, (byte)235, fade) : new RColor((byte)245, (byte)247, (byte)250, fade);
        RL.DrawRectangleRounded(R(br), 0.25f, 6, fill);
        RL.DrawRectangleRoundedLinesEx(R(br), 0.25f, 6, MathF.Max(1f, 2f * s), new RColor((byte)30, (byte)60, (byte)90, fade));
        if (t.IsOn)
        {
            var green = new RColor((byte)36, (byte)150, (byte)70, fade);
            float th = MathF.Max(2f, box * 0.14f);
            // The tick is two strokes through fractions of the box: a at the left, m near the
            // bottom, e at the upper right.
            var a = new Vector2(br.X + box * 0.2f, br.Y + box * 0.52f);
            var m = new Vector2(br.X + box * 0.42f, br.Y + box * 0.75f);
            var e = new Vector2(br.X + box * 0.82f, br.Y + box * 0.25f);
            RL.DrawLineEx(a, m, th, green);
            RL.DrawLineEx(m, e, th, green);
        }
        if (focused) DrawFocus(br, 0.25f, s);
        if (!string.IsNullOrEmpty(t.Label))
        {
            var lr = new Rect(br.X + box + 10f * s, r.Y, MathF.Max(0f, r.X + r.Width - (br.X + box + 10f * s)), r.Height);
            DrawLabel(fonts.Regular, t.Label, lr, MathF.Max(6f, MathF.Min(r.Height * 0.55f, 26f * s)), new PColor(255, 255, 255, fade), TextAlign.Left, true);
        }
    }

    static void DrawSlider(Slider sl, Rect r, float s, bool focused)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float th = MathF.Max(4f, r.Height * 0.28f);
        var track = new Rect(r.X, r.Y + (r.Height - th) / 2f, r.Width, th);
        byte fade = sl.Interactable ? (byte)255 : (byte)110;
        RL.DrawRectangleRounded(R(track), 1f, 8, new RColor((byte)20, (byte)30, (byte)45, (byte)(fade * 0.6f)));
        float k = MathX.Clamp01(sl.Normalized);
        if (k > 0f)
        {
            var f = sl.Fill;
            // The fill keeps its own transparency and is dimmed on top of it: alpha 200 on a
            // disabled slider gives 200 * 110 / 255 = 86.
            RL.DrawRectangleRounded(R(track with { Width = track.Width * k }), 1f, 8, new RColor(f.R, f.G, f.B, (byte)(f.A * fade / 255)));
        }
        // The centre travels the full width, so at either end half the knob reaches past the
        // rectangle.
        var knob = new Vector2(r.X + r.Width * k, r.Y + r.Height / 2f);
        float kr = MathF.Max(5f, r.Height * 0.42f);
        RL.DrawCircleV(knob + new Vector2(0, 2f * s), kr, new RColor((byte)0, (byte)0, (byte)0, (byte)(fade * 0.3f)));
        RL.DrawCircleV(knob, kr, new RColor((byte)250, (byte)250, (byte)252, fade));
        RL.DrawCircleLinesV(knob, kr, new RColor((byte)40, (byte)70, (byte)100, fade));
        if (focused) DrawFocus(r, 0.5f, s);
    }

    // ---- GUI pass ----

    public void DrawGui(Gui gui)
    {
        var cmds = gui.Commands;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            // The tint is tested first, so a transparent command neither uploads its texture nor
            // marks it as used in this scene.
            if (c.Tint.A == 0 || textures.Get(c.Texture) is not { } tex) continue;
            var dest = Place(c.Rect, c.Matrix, out float angle);
            if (dest.Width <= 0 || dest.Height <= 0) continue;
            // Place returns the centre in X and Y, so the origin must be half the size for the
            // texture to sit on that point and turn about it.
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, new Vector2(dest.Width / 2f, dest.Height / 2f), angle, C(c.Tint));
        }
    }

    /// <summary>
    /// The destination of a GUI texture under the GUI matrix: a rectangle centred on the mapped
    /// centre (origin at its centre), and the turn in degrees, clockwise on screen when positive.
    /// </summary>
    internal static Rectangle Place(Rect r, Matrix3x2 m, out float angleDegrees)
    {
        var centre = Vector2.Transform(r.Center, m);
        // The matrix rows are the mapped x and y axes; their lengths are the scales and the first
        // row's direction is the turn. Rows (0, 2) and (-2, 0) give scale 2 both ways and 90
        // degrees. Lengths carry no sign and shear has no place in the result, so this suits
        // matrices made of positive scale, turn and move.
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        angleDegrees = MathF.Atan2(m.M12, m.M11) * MathX.Rad2Deg;
        float w = r.Width * sx, h = r.Height * sy;
        return new Rectangle(centre.X, centre.Y, w, h);
    }

    /// <summary>The window's own messages, one band each, newest lowest, under the HUD's top row.</summary>
    public void DrawNotices(IReadOnlyList<string> lines, int w, int h)
    {
        float s = Canvas.ScaleFor(w, h);
        float size = MathF.Max(10f, 22f * s), pad = 10f * s;
        float y = 124f * s;
        foreach (var line in lines)
        {
            // Wrapped afresh on each call, without the widget cache, at the same size that
            // DrawLabel uses below.
            string text = WrapText(line, w * 0.8f, l => Measure(fonts.Regular, l, size).X);
            var m = Measure(fonts.Regular, text, size);
            var band = new Rect((w - m.X) / 2f - pad, y, m.X + 2 * pad, m.Y + 2 * pad);
            RL.DrawRectangleRounded(R(band), 0.3f, 8, new RColor((byte)8, (byte)20, (byte)36, (byte)225));
            DrawLabel(fonts.Regular, text, band, size, PColor.White, TextAlign.Center, false);
            // Bands stack by their real height: at scale 1, text 22 high makes a band of 42, so
            // the next starts at 124 + 42 + 6 = 172.
            y = band.Y + band.Height + 6f * s;
        }
    }

    // ---- advert overlay ----

    /// <summary>A rectangle of the 1280 × 720 reference canvas in window pixels, centred like the canvas.</summary>
    internal static Rect FromReference(Rect r, int w, int h)
    {
        float s = Canvas.ScaleFor(w, h);
        // The space left over is split evenly: at scale 1 in a window 1600 wide, ox is 160 and a
        // reference X of 140 lands at 300.
        float ox = (w - Canvas.ReferenceWidth * s) / 2f, oy = (h - Canvas.ReferenceHeight * s) / 2f;
        return new Rect(ox + r.X * s, oy + r.Y * s, r.Width * s, r.Height * s);
    }

    public void DrawOverlay(IAdvertOverlay overlay, int w, int h, Vector2 pointer)
    {
        float s = Canvas.ScaleFor(w, h);
        // The banner's rectangle is used directly as window pixels, unlike the card's, which go
        // through FromReference. It is painted first, so a full-screen card covers it.
        if (overlay.BannerRect(w, h) is { } banner && banner.Width > 0 && banner.Height > 0)
        {
            RL.DrawRectangleRounded(R(banner), 0.2f, 6, new RColor((byte)250, (byte)250, (byte)245, (byte)240));
            RL.DrawRectangleRoundedLinesEx(R(banner), 0.2f, 6, MathF.Max(1f, 2f * s), new RColor((byte)40, (byte)90, (byte)140, (byte)255));
            DrawLabel(fonts.Bold, overlay.BannerText ?? "", banner, MathF.Max(8f, banner.Height * 0.32f), new PColor(30, 60, 100), TextAlign.Center, false);
        }
        if (!overlay.IsFullScreenUp || overlay.FullScreen is not { } card) return;
        // A background with alpha 0 counts as not set and gets the dark blue instead.
        RL.DrawRectangle(0, 0, w, h, C(card.Background.A == 0 ? new PColor(20, 40, 70) : card.Background));
        var title = FromReference(new Rect(140, 170, 1000, 110), w, h);
        var body = FromReference(new Rect(190, 300, 900, 180), w, h);
        DrawLabel(fonts.Bold, card.Title ?? "", title, 64f * s, PColor.White, TextAlign.Center, true);
        // The wrap size must equal the size drawn on the next line, or lines would break at the
        // wrong width.
        string bodyText = WrapRegular(card.Body ?? "", body.Width, 30f * s);
        DrawLabel(fonts.Regular, bodyText, body, 30f * s, new PColor(235, 240, 248), TextAlign.Center, true);
        var close = FromReference(card.CloseButton, w, h);
        if (close.Width > 0 && close.Height > 0)
        {
            // Hover brightens only an enabled button; a disabled one stays grey and see-through
            // wherever the pointer is.
            var face = card.CloseEnabled
                ? (close.Contains(pointer) ? new PColor(255, 255, 255, 255) : new PColor(235, 238, 242, 255))
                : new PColor(150, 150, 150, 150);
            RL.DrawRectangleRounded(R(close), 0.35f, 8, C(face));
            DrawLabel(fonts.Bold, card.CloseLabel ?? "", close, MathF.Max(8f, close.Height * 0.45f),
                card.CloseEnabled ? new PColor(30, 40, 60) : new PColor(70, 70, 70, 200), TextAlign.Center, false);
        }
    }
}
