using System.Collections;

namespace HarbourFerry.Platform.Tests;

public sealed class RoutineStepsTests
{
    static (Engine engine, Tracer owner) OneOwner()
    {
        Tracer t = null!;
        var engine = Fixture.Start(scene => t = scene.CreateObject("Owner").AddComponent<Tracer>());
        Fixture.Frames(engine, 1);
        return (engine, t);
    }

    static IEnumerator FrameWaits(int n)
    {
        for (int i = 0; i < n; i++) yield return Wait.Frame;
    }

    static IEnumerator AsIterator(List<string> log, Engine engine, float wait)
    {
        log.Add($"a@{engine.Time.FrameCount}");
        yield return Wait.Seconds(wait);
        log.Add($"b@{engine.Time.FrameCount}");
        yield return Wait.Frame;
        log.Add($"c@{engine.Time.FrameCount}");
    }

    // The same steps as a reusable routine must resume in exactly the frames an iterator does.
    [Theory]
    [InlineData(0.5f, 0.125f)]
    [InlineData(0.3f, 0.25f)]
    [InlineData(0f, 0.25f)]
    [InlineData(1.4f, 1f / 60f)]
    public void StepsResumeInTheFramesTheSameIteratorWould(float wait, float frameTime)
    {
        var (e1, t1) = OneOwner();
        var byIterator = new List<string>();
        t1.StartSequence(AsIterator(byIterator, e1, wait));
        Fixture.Frames(e1, 200, frameTime);

        var (e2, t2) = OneOwner();
        var bySteps = new List<string>();
        var steps = new RoutineSteps(t2)
            .Do(() => bySteps.Add($"a@{e2.Time.FrameCount}")).Wait(wait)
            .Do(() => bySteps.Add($"b@{e2.Time.FrameCount}")).WaitFrame()
            .Do(() => bySteps.Add($"c@{e2.Time.FrameCount}"));
        steps.Start();
        Fixture.Frames(e2, 200, frameTime);

        Assert.Equal(3, byIterator.Count);
        Assert.Equal(byIterator, bySteps);
    }

    [Fact]
    public void OverlappingRunsEachRunWholeAndGoBackToThePool()
    {
        var (engine, t) = OneOwner();
        int begun = 0, ended = 0;
        var steps = new RoutineSteps(t).Do(() => begun++).Wait(0.25f).Do(() => ended++);
        // One run started every frame for 30 frames (0.02 s each); a run resumes 13 frames after
        // its start, and a new one starts before the ending one goes back: 14 at once at most.
        t.OnFrame = _ => { if (begun < 30) steps.Start(); };
        Fixture.Frames(engine, 60);
        Assert.Equal(30, begun);
        Assert.Equal(30, ended);
        Assert.Equal(0, engine.ActiveScene!.Sequences.Count);
        int pooled = steps.Idle;
        Assert.InRange(pooled, 13, 14);

        // The same load again takes runs from the pool only.
        begun = ended = 0;
        Fixture.Frames(engine, 60);
        Assert.Equal(30, ended);
        Assert.Equal(pooled, steps.Idle);
    }

    [Fact]
    public void PreparedRunsStartWithoutGarbage()
    {
        var (engine, t) = OneOwner();
        int n = 0;
        var steps = new RoutineSteps(t).Do(() => n++).Wait(1f).Do(() => n++).Prepare(64);
        // Warm the paths once, so first-use costs of the runtime are not counted.
        steps.Start();
        Fixture.Frames(engine, 90);
        // The quietest of three windows: a loaded run may see the runtime allocate once on this
        // thread, but a start that makes garbage makes it in every window.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) steps.Start();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        Assert.Equal(62, n);
    }

    [Fact]
    public void RunsEndedEveryOtherWayGoBackToThePoolToo()
    {
        var log = new List<string>();
        Tracer t = null!;
        var engine = Fixture.Start(scene => t = scene.CreateObject("O").AddComponent<Tracer>(), log: log);
        Fixture.Frames(engine, 1);
        int calls = 0;
        var steps = new RoutineSteps(t)
            .Do(() => calls++).WaitFrame()
            .Do(() => throw new InvalidOperationException("broken step")).Prepare(3);

        steps.Start();                 // fails in its second step
        var stopped = steps.Start();   // stopped by hand
        stopped.Stop();
        Fixture.Frames(engine, 2);
        Assert.Contains(log, l => l.Contains("broken step"));
        Assert.Equal(3, steps.Idle);

        t.SceneObject.SetActive(false);
        var refused = steps.Start();   // an inactive owner starts nothing
        Assert.False(refused.IsRunning);
        Assert.Equal(3, steps.Idle);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AnEndedSequencesHandleStaysEndedWhenItsEntryServesAnother()
    {
        var (engine, t) = OneOwner();
        var first = t.StartSequence(FrameWaits(1));
        Fixture.Frames(engine, 2);
        Assert.False(first.IsRunning);
        Assert.Equal(0, engine.ActiveScene!.Sequences.Count);

        var second = t.StartSequence(FrameWaits(10));
        Assert.False(first.IsRunning);
        first.Stop();
        t.StopSequence(first);
        Fixture.Frames(engine, 2);
        Assert.True(second.IsRunning);
        Assert.False(default(Sequence).IsRunning);
    }
}
