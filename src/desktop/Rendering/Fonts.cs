using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>The bundled typefaces, loaded once at a base size that stays clean from 12 to 48 px.</summary>
sealed class Fonts
{
    const int BaseSize = 64;

    public Fonts(string folder, Action<string> log)
    {
        Regular = Load(Path.Combine(folder, "DejaVuSans.ttf"), log);
        Bold = Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), log);
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Latin-1 printable code points: without them "°", umlauts and ß draw as "?".</summary>
    internal static int[] Latin1()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 255; c++) cps.Add(c);
        return cps.ToArray();
    }

    /// <summary>
    /// raylib keeps every glyph's own picture beside the atlas; text is drawn from the atlas only,
    /// so the pictures go (unloading the font then skips them).
    /// </summary>
    static unsafe void ReleaseGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            RL.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image.Data = null;
        }
    }

    static Font Load(string path, Action<string> log)
    {
        if (File.Exists(path))
        {
            var cps = Latin1();
            var f = RL.LoadFontEx(path, BaseSize, cps, cps.Length);
            if (RL.IsFontValid(f) && f.Texture.Id != 0)
            {
                RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                ReleaseGlyphImages(f);
                return f;
            }
        }
        log($"font {Path.GetFileName(path)} missing or unreadable in {Path.GetDirectoryName(path)}: using the built-in font");
        return RL.GetFontDefault();
    }
}
