/*
 * Stores each scene node's pose and scale relative to its parent, and works out world values on
 * every read by recursing up the Parent chain, with no cache to invalidate. World setters convert
 * into the parent's space and then go through the local setters, which end in OnMoved so that
 * listeners on this node and its descendants hear of the change. A rigid body writes back through
 * SetWorldPoseSilently instead, which skips its own node's event. SetParent and DetachForRemoval
 * change Parent and the parent's child list together, since the upward reads and downward
 * notifications rely on both agreeing.
 */
using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// A live view of the list, so reparenting a child inside a foreach over it throws.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Raised whenever code moves this transform; a rigid body uses it to follow.</summary>
    internal Action? Moved;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; OnMoved(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = MathX.NormalizeOrIdentity(value); OnMoved(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; OnMoved(); } }

    /// <summary>
    /// Angles read back wrapped to 0 to 360: writing an x of -10 reads as about 350.
    /// </summary>
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(localRotation); set => LocalRotation = MathX.Euler(value); }
    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    void OnMoved()
    {
        Moved?.Invoke();
        if (children.Count == 0) return;
        // Descendants are notified because their world pose shifts with this one. Indexing lets a
        // handler change the list without the exception a foreach would throw.
        for (int i = 0; i < children.Count; i++) children[i].OnMoved();
    }

    /// <summary>Sets position and rotation without telling a rigid body (the body itself calls this).</summary>
    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        // The rotation is stored as given here, so the caller must pass a unit quaternion.
        if (Parent == null) { localPosition = position; localRotation = rotation; }
        else
        {
            Quaternion inv = Quaternion.Inverse(Parent.Rotation);
            localRotation = Quaternion.Normalize(inv * rotation);
            localPosition = Parent.InverseTransformPoint(position);
        }
        for (int i = 0; i < children.Count; i++) children[i].OnMoved();
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix in System.Numerics (row-vector) convention.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost factor applies first: scale, rotate, translate, then
            // the parent's matrix.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => WorldFromLocal(p);

    Vector3 WorldFromLocal(Vector3 p)
    {
        // Point (1,0,0) with scale 2, a 90 degree turn about y and position (0,0,5) becomes
        // (2,0,0), then (0,0,-2), then (0,0,3).
        Vector3 v = Vector3.Transform(p * localScale, localRotation) + localPosition;
        return Parent == null ? v : Parent.WorldFromLocal(v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undoes the outermost ancestor first, then this node's steps in reverse: (0,0,3) in the
        // example above returns to (1,0,0).
        if (Parent != null) p = Parent.InverseTransformPoint(p);
        Vector3 v = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(v.X, localScale.X), Div(v.Y, localScale.Y), Div(v.Z, localScale.Z));
    }

    /// <summary>
    /// An axis scaled to zero maps to 0 instead of producing infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Turns a local direction into world axes (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by degrees about an axis given in local space.</summary>
    public void RotateLocal(Vector3 axis, float degrees) => LocalRotation = localRotation * MathX.AngleAxis(degrees, axis);

    /// <summary>
    /// The offset is rotated but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 localOffset) => Position += TransformDirection(localOffset);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        // Within about 1e-6 units there is no usable direction, so the current rotation stays.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, up);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to itself is refused too; a cycle would
        // make the world getters recurse without end.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // World values and the active state must be read before relinking, as they depend on the
        // old parent.
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            // Fields are written directly so that listeners hear one move, after the whole pose is
            // consistent.
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                localPosition = parent.InverseTransformPoint(wp);
                Vector3 ps = parent.LossyScale;
                // A world scale of 2 under a parent scale of 4 gives a local 0.5.
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        OnMoved();
        SceneObject.HierarchyChanged(wasActive);
    }

    /// <summary>Finds a direct or deeper child by name, active or not.</summary>
    public Transform? FindChild(string name)
    {
        // Depth first: a match below the first child wins over a second direct child.
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindChild(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Local values stay as they are and no event is raised; this node's own children remain
    /// attached.
    /// </summary>
    internal void DetachForRemoval()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }
}
