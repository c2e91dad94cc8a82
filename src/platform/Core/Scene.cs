using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace HarbourFerry.Platform;

/// <summary>The loaded scene: its objects, their components and everything that runs on them.</summary>
public sealed class Scene
{
    readonly List<SceneObject> objects = new();
    /// <summary>
    /// Kept in the order components were added, which is also the order in which creation and frame
    /// steps run.
    /// </summary>
    readonly List<Component> components = new();
    readonly List<Component> startQueue = new();
    /// <summary>
    /// Due times are on the double-precision scaled frame clock, so a delay stands still while the
    /// time scale is 0.
    /// </summary>
    readonly List<(SceneObject obj, double at)> removals = new();
    int iterationDepth;
    bool componentsDirty;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        // These three receive a half-built scene, so Engine, Name and BuildIndex are set before
        // them.
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Canvas = new Canvas(this);
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public SequenceRunner Sequences { get; }
    internal PhysicsWorld Physics { get; }
    public Canvas Canvas { get; }
    public SceneLighting Lighting { get; } = new();
    public IReadOnlyList<SceneObject> Objects => objects;
    public IReadOnlyList<Component> AllComponents => components;

    // The few kinds looked for every frame (cameras, sound sources, widgets) are kept apart: a
    // walk of every component touches thousands of objects, most of them switched off.
    interface ITypedComponents { void Added(Component c); void Prune(); }

    sealed class TypedComponents<T> : ITypedComponents where T : Component
    {
        public readonly List<T> List = new();
        public void Added(Component c) { if (c is T t) List.Add(t); }
        public void Prune() => List.RemoveAll(static c => c.Removed);
    }

    readonly List<ITypedComponents> typed = new();

    /// <summary>Every component of type T (subtypes too), in creation order, kept up to date; check each one's state.</summary>
    public IReadOnlyList<T> ComponentsOfType<T>() where T : Component
    {
        for (int i = 0; i < typed.Count; i++) if (typed[i] is TypedComponents<T> t) return t.List;
        var n = new TypedComponents<T>();
        for (int i = 0; i < components.Count; i++) n.Added(components[i]);
        typed.Add(n);
        return n.List;
    }

    /// <summary>True while the scene's builder runs; creation steps wait until it is done.</summary>
    public bool IsLoading { get; internal set; }

