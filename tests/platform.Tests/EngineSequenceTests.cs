/*
 * Checks how the engine runs iterator sequences owned by a component: when their steps run, how
 * frame and seconds waits resume, and what ends them. A test starts sequences on a Tracer, runs
 * headless frames and reads the frame numbers that Steps wrote to a list. OneOwner has already run
 * one frame, so FrameCount is 1 when the test body starts a sequence. The first step runs inside
 * StartSequence, so entries usually number one more than the resumes.
 */
using System.Collections;

namespace HarbourFerry.Platform.Tests;

public sealed class EngineSequenceTests
{
    /// <summary>
    /// The entry is written before the yield, so a wait that has not ended still leaves one. After
    /// the last entry one further resume is needed to finish the iterator.
    /// </summary>
    static IEnumerator Steps(List<long> at, Engine engine, object? wait, int steps = 3)
    {
        for (int i = 0; i < steps; i++)
        {
            at.Add(engine.Time.FrameCount);
            yield return wait;
        }
    }

    static (Engine engine, Tracer owner) OneOwner(Action<SceneObject>? more = null) =>
        OneOwnerIn(null, more);

    /// <summary>
    /// The callback runs during Fixture.Start, so t is set before the frame runs. That frame takes
    /// the tracer past its first callbacks and leaves FrameSteps at 1. A null parentName leaves the
    /// owner without a parent.
    /// </summary>
    static (Engine engine, Tracer owner) OneOwnerIn(string? parentName, Action<SceneObject>? more = null)
    {
        Tracer t = null!;
        var engine = Fixture.Start(scene =>
        {
            var parent = parentName == null ? null : scene.CreateObject(parentName);
            var o = scene.CreateObject("Owner", parent);
            t = o.AddComponent<Tracer>();
            more?.Invoke(o);
        });
        Fixture.Frames(engine, 1);
        return (engine, t);
    }

    [Fact]
    public void TheFirstStepRunsInsideStartSequence()
    {
        var (engine, t) = OneOwner();
        var at = new List<long>();
        var s = t.StartSequence(Steps(at, engine, null));
        Assert.Equal([engine.Time.FrameCount], at);
        Assert.True(s.IsRunning);
    }

    [Fact]
    public void AFrameWaitStartedInAFrameStepResumesInTheNextFrameNotTheSameOne()
    {
        var at = new List<long>();
        Tracer t = null!;
        var engine = Fixture.Start(scene =>
        {
            t = scene.CreateObject("O").AddComponent<Tracer>();
            t.OnFrame = c => { if (c.FrameSteps == 2) c.StartSequence(Steps(at, c.Engine, null)); };
        });
        Fixture.Frames(engine, 2);
        Assert.Equal([2L], at);
        // Frames 3 and 4 bring the other two entries; frame 5 resumes the iterator past its loop,
        // which is what empties Sequences.
        Fixture.Frames(engine, 3);
        Assert.Equal([2L, 3L, 4L], at);
        Assert.Equal(0, engine.ActiveScene!.Sequences.Count);
    }

    [Fact]
    public void AFrameWaitStartedByAnotherSequenceStepWaitsForTheNextFrame()
    {
        var (engine, t) = OneOwner();
        var inner = new List<long>();
        IEnumerator Outer()
        {
            yield return null;
            t.StartSequence(Steps(inner, engine, null, 2));
        }
        t.StartSequence(Outer());
        Fixture.Frames(engine, 1);
        // Outer resumes in frame 2 and starts the inner sequence there. A second 2 would mean that
        // the same frame had also resumed the newcomer.
        Assert.Equal([2L], inner);
        Fixture.Frames(engine, 1);
        Assert.Equal([2L, 3L], inner);
    }

    [Fact]
    public void SecondsWaitsStallAtTimeScaleZeroAndFrameWaitsDoNot()
    {
        var (engine, t) = OneOwner();
        var byFrame = new List<long>();
        var bySeconds = new List<long>();
        engine.Time.TimeScale = 0f;
        t.StartSequence(Steps(byFrame, engine, Wait.Frame, 5));
        t.StartSequence(Steps(bySeconds, engine, Wait.Seconds(0.01f), 5));
        Fixture.Frames(engine, 10);
        Assert.Equal(5, byFrame.Count);
        Assert.Single(bySeconds);

        engine.Time.TimeScale = 1f;
        // Each frame now adds 0.02 seconds, more than the 0.01 wait, so four frames add four
        // entries to the first.
        Fixture.Frames(engine, 4);
        Assert.Equal(5, bySeconds.Count);
    }

