using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>
/// GPU copies of the platform's CPU textures: uploaded once, updated when the texture's version
/// moves, and dropped after a scene change once the new scene has stopped using them.
/// </summary>
sealed class TextureCache
{
    sealed class Entry { public Texture2D Gpu; public int Version; public int LastUsed; }

    readonly Dictionary<Platform.Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Platform.Texture> scratch = new();
    int generation;

    public int Count => entries.Count;

    public unsafe Texture2D? Get(Platform.Texture? texture)
    {
        if (texture == null || texture.Width <= 0 || texture.Height <= 0) return null;
        if (!entries.TryGetValue(texture, out var e))
        {
            Texture2D gpu;
            fixed (Platform.Color* px = texture.Pixels)
            {
                var img = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.LoadTextureFromImage(img);
            }
            if (gpu.Id == 0) return null;
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
            e = new Entry { Gpu = gpu, Version = texture.Version };
            entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (Platform.Color* px = texture.Pixels) RL.UpdateTexture(e.Gpu, px);
            e.Version = texture.Version;
        }
        e.LastUsed = generation;
        return e.Gpu;
    }

    /// <summary>A new scene starts: what it uses from now on is kept.</summary>
    public void BeginScene() => generation++;

    /// <summary>Unloads what the current scene has not used (called after its first frame).</summary>
    public void DropUnused()
    {
        scratch.Clear();
        foreach (var (t, e) in entries) if (e.LastUsed != generation) scratch.Add(t);
        foreach (var t in scratch) { RL.UnloadTexture(entries[t].Gpu); entries.Remove(t); }
    }

    public void Clear()
    {
        foreach (var e in entries.Values) RL.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
