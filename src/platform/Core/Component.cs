using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace HarbourFerry.Platform;

/// <summary>
/// Behaviour attached to a scene object. Every callback is optional; the engine calls them in
/// the frame order described in docs/architecture.md.
/// </summary>
// Receivers of by-name messages are found by reflection; this keeps their methods in a trimmed build.
[DynamicallyAccessedMembers(MessageCache.Receivers)]
public abstract class Component
{
    bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public Engine Engine => SceneObject.Scene.Engine;
    public GameTime Time => Engine.Time;
    public InputState Input => Engine.Input;
    public PreferenceStore Prefs => Engine.Prefs;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool Removed;
    internal bool IsEnabledCalled;

    /// <summary>The component's own switch; frame, fixed and GUI steps run only while it is on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.Scene.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True when the component is switched on and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Removed && SceneObject.ActiveInHierarchy;

    /// <summary>Creation step: once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void Create() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first frame step, after every creation step of the load that made it.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void FrameStep() { }
    protected internal virtual void FixedStep() { }
    protected internal virtual void LateFrameStep() { }
    protected internal virtual void GuiPass(Gui gui) { }
    protected internal virtual void TriggerEnter(Collider other) { }
    protected internal virtual void TriggerStay(Collider other) { }
    protected internal virtual void TriggerExit(Collider other) { }
    protected internal virtual void ContactBegin(Contact contact) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnRemove() { }

    /// <summary>Starts a timed sequence; its first step runs at once, inside this call.</summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine);
    public void StopSequence(Sequence? sequence) => sequence?.Stop();
    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The active scene object with this name, or null.</summary>
    public SceneObject? Find(string name) => Scene.Find(name);
    public SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    public void Log(string line) => Engine.Log(line);

    /// <summary>Removes an object after the given seconds of scaled time (0: at the end of this frame).</summary>
    public void Remove(SceneObject target, float delay = 0f) => Scene.RemoveLater(target, delay);
}
