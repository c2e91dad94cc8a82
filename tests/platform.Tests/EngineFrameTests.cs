/*
 * Pins the order in which the engine drives components: creation and enabling at load or
 * switch-on, then start, fixed, frame, sequence, late and GUI steps within a frame, with removals
 * and a pending scene load at its end. The tests attach Tracer components, which write "Id:step"
 * into a shared list, count their steps and call optional hooks, and then compare the list or the
 * counters after running frames. Two tests build an Engine directly, for a second scene or special
 * options; the others go through Fixture.Start. Later tests cover how frame time, time scale and
 * the fixed step interact.
 */
using System.Numerics;

namespace HarbourFerry.Platform.Tests;

public sealed class EngineFrameTests
{
    [Fact]
    public void OneFrameRunsWidgetsStartsFixedFrameSequencesLateGuiThenRemovalsThenLoad()
    {
        var log = new List<string>();
        Tracer p = null!;
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        engine.Scenes.Register("A", scene =>
        {
            var o = scene.CreateObject("Probe");
            var b = o.AddComponent<Button>();
            b.Rect = new Rect(0, 0, 1280, 720);
            b.Pressed += () => log.Add("press");
            b.Clicked += () => log.Add("click");
            p = o.AddComponent<Tracer>();
            // Lines and Id may be set after AddComponent because creation waits until the scene
            // builder has returned; otherwise "P:create" would be missing from the log.
            p.Lines = log; p.Id = "P";
            p.OnStart = t => t.StartSequence(t.FrameSteps3());
            p.OnLate = t =>
            {
                // FrameCount is already 1 during the first frame, so both requests below fall in
                // the late step of the second, and one frame shows the order of removal and load.
                if (t.Time.FrameCount != 2) return;
                t.Remove(t.Find("Doomed")!);
                t.Engine.LoadScene("B");
            };
            var d = scene.CreateObject("Doomed").AddComponent<Tracer>();
            d.Lines = log; d.Id = "D";
            d.Enabled = false;
        });
        engine.Scenes.Register("B", scene =>
        {
            var r = scene.CreateObject("R").AddComponent<Tracer>();
            r.Lines = log; r.Id = "R";
        });
        engine.LoadSceneNow("A");
        // D is disabled, so it is created without an enable entry.
        Assert.Equal(["P:create", "P:enable", "D:create"], log);

        log.Clear();
        // The point lies inside the button, which spans 1280 by 720. It is reported for the first
        // frame only, so its absence in the second counts as a release and produces the click.
        engine.Input.SetPointer(0, new Vector2(640, 360));
        Fixture.Frames(engine, 1);
        // Starting a sequence runs its first part at once, hence seq0 right after start and ahead
        // of the fixed step. The next part, seq1, comes after the frame step of the following
        // frame.
        Assert.Equal(["press", "P:start", "P:seq0", "P:fixed", "P:frame", "P:late", "P:gui"], log);

        log.Clear();
        Fixture.Frames(engine, 1);
        // Doomed was never enabled, so it is removed without a disable entry, and it goes before
        // the rest of scene A is torn down. R is created and enabled by the load but has not
        // started when the frame ends.
        Assert.Equal(
            ["click", "P:fixed", "P:frame", "P:seq1", "P:late", "P:gui",
             "D:remove",
             "P:disable", "P:remove",
             "R:create", "R:enable"],
            log);
        Assert.Equal("B", engine.ActiveScene!.Name);
    }

    [Fact]
    public void EveryCreationStepOfALoadRunsBeforeAnyStartAndSeesTheWholeScene()
    {
        var log = new List<string>();
        bool sawLaterObject = false;
        var engine = Fixture.Start(scene =>
        {
            for (int i = 0; i < 3; i++)
            {
                var t = scene.CreateObject($"O{i}").AddComponent<Tracer>();
                t.Lines = log; t.Id = $"O{i}";
            }
            // O0 is added first and O2 last, so finding O2 from O0's creation hook shows that the
            // builder had filled the scene before creation began.
            scene.FindIncludingInactive("O0")!.GetComponent<Tracer>()!.OnCreate =
                t => sawLaterObject = t.Find("O2")?.GetComponent<Tracer>() != null;
        });
        Assert.True(sawLaterObject);
        // Loading alone starts nothing; that is left to the next frame.
        Assert.DoesNotContain(log, l => l.EndsWith(":start"));

        Fixture.Frames(engine, 1);
        int lastCreate = log.FindLastIndex(l => l.EndsWith(":create"));
        int firstStart = log.FindIndex(l => l.EndsWith(":start"));
        int firstFrame = log.FindIndex(l => l.EndsWith(":frame"));
        Assert.True(lastCreate < firstStart);
        // Comparing the last start with the first frame step means no object may take a frame step
        // while another still waits to start.
        Assert.True(log.FindLastIndex(l => l.EndsWith(":start")) < firstFrame);
        Assert.Equal(3, log.Count(l => l.EndsWith(":start")));
    }