    [Theory]
    [InlineData(0.5f, 0.125f, 4)]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0.3f, 0.25f, 2)]
    [InlineData(0f, 0.25f, 1)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(3f, 0.02f, 150)]
    [InlineData(1.5f, 1f / 60f, 90)]
    public void ASecondsWaitResumesInTheFirstFrameItsTimeHasPassed(float seconds, float frameTime, int frames)
    {
        var (engine, t) = OneOwner();
        var at = new List<long>();
        long started = engine.Time.FrameCount;
        t.StartSequence(Steps(at, engine, Wait.Seconds(seconds), 2));
        // A wait of 0.3 with frames of 0.25 has 0.25 behind it after one frame and 0.5 after two,
        // so it resumes in the second. A wait of zero still takes one frame. In the long rows,
        // rounding in the summed frame times must not shift the resume by a frame.
        Fixture.Frames(engine, frames - 1, frameTime);
        Assert.Single(at);
        Fixture.Frames(engine, 1, frameTime);
        Assert.Equal([started, started + frames], at);
    }

    [Fact]
    public void ASecondsWaitCountsScaledTime()
    {
        var (engine, t) = OneOwner();
        var at = new List<long>();
        engine.Time.TimeScale = 0.5f;
        t.StartSequence(Steps(at, engine, Wait.Seconds(0.5f), 2));
        // At half speed a frame counts 0.0625 seconds: seven make 0.4375 and the eighth makes
        // exactly 0.5.
        Fixture.Frames(engine, 7, 0.125f);
        Assert.Single(at);
        Fixture.Frames(engine, 1, 0.125f);
        Assert.Equal(2, at.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingTheObjectOrAnAncestorOffEndsItsSequences(bool ancestor)
    {
        var (engine, t) = OneOwnerIn("Parent");
        var at = new List<long>();
        var s = t.StartSequence(Steps(at, engine, null, 10));
        Fixture.Frames(engine, 2);
        var target = ancestor ? t.Transform.Parent!.SceneObject : t.SceneObject;
        target.SetActive(false);
        // The sequence has ended by the time SetActive returns, with no frame in between.
        // Switching back on does not revive it.
        Assert.False(s.IsRunning);
        target.SetActive(true);
        Fixture.Frames(engine, 3);
        Assert.Equal(3, at.Count);
        Assert.Equal(0, engine.ActiveScene!.Sequences.Count);
    }

    [Fact]
    public void ASequenceCannotStartOnAnInactiveObject()
    {
        var (engine, t) = OneOwner();
        t.SceneObject.SetActive(false);
        var at = new List<long>();
        // A refused start still returns a sequence object, one that is not running, and the
        // iterator body is not entered.
        var s = t.StartSequence(Steps(at, engine, null));
        Assert.Empty(at);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void DisablingOnlyTheComponentLetsItsSequencesRunOn()
    {
        var (engine, t) = OneOwner();
        var at = new List<long>();
        t.StartSequence(Steps(at, engine, null, 4));
        t.Enabled = false;
        Fixture.Frames(engine, 3);
        Assert.Equal(4, at.Count);
        // Only the frame run by OneOwner was counted, so the component really was off while its
        // sequence went on.
        Assert.Equal(1, t.FrameSteps);
    }

    [Fact]
    public void SeveralSequencesOfOneComponentRunTogetherAndStopOneByOne()
    {
        var (engine, t) = OneOwner();
        var a = new List<long>();
        var b = new List<long>();
        var c = new List<long>();
        t.StartSequence(Steps(a, engine, null, 10));
        var sb = t.StartSequence(Steps(b, engine, null, 10));
        t.StartSequence(Steps(c, engine, Wait.Seconds(0.03f), 10));
        Assert.Equal(3, engine.ActiveScene!.Sequences.Count);
        Fixture.Frames(engine, 2);
        t.StopSequence(sb);
        Fixture.Frames(engine, 2);
        // Four frames give a its first entry plus four, and b its first plus the two before the
        // stop. With frames of 0.02 the 0.03 wait ends in every second frame, so c gets its first
        // plus two.
        Assert.Equal(5, a.Count);
        Assert.Equal(3, b.Count);
        Assert.Equal(3, c.Count);

        t.StopAllSequences();
        Fixture.Frames(engine, 1);
        Assert.Equal(5, a.Count);
        Assert.Equal(0, engine.ActiveScene!.Sequences.Count);
    }

    [Fact]
    public void RemovingTheObjectEndsItsSequences()
    {
        var (engine, t) = OneOwner();
        var at = new List<long>();
        var s = t.StartSequence(Steps(at, engine, null, 10));
        t.Remove(t.SceneObject);
        Fixture.Frames(engine, 1);
        Assert.False(s.IsRunning);
        Fixture.Frames(engine, 3);
        Assert.Equal(2, at.Count); // the first step, and the one in the frame that removed it
    }

    [Fact]
    public void ASceneLoadEndsEverySequence()
    {
        var (engine, t) = OneOwner();
        engine.Scenes.Register("Other", scene => scene.CreateObject("X"));
        var at = new List<long>();
        var s = t.StartSequence(Steps(at, engine, Wait.Frame, 10));
        // LoadScene only asks for the change. The sequence still takes its step in the next frame
        // before the load ends it, hence two entries.
        engine.LoadScene("Other");
        Fixture.Frames(engine, 1);
        Assert.False(s.IsRunning);
        Fixture.Frames(engine, 5);
        Assert.Equal(2, at.Count);
    }

    [Fact]
    public void AFailingStepEndsOnlyItsOwnSequenceAndIsLogged()
    {
        var log = new List<string>();
        Tracer t = null!;
        var engine = Fixture.Start(scene => t = scene.CreateObject("O").AddComponent<Tracer>(), log: log);
        Fixture.Frames(engine, 1);
        // Bad waits a frame first, so that it throws while the engine is stepping sequences and
        // not inside StartSequence.
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var at = new List<long>();
        var bad = t.StartSequence(Bad());
        t.StartSequence(Steps(at, engine, null, 3));
        Fixture.Frames(engine, 3);
        Assert.False(bad.IsRunning);
        Assert.Equal(3, at.Count);
        Assert.Contains(log, l => l.Contains("broken step"));
    }
}
