using System.Numerics;
using Jitter2.Collision.Shapes;

namespace HarbourFerry.Platform;

/// <summary>A collision shape on an object: solid, or a trigger volume that only reports overlaps.</summary>
/// <remarks>
/// A collider belongs to the rigid body on its object or nearest ancestor; with none it is moved
/// only by code (or never, on an object marked static) and is never pushed. Its sizes are scaled
/// by the object's world scale. Changing a size, the centre or the trigger flag takes effect at
/// the next physics step.
/// </remarks>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }
    /// <summary>
    /// A solid whose touches are reported as contacts but push nothing: a collider moved by code
    /// weighs infinitely much to the physics, so a small thing (a swimmer) would shove a ship.
    /// </summary>
    public bool GivesWay { get; set; }
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; ShapeChanged(); } }

    /// <summary>The rigid body on this object or its nearest ancestor, if any.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>World-space bounding box of the shape at the object's current pose.</summary>
    public abstract Bounds Bounds { get; }

    // ---- physics bookkeeping, owned by PhysicsWorld ----
    internal int PhysicsId;
    internal bool Registered;
    internal bool Pending;
    internal bool PoseDirty;
    internal bool RegisteredAsTrigger;
    internal ColliderRole Role;
    /// <summary>The body this collider moves with (also kept after unregistering, so a last exit reaches it).</summary>
    internal RigidBody? Owner;
    internal RigidBodyShape? Shape;
    internal Jitter2.Dynamics.RigidBody? OwnBody;
    internal TransformedShape? BodyShape;
    internal Vector3 ShapeScale;
    internal Vector3 OffsetPosition;
    internal Quaternion OffsetRotation = Quaternion.Identity;
    internal Vector3 WorldPosition;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Jitter2.LinearMath.JBoundingBox Aabb;
    internal Vector3 KinematicVelocity;
    internal Vector3 DriveTarget;
    internal bool Driving;
    internal Action? MovedHandler;

    // Made with the collider: one switched on during play (a passenger stepping ashore) then
    // registers without garbage.
    protected Collider() => MovedHandler = MarkPoseDirty;

    void MarkPoseDirty() => PoseDirty = true;
    /// <summary>Set when a size, the centre or the trigger flag changed: the next registration makes a new shape.</summary>
    internal bool ShapeStale = true;
    internal RigidBodyShape? SpareTriggerShape;
    internal bool ReportedBadSize;

    internal bool IsStaticObject => SceneObject.IsStatic;

    /// <summary>The Jitter shape for the given absolute world scale, sanitised.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    void ShapeChanged()
    {
        ShapeStale = true;
        if (Registered || Pending) SceneObject?.Scene.Physics.MarkPending(this);
    }

    private protected void SizeChanged() => ShapeChanged();

    protected internal override void OnEnable() => Scene.Physics.MarkPending(this);
    protected internal override void OnDisable() => Scene.Physics.MarkPending(this);
    protected internal override void OnRemove() => Scene.Physics.MarkPending(this);

    /// <summary>A usable length: finite and at least a millimetre; reports a bad value once.</summary>
    private protected float SafeLength(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value >= PhysicsWorld.MinLength) return value;
        if (!ReportedBadSize)
        {
            ReportedBadSize = true;
            Engine.Log($"{GetType().Name} on {SceneObject.Name}: {what} {value} is not a usable size; using {fallback}");
        }
        return fallback;
    }

    internal static Vector3 AbsScale(Transform t)
    {
        var s = t.LossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }
}

/// <summary>How a registered collider moves.</summary>
internal enum ColliderRole : byte { Static, Kinematic, Body }

public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;
    /// <summary>Full sizes along the local axes, before the object's scale.</summary>
    public Vector3 Size { get => size; set { if (size == value) return; size = value; SizeChanged(); } }

    public override Bounds Bounds => PhysicsWorld.BoxBounds(Transform, Center, Size);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Size * scale;
        float fallback = PhysicsWorld.MinLength;
        return new BoxShape(new Jitter2.LinearMath.JVector(
            SafeLength(s.X, fallback, "size x"), SafeLength(s.Y, fallback, "size y"), SafeLength(s.Z, fallback, "size z")));
    }
}

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    public float Radius { get => radius; set { if (radius == value) return; radius = value; SizeChanged(); } }

    public override Bounds Bounds
    {
        get
        {
            var c = Transform.TransformPoint(Center);
            var s = AbsScale(Transform);
            var r = new Vector3(MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
            return new Bounds(c - r, c + r);
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(SafeLength(Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), PhysicsWorld.MinLength, "radius"));
}

/// <summary>A capsule standing along the object's local y; Height is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    public float Radius { get => radius; set { if (radius == value) return; radius = value; SizeChanged(); } }
    public float Height { get => height; set { if (height == value) return; height = value; SizeChanged(); } }

    public override Bounds Bounds
    {
        get
        {
            var s = AbsScale(Transform);
            float r = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
            float half = MathF.Max(0f, MathF.Abs(Height) * s.Y * 0.5f - r);
            var c = Transform.TransformPoint(Center);
            var axis = Vector3.Transform(new Vector3(0f, half, 0f), Transform.Rotation);
            var a = c + axis; var b = c - axis;
            var rv = new Vector3(r);
            return new Bounds(Vector3.Min(a, b) - rv, Vector3.Max(a, b) + rv);
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = SafeLength(Radius * MathF.Max(scale.X, scale.Z), PhysicsWorld.MinLength, "radius");
        float h = Height * scale.Y;
        if (!float.IsFinite(h)) h = SafeLength(h, 2f * r, "height");
        float straight = h - 2f * r;
        // Shorter than its two caps: it is a ball.
        if (straight < PhysicsWorld.MinLength) return new SphereShape(r);
        return new CapsuleShape(r, straight);
    }
}
