/*
 * Runs the sandbox scene in an engine without a window and reads the results from its components.
 * Each test gets a new engine from Sandbox, acts by holding a key or changing a widget, and steps
 * time with HeadlessRunner at 0.02 s a frame. Key presses take effect only once frames have run,
 * so the order is input, then frames, then checks.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop.Tests;

/// <summary>The sandbox's own logic, headless: what it does with keys, widgets and sound.</summary>
public class SandboxTests
{
    static Engine Sandbox()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        // Scenes are loaded by name, so they must be registered before the load below.
        GameScenes.Register(engine.Scenes);
        Assert.True(engine.LoadSceneNow(SandboxScene.SceneName));
        return engine;
    }

    /// <summary>
    /// Looks an object up by name in the active scene. A wrong name throws here, while a missing
    /// component comes back as null and fails at its first use.
    /// </summary>
    static T Get<T>(Engine e, string name) where T : class => e.ActiveScene!.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void Holding_w_opens_the_throttle_and_raises_the_engine_pitch()
    {
        var e = Sandbox();
        // A few frames without keys let the engine sound start, so the pitch read next is the idle
        // one.
        HeadlessRunner.Run(e, 5, 0.02f);
        var sound = Get<AudioSource>(e, "Player");
        float idle = sound.Pitch;
        Assert.True(sound.IsPlaying && sound.Loop);
        e.Input.SetKey(Key.W, true);
        // Sixty frames make 1.2 s, long enough for the throttle to reach full.
        HeadlessRunner.Run(e, 60, 0.02f);
        Assert.Equal(1f, Get<SandboxBoat>(e, "Player").Throttle, 3);
        Assert.True(sound.Pitch > idle + 0.5f, $"pitch {sound.Pitch} after idle {idle}");
    }

    [Fact]
    public void The_wheel_turns_with_the_rudder_and_is_drawn_in_the_gui_pass()
    {
        var e = Sandbox();
        e.Input.SetKey(Key.D, true);
        HeadlessRunner.Run(e, 60, 0.02f);
        var wheel = Get<SandboxWheel>(e, "Canvas");
        Assert.True(wheel.Angle > 60f, $"wheel at {wheel.Angle}°");
        // The wheel must be the only picture drawn, and a matrix other than identity shows that it
        // is drawn turned.
        var cmd = Assert.Single(e.Gui.Commands);
        Assert.Equal(wheel.picture, cmd.Texture);
        Assert.NotEqual(System.Numerics.Matrix3x2.Identity, cmd.Matrix);
    }

    [Fact]
    public void The_widgets_do_visible_things()
    {
        var e = Sandbox();
        HeadlessRunner.Run(e, 2, 0.02f);
        var wake = Get<WakeTrail>(e, "Wake");
        var toggle = Get<Toggle>(e, "Wake Toggle");
        toggle.IsOn = false;
        // No frame runs between the change and this check, so the toggle has to act as soon as its
        // value is set.
        Assert.Equal(0f, wake.Opacity);
        toggle.IsOn = true;
        Assert.Equal(1f, wake.Opacity);

        var sun = Get<Slider>(e, "Sun Slider");
        // The sun's direction points downward, so its negated Y grows as the sun climbs.
        float high = -e.ActiveScene!.Lighting.SunDirection.Y;
        sun.Value = 0f;
        Assert.True(-e.ActiveScene.Lighting.SunDirection.Y < high - 0.3f, "lowering the slider lowers the sun");

        Get<Button>(e, "Horn").Click();
        // The frame gives the Status text a chance to be rewritten after the click.
        HeadlessRunner.Run(e, 1, 0.02f);
        Assert.Contains("horn ×1", Get<Text>(e, "Status").Content);
        Assert.False(Get<Button>(e, "Anchor").Interactable);
    }

    [Fact]
    public void Escape_asks_the_host_to_quit()
    {
        var e = Sandbox();
        HeadlessRunner.Run(e, 2, 0.02f);
        e.Input.SetKey(Key.Escape, true);
        HeadlessRunner.Run(e, 1, 0.02f);
        // The engine's host here is a RecordingHost, which notes the request where it can be read
        // back.
        Assert.True(((RecordingHost)e.Host).QuitRequested);
    }

    [Fact]
    public void The_quay_and_sheds_are_static_and_the_hull_is_not()
    {
        var e = Sandbox();
        var s = e.ActiveScene!;
        Assert.True(s.Find("Quay")!.IsStatic);
        Assert.True(s.Find("Shed 3")!.IsStatic);
        Assert.False(s.Find("Player")!.IsStatic);
        // The pattern also fails on null, so a missing body is caught too.
        Assert.True(s.Find("Player")!.GetComponent<RigidBody>() is { FreezePositionY: true, Interpolate: true });
        Assert.True(s.Find("Zone")!.GetComponent<BoxCollider>()!.IsTrigger);
    }
}
