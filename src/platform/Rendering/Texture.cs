namespace HarbourFerry.Platform;

/// <summary>A picture made in code (RGBA pixels, row 0 at the top); the renderer uploads it once.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count must be width × height");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    /// <summary>Bumped when the pixels change so the renderer uploads them again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Paints each pixel from a function of its normalised coordinates (0..1, y down).</summary>
    public static Texture Paint(string name, int width, int height, Func<float, float, Color> shade)
    {
        var px = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = shade((x + 0.5f) / width, (y + 0.5f) / height);
        return new Texture(name, width, height, px);
    }
}