    [Fact]
    public void AComponentAddedAtRuntimeIsCreatedAtOnceAndStartsBeforeItsFirstFrameStep()
    {
        var log = new List<string>();
        var engine = Fixture.Start(scene =>
        {
            var host = scene.CreateObject("Host").AddComponent<Tracer>();
            host.Id = "H";
            host.OnFrame = t =>
            {
                // The counter already includes the current step when the hook runs, so this fires
                // in the second frame.
                if (t.FrameSteps != 2) return;
                // The Tracer is configured before it is added because AddComponent, called while
                // the scene runs, performs create and enable before returning. Setting Lines
                // afterwards would lose those entries.
                t.SceneObject.AddComponent(new Tracer { Lines = log, Id = "N" });
                log.Add("added");
            };
        });

        Fixture.Frames(engine, 2);
        // The newcomer gets no late or GUI step in the frame that added it, since it has not
        // started yet.
        Assert.Equal(["N:create", "N:enable", "added"], log);

        log.Clear();
        Fixture.Frames(engine, 1);
        Assert.Equal(["N:start", "N:fixed", "N:frame", "N:late", "N:gui"], log);
    }

    [Fact]
    public void AComponentAddedDuringAFixedStepStartsBeforeItsFirstFixedStep()
    {
        var log = new List<string>();
        var engine = Fixture.Start(scene =>
        {
            var host = scene.CreateObject("Host").AddComponent<Tracer>();
            host.OnFixed = t =>
            {
                if (t.FixedSteps != 1) return;
                t.SceneObject.AddComponent(new Tracer { Lines = log, Id = "N" });
            };
        });

        // Two fixed steps in one frame: the newcomer must not take the second before its start.
        Fixture.Frames(engine, 1, 0.04f);
        // The rest of this frame, including its frame, late and GUI steps, also passes the
        // newcomer by.
        Assert.Equal(["N:create", "N:enable"], log);
        Fixture.Frames(engine, 1, 0.02f);
        Assert.Equal(["N:create", "N:enable", "N:start", "N:fixed", "N:frame", "N:late", "N:gui"], log);
    }

    [Fact]
    public void AnObjectSwitchedOnLaterIsCreatedThenNotAtLoad()
    {
        var log = new List<string>();
        SceneObject parent = null!, child = null!;
        var engine = Fixture.Start(scene =>
        {
            parent = scene.CreateObject("Parent");
            // The child's own switch stays on, but an inactive parent makes it inactive too, which
            // postpones its creation and not merely its start.
            parent.SetActive(false);
            child = scene.CreateObject("Child", parent);
            var t = child.AddComponent<Tracer>();
            t.Lines = log; t.Id = "C";
        });
        Fixture.Frames(engine, 3);
        Assert.Empty(log);

        parent.SetActive(true);
        // SetActive runs the postponed create and enable steps before it returns, without waiting
        // for a frame.
        Assert.Equal(["C:create", "C:enable"], log);
        Fixture.Frames(engine, 1);
        Assert.Equal(["C:create", "C:enable", "C:start", "C:fixed", "C:frame", "C:late", "C:gui"], log);

        // A second switch-on neither creates nor starts again.
        log.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Fixture.Frames(engine, 1);
        Assert.Equal(["C:disable", "C:enable", "C:fixed", "C:frame", "C:late", "C:gui"], log);
    }

    [Fact]
    public void ADisabledComponentIsCreatedButStartsOnlyWhenEnabled()
    {
        var log = new List<string>();
        Tracer t = null!;
        var engine = Fixture.Start(scene =>
        {
            t = scene.CreateObject("O").AddComponent<Tracer>();
            t.Lines = log; t.Id = "T";
            // Disabling a component on an active object holds back enable and start but not
            // creation, unlike switching the object off.
            t.Enabled = false;
        });
        Fixture.Frames(engine, 5);
        Assert.Equal(["T:create"], log);
        Assert.False(t.IsActiveAndEnabled);

        t.Enabled = true;
        Assert.Equal(["T:create", "T:enable"], log);
        Fixture.Frames(engine, 1);
        Assert.Equal(["T:create", "T:enable", "T:start", "T:fixed", "T:frame", "T:late", "T:gui"], log);
        Assert.Equal(1, t.Creates);
    }

    [Fact]
    public void SwitchingAnObjectOffStopsItsSteps()
    {
        Tracer t = null!;
        var engine = Fixture.Start(scene => t = scene.CreateObject("O").AddComponent<Tracer>());
        Fixture.Frames(engine, 2);
        t.SceneObject.SetActive(false);
        Fixture.Frames(engine, 3);
        Assert.Equal(2, t.FrameSteps);
        Assert.Equal(2, t.FixedSteps);
        t.SceneObject.SetActive(true);
        Fixture.Frames(engine, 1);
        Assert.Equal(3, t.FrameSteps);
        // Switching the object back on resumes its steps without a second start.
        Assert.Equal(1, t.Starts);
    }