    public SceneObject CreateObject(string name, SceneObject? parent = null, string? tag = null)
    {
        var o = new SceneObject(this, name);
        if (tag != null) o.Tag = tag;
        objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>The first object active in the hierarchy with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in objects) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Any object with this name, active or not (for scene builders and tools).</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        // Removed objects stay listed until the end of the frame, hence the explicit test; the
        // active-only searches get it from ActiveInHierarchy.
        foreach (var o in objects) if (o.Name == name && !o.IsRemoved) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects) if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>Every component of type T in the scene, on active objects only unless asked.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.Removed && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Removed && c.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    // ---- lifecycle ----

    internal void ComponentAdded(Component c)
    {
        components.Add(c);
        int mask = PassMask(c);
        for (int p = 0; p < passes.Length; p++) if ((mask & (1 << p)) != 0) passes[p].Add(c);
        for (int i = 0; i < typed.Count; i++) typed[i].Added(c);
        if (IsLoading) return;
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    void Activate(Component c)
    {
        if (c.Removed) return;
        if (!c.Created)
        {
            // Set before the call, so a creation step that toggles its own object or switch does
            // not run again, and one that fails is not retried.
            c.Created = true;
            Guard(c, "creation step", static c => c.Create());
        }
        // Tested after creation because that step may have switched the component off, deactivated
        // its object or removed it. A component that is switched off is still created, but gets no
        // switch-on or start.
        if (c.Enabled && !c.IsEnabledCalled && c.SceneObject.ActiveInHierarchy && !c.Removed)
        {
            c.IsEnabledCalled = true;
            Guard(c, "switch-on", static c => c.OnEnable());
            QueueStart(c);
        }
    }

    void Deactivate(Component c)
    {
        if (c.IsEnabledCalled)
        {
            c.IsEnabledCalled = false;
            Guard(c, "switch-off", static c => c.OnDisable());
        }
    }

    void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        startQueue.Add(c);
    }

    /// <summary>Runs the creation steps of everything the builder made, in creation order.</summary>
    internal void FinishLoading()
    {
        IsLoading = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.SceneObject.ActiveInHierarchy) Activate(c);
        }
        Physics.PrepareForPlay(components);
    }

    internal void ActivationChanged(SceneObject root, bool nowActive)
    {
        if (IsLoading) return;
        Walk(root, nowActive);
    }

    void Walk(SceneObject o, bool nowActive)
    {
        if (!nowActive) Sequences.StopAllOn(o);
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (nowActive) Activate(list[i]);
            else Deactivate(list[i]);
        }
        // A snapshot: a handler may reparent children while they are walked.
        var children = RentChildList(o.Transform);
        foreach (var child in children)
            if (child.SceneObject.ActiveSelf) Walk(child.SceneObject, nowActive);
        ReturnChildList(children);
    }

    readonly Stack<List<Transform>> childLists = NewChildLists();

    // Enough for the depth of a scene's hierarchy, so the first switch during play makes none.
    static Stack<List<Transform>> NewChildLists()
    {
        var s = new Stack<List<Transform>>(16);
        for (int i = 0; i < 16; i++) s.Push(new List<Transform>(16));
        return s;
    }

    List<Transform> RentChildList(Transform t)
    {
        var list = childLists.Count > 0 ? childLists.Pop() : new List<Transform>();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) list.Add(children[i]);
        return list;
    }

    void ReturnChildList(List<Transform> list)
    {
        list.Clear();
        childLists.Push(list);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        // A change made before creation needs no callback, because Activate reads the switch when
        // the component's turn comes.
        if (IsLoading || !c.SceneObject.ActiveInHierarchy || !c.Created) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    internal void RemoveLater(SceneObject obj, float delay)
    {
        if (obj == null) { Engine.Log("removal of a missing object ignored"); return; }
        // With delay 0 or less the entry is due at the next EndOfFrame, even if the clock does not
        // move.
        removals.Add((obj, Engine.Time.FrameClock + (delay > 0f ? delay : 0f)));
    }

    /// <summary>Removes the object and its descendants now; prefer the delayed form from components.</summary>
    internal void RemoveNow(SceneObject obj)
    {
        if (obj.IsRemoved) return;
        bool was = obj.ActiveInHierarchy;
        // Descendants go first, so their removal steps run while this object is still in place.
        foreach (var child in obj.Transform.Children.ToArray()) RemoveNow(child.SceneObject);
        if (was) Walk(obj, false);
        // Repeated because the walk above is skipped for an object that was already inactive.
        Sequences.StopAllOn(obj);
        foreach (var c in obj.Components)
        {
            if (c.Removed) continue;
            if (c.Created) Guard(c, "removal", static c => c.OnRemove());
            c.Removed = true;
        }
        obj.IsRemoved = true;
        obj.Transform.DetachForRemoval();
        componentsDirty = true;
    }

    // ---- the frame ----

    internal void RunStarts()
    {
        // Starts queued by another start run in this same pass, as Count is read anew.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            // One that is inactive now leaves the queue unstarted; its next switch-on queues it
            // again.
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, "start", static c => c.Start());
        }
        startQueue.Clear();
    }

    internal enum Pass { Fixed, Frame, Late, Gui }

    static readonly (string what, Action<Component> step)[] passSteps =
    [
        ("fixed step", static c => c.FixedStep()), ("frame step", static c => c.FrameStep()),
        ("late frame step", static c => c.LateFrameStep()), ("GUI pass", static c => c.GuiPass(c.Engine.Gui)),
    ];

    // Per pass, the components whose type has a step of its own, in creation order: most of a
    // scene's components (renderers, colliders, switched-off props) have none, and walking them
    // four times a frame cost more than the steps themselves.
    readonly List<Component>[] passes = [new(), new(), new(), new()];

    internal void RunPass(Pass pass)
    {
        var (what, step) = passSteps[(int)pass];
        var list = passes[(int)pass];
        iterationDepth++;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.Enabled || c.Removed || !c.IsEnabledCalled) continue;
            Guard(c, what, step);
        }
        iterationDepth--;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> passMasks = new();

    /// <summary>Which passes the component's type has a step for (bit per pass).</summary>
    static int PassMask(Component c) => passMasks.GetOrAdd(c.GetType(), static t => MaskOf(t));

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Component's annotation keeps the methods of every type derived from it.")]
    static int MaskOf(Type t)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        int mask = 0;
        if (Own(t.GetMethod(nameof(Component.FixedStep), Flags, Type.EmptyTypes))) mask |= 1 << (int)Pass.Fixed;
        if (Own(t.GetMethod(nameof(Component.FrameStep), Flags, Type.EmptyTypes))) mask |= 1 << (int)Pass.Frame;
        if (Own(t.GetMethod(nameof(Component.LateFrameStep), Flags, Type.EmptyTypes))) mask |= 1 << (int)Pass.Late;
        if (Own(t.GetMethod(nameof(Component.GuiPass), Flags, [typeof(Gui)]))) mask |= 1 << (int)Pass.Gui;
        return mask;
        // Unknown (not found): keep the component in the pass, as before.
        static bool Own(MethodInfo? m) => m == null || m.DeclaringType != typeof(Component);
    }

    internal void EndOfFrame()
    {
        if (removals.Count > 0)
        {
            double now = Engine.Time.FrameClock + GameTime.ClockTolerance;
            for (int i = 0; i < removals.Count; i++)
            {
                if (removals[i].at > now) continue;
                RemoveNow(removals[i].obj);
                removals.RemoveAt(i--);
            }
        }
        if (componentsDirty && iterationDepth == 0)
        {
            components.RemoveAll(static c => c.Removed);
            foreach (var list in passes) list.RemoveAll(static c => c.Removed);
            for (int i = 0; i < typed.Count; i++) typed[i].Prune();
            objects.RemoveAll(static o => o.IsRemoved);
            componentsDirty = false;
        }
    }

    internal void Unload()
    {
        Sequences.StopEverything();
        foreach (var c in components)
        {
            if (c.Removed) continue;
            Deactivate(c);
            if (c.Created) Guard(c, "removal", static c => c.OnRemove());
            // A frame still working on this scene after a load skips its components because of
            // this flag.
            c.Removed = true;
        }
        Physics.Clear();
    }

    // A fault in one component must not take the whole game down; it is logged and skipped.
    void Guard(Component c, string what, Action<Component> call)
    {
        // Without catching, the exception leaves through the engine call that led here and ends
        // the current pass.
        if (!Engine.CatchComponentErrors) { call(c); return; }
        try { call(c); }
        catch (Exception e)
        {
            Engine.Log($"{what} of {c.GetType().Name} on {c.SceneObject.Name} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}

/// <summary>Sun, ambient light, fog and sky of a scene.</summary>
public sealed class SceneLighting
{
    /// <summary>
    /// Only this default is normalized here; an assigned value is kept at the length given.
    /// </summary>
    public System.Numerics.Vector3 SunDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
    public Color SunColor { get; set; } = new(255, 246, 228);
    public Color Ambient { get; set; } = new(120, 130, 150);
    public Color Sky { get; set; } = new(150, 196, 230);
    public Color Fog { get; set; } = new(172, 205, 228);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 600f;
}
