/*
 * Keeps a Jitter world in step with the scene's rigid bodies and colliders, and turns overlaps and
 * touches into component callbacks. Switching on, switching off, resizing and reparenting just
 * queue an item; Step looks for moved colliders, works off the queues in Sync, feeds velocities to
 * Jitter, runs the solver and copies the poses back. It then compares this step's trigger and
 * contact pairs with the last step's to find what began or ended. These events pile up in lists,
 * over several steps if need be, until DispatchEvents delivers and empties them. Clear drops the
 * world and detaches the handlers.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HarbourFerry.Platform;

/// <summary>The scene's physics over the rigid-body library; nothing outside the engine sees it.</summary>
/// <remarks>
/// One Jitter body per rigid body (its solid colliders are its shapes) and one per solid collider
/// without a body (static, or kinematic and moved by code). Trigger volumes stay out of Jitter:
/// after each step every trigger is tested against the colliders near it, so a pair reports at
/// the end-of-step pose and sleeping bodies cannot fake an exit. Events are recorded in the step
/// and delivered by <see cref="DispatchEvents"/> in this order: exits, enters, stays, contact
/// begins; every step of an overlap, the first included, reports a stay after the enter.
/// </remarks>
internal sealed class PhysicsWorld
{
    /// <summary>
    /// The fallback for unusable collider sizes, and also the shortest straight part a capsule may
    /// have before it is made a sphere.
    /// </summary>
    internal const float MinLength = 1e-3f;
    // A code move longer than this in one step is a jump: teleport instead of sweeping through.
    const float MaxDriveDistance = 2f;

    readonly Scene scene;
    /// <summary>
    /// Made by W on first use and set to null by Clear, so code that needs a world goes through W.
    /// </summary>
    World? world;

    /// <summary>
    /// Work for the next Sync. The Pending flag on each item mirrors its place in these lists, so
    /// whoever empties a list must reset the flags too, or the item can't be queued again.
    /// </summary>
    readonly List<RigidBody> pendingBodies = new();
    readonly List<Collider> pendingColliders = new();
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> colliders = new();
    /// <summary>
    /// The registered colliders whose role is not Static, triggers included; these are also the
    /// ones subscribed to their transform's Moved event.
    /// </summary>
    readonly List<Collider> moving = new();
    readonly List<Collider> triggers = new();
    /// <summary>
    /// Leads from a Jitter shape id back to the collider. It holds solids; a shape that isn't found
    /// here yields no contact event.
    /// </summary>
    readonly Dictionary<ulong, Collider> byShape = new();
    /// <summary>
    /// Bodies whose mass and inertia wait for the end of Sync, so a body that gains five shapes is
    /// worked out once and not five times.
    /// </summary>
    readonly List<RigidBody> massDirty = new();
    /// <summary>
    /// Starts at 1 because a PhysicsId of 0 marks a collider that has had no id yet.
    /// </summary>
    int nextId = 1;
    float lastDt = GameTime.FixedStep;

    // Sized for a busy harbour up front: growing them would make garbage at the first dockings.
    const int PairCapacity = 128;
    /// <summary>
    /// The first of each couple holds the last step's result and the second is filled in the
    /// current step; they swap at the end, so the buffers are reused.
    /// </summary>
    List<Pair> triggerPairs = new(PairCapacity), nextTriggerPairs = new(PairCapacity);
    HashSet<ulong> triggerKeys = new(PairCapacity), nextTriggerKeys = new(PairCapacity);
    HashSet<ulong> contactKeys = new(PairCapacity), nextContactKeys = new(PairCapacity);
    readonly List<Pair> exits = new(PairCapacity), enters = new(PairCapacity), stays = new(PairCapacity);
    readonly List<ContactEvent> contactEvents = new(PairCapacity);
    /// <summary>
    /// Filled by the GiveWay filter while Jitter steps, then drained by FindContacts in the same
    /// step.
    /// </summary>
    readonly List<Touch> giveWayTouches = new(PairCapacity);

    /// <summary>
    /// In a trigger pair A is the trigger that found the overlap. Key does not depend on which
    /// collider comes first.
    /// </summary>
    readonly record struct Pair(Collider A, Collider B, ulong Key);
    /// <summary>A new touch; the normal points from B toward A, the velocity is A's minus B's.</summary>
    readonly record struct ContactEvent(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, ulong Key);

    /// <summary>A touch of a solid that gives way, as the narrow phase saw it: the normal points from A toward B.</summary>
    readonly record struct Touch(Collider A, Collider B, Vector3 Point, Vector3 Normal);

    enum Kind : byte { Exit, Enter, Stay }

    public PhysicsWorld(Scene scene) => this.scene = scene;

    World W => world ??= CreateWorld();

    World CreateWorld()
    {
        // GiveWay needs this object because it looks colliders up in byShape and writes to
        // giveWayTouches.
        var w = new World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new DynamicPairsOnly(), NarrowPhaseFilter = new GiveWay(this) };
        return w;
    }

    /// <summary>Steps taken since the scene loaded.</summary>
    internal long StepCount { get; private set; }
    internal int BodyCount => bodies.Count;
    internal int ColliderCount => colliders.Count;

    // ---- registration (deferred to the next step, so switch-on order on an object does not matter) ----

    internal void MarkPending(Collider c)
    {
        // One entry is enough however often the collider changes: Sync reads its state at that
        // time and decides then whether to remove, add or rebuild it.
        if (c.Pending) return;
        c.Pending = true;
        pendingColliders.Add(c);
    }

    internal void MarkPending(RigidBody rb)
    {
        // A body that is already simulated may be queued as well; Sync then takes it down and
        // builds it anew, keeping its velocities.
        if (rb.Pending) return;
        rb.Pending = true;
        pendingBodies.Add(rb);
    }

    internal void MassChanged(RigidBody rb)
    {
        // A body without a Jitter body is passed over, since CreateBody calls this again once
        // there is one.
        if (rb.Body != null && !massDirty.Contains(rb)) massDirty.Add(rb);
    }

    /// <summary>
    /// Makes room for every collider of the scene and gives triggers on objects still switched
    /// off at load their shape now, so one switched on during play (passengers stepping ashore,
    /// a helicopter's pad) registers without garbage.
    /// </summary>
    internal void PrepareForPlay(List<Component> components)
    {
        int all = 0, triggerCount = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c) continue;
            all++;
            if (!c.IsTrigger) continue;
            triggerCount++;
            // Registered triggers have a shape, and pending ones get theirs in Register, so
            // neither needs a spare.
            if (c.Registered || c.Pending || c.SpareTriggerShape != null) continue;
            var scale = Collider.AbsScale(c.Transform);
            // Register takes the spare if ShapeStale is false and ShapeScale equals the current
            // scale, so both must be set together with it.
            c.SpareTriggerShape = c.CreateShape(scale);
            c.ShapeScale = scale;
            c.ShapeStale = false;
        }
        colliders.EnsureCapacity(all);
        moving.EnsureCapacity(all);
        triggers.EnsureCapacity(triggerCount);
        byShape.EnsureCapacity(all);
    }

    /// <summary>
    /// Asked when Sync runs and not when the item was queued: something switched on and off again
    /// between two steps ends up outside the physics.
    /// </summary>
    static bool Wanted(Component c) => c.IsEnabledCalled && !c.Removed && c.SceneObject.ActiveInHierarchy;

    void Sync()
    {
        // Bodies go first, because Register looks for an owner that already has a Jitter body.
        // Removing or creating a body also queues its colliders, and the second loop picks those
        // up in the same Sync. Masses come last, when the shapes are settled.
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.Pending = false;
            if (rb.Body != null) RemoveBody(rb);
            if (Wanted(rb)) CreateBody(rb);
        }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.Pending = false;
            if (c.Registered) Unregister(c);
            if (Wanted(c)) Register(c);
        }
        pendingColliders.Clear();
        for (int i = 0; i < massDirty.Count; i++) UpdateMass(massDirty[i]);
        massDirty.Clear();
    }

    void CreateBody(RigidBody rb)
    {
        var t = rb.Transform;
        Vector3 p = t.Position; Quaternion r = t.Rotation;
        // Without a Jitter body this one can't own colliders, so those beneath it register as
        // static or kinematic.
        if (!IsFinite(p) || !IsFinite(r))
        {
            scene.Engine.Log($"rigid body on {rb.SceneObject.Name}: its pose is not finite; it stays out of the physics");
            return;
        }
        var jb = W.CreateRigidBody();
        jb.MotionType = MotionType.Dynamic;
        // A body that falls asleep drops its pairs, which would fake exits and re-enters.
        jb.DeactivationTime = TimeSpan.MaxValue;
        // Jitter places a body by its centre of mass, the transform by the object's origin. With a
        // centre of mass of (0, -1, 0) and a scale of 2 the offset is (0, -2, 0), so an unturned
        // object at height 5 has its Jitter body at height 3.
        rb.ComOffset = t.LossyScale * rb.CenterOfMass;
        jb.Position = ToJitter(p + Vector3.Transform(rb.ComOffset, r));
        jb.Orientation = ToJitter(r);
        jb.Velocity = ToJitter(rb.StoredVelocity);
        jb.AngularVelocity = ToJitter(rb.StoredAngularVelocity);
        jb.Tag = rb;
        rb.Body = jb;
        // Null differs from both true and false, so PrepareBodies sets the allowed motion on the
        // new Jitter body at its first chance.
        rb.AppliedFreezeY = null;
        rb.PreviousPosition = rb.CurrentPosition = p;
        rb.PreviousRotation = rb.CurrentRotation = r;
        // Made once and kept over rebuilds; unsubscribing needs the very delegate that was
        // subscribed.
        rb.MovedHandler ??= () => BodyMoved(rb);
        t.Moved += rb.MovedHandler;
        bodies.Add(rb);
        // Colliders below may be registered on their own or with a body further up. Queued here,
        // they find their new owner later in the same Sync.
        MarkSubtree(rb.SceneObject);
        MassChanged(rb);
    }

    void MarkSubtree(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] is Collider c) MarkPending(c);
        var children = o.Transform.Children;
        // Goes on into children that have their own rigid body; their colliders just find that
        // nearer body again.
        for (int i = 0; i < children.Count; i++) MarkSubtree(children[i].SceneObject);
    }

    void RemoveBody(RigidBody rb)
    {
        var jb = rb.Body!;
        // Saved so that CreateBody can give a rebuilt body the motion it had.
        rb.StoredVelocity = ToNumerics(jb.Velocity);
        rb.StoredAngularVelocity = ToNumerics(jb.AngularVelocity);
        // Runs backwards because Unregister takes the entry out of this list. It must come before
        // the Jitter body is removed, since Unregister still detaches shapes from it; the
        // colliders are then queued to look for another owner.
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.Role != ColliderRole.Body || c.Owner != rb) continue;
            Unregister(c);
            MarkPending(c);
        }
        rb.Shapes.Clear();
        if (rb.MovedHandler != null) rb.Transform.Moved -= rb.MovedHandler;
        W.Remove(jb);
        rb.Body = null;
        bodies.Remove(rb);
        // The Unregister calls above put the body into massDirty while it still had a Jitter body,
        // so it is taken out at the end.
        massDirty.Remove(rb);
    }

    void UpdateMass(RigidBody rb)
    {
        var jb = rb.Body;
        if (jb == null) return;
        float m = rb.Mass;
        if (!float.IsFinite(m) || m <= 0f)
        {
            scene.Engine.Log($"rigid body on {rb.SceneObject.Name}: mass {m} is not usable; using 1");
            m = 1f;
        }
        try
        {
            if (rb.InertiaBox is { } box && IsFinite(box) && box.X > 0f && box.Y > 0f && box.Z > 0f)
            {
                // The sums Jitter makes for a body of that one box, scaled to the mass as it scales them.
                var template = new TransformedShape(new BoxShape(ToJitter(box)), ToJitter(rb.InertiaBoxCenter), JMatrix.Identity);
                template.CalculateMassInertia(out var inertia, out _, out float volume);
                JSymmetricMatrix.Inverse(inertia, out var inverse);
                // The template's inertia belongs to a mass equal to its volume, so the inverse is
                // multiplied by volume / mass. For a volume of 8 and a mass of 4 the inertia
                // halves and its inverse doubles. The last argument says that both values are
                // passed as inverses.
                jb.SetMassInertia(JSymmetricMatrix.Multiply(inverse, 1f / (1f / volume * m)), 1f / m, true);
            }
            else jb.SetMassInertia(m);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            scene.Engine.Log($"rigid body on {rb.SceneObject.Name}: its shapes give no usable inertia ({e.Message}); using a ball's");
            var inertia = JSymmetricMatrix.Identity;
            // A solid ball has 2/5 of mass times radius squared about each axis; with radius 1 a
            // mass of 10 gives 4. These are plain values, not inverses, hence the false below.
            inertia.M11 = inertia.M22 = inertia.M33 = 0.4f * m;
            jb.SetMassInertia(inertia, m, false);
        }
    }

    void Register(Collider c)
    {
        var t = c.Transform;
        var nearest = c.SceneObject.GetComponentInParent<RigidBody>();
        // Looks at the nearest rigid body and no further: if that one is not in the physics, the
        // collider stands on its own even when a body higher up is simulated.
        RigidBody? owner = nearest?.Body != null ? nearest : null;
        var scale = Collider.AbsScale(t);
        Vector3 p = t.TransformPoint(c.Center); Quaternion r = t.Rotation;
        if (!IsFinite(p) || !IsFinite(r) || !IsFinite(scale))
        {
            scene.Engine.Log($"{c.GetType().Name} on {c.SceneObject.Name}: its pose is not finite; it stays out of the physics");
            return;
        }
        // The id stays with the collider through later registrations. Pair keys are built from it,
        // so a collider rebuilt in the middle of an overlap causes no exit and enter.
        if (c.PhysicsId == 0) c.PhysicsId = nextId++;
        c.Owner = owner;
        c.Role = owner != null ? ColliderRole.Body : c.IsStaticObject ? ColliderRole.Static : ColliderRole.Kinematic;
        // IsTrigger can change before the next Sync, so removal and pair finding go by this copy
        // of what was really registered.
        c.RegisteredAsTrigger = c.IsTrigger;
        // A trigger's shape never enters Jitter, so an unchanged one serves again (a passenger
        // re-registers when it is seated aboard).
        var shape = c.IsTrigger && c.SpareTriggerShape != null && !c.ShapeStale && c.ShapeScale == scale
            ? c.SpareTriggerShape : c.CreateShape(scale);
        // Dropped whether it was used or not; Unregister puts the trigger's shape back as the
        // spare.
        c.SpareTriggerShape = null;
        c.ShapeStale = false;
        c.ShapeScale = scale;
        c.Shape = shape;
        c.KinematicVelocity = Vector3.Zero;
        c.Driving = false;
        if (owner != null)
        {
            // Triggers need the offset too: they are not part of the Jitter body, and
            // RefreshWorldPose places them from it after each step.
            ComputeOffset(c, owner, out c.OffsetPosition, out c.OffsetRotation);
            if (!c.IsTrigger)
            {
                var ts = new TransformedShape(shape, ToJitter(c.OffsetPosition), JMatrix.CreateFromQuaternion(ToJitter(c.OffsetRotation)));
                // Preserve skips the mass update for each shape; MassChanged below asks for a
                // single one at the end of Sync.
                owner.Body!.AddShape(ts, MassInertiaUpdateMode.Preserve);
                c.BodyShape = ts;
                // The key is the id of the wrapped shape, because that is the one attached to the
                // body and so the one Jitter reports.
                byShape[ts.ShapeId] = c;
                owner.Shapes.Add(c);
                MassChanged(owner);
            }
        }
        else if (!c.IsTrigger)
        {
            var jb = W.CreateRigidBody();
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            jb.MotionType = c.Role == ColliderRole.Static ? MotionType.Static : MotionType.Kinematic;
            jb.Position = ToJitter(p);
            jb.Orientation = ToJitter(r);
            jb.Tag = c;
            c.OwnBody = jb;
            byShape[shape.ShapeId] = c;
        }
        c.Registered = true;
        c.PoseDirty = false;
        colliders.Add(c);
        // A static collider is not subscribed to Moved, so moving it by code goes unnoticed until
        // something else registers it again.
        if (c.Role != ColliderRole.Static)
        {
            moving.Add(c);
            t.Moved += c.MovedHandler;
        }
        if (c.IsTrigger) triggers.Add(c);
        // Trigger tests read this pose and box. For a static collider nothing else refreshes them
        // while it stays registered.
        RefreshWorldPose(c);
    }

    void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        colliders.Remove(c);
        if (c.Role != ColliderRole.Static)
        {
            moving.Remove(c);
            if (c.MovedHandler != null) c.Transform.Moved -= c.MovedHandler;
        }
        if (c.RegisteredAsTrigger) triggers.Remove(c);
        if (c.BodyShape != null)
        {
            byShape.Remove(c.BodyShape.ShapeId);
            var owner = c.Owner;
            // The shape can be detached only while the owner still has a Jitter body, which is why
            // RemoveBody unregisters colliders before it drops its own.
            if (owner?.Body != null)
            {
                owner.Body.RemoveShape(c.BodyShape, MassInertiaUpdateMode.Preserve);
                owner.Shapes.Remove(c);
                MassChanged(owner);
            }
            c.BodyShape = null;
        }
        if (c.OwnBody != null)
        {
            byShape.Remove(c.Shape!.ShapeId);
            W.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        // Kept even if a size has changed; Register checks ShapeStale and the scale before it uses
        // the shape again.
        if (c.RegisteredAsTrigger) c.SpareTriggerShape = c.Shape;
        c.Shape = null;
        c.Driving = false;
    }

    /// <summary>The collider's shape pose relative to the body's centre of mass, in the body's frame.</summary>
    static void ComputeOffset(Collider c, RigidBody owner, out Vector3 position, out Quaternion rotation)
    {
        var bt = owner.Transform;
        Quaternion inv = Quaternion.Conjugate(bt.Rotation);
        // Turns the way from the body's origin to the shape's centre into the body's frame, then
        // measures from the centre of mass. For an unturned body at x = 10 with a ComOffset of (0,
        // -1, 0), a shape centred at (13, 0, 0) gets (3, 1, 0).
        position = Vector3.Transform(c.Transform.TransformPoint(c.Center) - bt.Position, inv) - owner.ComOffset;
        rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
    }

    void RefreshWorldPose(Collider c)
    {
        if (c.Role == ColliderRole.Body)
        {
            // Reads the Jitter pose and not the transform, undoing ComputeOffset, so the result
            // matches the simulation even before the transform has been written.
            var jb = c.Owner!.Body!;
            var bp = ToNumerics(jb.Position); var br = ToNumerics(jb.Orientation);
            c.WorldPosition = bp + Vector3.Transform(c.OffsetPosition, br);
            c.WorldRotation = br * c.OffsetRotation;
        }
        else
        {
            c.WorldPosition = c.Transform.TransformPoint(c.Center);
            c.WorldRotation = c.Transform.Rotation;
        }
        var jr = ToJitter(c.WorldRotation); var jp = ToJitter(c.WorldPosition);
        c.Shape!.CalculateBoundingBox(jr, jp, out c.Aabb);
    }

    void BodyMoved(RigidBody rb)
    {
        var jb = rb.Body;
        if (jb == null) return;
        var t = rb.Transform;
        Vector3 p = t.Position; Quaternion r = t.Rotation;
        if (!IsFinite(p) || !IsFinite(r))
        {
            scene.Engine.Log($"rigid body on {rb.SceneObject.Name}: ignored a pose that is not finite");
            return;
        }
        // The shape offsets were measured from the old centre of mass, so a change of scale or
        // centre needs a full rebuild. CreateBody then reads the new pose itself.
        if (t.LossyScale * rb.CenterOfMass != rb.ComOffset) { MarkPending(rb); return; }
        var center = ToJitter(p + Vector3.Transform(rb.ComOffset, r));
        // Each write drops Jitter's contact cache; only write what changed.
        if (center != jb.Position) jb.Position = center;
        var jr = ToJitter(r);
        if (jr != jb.Orientation) jb.Orientation = jr;
        // Carry the code move into both drawn poses so interpolation neither smears nor drops it.
        Quaternion turn = r * Quaternion.Conjugate(rb.CurrentRotation);
        rb.PreviousRotation = Quaternion.Normalize(turn * rb.PreviousRotation);
        // Shifts the previous pose by the same jump. With previous 4 and current 5, a move to 105
        // gives 104 and 105, so the drawn motion remains one unit and not a hundred.
        rb.PreviousPosition += p - rb.CurrentPosition;
        rb.CurrentPosition = p;
        rb.CurrentRotation = r;
    }

    // ---- the step ----

    public void Step(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        lastDt = dt;
        // This just queues colliders, so it has to run before Sync for them to be rebuilt in this
        // step.
        CheckMovedColliders();
        Sync();
        var w = W;
        DriveKinematics(dt);
        PrepareBodies(dt);
        // Also before the step: a body that code moved deep into a solid never reaches the solver so.
        RefreshBodyColliders();
        // The result can be ignored here, because the collider poses are refreshed after the
        // solver anyway.
        SeparateFromStatics();
        // The false keeps Jitter on the calling thread; the GiveWay filter appends to a plain list
        // during this call.
        w.Step(dt, false);
        StepCount++;
        WriteBack();
        RefreshBodyColliders();
        // The trigger test below uses the stored collider poses, so they must follow a body that
        // was just moved out.
        if (SeparateFromStatics()) RefreshBodyColliders();
        FindTriggerPairs();
        FindContacts();
        // A driven collider gets its velocity for one step; left in place, it would carry the
        // collider past its target. This comes after FindContacts, which still reads
        // KinematicVelocity.
        for (int i = 0; i < moving.Count; i++)
        {
            var c = moving[i];
            if (!c.Driving) continue;
            c.Driving = false;
            c.KinematicVelocity = Vector3.Zero;
            c.OwnBody!.Velocity = JVector.Zero;
        }
    }

    void RefreshBodyColliders()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var c = moving[i];
            if (c.Role == ColliderRole.Body) RefreshWorldPose(c);
        }
    }

    readonly StaticSeparation separation = new();
    readonly List<Collider> staticSolids = new();

    /// <summary>Moves bodies that asked for it out of static solids they sank into; true when one moved.</summary>
    bool SeparateFromStatics()
    {
        bool any = false;
        staticSolids.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.KeepOutOfStaticSolids || rb.Shapes.Count == 0) continue;
            // The list is filled when the first body asks for it, so a scene in which none does
            // pays nothing.
            if (staticSolids.Count == 0)
                for (int j = 0; j < colliders.Count; j++)
                    if (colliders[j].Role == ColliderRole.Static && !colliders[j].RegisteredAsTrigger) staticSolids.Add(colliders[j]);
            Vector2 escape = separation.Escape(rb.Shapes, staticSolids);
            float depth = escape.Length();
            // The negated test also skips a NaN depth.
            if (!(depth > StaticSeparation.Slop)) continue;
            Vector2 n = escape / depth;
            // The escape's Y is world Z, so bodies are moved level and not upward. Slop is left as
            // overlap: a depth of Slop + 0.3 moves the body 0.3.
            var move = new Vector3(n.X, 0f, n.Y) * (depth - StaticSeparation.Slop);
            var jb = rb.Body!;
            jb.Position = ToJitter(ToNumerics(jb.Position) + move);
            // Keep sliding along the solid, but no longer into it.
            var v = ToNumerics(jb.Velocity);
            // Speed along the way out; below zero the body is heading into the solid. With n = (1,
            // 0) and a velocity of (-3, 0, 2) it is -3, and taking that part away leaves (0, 0,
            // 2).
            float into = v.X * n.X + v.Z * n.Y;
            if (into < 0f) jb.Velocity = ToJitter(v - new Vector3(n.X, 0f, n.Y) * into);
            rb.CurrentPosition += move;
            rb.Transform.SetWorldPoseSilently(rb.CurrentPosition, rb.CurrentRotation);
            rb.Separations++;
            any = true;
        }
        return any;
    }

    /// <summary>Finds colliders that code moved, reparented or rescaled since the last step.</summary>
    void CheckMovedColliders()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var c = moving[i];
            if (!c.PoseDirty) continue;
            var nearest = c.SceneObject.GetComponentInParent<RigidBody>();
            RigidBody? owner = nearest?.Body != null ? nearest : null;
            // Catches a collider that was put under a body, taken away from one or handed to
            // another. PoseDirty stays set on this path; Register clears it.
            if (owner != c.Owner && (owner != null || c.Role == ColliderRole.Body)) { MarkPending(c); continue; }
            if (Collider.AbsScale(c.Transform) != c.ShapeScale) { MarkPending(c); continue; }
            // A kinematic collider keeps its PoseDirty flag here, because DriveKinematics uses it
            // to find what has to move.
            if (c.Role != ColliderRole.Body) continue;
            c.PoseDirty = false;
            // The test below allows a shift of 1e-5, whose square is 1e-10, as rounding. It takes
            // the absolute dot product because q and -q are the same rotation.
            ComputeOffset(c, owner!, out var op, out var or);
            // The body's own write-back dirties its children every step; rebuild only on a real change.
            if (Vector3.DistanceSquared(op, c.OffsetPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(or, c.OffsetRotation)) < 1f - 1e-7f)
                MarkPending(c);
        }
    }

    void DriveKinematics(float dt)
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var c = moving[i];
            if (!c.PoseDirty || c.Role != ColliderRole.Kinematic) continue;
            // Cleared before the check, so a pose that is not finite is logged once per move and
            // not at every step.
            c.PoseDirty = false;
            Vector3 p = c.Transform.TransformPoint(c.Center); Quaternion r = c.Transform.Rotation;
            if (!IsFinite(p) || !IsFinite(r))
            {
                scene.Engine.Log($"{c.GetType().Name} on {c.SceneObject.Name}: ignored a pose that is not finite");
                continue;
            }
            var jb = c.OwnBody;
            // Triggers have no Jitter body; they skip the drive and just take the new pose below.
            if (jb != null)
            {
                var jr = ToJitter(r);
                if (jr != jb.Orientation) jb.Orientation = jr;
                Vector3 d = p - ToNumerics(jb.Position);
                float len = d.Length();
                // A move of 0.1 in a step of 0.02 s becomes a velocity of 5, and the solver
                // carries the body there. A move of 3 is set directly and KinematicVelocity stays
                // zero, so contacts don't report the jump as speed.
                if (len > MaxDriveDistance) jb.Position = ToJitter(p);
                else if (len > 0f)
                {
                    // Moving by velocity lets the solver push the ship instead of popping through it.
                    c.KinematicVelocity = d / dt;
                    c.Driving = true;
                    jb.Velocity = ToJitter(c.KinematicVelocity);
                }
            }
            // This is the pose at the end of the step, which is when the triggers are tested.
            c.WorldPosition = p; c.WorldRotation = r;
            c.Shape!.CalculateBoundingBox(ToJitter(r), ToJitter(p), out c.Aabb);
        }
    }

    void PrepareBodies(float dt)
    {
        var gravity = scene.Engine.Gravity;
        if (!IsFinite(gravity)) gravity = Vector3.Zero;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.Body!;
            if (rb.AppliedFreezeY != rb.FreezePositionY)
            {
                jb.AllowedMotion = rb.FreezePositionY ? MotionAxes.LinearX | MotionAxes.LinearZ | MotionAxes.Angular : MotionAxes.All;
                rb.AppliedFreezeY = rb.FreezePositionY;
            }
            // Gravity goes in with the forces: Jitter's own lags a step behind a new body.
            if (jb.AffectedByGravity) jb.AffectedByGravity = false;
            // Jitter takes the share of velocity to remove per step: a drag of 0.5 at 0.02 s gives
            // 0.01.
            jb.Damping = (DampingFactor(rb.Drag, dt), DampingFactor(rb.AngularDrag, dt));

            // Velocities are gathered here and written once. A force of 100 on a mass of 50 over
            // 0.02 s adds 0.04.
            var v = ToNumerics(jb.Velocity);
            var w = ToNumerics(jb.AngularVelocity);
            // Forces go in as impulses before the step: Jitter's own force slot lags one step.
            if (rb.PendingForce != Vector3.Zero) v += rb.PendingForce * (dt / jb.Mass);
            if (rb.UseGravity) v += gravity * dt;
            if (rb.PendingTorque != Vector3.Zero)
            {
                // InverseInertia is given in the body's frame, so the angular impulse is turned
                // into that frame, multiplied, and turned back.
                var q = jb.Orientation;
                var local = JVector.ConjugatedTransform(ToJitter(rb.PendingTorque * dt), q);
                local = JVector.Transform(local, jb.InverseInertia);
                w += ToNumerics(JVector.Transform(local, q));
            }
            // Comes after force and gravity so that neither leaves any vertical speed.
            if (rb.FreezePositionY) v.Y = 0f;
            jb.Velocity = ToJitter(v);
            jb.AngularVelocity = ToJitter(w);
            // Contacts report the speed of the impact; after the solver has run, the Jitter body
            // holds the speed already changed by it.
            rb.PreStepVelocity = v;
            rb.PreStepAngularVelocity = w;
            rb.PreStepCenter = ToNumerics(jb.Position);
            // Forces count for one step; a lasting push has to be added again before each step.
            rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        }
    }

    static float DampingFactor(float drag, float dt)
    {
        float d = drag * dt;
        // A product of 1 or more stops the motion completely, a negative one counts as 0, and one
        // that is not finite means no damping.
        return float.IsFinite(d) ? MathX.Clamp01(d) : 0f;
    }

    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.Body!;
            Vector3 center = ToNumerics(jb.Position); Quaternion r = ToNumerics(jb.Orientation);
            if (!IsFinite(center) || !IsFinite(r))
            {
                // A blown-up body goes back to its last good pose, at rest, rather than poisoning the world.
                scene.Engine.Log($"rigid body on {rb.SceneObject.Name}: the simulation diverged; reset to its last pose at rest");
                // The pose comes from CurrentPosition and CurrentRotation, which are written from
                // checked values. The transform was not touched in this step, so it needs no
                // reset.
                jb.Position = ToJitter(rb.CurrentPosition + Vector3.Transform(rb.ComOffset, rb.CurrentRotation));
                jb.Orientation = ToJitter(rb.CurrentRotation);
                jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero;
                continue;
            }
            r = Quaternion.Normalize(r);
            // Goes back from Jitter's centre of mass to the object's origin, the reverse of the
            // sum in CreateBody.
            Vector3 origin = center - Vector3.Transform(rb.ComOffset, r);
            rb.PreviousPosition = rb.CurrentPosition; rb.PreviousRotation = rb.CurrentRotation;
            rb.CurrentPosition = origin; rb.CurrentRotation = r;
            rb.Transform.SetWorldPoseSilently(origin, r);
        }
    }

    void FindTriggerPairs()
    {
        nextTriggerPairs.Clear();
        nextTriggerKeys.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            // Two static colliders never report; a static trigger only looks at what moves.
            var candidates = t.Role == ColliderRole.Static ? moving : colliders;
            for (int j = 0; j < candidates.Count; j++)
            {
                var c = candidates[j];
                if (c == t) continue;
                // Two triggers would find each other twice; the pair is left to the one with the
                // lower id.
                if (c.RegisteredAsTrigger && c.PhysicsId < t.PhysicsId) continue;
                if (c.Role == ColliderRole.Static && t.Role == ColliderRole.Static) continue;
                // Parts of the same body overlap by design of the object and don't report each
                // other.
                if (t.Role == ColliderRole.Body && c.Role == ColliderRole.Body && t.Owner == c.Owner) continue;
                // The cheap box test comes first, so the exact shape test runs for close
                // neighbours alone.
                if (JBoundingBox.Disjoint(t.Aabb, c.Aabb)) continue;
                var sa = t.Shape!; var sb = c.Shape!;
                var ra = ToJitter(t.WorldRotation); var rbq = ToJitter(c.WorldRotation);
                var pa = ToJitter(t.WorldPosition); var pb = ToJitter(c.WorldPosition);
                if (!NarrowPhase.Overlap(sa, sb, ra, rbq, pa, pb)) continue;
                ulong key = Key(t, c);
                if (nextTriggerKeys.Add(key)) nextTriggerPairs.Add(new Pair(t, c, key));
            }
        }
        // A collider that was unregistered is missing from the new pairs as well, so switching one
        // off also produces its exit.
        for (int i = 0; i < triggerPairs.Count; i++)
            if (!nextTriggerKeys.Contains(triggerPairs[i].Key)) exits.Add(triggerPairs[i]);
        for (int i = 0; i < nextTriggerPairs.Count; i++)
        {
            var p = nextTriggerPairs[i];
            // Stay is reported for every step of the overlap, the first included.
            if (!triggerKeys.Contains(p.Key)) enters.Add(p);
            stays.Add(p);
        }
        (triggerPairs, nextTriggerPairs) = (nextTriggerPairs, triggerPairs);
        (triggerKeys, nextTriggerKeys) = (nextTriggerKeys, triggerKeys);
    }

    void FindContacts()
    {
        nextContactKeys.Clear();
        // Events of earlier steps may still be waiting; the sort below must leave them in place
        // and order just the ones added from here on.
        int first = contactEvents.Count;
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].Body!;
            foreach (var arbiter in jb.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // One bit for each of the four contact slots; if none is set, the arbiter holds no
                // touching point.
                uint valid = data.UsageMask & ContactData.MaskContactAll;
                if (valid == 0) continue;
                if (!byShape.TryGetValue(data.Key.Key1, out var a) || !byShape.TryGetValue(data.Key.Key2, out var b)) continue;
                ulong key = Key(a, b);
                // The key must be added before the second test, so that a lasting touch is known
                // in the next step. Add fails if the pair was already seen in this step, as when
                // both of its bodies are dynamic and list the same arbiter.
                if (!nextContactKeys.Add(key) || contactKeys.Contains(key)) continue;
                ref var contact = ref data.Contact0;
                if ((valid & ContactData.MaskContact0) == 0)
                    contact = ref (valid & ContactData.MaskContact1) != 0 ? ref data.Contact1
                        : ref (valid & ContactData.MaskContact2) != 0 ? ref data.Contact2 : ref data.Contact3;
                var body1 = arbiter.Body1;
                Vector3 point = ToNumerics(body1.Position) + ToNumerics(contact.RelativePosition1);
                // Measured: Jitter's normal points from body 1 toward body 2; make A the collider on body 1.
                Vector3 normal = -ToNumerics(contact.Normal);
                // The shape keys need not come in the order of the bodies, while point and normal
                // are given for body 1, so the colliders are swapped to match.
                if (BodyOf(a) != body1) (a, b) = (b, a);
                Vector3 rel = PointVelocity(a, point) - PointVelocity(b, point);
                contactEvents.Add(new ContactEvent(a, b, point, normal, rel, key));
            }
        }
        for (int i = 0; i < giveWayTouches.Count; i++)
        {
            var (a, b, point, normal) = giveWayTouches[i];
            ulong key = Key(a, b);
            // Shares the key set with the solver's contacts, so several touches of one pair in a
            // step make one event.
            if (!nextContactKeys.Add(key) || contactKeys.Contains(key)) continue;
            // A Touch's normal points from A to B and a ContactEvent's from B to A, hence the
            // minus.
            contactEvents.Add(new ContactEvent(a, b, point, -normal, PointVelocity(a, point) - PointVelocity(b, point), key));
        }
        giveWayTouches.Clear();
        // Jitter keeps contacts in a hash set; sort the new ones so runs repeat exactly.
        if (contactEvents.Count - first > 1) contactEvents.Sort(first, contactEvents.Count - first, ContactOrder.Instance);
        (contactKeys, nextContactKeys) = (nextContactKeys, contactKeys);
    }

    sealed class ContactOrder : IComparer<ContactEvent>
    {
        public static readonly ContactOrder Instance = new();
        /// <summary>
        /// Keys are distinct among the events of one step, so the unstable list sort still gives
        /// one definite order.
        /// </summary>
        public int Compare(ContactEvent x, ContactEvent y) => x.Key.CompareTo(y.Key);
    }

    static JBody? BodyOf(Collider c) => c.Role == ColliderRole.Body ? c.Owner?.Body : c.OwnBody;

    static Vector3 PointVelocity(Collider c, Vector3 point)
    {
        if (c.Role == ColliderRole.Body && c.Owner != null)
        {
            var rb = c.Owner;
            // Adds the speed that turning gives the point: an angular velocity of (0, 2, 0) at (3,
            // 0, 0) from the centre adds (0, 0, -6).
            return rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, point - rb.PreStepCenter);
        }
        // Zero for a static collider, and for a kinematic one unless it was driven in this step.
        return c.KinematicVelocity;
    }

    static ulong Key(Collider a, Collider b)
    {
        // The lower id goes into the upper half, so ids 7 and 3 give the same key in either order:
        // 3 above, 7 below.
        uint lo = (uint)Math.Min(a.PhysicsId, b.PhysicsId), hi = (uint)Math.Max(a.PhysicsId, b.PhysicsId);
        return ((ulong)lo << 32) | hi;
    }

    // ---- events ----

    public void DispatchEvents()
    {
        for (int i = 0; i < exits.Count; i++) { var p = exits[i]; Deliver(p.A, p.B, Kind.Exit); Deliver(p.B, p.A, Kind.Exit); }
        for (int i = 0; i < enters.Count; i++) { var p = enters[i]; Deliver(p.A, p.B, Kind.Enter); Deliver(p.B, p.A, Kind.Enter); }
        for (int i = 0; i < stays.Count; i++) { var p = stays[i]; Deliver(p.A, p.B, Kind.Stay); Deliver(p.B, p.A, Kind.Stay); }
        for (int i = 0; i < contactEvents.Count; i++)
        {
            var e = contactEvents[i];
            DeliverContact(e.A, new Contact(e.B, e.A, e.Point, e.Normal, e.RelativeVelocity));
            // The other side sees the same touch mirrored, so both the normal and the relative
            // velocity change sign.
            DeliverContact(e.B, new Contact(e.A, e.B, e.Point, -e.Normal, -e.RelativeVelocity));
        }
        exits.Clear(); enters.Clear(); stays.Clear(); contactEvents.Clear();
    }

    void Deliver(Collider self, Collider other, Kind kind)
    {
        DeliverTo(self.SceneObject, other, kind);
        var owner = self.Owner?.SceneObject;
        // The owner's object hears about its child colliders too; the comparison spares it a
        // second call when the collider sits on the body's own object.
        if (owner != null && owner != self.SceneObject) DeliverTo(owner, other, kind);
    }

    void DeliverContact(Collider self, Contact contact)
    {
        DeliverContactTo(self.SceneObject, contact);
        var owner = self.Owner?.SceneObject;
        if (owner != null && owner != self.SceneObject) DeliverContactTo(owner, contact);
    }

    // Collision callbacks reach a switched-off component too (so it can switch itself on);
    // an object that is off or removed gets none.
    void DeliverTo(SceneObject o, Collider other, Kind kind)
    {
        if (!o.ActiveInHierarchy) return;
        var list = o.Components;
        int n = list.Count;
        // A component added by a callback does not get the current event, because n was read
        // beforehand; the second test guards against a list that became shorter.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Removed || !c.Created) continue;
            // Without catching, an exception leaves DispatchEvents; with it, the failure is logged
            // and the remaining components still get the event.
            if (!scene.Engine.CatchComponentErrors) { Call(c, other, kind); continue; }
            try { Call(c, other, kind); }
            catch (Exception e) { LogFailure(c, kind.ToString(), e); }
        }
    }

    static void Call(Component c, Collider other, Kind kind)
    {
        switch (kind)
        {
            case Kind.Exit: c.TriggerExit(other); break;
            case Kind.Enter: c.TriggerEnter(other); break;
            default: c.TriggerStay(other); break;
        }
    }

    void DeliverContactTo(SceneObject o, Contact contact)
    {
        if (!o.ActiveInHierarchy) return;
        var list = o.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Removed || !c.Created) continue;
            if (!scene.Engine.CatchComponentErrors) { c.ContactBegin(contact); continue; }
            try { c.ContactBegin(contact); }
            catch (Exception e) { LogFailure(c, "contact", e); }
        }
    }

    void LogFailure(Component c, string what, Exception e) =>
        scene.Engine.Log($"trigger {what.ToLowerInvariant()} of {c.GetType().Name} on {c.SceneObject.Name} failed: {e.GetType().Name}: {e.Message}");

    public void Clear()
    {
        // Jitter bodies are not removed one by one, because the whole world is disposed below.
        // PhysicsId and nextId are left as they are, so ids stay unique afterwards.
        foreach (var rb in bodies)
        {
            if (rb.MovedHandler != null) rb.Transform.Moved -= rb.MovedHandler;
            rb.Body = null; rb.Shapes.Clear(); rb.Pending = false;
        }
        foreach (var c in colliders)
        {
            if (c.Role != ColliderRole.Static && c.MovedHandler != null) c.Transform.Moved -= c.MovedHandler;
            c.Registered = false; c.Shape = null; c.BodyShape = null; c.OwnBody = null; c.Pending = false;
        }
        // Queued items may not be registered, so the loops above can miss them; with the flag
        // still set, MarkPending would turn them away from then on.
        foreach (var c in pendingColliders) c.Pending = false;
        foreach (var rb in pendingBodies) rb.Pending = false;
        bodies.Clear(); colliders.Clear(); moving.Clear(); triggers.Clear(); byShape.Clear(); massDirty.Clear();
        pendingBodies.Clear(); pendingColliders.Clear();
        triggerPairs.Clear(); nextTriggerPairs.Clear(); triggerKeys.Clear(); nextTriggerKeys.Clear();
        contactKeys.Clear(); nextContactKeys.Clear();
        exits.Clear(); enters.Clear(); stays.Clear(); contactEvents.Clear(); giveWayTouches.Clear();
        world?.Dispose();
        world = null;
    }

    // ---- helpers ----

    internal static Bounds BoxBounds(Transform t, Vector3 center, Vector3 size)
    {
        var m = t.LocalToWorld;
        Vector3 h = size * 0.5f;
        // Inverted limits, so the first corner replaces both.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on each axis: 5 is binary 101 and gives +X,
            // -Y, +Z. Taking all eight corners keeps the box right under rotation and mirrored
            // scale.
            var corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return new Bounds(min, max);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Touches of a solid that gives way are noted for the contact events and never reach the solver.</summary>
    sealed class GiveWay(PhysicsWorld physics) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // True leaves the pair to the solver, as for shapes that belong to no known collider.
            if (!physics.byShape.TryGetValue(shapeA.ShapeId, out var a) || !physics.byShape.TryGetValue(shapeB.ShapeId, out var b)) return true;
            if (!a.GivesWay && !b.GivesWay) return true;
            // Jitter also hands over pairs a little apart, for its speculative contacts.
            if (penetration >= 0f) physics.giveWayTouches.Add(new Touch(a, b, ToNumerics(pointA), ToNumerics(normal)));
            // False discards the contact, so neither side is pushed; one collider that gives way
            // is enough for this.
            return false;
        }
    }

    /// <summary>Jitter tests only pairs with a dynamic body; triggers are ours and never reach it.</summary>
    sealed class DynamicPairsOnly : IBroadPhaseFilter
    {
        /// <summary>
        /// A kinematic collider against a static one, or two kinematic ones, are dropped here, so
        /// they make no contact events.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is RigidBodyShape sa && b is RigidBodyShape sb
            && (sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic);
    }
}
