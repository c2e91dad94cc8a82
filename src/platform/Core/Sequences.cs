using System.Collections;

namespace HarbourFerry.Platform;

/// <summary>What a timed sequence yields to wait: seconds of scaled time. Yield null to wait one frame.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public static class Wait
{
    // Waits are immutable, and sequences that loop yield the same few lengths again and again:
    // sharing one object per length keeps them from making garbage every lap. Engines in tests
    // run on several threads at once, hence the concurrent map.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> shared = new();
    const int MaxShared = 512;

    public static WaitSeconds Seconds(float s)
    {
        if (shared.TryGetValue(s, out var w)) return w;
        w = new WaitSeconds(s);
        return shared.Count < MaxShared ? shared.GetOrAdd(s, w) : w;
    }

    /// <summary>Wait one frame; runs on while the time scale is 0.</summary>
    public static readonly object? Frame = null;
}

/// <summary>A running timed sequence.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine) { Owner = owner; Routine = routine; }
    internal readonly Component Owner;
    internal readonly IEnumerator Routine;
    internal long YieldFrame;
    internal double ResumeAt = double.NegativeInfinity;
    public bool IsRunning { get; internal set; } = true;
    public void Stop() => IsRunning = false;
}

/// <summary>Runs the scene's timed sequences on the frame loop.</summary>
public sealed class SequenceRunner
{
    readonly Scene scene;
    readonly List<Sequence> running = new();
    readonly List<Sequence> batch = new();

    internal SequenceRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        if (!owner.SceneObject.ActiveInHierarchy || owner.Removed) { s.IsRunning = false; return s; }
        running.Add(s);
        Advance(s);
        return s;
    }

    void Advance(Sequence s)
    {
        var time = scene.Engine.Time;
        bool more;
        try { more = s.IsRunning && s.Routine.MoveNext(); }
        catch (Exception e)
        {
            scene.Engine.Log($"sequence of {s.Owner.GetType().Name} on {s.Owner.SceneObject.Name} failed: {e.Message}");
            more = false;
        }
        if (!more || !s.IsRunning) { s.IsRunning = false; return; }
        s.YieldFrame = time.FrameCount;
        s.ResumeAt = s.Routine.Current is WaitSeconds w ? time.FrameClock + w.Seconds : double.NegativeInfinity;
    }

    internal void ResumeDue()
    {
        var time = scene.Engine.Time;
        batch.Clear();
        batch.AddRange(running);
        foreach (var s in batch)
        {
            if (!s.IsRunning) continue;
            if (s.YieldFrame >= time.FrameCount) continue;
            if (time.FrameClock + GameTime.ClockTolerance < s.ResumeAt) continue;
            Advance(s);
        }
        running.RemoveAll(static s => !s.IsRunning);
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running) if (s.Owner == owner) s.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var s in running) if (s.Owner.SceneObject == obj) s.IsRunning = false;
    }

    internal void StopEverything()
    {
        foreach (var s in running) s.IsRunning = false;
        running.Clear();
    }
}
