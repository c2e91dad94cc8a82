using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace HarbourFerry.Platform;

/// <summary>An object of the scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;
    public bool IsRemoved { get; internal set; }

    /// <summary>Baked into the static geometry at load when true; it must not move afterwards.</summary>
    public bool IsStatic { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Its own flag and every ancestor's.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf || t.SceneObject.IsRemoved) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        HierarchyChanged(was);
    }

    internal void HierarchyChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (wasActive != now) Scene.ActivationChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.SceneObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        c.SceneObject = this;
        components.Add(c);
        Scene.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Removed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Removed) into.Add(t);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            var d = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (d != null) return d;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return list;
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool inactive)
        {
            if (!inactive && !o.activeSelf) return;
            o.GetComponents(list);
            foreach (var ch in o.Transform.Children) Collect(ch.SceneObject, list, inactive);
        }
    }

    /// <summary>
    /// Calls the method of that name, with zero or one argument, on every component that has
    /// one. An object without a receiver ignores the message.
    /// </summary>
    public void SendMessage(string method, object? argument = null)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed) continue;
            var r = MessageCache.ReceiverOf(c.GetType(), method);
            if (r == null) continue;
            // Unwrapped, so a receiver's fault surfaces as itself and not as a reflection error.
            if (r.ParameterType == null) r.Invoker.Invoke(c);
            else if (argument != null && r.ParameterType.IsInstanceOfType(argument)) r.Invoker.Invoke(c, argument);
            else if (argument == null) r.Invoker.Invoke(c, r.Default);
            else
            {
                string at = argument.GetType().Name, want = r.ParameterType.Name, type = c.GetType().Name;
                Scene.Engine.LogOnce($"message {type}.{method}({at})", $"message {method} to {Name}: {type}.{method} takes {want}, not {at}; ignored");
            }
        }
    }

    /// <summary>The same with a whole number, boxed once per value for the small ones messages carry (counts, scores).</summary>
    public void SendMessage(string method, int argument) => SendMessage(method, MessageCache.Box(argument));

    public override string ToString() => Name;
}

/// <summary>Method lookups for by-name messages, one per type and name.</summary>
static class MessageCache
{
    internal const DynamicallyAccessedMemberTypes Receivers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    static readonly Dictionary<(Type, string), MethodInfo?> cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Component's own annotation keeps the methods of every type derived from it, so each base
    // class met on the way up to Component has them too; above it there is only object.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base class up to Component is itself a Component subtype, whose methods its annotation keeps.")]
    public static MethodInfo? Find([DynamicallyAccessedMembers(Receivers)] Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t != null && m == null; t = t.BaseType)
                foreach (var candidate in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (candidate.Name == name && candidate.GetParameters().Length <= 1) { m = candidate; break; }
            cache[(type, name)] = m;
            return m;
        }
    }

    /// <summary>A receiver found by <see cref="Find"/>, with what a call needs, so a message makes no garbage.</summary>
    internal sealed class Receiver
    {
        public Receiver(MethodInfo m)
        {
            Invoker = MethodInvoker.Create(m);
            var ps = m.GetParameters();
            if (ps.Length == 0) return;
            ParameterType = ps[0].ParameterType;
            Default = ps[0].HasDefaultValue ? ps[0].DefaultValue : null;
        }
        public readonly MethodInvoker Invoker;
        public readonly Type? ParameterType;
        public readonly object? Default;
    }

    static readonly Dictionary<(Type, string), Receiver?> receivers = new();

    public static Receiver? ReceiverOf([DynamicallyAccessedMembers(Receivers)] Type type, string name)
    {
        lock (receivers)
        {
            if (receivers.TryGetValue((type, name), out var r)) return r;
            var m = Find(type, name);
            r = m == null ? null : new Receiver(m);
            receivers[(type, name)] = r;
            return r;
        }
    }

    const int SmallestBoxed = -256, LargestBoxed = 1024;
    static readonly object?[] boxes = new object?[LargestBoxed - SmallestBoxed + 1];

    public static object Box(int value)
    {
        if (value < SmallestBoxed || value > LargestBoxed) return value;
        // A race only makes two equal boxes; either serves.
        return boxes[value - SmallestBoxed] ??= value;
    }
}
