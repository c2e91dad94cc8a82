using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>A collision shape on an object: solid, or a trigger volume that only reports overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body on this object or its nearest ancestor, if any.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>World-space bounding box of the shape at the object's current pose.</summary>
    public abstract Bounds Bounds { get; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public override Bounds Bounds => PhysicsWorld.BoxBounds(Transform, Center, Size);
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public override Bounds Bounds => PhysicsWorld.BoxBounds(Transform, Center, new Vector3(Radius * 2));
}

/// <summary>A capsule standing along the object's local y; Height is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public override Bounds Bounds => PhysicsWorld.BoxBounds(Transform, Center, new Vector3(Radius * 2, MathF.Max(Height, Radius * 2), Radius * 2));
}

/// <summary>A dynamic rigid body: mass, drag, forces and a drawn pose interpolated between steps.</summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public Vector3 CenterOfMass { get; set; }
    public bool Interpolate { get; set; }
    public bool FreezePositionY { get; set; }
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public void AddForce(Vector3 force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) { }
    public void AddTorque(Vector3 torque) { }
}

/// <summary>The scene's physics over the rigid-body library; nothing outside the engine sees it.</summary>
internal sealed class PhysicsWorld
{
    readonly Scene scene;
    public PhysicsWorld(Scene scene) => this.scene = scene;

    public void Step(float dt) { _ = scene; }
    public void DispatchEvents() { }
    public void Clear() { }

    internal static Bounds BoxBounds(Transform t, Vector3 center, Vector3 size)
    {
        var m = t.LocalToWorld;
        Vector3 h = size * 0.5f;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return new Bounds(min, max);
    }
}
