using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>A dynamic rigid body: mass, drag, forces and a drawn pose interpolated between steps.</summary>
/// <remarks>
/// Forces are in newtons and act over the next physics step, then are cleared; one added in a
/// fixed step acts in that same step. Velocities read during a fixed step are the values the body
/// had at the start of the step. Drag: v ← v × clamp01(1 − drag × step) once per step.
/// </remarks>
public sealed class RigidBody : Component
{
    float mass = 1f;
    Vector3 centerOfMass;
    Vector3 velocity;
    Vector3 angularVelocity;

    public float Mass { get => mass; set { if (mass == value) return; mass = value; SceneObject?.Scene.Physics.MassChanged(this); } }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>The point the body turns about, in the object's local space.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set { if (centerOfMass == value) return; centerOfMass = value; if (Body != null) Scene.Physics.MarkPending(this); }
    }
    /// <summary>
    /// When set, the body turns as a uniform box of this size centred at <see cref="InertiaBoxCenter"/>
    /// (local space) would, whatever its shapes: a hull given a shaped outline keeps the handling
    /// that was tuned on a plain box.
    /// </summary>
    public Vector3? InertiaBox { get => inertiaBox; set { if (inertiaBox == value) return; inertiaBox = value; SceneObject?.Scene.Physics.MassChanged(this); } }
    public Vector3 InertiaBoxCenter { get => inertiaBoxCenter; set { if (inertiaBoxCenter == value) return; inertiaBoxCenter = value; SceneObject?.Scene.Physics.MassChanged(this); } }
    Vector3? inertiaBox;
    Vector3 inertiaBoxCenter;
    public bool Interpolate { get; set; }
    /// <summary>Holds the world height exactly; rotation stays free.</summary>
    public bool FreezePositionY { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>
    /// After each step, a body sunk into static solids deeper than a few centimetres is moved out
    /// along the ground plane by the shortest way that frees it from all of them.
    /// </summary>
    public bool KeepOutOfStaticSolids { get; set; }
    /// <summary>How many steps had to move the body out of static solids.</summary>
    public long Separations { get; internal set; }

    /// <summary>Velocity of the centre of mass in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => Body != null ? PhysicsWorld.ToNumerics(Body.Velocity) : velocity;
        set
        {
            if (!PhysicsWorld.IsFinite(value)) { ReportBadInput("velocity", value); return; }
            if (FreezePositionY) value.Y = 0f;
            velocity = value;
            if (Body != null) Body.Velocity = PhysicsWorld.ToJitter(value);
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? PhysicsWorld.ToNumerics(Body.AngularVelocity) : angularVelocity;
        set
        {
            if (!PhysicsWorld.IsFinite(value)) { ReportBadInput("angular velocity", value); return; }
            angularVelocity = value;
            if (Body != null) Body.AngularVelocity = PhysicsWorld.ToJitter(value);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? PhysicsWorld.ToNumerics(Body.Position) : Transform.TransformPoint(CenterOfMass);

    public void AddForce(Vector3 force)
    {
        if (!PhysicsWorld.IsFinite(force)) { ReportBadInput("force", force); return; }
        PendingForce += force;
    }

    /// <summary>Adds the force and the torque (point − centre of mass) × force.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (!PhysicsWorld.IsFinite(force) || !PhysicsWorld.IsFinite(worldPoint)) { ReportBadInput("force at a point", force); return; }
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    public void AddTorque(Vector3 torque)
    {
        if (!PhysicsWorld.IsFinite(torque)) { ReportBadInput("torque", torque); return; }
        PendingTorque += torque;
    }

    /// <summary>
    /// The pose to draw, for the object's origin: between the last two steps when interpolating
    /// (alpha 0 = the step before, 1 = the latest), else the latest.
    /// </summary>
    public void GetDrawPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (Body == null || !Interpolate)
        {
            position = Transform.Position; rotation = Transform.Rotation;
            return;
        }
        float a = MathX.Clamp01(float.IsNaN(alpha) ? 1f : alpha);
        position = Vector3.Lerp(PreviousPosition, CurrentPosition, a);
        rotation = Quaternion.Slerp(PreviousRotation, CurrentRotation, a);
    }

    // ---- physics bookkeeping, owned by PhysicsWorld ----
    internal Jitter2.Dynamics.RigidBody? Body;
    internal bool Pending;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PreStepVelocity;
    internal Vector3 PreStepAngularVelocity;
    internal Vector3 PreStepCenter;
    /// <summary>Centre of mass in the object's rotation frame (scaled), as the shapes were built.</summary>
    internal Vector3 ComOffset;
    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal bool? AppliedFreezeY;
    internal Action? MovedHandler;
    internal readonly List<Collider> Shapes = new();
    bool reportedBadInput;

    internal Vector3 StoredVelocity { get => velocity; set => velocity = value; }
    internal Vector3 StoredAngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    void ReportBadInput(string what, Vector3 value)
    {
        if (reportedBadInput) return;
        reportedBadInput = true;
        Engine.Log($"rigid body on {SceneObject.Name}: ignored a {what} that is not finite ({value})");
    }

    protected internal override void OnEnable() => Scene.Physics.MarkPending(this);
    protected internal override void OnDisable() => Scene.Physics.MarkPending(this);
    protected internal override void OnRemove() => Scene.Physics.MarkPending(this);
}
