/*
 * Draws a frame in layers: the 3D scene through SceneRenderer, then the widget canvas and GUI over
 * it through UiPainter. Below 100 percent render scale the scene goes through a smaller texture
 * first, while the interface keeps the window's size. DrawOverlay and DrawNotices are separate
 * calls that paint onto what is already there, so they belong after Draw. A change of scene is
 * announced to the texture cache and the painter before anything is drawn.
 */
using HarbourFerry.Platform;
using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>The frame drawer: 3D view, widget canvas, then the GUI pass. Needs a window.</summary>
sealed class Renderer : IFrameDrawer
{
    readonly Engine engine;
    readonly SceneRenderer world;
    readonly UiPainter ui;
    readonly TextureCache textures = new();
    Scene? lastScene;

    public Renderer(Engine engine, string assetFolder, Action<string> log)
    {
        this.engine = engine;
        world = new SceneRenderer();
        ui = new UiPainter(new Fonts(Path.Combine(assetFolder, "fonts"), log), textures);
    }

    public int DrawCalls => world.DrawCalls;
    public int StaticChunkCount => world.StaticChunkCount;
    public int StaticChunksDrawn => world.StaticChunksDrawn;
    public int StaticVertexCount => world.StaticVertexCount;
    public int StaticVerticesDrawn => world.StaticVerticesDrawn;
    /// <summary>Stopwatch ticks spent in <see cref="Draw"/> since the host last zeroed it.</summary>
    public long DrawTicks { get; set; }
    public int TextureCount => textures.Count;

    public void Draw(Scene scene, Gui gui)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (scene != lastScene)
        {
            lastScene = scene;
            textures.BeginScene();
            ui.SceneChanged();
        }
        // Worked out each frame, so a changed preference shows in the next one; the environment
        // override is read only once, when the renderer is made.
        int percent = RenderScale.Percent(scaleOverride, engine.Prefs);
        if (percent >= RenderScale.Max) world.Draw(scene, w, h, engine.Time.FixedAlpha);
        else DrawScaled(scene, w, h, percent);
        if (BenchSwitches.Hud)
        {
            ui.DrawCanvas(scene, w, h);
            ui.DrawGui(gui);
        }
        // Comes after the canvas and GUI passes because they draw from this cache; any earlier,
        // textures the new scene needs would not have been asked for yet.
        if (world.IsFirstFrameOfScene) textures.DropUnused();
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    readonly string? scaleOverride = Environment.GetEnvironmentVariable("HARBOUR_FERRY_RENDER_SCALE");
    Raylib_cs.RenderTexture2D target;

    /// <summary>The 3D view into a smaller texture, stretched over the window (bilinear).</summary>
    void DrawScaled(Scene scene, int w, int h, int percent)
    {
        var (sw, sh) = RenderScale.Size(w, h, percent);
        // The texture is kept between frames and made again only when the scaled size changes, as
        // after a window resize; Id 0 means none exists yet. A 1280 by 720 window at 50 percent
        // gives 640 by 360.
        if (target.Id == 0 || target.Texture.Width != sw || target.Texture.Height != sh)
        {
            if (target.Id != 0) RL.UnloadRenderTexture(target);
            target = RL.LoadRenderTexture(sw, sh);
            RL.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        RL.BeginTextureMode(target);
        world.Draw(scene, sw, sh, engine.Time.FixedAlpha);
        RL.EndTextureMode();
        // A render texture is stored upside down: a negative source height flips it back.
        RL.DrawTexturePro(target.Texture, new Raylib_cs.Rectangle(0, 0, sw, -sh), new Raylib_cs.Rectangle(0, 0, w, h),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void DrawOverlay(IAdvertOverlay overlay, System.Numerics.Vector2 pointer)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        ui.DrawOverlay(overlay, w, h, pointer);
    }

    public void DrawNotices(IReadOnlyList<string> lines)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0 || lines.Count == 0) return;
        ui.DrawNotices(lines, w, h);
    }

    public void Unload()
    {
        world.Unload();
        textures.Clear();
        // The target exists only if some frame was drawn below full scale.
        if (target.Id != 0) RL.UnloadRenderTexture(target);
    }
}