    [Fact]
    public void NoFixedStepRunsWhileTheTimeScaleIsZero()
    {
        Tracer t = null!;
        var deltas = new List<float>();
        var engine = Fixture.Start(scene =>
        {
            t = scene.CreateObject("O").AddComponent<Tracer>();
            t.OnFrame = c => deltas.Add(c.Time.DeltaTime);
        });
        engine.Time.TimeScale = 0f;
        float clock = engine.Time.Time;
        Fixture.Frames(engine, 10);
        // A scale of zero adds nothing to the time owed to fixed steps, while frame steps go on
        // with a delta of zero.
        Assert.Equal(0, t.FixedSteps);
        Assert.Equal(10, t.FrameSteps);
        Assert.All(deltas, d => Assert.Equal(0f, d));
        Assert.Equal(clock, engine.Time.Time);
        Assert.True(engine.Time.UnscaledTime > 0.19f);

        engine.Time.TimeScale = 1f;
        Fixture.Frames(engine, 1);
        // One step, not eleven: the paused frames are not made up for afterwards.
        Assert.Equal(1, t.FixedSteps);
    }

    /// <summary>
    /// With a fixed step of 0.02 s, 6000 frames of 1/60 s make 100 s and so 5000 steps; rounding in
    /// the sum must not lose the last one. 101 frames of 0.01 s make 1.01 s, which is 50 steps with
    /// half a step left over. Three stalled frames count a third of a second each, 1 s together,
    /// giving 50.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 6000, 5000)]
    [InlineData(1f / 144f, 14400, 5000)]
    [InlineData(1f / 30f, 3000, 5000)]
    [InlineData(0.02f, 5000, 5000)]
    [InlineData(0.01f, 101, 50)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(1f, 3, 50)] // a stalled frame is capped at a third of a second
    public void FixedStepsFollowTheFrameTimeWithoutDrift(float frameTime, int frames, int expected)
    {
        Tracer t = null!;
        var engine = Fixture.Start(scene => t = scene.CreateObject("O").AddComponent<Tracer>());
        Fixture.Frames(engine, frames, frameTime);
        Assert.Equal(expected, t.FixedSteps);
    }

    [Fact]
    public void TheFixedStepSeesTheFixedDeltaAndTheFrameStepTheScaledFrameTime()
    {
        var seen = new List<(string, float)>();
        var engine = Fixture.Start(scene =>
        {
            var t = scene.CreateObject("O").AddComponent<Tracer>();
            t.OnFixed = c => seen.Add(("fixed", c.Time.DeltaTime));
            t.OnFrame = c => seen.Add(("frame", c.Time.DeltaTime));
        });
        engine.Time.TimeScale = 0.5f;
        Fixture.Frames(engine, 2, 0.02f);
        // At half scale each frame adds 0.01 s. The first falls short of a fixed step; the second
        // reaches 0.02 s and runs one before its frame step. DeltaTime therefore depends on the
        // kind of step that reads it.
        Assert.Equal([("frame", 0.01f), ("fixed", 0.02f), ("frame", 0.01f)], seen);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-2f)]
    [InlineData(1e30f)]
    public void AnAbsurdTimeScaleNeitherHangsNorRunsTheClockBackwards(float scale)
    {
        Tracer t = null!;
        var engine = Fixture.Start(scene => t = scene.CreateObject("O").AddComponent<Tracer>());
        engine.Time.TimeScale = scale;
        Fixture.Frames(engine, 2);
        // The scale is read back after the assignment, so the engine may choose any replacement as
        // long as it is finite and not negative.
        Assert.True(engine.Time.TimeScale >= 0f && float.IsFinite(engine.Time.TimeScale));
        Assert.True(float.IsFinite(engine.Time.Time) && engine.Time.Time >= 0f);
        // Both frames must complete even at 1e30, a finite value that would owe an enormous number
        // of fixed steps if nothing limited them.
        Assert.Equal(2, t.FrameSteps);
    }

    [Fact]
    public void AFailingComponentIsLoggedAndSkippedWhenTheEngineCatches()
    {
        var log = new List<string>();
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory(), CatchComponentErrors = true, LogSink = log.Add });
        Tracer good = null!;
        engine.Scenes.Register("S", scene =>
        {
            var bad = scene.CreateObject("Bad").AddComponent<Tracer>();
            bad.OnFrame = _ => throw new InvalidOperationException("boom");
            // Good is added after Bad, so its step count shows that the exception did not cut the
            // frame short for later components.
            good = scene.CreateObject("Good").AddComponent<Tracer>();
        });
        engine.LoadSceneNow("S");
        Fixture.Frames(engine, 3);
        Assert.Equal(3, good.FrameSteps);
        // The failure is logged in each of the three frames, naming the step, component type,
        // object and exception message; repeats are not merged.
        Assert.Equal(3, log.Count(l => l.Contains("frame step of Tracer on Bad failed") && l.Contains("boom")));
    }
}
