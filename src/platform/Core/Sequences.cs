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

/// <summary>
/// A routine object that is used again after its sequence ends, for sequences started so often
/// (one every frame, say) that a new iterator each time would be garbage.
/// </summary>
public interface IReusableRoutine : IEnumerator
{
    /// <summary>Called once when the sequence running it has ended, however it ended.</summary>
    void Ended();
}

/// <summary>A handle to a timed sequence; it goes on reading "not running" after the sequence ends.</summary>
public readonly struct Sequence
{
    readonly SequenceRunner.Entry? entry;
    readonly int generation;

    internal Sequence(SequenceRunner.Entry entry) { this.entry = entry; generation = entry.Generation; }

    public bool IsRunning => entry != null && entry.Generation == generation && entry.IsRunning;

    public void Stop()
    {
        if (entry != null && entry.Generation == generation) entry.IsRunning = false;
    }
}

/// <summary>Runs the scene's timed sequences on the frame loop.</summary>
public sealed class SequenceRunner
{
    // Entries are used again once their sequence has ended; the generation tells an old handle
    // that its sequence is gone.
    internal sealed class Entry
    {
        internal Component? Owner;
        internal IEnumerator? Routine;
        internal long YieldFrame;
        internal double ResumeAt;
        internal bool IsRunning;
        internal int Generation;
    }

    // Enough for the passengers' boarding runs (one started every frame while parked) without
    // growing at the first docking.
    internal const int InitialCapacity = 512;

    readonly Scene scene;
    readonly List<Entry> running = new(InitialCapacity);
    readonly List<Entry> batch = new(InitialCapacity);
    readonly Stack<Entry> free = new(InitialCapacity);
    bool resuming;

    internal SequenceRunner(Scene scene)
    {
        this.scene = scene;
        for (int i = 0; i < InitialCapacity; i++) free.Push(new Entry());
    }

    public int Count => running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.Removed)
        {
            (routine as IReusableRoutine)?.Ended();
            return default;
        }
        var s = free.Count > 0 ? free.Pop() : new Entry();
        s.Owner = owner;
        s.Routine = routine;
        s.YieldFrame = 0;
        s.ResumeAt = double.NegativeInfinity;
        s.IsRunning = true;
        var handle = new Sequence(s);
        running.Add(s);
        Advance(s);
        return handle;
    }

    void Advance(Entry s)
    {
        var time = scene.Engine.Time;
        bool more;
        try { more = s.IsRunning && s.Routine!.MoveNext(); }
        catch (Exception e)
        {
            scene.Engine.Log($"sequence of {s.Owner!.GetType().Name} on {s.Owner.SceneObject.Name} failed: {e.Message}");
            more = false;
        }
        if (!more || !s.IsRunning) { s.IsRunning = false; return; }
        s.YieldFrame = time.FrameCount;
        s.ResumeAt = s.Routine!.Current is WaitSeconds w ? time.FrameClock + w.Seconds : double.NegativeInfinity;
    }

    internal void ResumeDue()
    {
        var time = scene.Engine.Time;
        batch.Clear();
        batch.AddRange(running);
        resuming = true;
        try
        {
            // An entry that ends here is not used again before the loop is over, so the batch
            // never meets a sequence started after it was taken.
            foreach (var s in batch)
            {
                if (!s.IsRunning) continue;
                if (s.YieldFrame >= time.FrameCount) continue;
                if (time.FrameClock + GameTime.ClockTolerance < s.ResumeAt) continue;
                Advance(s);
            }
        }
        finally { resuming = false; }
        batch.Clear();
        RemoveEnded();
    }

    void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning) { running[kept++] = s; continue; }
            Recycle(s);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    void Recycle(Entry s)
    {
        var routine = s.Routine;
        s.Generation++;
        s.IsRunning = false;
        s.Owner = null;
        s.Routine = null;
        free.Push(s);
        (routine as IReusableRoutine)?.Ended();
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running) if (s.Owner == owner) s.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var s in running) if (s.Owner!.SceneObject == obj) s.IsRunning = false;
    }

    internal void StopEverything()
    {
        foreach (var s in running) s.IsRunning = false;
        if (!resuming) RemoveEnded();
    }
}

/// <summary>
/// A fixed run of actions and waits that a component starts as a timed sequence any number of
/// times, also while earlier runs are still going, without making garbage: each run comes from
/// a pool and goes back to it when its sequence ends.
/// </summary>
public sealed class RoutineSteps
{
    readonly Component owner;
    readonly List<(Action? action, object? wait)> steps = new();
    readonly Stack<Run> free = new();

    public RoutineSteps(Component owner) => this.owner = owner;

    /// <summary>Runs the action, then goes on to the next step in the same frame.</summary>
    public RoutineSteps Do(Action action) { steps.Add((action, null)); return this; }

    /// <summary>Waits this many seconds of scaled time.</summary>
    public RoutineSteps Wait(float seconds) { steps.Add((null, Platform.Wait.Seconds(seconds))); return this; }

    /// <summary>Waits one frame.</summary>
    public RoutineSteps WaitFrame() { steps.Add((null, Platform.Wait.Frame)); return this; }

    /// <summary>Makes runs ahead of need, so the first starts of a busy moment take none new.</summary>
    public RoutineSteps Prepare(int runs)
    {
        for (int i = free.Count; i < runs; i++) free.Push(new Run(this));
        return this;
    }

    /// <summary>Runs waiting in the pool.</summary>
    public int Idle => free.Count;

    /// <summary>Starts one run; its first steps run at once, inside this call.</summary>
    public Sequence Start() => owner.StartSequence(Take());

    /// <summary>A run from the pool, for a sequence started elsewhere.</summary>
    public IEnumerator Take()
    {
        var r = free.Count > 0 ? free.Pop() : new Run(this);
        r.At = 0;
        r.Current = null;
        return r;
    }

    sealed class Run : IReusableRoutine
    {
        readonly RoutineSteps of;
        internal int At;
        public Run(RoutineSteps of) => this.of = of;
        public object? Current { get; internal set; }

        public bool MoveNext()
        {
            var steps = of.steps;
            while (At < steps.Count)
            {
                var (action, wait) = steps[At++];
                if (action == null) { Current = wait; return true; }
                action();
            }
            return false;
        }

        public void Reset() => At = 0;

        public void Ended()
        {
            Current = null;
            of.free.Push(this);
        }
    }
}
