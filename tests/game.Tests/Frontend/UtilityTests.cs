/*
 * Tests small helper components, each in a bare engine with one scene built by a callback. The
 * Scene helper registers and loads that scene at once, so components captured inside the callback
 * are ready when it returns. HeadlessRunner then steps a fixed number of 0.02 second frames, which
 * makes smoothing, frame caps and drawing repeatable.
 */
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

public class UtilityTests
{
    /// <summary>
    /// Writes 60 to the cap every frame, as a rival for targetFrameRate to overrule.
    /// </summary>
    sealed class CapMeddler : Component
    {
        protected internal override void FrameStep() => Time.TargetFrameRate = 60;
    }

    static Engine Scene(Action<Scene> build)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("Scene", build);
        engine.LoadSceneNow("Scene");
        return engine;
    }

    static (Engine, displayFPS) Fps()
    {
        displayFPS fps = null!;
        // fps is assigned inside the build callback, which has run by the time Scene returns, so
        // the null! above is never handed out.
        var engine = Scene(s =>
        {
            var o = s.CreateObject("FPS");
            fps = o.AddComponent<displayFPS>();
            fps.fpsText = o.AddComponent<Text>();
        });
        return (engine, fps);
    }

    [Fact]
    public void displayFPS_smooths_from_zero_on_its_first_frame()
    {
        var (engine, fps) = Fps();
        HeadlessRunner.Run(engine, 1, 0.02f);

        // Smoothing moves a tenth of the way to the new frame time: from 0 towards 0.02 gives
        // 0.002 seconds. That is 2.0 ms, and 1 / 0.002 is 500 fps.
        Assert.Equal(0.002f, fps.deltaTime, 6);
        Assert.Equal("2.0 ms (500 fps)", fps.fpsText!.Content);
    }

    [Fact]
    public void displayFPS_converges_on_a_steady_frame_time()
    {
        var (engine, fps) = Fps();
        // Each frame leaves 0.9 of the remaining gap, so after 300 frames the difference from 20
        // ms is far below the printed digit.
        HeadlessRunner.Run(engine, 300, 0.02f);
        Assert.Equal("20.0 ms (50 fps)", fps.fpsText!.Content);
    }

    [Fact]
    public void displayFPS_falls_toward_zero_while_the_clock_is_frozen()
    {
        var (engine, fps) = Fps();
        HeadlessRunner.Run(engine, 100, 0.02f);
        float ms = fps.msec, rate = fps.fps;
        engine.Time.TimeScale = 0f;

        // A frozen clock feeds in zero, so the value shrinks by 0.9 a frame. After 30 frames about
        // 0.042 is left: 20 ms falls to roughly 0.85 ms and the rate climbs from 50 to about 1180,
        // beyond both factors of ten.
        HeadlessRunner.Run(engine, 30, 0.02f);

        Assert.True(fps.msec < ms / 10f);
        Assert.True(fps.fps > rate * 10f);
        Assert.EndsWith("fps)", fps.fpsText!.Content);
    }

    [Fact]
    public void targetFrameRate_turns_vsync_off_and_undoes_other_changes_of_the_cap()
    {
        var engine = Scene(s =>
        {
            s.CreateObject("Meddler").AddComponent<CapMeddler>();
            s.CreateObject("Cap").AddComponent<targetFrameRate>().targetFrames = 30;
        });
        HeadlessRunner.Run(engine, 5, 0.02f);
        // The meddler wrote 60 in this same frame, so reading 30 means targetFrameRate had the
        // last word.
        Assert.Equal(30, engine.Time.TargetFrameRate);
        Assert.Equal(0, engine.Time.VSyncCount);

        engine.Time.TargetFrameRate = 144;
        HeadlessRunner.Run(engine, 1, 0.02f);
        Assert.Equal(30, engine.Time.TargetFrameRate);
    }

    [Fact]
    public void SetParticleSortingLayer_sets_the_emitters_layer()
    {
        ParticleEmitter emitter = null!;
        var engine = Scene(s =>
        {
            var o = s.CreateObject("Splash");
            emitter = o.AddComponent<ParticleEmitter>();
            o.AddComponent<SetParticleSortingLayer>().sortingLayerName = "Foreground";
        });
        HeadlessRunner.Run(engine, 1, 0.02f);
        Assert.Equal("Foreground", emitter.Renderer.SortingLayerName);
    }

    [Fact]
    public void SetParticleSortingLayer_without_an_emitter_changes_nothing()
    {
        ParticleEmitter other = null!;
        var engine = Scene(s =>
        {
            other = s.CreateObject("Other").AddComponent<ParticleEmitter>();
            s.CreateObject("Lonely").AddComponent<SetParticleSortingLayer>().sortingLayerName = "Foreground";
        });
        HeadlessRunner.Run(engine, 2, 0.02f);
        // The emitter sits on another object, so an unchanged "Default" shows the component looks
        // no further than its own object.
        Assert.Equal("Default", other.Renderer.SortingLayerName);
    }

    [Fact]
    public void btnScript_draws_its_two_pictures_at_their_fixed_places()
    {
        var left = Texture.Paint("l", 2, 2, (_, _) => Color.White);
        var right = Texture.Paint("r", 2, 2, (_, _) => Color.Black);
        var engine = Scene(s =>
        {
            var b = s.CreateObject("Buttons").AddComponent<btnScript>();
            b.liftbtn = left;
            b.rightbtn = right;
        });
        HeadlessRunner.Run(engine, 1, 0.02f);

        var cmds = engine.Gui.Commands;
        Assert.Equal(2, cmds.Count);
        // The textures are 2 by 2 but are drawn at 50 by 50, so the size comes from the script.
        // The second starts at 80, which is 25 + 50 plus a gap of 5.
        Assert.Equal((left, new Rect(25, 330, 50, 50)), (cmds[0].Texture, cmds[0].Rect));
        Assert.Equal((right, new Rect(80, 330, 50, 50)), (cmds[1].Texture, cmds[1].Rect));
    }
}
