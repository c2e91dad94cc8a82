/*
 * Runs the physics of a headless engine in scenes of a few hulls, boxes, capsules and spheres, and
 * compares what comes out with figures worked by hand. A test passes a build delegate to Load,
 * which fills the scene and sets the test's captured locals, then advances whole fixed steps with
 * Steps and reads bodies or logs afterwards. FixedHook puts a test's forces and moves inside the
 * step, while CollisionLog and EventCounter record the callbacks that come back. Load makes a new
 * engine per call, so tests share no scene. The arithmetic leans on the shapes and drag that Hull
 * sets up, so a change there moves the expected numbers of many tests.
 */
using System.Numerics;

namespace HarbourFerry.Platform.Tests;

/// <summary>Records collision callbacks with the physics step they arrived in.</summary>
sealed class CollisionLog : Component
{
    /// <summary>
    /// Kept in arrival order, which tests rely on when they read the first, the last or the nth
    /// entry. The step is read as the callback runs, so an enter and the first stay of a pair can
    /// carry the same number.
    /// </summary>
    public readonly List<(string what, string other, long step)> Events = new();
    public readonly List<Contact> Contacts = new();
    long StepNow => Scene.Physics.StepCount;
    protected internal override void TriggerEnter(Collider other) => Events.Add(("enter", other.SceneObject.Name, StepNow));
    protected internal override void TriggerStay(Collider other) => Events.Add(("stay", other.SceneObject.Name, StepNow));
    protected internal override void TriggerExit(Collider other) => Events.Add(("exit", other.SceneObject.Name, StepNow));
    /// <summary>
    /// Logs the touch twice: by name, so it can be counted and ordered beside the trigger events,
    /// and as the Contact itself, so a test can check normal, point and relative velocity.
    /// </summary>
    protected internal override void ContactBegin(Contact c) { Events.Add(("contact", c.Other.SceneObject.Name, StepNow)); Contacts.Add(c); }
    public int Count(string what) => Events.Count(e => e.what == what);
}

/// <summary>Runs a test's code in every fixed step.</summary>
sealed class FixedHook : Component
{
    /// <summary>
    /// Set by the build delegate straight after the component is added, so it is in place before
    /// the first step. While it is null the step does nothing.
    /// </summary>
    public Action<FixedHook>? OnFixed;
    protected internal override void FixedStep() => OnFixed?.Invoke(this);
}

public sealed class PhysicsTests
{
    /// <summary>
    /// Seconds in one physics step. The numbers worked out below take it as 0.02: a hull at 5 m/s
    /// covers 0.1 m a step, and 50 steps make one second.
    /// </summary>
    const float H = GameTime.FixedStep;

    /// <summary>
    /// The build delegate has run by the time this returns, which is why tests declare their locals
    /// as null! and use them straight after. Pass a list as log to collect the engine's messages;
    /// without one no sink is set.
    /// </summary>
    static Engine Load(Action<Scene> build, List<string>? log = null)
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory(), LogSink = log == null ? null : log.Add });
        engine.Scenes.Register("GamePlay", build);
        Assert.True(engine.LoadSceneNow("GamePlay"));
        return engine;
    }

    /// <summary>
    /// Each step is given exactly H as its frame time, so n is the number of fixed steps run and
    /// tests can multiply by it.
    /// </summary>
    static void Steps(Engine e, int n) => HeadlessRunner.Run(e, n, H);

    /// <summary>
    /// Makes a dynamic body with a 2 x 1 x 6 box round its origin, so with no turn the bow is at z
    /// + 3, the stern at z - 3 and the sides at x - 1 and x + 1. Gravity is off unless asked for,
    /// which lets a hull keep its height with nothing under it.
    /// </summary>
    static RigidBody Hull(Scene s, string name, Vector3 at, float mass = 1000f, bool gravity = false)
    {
        var o = s.CreateObject(name, tag: "Player");
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        // Zero angular drag lets a test predict the turn rate from torque alone; tests that want
        // drag set it again after this call. Linear drag is left at its default, which the
        // constant-speed tests below expect not to slow the hull.
        rb.Mass = mass; rb.UseGravity = gravity; rb.AngularDrag = 0f;
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 6f);
        return rb;
    }

    /// <summary>
    /// Makes a box with no rigid body, solid or trigger. The position is the box's centre, so a
    /// wall at z 8 that is 1 deep has its near face at z 7.5.
    /// </summary>
    static SceneObject StaticBox(Scene s, string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = s.CreateObject(name);
        // Two static colliders are never reported to each other, so an object that must be noticed
        // by a static zone has to be made without this flag.
        o.IsStatic = true;
        o.Transform.Position = at;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size; b.IsTrigger = trigger;
        return o;
    }

    // ---- forces ----

    [Theory]
    [InlineData(1f, 1f, -1)]   // right side pushed forward: bow swings left
    [InlineData(-1f, 1f, 1)]   // left side pushed forward: bow swings right
    [InlineData(1f, -1f, 1)]   // right side pushed back: bow swings right
    [InlineData(0f, 1f, 0)]    // through the centre: no turn
    public void ForceAtPointTurnsTheHullTheRightWay(float side, float push, int yawSign)
    {
        // Force is along world z and the arm along x, so the torque about y is minus arm times
        // force: side 1 and push 1 give -500 N·m, a negative yaw, which carries the bow towards
        // -x.
        RigidBody rb = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            s.CreateObject("Driver").AddComponent<FixedHook>().OnFixed = _ =>
                rb.AddForceAtPosition(new Vector3(0f, 0f, 500f * push), rb.Transform.TransformPoint(new Vector3(side, 0f, 0f)));
        });
        Steps(e, 10);
        // Box 2 x 1 x 6, 1000 kg: I_yy = m (w² + d²) / 12; torque 500 N·m for 10 steps.
        float iyy = 1000f * (4f + 36f) / 12f;
        // With side 1: 500 x 10 x 0.02 / 3333.3 = 0.03 rad/s. The hull turns by only a few
        // thousandths of a radian meanwhile, so the arm can be treated as constant within four
        // decimals.
        float expected = yawSign * 500f * MathF.Abs(side) * 10f * H / iyy;
        Assert.Equal(expected, rb.AngularVelocity.Y, 4);
        Assert.Equal(0f, rb.AngularVelocity.X, 5);
        Assert.Equal(0f, rb.AngularVelocity.Z, 5);
        float forwardX = rb.Transform.Forward.X;
        // Sign(0) cannot be asked of a float that may hold a tiny remainder, so the no-turn row is
        // compared with a tolerance instead.
        if (yawSign == 0) Assert.Equal(0f, forwardX, 5);
        else Assert.Equal(yawSign, MathF.Sign(forwardX));
        // The push moves the hull the same way wherever it is applied: 500 x 10 x 0.02 / 1000 =
        // 0.1 m/s for each row with push 1.
        Assert.Equal(push * 500f * 10f * H / 1000f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void TorqueAndForceAreClearedAfterEachStep()
    {
        RigidBody rb = null!;
        int calls = 0;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            s.CreateObject("Driver").AddComponent<FixedHook>().OnFixed = _ =>
            {
                // The counter lets the push through in the first step only. If forces were carried
                // over, the five later steps would go on adding speed.
                if (calls++ == 0) { rb.AddForce(new Vector3(1000f, 0f, 0f)); rb.AddTorque(new Vector3(0f, 100f, 0f)); }
            };
        });
        Steps(e, 1);
        var v1 = rb.Velocity; var w1 = rb.AngularVelocity;
        Steps(e, 5);
        // 1000 N on 1000 kg for one step gives 0.02 m/s. The later checks compare with the values
        // saved after that step, so they hold only if nothing was added or lost since.
        Assert.Equal(1000f * H / 1000f, v1.X, 5);
        Assert.True(w1.Y > 0f);
        Assert.Equal(v1.X, rb.Velocity.X, 5);
        Assert.Equal(w1.Y, rb.AngularVelocity.Y, 5);
    }

    [Fact]
    public void ABodyGivenAnInertiaBoxTurnsAsThatBoxWouldWhateverItsShapes()
    {
        // The same torque once on: a plain 4 x 2 x 12 box, a shorter box told to turn as that one, and the shorter box alone.
        var bodies = new RigidBody[3];
        var e = Load(s =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Hulls stand 40 m apart so that none touches another and the torque is the only
                // thing that turns them.
                bodies[i] = Hull(s, $"Hull {i}", new Vector3(i * 40f, 0f, 0f));
                // Only the first hull has the 12 m box as its shape; the other two share the 8 m
                // one, so any difference between those two comes from InertiaBox.
                bodies[i].SceneObject.GetComponent<BoxCollider>()!.Size = i == 0 ? new Vector3(4f, 2f, 12f) : new Vector3(4f, 2f, 8f);
            }
            bodies[1].InertiaBox = new Vector3(4f, 2f, 12f);
            int calls = 0;
            s.CreateObject("Driver").AddComponent<FixedHook>().OnFixed = _ =>
            {
                // All three get the torque in the same single step, so their turn rates can be
                // compared directly as the inverse of their inertia.
                if (calls++ == 0) foreach (var b in bodies) b.AddTorque(new Vector3(0f, 5000f, 0f));
            };
        });
        Steps(e, 3);
        float plain = bodies[0].AngularVelocity.Y, told = bodies[1].AngularVelocity.Y, shorter = bodies[2].AngularVelocity.Y;
        Assert.True(plain > 0f);
        // The tolerance is relative because the rates are small: 5000 x 0.02 / 13333 is about
        // 0.0075 rad/s, and a fixed number of decimals would prove little.
        Assert.True(MathF.Abs(told - plain) < plain * 1e-4f, $"told to turn as the long box: {told}, the long box: {plain}");
        // Inertia about y is 1000 x (16 + 144) / 12 = 13333 for the long box and 1000 x (16 + 64)
        // / 12 = 6667 for the short one, so the short hull should turn twice as fast; 1.5 leaves
        // room.
        Assert.True(shorter > plain * 1.5f, $"the short box alone should turn faster: {shorter} against {plain}");
    }

    [Fact]
    public void VelocityReadInAFixedStepIsTheStartOfStepValueAndTheForceActsInThatStep()
    {
        RigidBody rb = null!;
        var readings = new List<(float before, float after)>();
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero, mass: 10f);
            s.CreateObject("Driver").AddComponent<FixedHook>().OnFixed = _ =>
            {
                float before = rb.Velocity.Z;
                rb.AddForce(new Vector3(0f, 0f, 100f));
                // A force through the centre of mass adds no torque, so it sums with the plain
                // AddForce above to 200 N.
                rb.AddForceAtPosition(new Vector3(0f, 0f, 100f), rb.WorldCenterOfMass);
                // Velocity is read again after both forces were added, to show that they are
                // gathered for the step and not applied at the call.
                readings.Add((before, rb.Velocity.Z));
            };
        });
        Steps(e, 4);
        Assert.Equal(4, readings.Count);
        // 200 x 0.02 / 10 = 0.4 m/s a step, so the readings should be 0, 0.4, 0.8 and 1.2, and the
        // speed after the fourth step 1.6.
        float dv = 200f * H / 10f;
        for (int i = 0; i < readings.Count; i++)
        {
            // Compared without tolerance, since adding a force must leave the velocity untouched
            // until the step moves the body.
            Assert.Equal(readings[i].before, readings[i].after);
            Assert.Equal(i * dv, readings[i].before, 5);
        }
        Assert.Equal(4 * dv, rb.Velocity.Z, 5);
    }

    [Theory]
    [InlineData(0.5f, 10f, 50)]
    [InlineData(2f, 3f, 100)]
    [InlineData(0f, 7f, 20)]
    [InlineData(60f, 5f, 3)]   // drag × step above 1 stops the body at once
    public void DragScalesVelocityOncePerStep(float drag, float v0, int n)
    {
        RigidBody rb = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Drag = drag;
            rb.Velocity = new Vector3(v0, 0f, 0f);
        });
        Steps(e, n);
        // Each step multiplies the speed by 1 - drag x H, held between 0 and 1. Drag 0.5 gives
        // 0.99 a step, so 10 m/s falls to about 6.05 after 50; drag 60 gives 1 - 1.2, which is
        // clamped to 0 so the hull stops and doesn't reverse.
        float expected = v0 * MathF.Pow(MathX.Clamp01(1f - drag * H), n);
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 6);
    }

    [Fact]
    public void AngularDragScalesAngularVelocityOncePerStep()
    {
        RigidBody rb = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.AngularDrag = 1.5f;
            rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        });
        Steps(e, 40);
        // The factor is 1 - 1.5 x 0.02 = 0.97 a step, and 2 x 0.97^40 is about 0.59 rad/s.
        Assert.Equal(2f * MathF.Pow(1f - 1.5f * H, 40), rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void GravityPullsOnlyBodiesThatUseIt()
    {
        RigidBody falling = null!, floating = null!;
        var e = Load(s =>
        {
            falling = Hull(s, "A", new Vector3(0f, 10f, 0f), gravity: true);
            floating = Hull(s, "B", new Vector3(20f, 10f, 0f), gravity: false);
        });
        Steps(e, 50);
        // Fifty steps are one second, so the speed is -9.81 m/s. Velocity is checked and not
        // height, because the distance fallen depends on the order in which a step updates speed
        // and position.
        Assert.Equal(-9.81f * 50 * H, falling.Velocity.Y, 3);
        // No tolerance: a body without gravity or forces must not drift in height at all.
        Assert.Equal(10f, floating.Transform.Position.Y);
    }

    // ---- centre of mass ----

    [Fact]
    public void BodyTurnsAboutItsCentreOfMass()
    {
        RigidBody rb = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", new Vector3(0f, 5f, 0f));
            // The centre lies 1 m below the origin, so the spin has to carry the origin round it
            // and leave the point (0, 4, 0) where it is.
            rb.CenterOfMass = new Vector3(0f, -1f, 0f);
            rb.AngularVelocity = new Vector3(0f, 0f, 1f);
        });
        Steps(e, 1);
        // Checked exactly after one step, before rounding has had time to build up; the 40-step
        // check below allows for a small error.
        Assert.Equal(new Vector3(0f, 4f, 0f), rb.WorldCenterOfMass);
        Steps(e, 39);
        // After 0.8 rad about z through (0, 4, 0), the origin sits on the unit circle round that point.
        var pivot = rb.WorldCenterOfMass;
        Assert.Equal(0f, Vector3.Distance(pivot, new Vector3(0f, 4f, 0f)), 4);
        var origin = rb.Transform.Position;
        Assert.Equal(1f, Vector3.Distance(origin, pivot), 4);
        // The origin starts straight above the pivot, and a positive turn about z moves it towards
        // -x, to (-sin a, cos a) from the pivot. Negating x makes Atan2 return a itself, here 40 x
        // 0.02 x 1 = 0.8.
        float angle = MathF.Atan2(-(origin.X - pivot.X), origin.Y - pivot.Y);
        Assert.Equal(0.8f, angle, 2);
        Assert.Equal(rb.Transform.TransformPoint(rb.CenterOfMass), pivot);
    }

    [Fact]
    public void ForceAtTheCentreOfMassDoesNotTurnAnOffsetBody()
    {
        RigidBody rb = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            // Offset on two axes, so a force along x would give torque about both y and z if its
            // arm were taken from the origin instead of the centre of mass.
            rb.CenterOfMass = new Vector3(0f, -0.5f, 1f);
            s.CreateObject("Driver").AddComponent<FixedHook>().OnFixed = _ =>
                rb.AddForceAtPosition(new Vector3(300f, 0f, 0f), rb.Transform.TransformPoint(new Vector3(0f, -0.5f, 1f)));
        });
        Steps(e, 20);
        // Exactly zero is expected: the point is built with the same local offset as the centre,
        // so the arm vanishes and nothing is left to round.
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(300f * 20 * H / 1000f, rb.Velocity.X, 4);
    }

    // ---- freeze y ----

    [Fact]
    public void FrozenHeightHoldsExactlyUnderRandomForcesAndAWallHit()
    {
        RigidBody rb = null!;
        // A fixed seed gives the same forces on every run, so a failure can be repeated.
        var random = new Random(7);
        float y0 = 0.37f;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", new Vector3(0f, y0, 0f), gravity: true);
            rb.FreezePositionY = true;
            rb.AngularDrag = 2f; rb.Drag = 0.2f;
            StaticBox(s, "Wall", new Vector3(0f, 0f, 15f), new Vector3(40f, 6f, 1f));
            s.CreateObject("Driver").AddComponent<FixedHook>().OnFixed = _ =>
            {
                // A random point inside the hull's own box: x within 1, y within 0.5 and z within
                // 3 of the centre. Off-centre pushes tilt the hull as well, which must not leak
                // into its height.
                var p = rb.Transform.TransformPoint(new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() - 0.5f, random.NextSingle() * 6f - 3f));
                // The z force runs from -2000 to 6000 N and so averages 2000 forwards, which
                // drives the hull to the wall. The vertical part reaches 10000 N either way, on
                // top of gravity.
                var f = new Vector3(random.NextSingle() * 4000f - 2000f, random.NextSingle() * 20000f - 10000f, random.NextSingle() * 8000f - 2000f);
                rb.AddForceAtPosition(f, p);
            };
        });
        // Added after loading, so a component joined to a live scene must get callbacks too. It
        // proves that the wall was hit; without that the run would say nothing about contacts and
        // height.
        var wall = e.ActiveScene!.Find("Wall")!.AddComponent<CollisionLog>();
        for (int i = 0; i < 10_000; i++)
        {
            Steps(e, 1);
            // Checked after each single step and without tolerance, so that a height that slips
            // and is put back later is still caught.
            Assert.Equal(y0, rb.Transform.Position.Y);
        }
        Assert.True(wall.Count("contact") > 0, "the hull never reached the wall");
    }

    // ---- walls ----

    [Theory]
    [InlineData(10f, 0.3f)]
    [InlineData(40f, 0.3f)]
    [InlineData(10f, 2f)]
    public void SolidWallStopsTheHullWithoutTunnelling(float speed, float thickness)
    {
        RigidBody rb = null!;
        float wallFront = 10f;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Velocity = new Vector3(0f, 0f, speed);
            // The centre is set back by half the thickness, which keeps the near face at wallFront
            // for both thicknesses.
            StaticBox(s, "Wall", new Vector3(0f, 0f, wallFront + thickness / 2f), new Vector3(20f, 4f, thickness));
        });
        // Tracks the furthest the bow gets after any step. The resting place alone would miss a
        // hull that sank in and was pushed out again.
        float deepest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            Steps(e, 1);
            deepest = MathF.Max(deepest, rb.Transform.Position.Z + 3f);
        }
        // At 40 m/s the hull moves 0.8 m a step, more than the 0.3 m wall is thick, so without a
        // guard it could pass between two steps. The bow may sink in by less than 0.25 m in
        // passing.
        Assert.True(deepest < wallFront + MathF.Min(0.25f, thickness), $"bow reached z {deepest}");
        // After 150 steps the hull has settled, so the limit is tighter: 5 cm into the wall. The
        // bow starts 7 m away and at 10 m/s arrives after about 35 steps.
        Assert.True(rb.Transform.Position.Z + 3f < wallFront + 0.05f, $"bow rests at {rb.Transform.Position.Z + 3f}");
        Assert.True(rb.Velocity.Z <= 0.01f);
    }

    // ---- triggers ----

    [Fact]
    public void TriggerEnterStaysOncePerStepThenExitInOrder()
    {
        RigidBody rb = null!;
        CollisionLog dock = null!, ship = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", new Vector3(0f, 0f, -10f));
            rb.Velocity = new Vector3(0f, 0f, 5f);
            ship = rb.SceneObject.AddComponent<CollisionLog>();
            dock = StaticBox(s, "Dock", Vector3.Zero, new Vector3(6f, 4f, 4f), trigger: true).AddComponent<CollisionLog>();
        });
        Steps(e, 250);
        // Both sides of the pair get the same sequence, each naming the other object.
        foreach (var (log, other) in new[] { (dock, "Player"), (ship, "Dock") })
        {
            Assert.All(log.Events, ev => Assert.Equal(other, ev.other));
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            Assert.Equal("enter", log.Events[0].what);
            Assert.Equal("exit", log.Events[^1].what);
            var stays = log.Events.Where(ev => ev.what == "stay").Select(ev => ev.step).ToList();
            long enterStep = log.Events[0].step, exitStep = log.Events[^1].step;
            // A stay for every step of the overlap, the enter's step included, and none once it has ended.
            Assert.Equal(Enumerable.Range((int)enterStep, (int)(exitStep - enterStep)).Select(i => (long)i), stays);
        }
        // Bow at z −7 moving 0.1 m a step meets the box face at z −2 after 50 steps; the stern at z −13 leaves z 2 after 150.
        Assert.InRange(dock.Events[0].step, 49, 51);
        Assert.InRange(dock.Events[^1].step, 149, 151);
    }

    [Fact]
    public void SwitchingTheTriggerOffEndsThePairAndOnStartsItAgain()
    {
        CollisionLog ship = null!;
        SceneObject dock = null!;
        var e = Load(s =>
        {
            var rb = Hull(s, "Player", Vector3.Zero);
            ship = rb.SceneObject.AddComponent<CollisionLog>();
            dock = StaticBox(s, "Dock", Vector3.Zero, new Vector3(10f, 4f, 10f), trigger: true);
        });
        Steps(e, 4);
        // The enter and the first stay come in the same step, so four steps give five entries. The
        // positions used below, 5 for the exit and 6 for the new enter, follow from that count.
        Assert.Equal(new[] { "enter", "stay", "stay", "stay", "stay" }, ship.Events.Select(ev => ev.what));
        dock.SetActive(false);
        Steps(e, 3);
        Assert.Equal("exit", ship.Events[5].what);
        // Three steps pass while the trigger is off, yet one entry is added: the exit is sent once
        // and the stays end with it.
        Assert.Equal(6, ship.Events.Count);
        dock.SetActive(true);
        Steps(e, 2);
        Assert.Equal(new[] { "enter", "stay", "stay" }, ship.Events.Skip(6).Select(ev => ev.what));
    }

    [Fact]
    public void RemovingTheOtherSideOrDisablingTheColliderSendsOneExit()
    {
        CollisionLog dockLog = null!;
        SceneObject swimmer = null!;
        BoxCollider hullBox = null!;
        var e = Load(s =>
        {
            var rb = Hull(s, "Player", Vector3.Zero);
            hullBox = rb.SceneObject.GetComponent<BoxCollider>()!;
            dockLog = StaticBox(s, "Dock", Vector3.Zero, new Vector3(10f, 4f, 10f), trigger: true).AddComponent<CollisionLog>();
            swimmer = s.CreateObject("Swimmer");
            // Inside the dock's zone, which reaches x 5, but clear of the hull's side at x 1, so
            // the two overlaps with the dock end independently.
            swimmer.Transform.Position = new Vector3(3f, 0f, 0f);
            swimmer.AddComponent<CapsuleCollider>();
        });
        Steps(e, 3);
        Assert.Equal(2, dockLog.Count("enter"));
        // The swimmer is taken out of the scene between steps; the dock must still get an exit
        // that carries the removed object's name.
        e.ActiveScene!.RemoveNow(swimmer);
        Steps(e, 2);
        Assert.Single(dockLog.Events, ev => ev.what == "exit" && ev.other == "Swimmer");
        hullBox.Enabled = false;
        Steps(e, 2);
        Assert.Single(dockLog.Events, ev => ev.what == "exit" && ev.other == "Player");
        // Checked last so that neither departure sent a second exit in the steps after it.
        Assert.Equal(2, dockLog.Count("exit"));
    }

    [Fact]
    public void EventsReachTheColliderObjectAndItsBodyObject()
    {
        CollisionLog hullLog = null!, sensorLog = null!, buoyLog = null!;
        var e = Load(s =>
        {
            var rb = Hull(s, "Player", Vector3.Zero);
            hullLog = rb.SceneObject.AddComponent<CollisionLog>();
            // The sensor is a child of the hull with no rigid body of its own, so its collider
            // belongs to the hull's body and its events go to both objects.
            var sensor = s.CreateObject("Sensor", rb.SceneObject);
            sensor.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            var box = sensor.AddComponent<BoxCollider>(); box.IsTrigger = true;
            sensorLog = sensor.AddComponent<CollisionLog>();
            var buoy = s.CreateObject("Buoy");
            // The buoy spans z 3.7 to 4.7, beyond the bow at 3, so it meets the sensor but not the
            // hull's own box. An enter in the hull's log can thus have come only through the
            // sensor.
            buoy.Transform.Position = new Vector3(0f, 0f, 4.2f);
            buoy.AddComponent<SphereCollider>().Radius = 0.5f;
            buoyLog = buoy.AddComponent<CollisionLog>();
        });
        Steps(e, 2);
        Assert.Equal(new[] { ("enter", "Buoy") }, sensorLog.Events.Where(ev => ev.what == "enter").Select(ev => (ev.what, ev.other)));
        Assert.Equal(new[] { ("enter", "Buoy") }, hullLog.Events.Where(ev => ev.what == "enter").Select(ev => (ev.what, ev.other)));
        // The buoy is told of the object that holds the collider, the sensor, and not of the body
        // it is attached to.
        Assert.Equal(new[] { ("enter", "Sensor") }, buoyLog.Events.Where(ev => ev.what == "enter").Select(ev => (ev.what, ev.other)));
        // The sensor never reports its own hull.
        Assert.DoesNotContain(sensorLog.Events, ev => ev.other == "Player");
    }

    [Fact]
    public void TwoStaticCollidersNeverReportButAMovedOneDoes()
    {
        CollisionLog zone = null!;
        SceneObject prop = null!;
        var e = Load(s =>
        {
            zone = StaticBox(s, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<CollisionLog>();
            StaticBox(s, "Quay", Vector3.Zero, new Vector3(8f, 1f, 8f));
            // Has neither a rigid body nor the static flag, so code may move it and the static
            // zone should then notice it.
            prop = s.CreateObject("Prop");
            prop.Transform.Position = new Vector3(20f, 0f, 0f);
            prop.AddComponent<SphereCollider>();
        });
        Steps(e, 3);
        // The quay lies across the zone from the start, so an empty log shows that overlapping
        // static pairs are left out; the prop is still 20 m away.
        Assert.Empty(zone.Events);
        prop.Transform.Position = new Vector3(1f, 0f, 0f);
        Steps(e, 2);
        Assert.Equal(new[] { ("enter", "Prop"), ("stay", "Prop"), ("stay", "Prop") }, zone.Events.Select(ev => (ev.what, ev.other)));
    }

    // ---- contacts ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the wall made first: Jitter orders the pair the other way
    public void ContactBeginsOncePerTouchAndAgainAfterSeparating(bool wallFirst)
    {
        RigidBody rb = null!;
        CollisionLog ship = null!, wall = null!;
        var e = Load(s =>
        {
            if (wallFirst) wall = StaticBox(s, "Wall", new Vector3(0f, 0f, 8f), new Vector3(20f, 4f, 1f)).AddComponent<CollisionLog>();
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Velocity = new Vector3(0f, 0f, 8f);
            ship = rb.SceneObject.AddComponent<CollisionLog>();
            if (!wallFirst) wall = StaticBox(s, "Wall", new Vector3(0f, 0f, 8f), new Vector3(20f, 4f, 1f)).AddComponent<CollisionLog>();
        });
        // The bow covers the 4.5 m to the wall at 8 m/s in about 28 steps, which leaves some 70
        // steps of leaning in which a repeated contact would show.
        Steps(e, 100);   // hits, then rests against the wall
        Assert.Equal(1, ship.Count("contact"));
        Assert.Equal(1, wall.Count("contact"));
        var c = ship.Contacts[0];
        Assert.Equal("Wall", c.Other.SceneObject.Name);
        Assert.Equal("Player", c.This.SceneObject.Name);
        Assert.True(c.Normal.Z < -0.9f, $"normal {c.Normal} should point from the wall to the hull");
        // Relative velocity is this side's minus the other's: 8 - 0 for the hull, and the opposite
        // for the wall.
        Assert.Equal(8f, c.RelativeVelocity.Z, 1);
        Assert.InRange(c.Point.Z, 7f, 7.7f);
        // Each side sees the same touch mirrored, with equal and opposite normal and velocity,
        // whichever collider was made first.
        Assert.Equal(-c.Normal, wall.Contacts[0].Normal);
        Assert.Equal(-c.RelativeVelocity, wall.Contacts[0].RelativeVelocity);

        rb.Velocity = new Vector3(0f, 0f, -4f);
        // Half a second at 4 m/s backs the hull off about 2 m, enough to end the touch, and
        // parting must not count as a contact.
        Steps(e, 25);
        Assert.Equal(1, ship.Count("contact"));
        rb.Velocity = new Vector3(0f, 0f, 4f);
        // The way back is 2 m, about 25 steps; the rest lets the hull settle again, with one more
        // contact expected on each side.
        Steps(e, 50);
        Assert.Equal(2, ship.Count("contact"));
        Assert.Equal(2, wall.Count("contact"));
    }

    [Fact]
    public void TriggersNeverTouchAndSolidsNeverOverlapTriggerReports()
    {
        RigidBody rb = null!;
        CollisionLog ship = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Velocity = new Vector3(0f, 0f, 5f);
            ship = rb.SceneObject.AddComponent<CollisionLog>();
            StaticBox(s, "Gate", new Vector3(0f, 0f, 8f), new Vector3(20f, 4f, 1f), trigger: true);
        });
        // The hull travels 20 m, and its stern clears the gate's far face at z 8.5 after about 115
        // steps, so the whole passage is seen.
        Steps(e, 200);
        Assert.Equal(0, ship.Count("contact"));
        // Unchanged speed shows that the gate gave no push, as a solid box in its place would have
        // stopped the hull.
        Assert.Equal(5f, rb.Velocity.Z, 4);
        Assert.Equal(1, ship.Count("enter"));
        Assert.Equal(1, ship.Count("exit"));
    }

    [Fact]
    public void DisabledColliderNeitherTouchesNorReports()
    {
        RigidBody rb = null!;
        CollisionLog ship = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Velocity = new Vector3(0f, 0f, 5f);
            ship = rb.SceneObject.AddComponent<CollisionLog>();
            StaticBox(s, "Wall", new Vector3(0f, 0f, 8f), new Vector3(20f, 4f, 1f)).GetComponent<BoxCollider>()!.Enabled = false;
            StaticBox(s, "Gate", new Vector3(0f, 0f, 20f), new Vector3(20f, 4f, 1f), trigger: true).GetComponent<BoxCollider>()!.Enabled = false;
        });
        // The bow would meet the wall's face at z 7.5 after 45 steps, so a wall that still counted
        // would stop the hull and log a contact long before the end.
        Steps(e, 150);
        Assert.Empty(ship.Events);
        Assert.Equal(5f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void KinematicColliderPushesTheHullAndIsNeverPushed()
    {
        RigidBody rb = null!;
        SceneObject swimmer = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero, mass: 500f);
            swimmer = s.CreateObject("Swimmer");
            swimmer.Transform.Position = new Vector3(-4f, 0f, 0f);
            // A capsule with no rigid body acts as a kinematic collider: code alone sets its
            // position, and the hull has to make way.
            var cap = swimmer.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f; cap.Height = 1.8f;
            s.CreateObject("Mover").AddComponent<FixedHook>().OnFixed = _ =>
                swimmer.Transform.Position += new Vector3(2f * H, 0f, 0f);
        });
        Steps(e, 150);   // 3 s at 2 m/s: the swimmer ends at x 2
        Assert.Equal(2f, swimmer.Transform.Position.X, 3);
        // The capsule's edge reaches x 2.4 and the hull is 1 m wide to each side, so a pushed hull
        // ends well beyond the 1.5 asked for.
        Assert.True(rb.Transform.Position.X > 1.5f, $"hull at {rb.Transform.Position}");
    }

    [Fact]
    public void AColliderThatGivesWayReportsItsTouchOnceAndPushesNothing()
    {
        RigidBody rb = null!;
        SceneObject swimmer = null!;
        CollisionLog ship = null!, swimmerLog = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero, mass: 500f);
            // The hull moves towards the swimmer, so the unchanged 1 m/s checked below shows that
            // the capsule neither stopped nor slowed it.
            rb.Velocity = new Vector3(1f, 0f, 0f);
            ship = rb.SceneObject.AddComponent<CollisionLog>();
            swimmer = s.CreateObject("Swimmer");
            swimmer.Transform.Position = new Vector3(4f, 0f, 0f);
            var cap = swimmer.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f; cap.Height = 1.8f; cap.GivesWay = true;
            swimmerLog = swimmer.AddComponent<CollisionLog>();
            s.CreateObject("Mover").AddComponent<FixedHook>().OnFixed = _ =>
                swimmer.Transform.Position -= new Vector3(2f * H, 0f, 0f);
        });
        // Closing at 3 m/s over the 2.6 m between face and capsule, they meet after about 43
        // steps; the swimmer then passes through the hull.
        Steps(e, 150);   // 3 s at 2 m/s towards the hull and through it
        Assert.Equal(-2f, swimmer.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Z, 3);
        Assert.Equal(1, ship.Count("contact"));
        Assert.Equal(1, swimmerLog.Count("contact"));
        var c = ship.Contacts[0];
        Assert.Equal("Swimmer", c.Other.SceneObject.Name);
        Assert.True(c.Normal.X < -0.9f, $"normal {c.Normal} should point from the swimmer to the hull");
        // Hull 1 m/s minus swimmer -2 m/s gives 3. The swimmer's part has to be worked out from
        // its moves, as it has no rigid body to hold a velocity.
        Assert.Equal(3f, c.RelativeVelocity.X, 1);
        Assert.InRange(c.Point.X, 1.7f, 2.1f);   // the hull's face meets the capsule near x 1.87
        Assert.Equal(-c.Normal, swimmerLog.Contacts[0].Normal);
    }

    // ---- code moves and drawn pose ----

    [Fact]
    public void PoseSetByCodeMovesTheBodyAndKeepsItsVelocity()
    {
        RigidBody rb = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Velocity = new Vector3(1f, 0f, 0f);
            rb.CenterOfMass = new Vector3(0f, -1f, 0f);
        });
        Steps(e, 5);
        rb.Transform.Position = new Vector3(100f, 2f, 50f);
        rb.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        // Read before any step, so the new pose must count at once. The centre is 1 m straight
        // below the origin, on the axis of the turn, so a yaw of 90 degrees leaves it at (100, 1,
        // 50).
        Assert.True(Vector3.Distance(new Vector3(100f, 1f, 50f), rb.WorldCenterOfMass) < 1e-5f);
        Steps(e, 1);
        // Velocity is kept in world axes: the hull now faces another way but still moves 0.02 m
        // along x.
        Assert.Equal(100f + H, rb.Transform.Position.X, 4);
        Assert.Equal(2f, rb.Transform.Position.Y, 4);
        Assert.Equal(50f, rb.Transform.Position.Z, 4);
        Assert.Equal(90f, rb.Transform.EulerAngles.Y, 2);
        Assert.Equal(1f, rb.Velocity.X, 5);
    }

    [Fact]
    public void DrawPoseInterpolatesBetweenTheLastTwoSteps()
    {
        RigidBody rb = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Interpolate = true;
            rb.Velocity = new Vector3(0f, 0f, 10f);
            rb.AngularVelocity = new Vector3(0f, 1f, 0f);
        });
        Steps(e, 3);
        // The pose at the start of the last step. With the latest pose it makes the pair that
        // GetDrawPose blends between, with 0 for the older and 1 for the newer.
        var before = rb.PreviousPosition;
        var latest = rb.Transform.Position;
        rb.GetDrawPose(0f, out var p0, out _);
        rb.GetDrawPose(1f, out var p1, out var r1);
        rb.GetDrawPose(0.25f, out var pq, out _);
        Assert.Equal(10f * H, latest.Z - before.Z, 4);
        Assert.Equal(before, p0);
        Assert.Equal(latest, p1);
        Assert.Equal(rb.Transform.Rotation, r1);
        // The hull moved 0.2 m in the last step, so a quarter of the way is 0.05 m past the older
        // pose.
        Assert.Equal(before.Z + 0.25f * (latest.Z - before.Z), pq.Z, 5);
        // A code move shifts both poses, so the drawn pose follows it at once.
        rb.Transform.Position += new Vector3(5f, 0f, 0f);
        rb.GetDrawPose(0f, out var shifted, out _);
        Assert.Equal(before.X + 5f, shifted.X, 5);
        rb.Interpolate = false;
        // Asked for at 0, where interpolation would give the older pose; with it off the current
        // position must come back whatever the fraction.
        rb.GetDrawPose(0f, out var plain, out _);
        Assert.Equal(rb.Transform.Position, plain);
    }

    // ---- runs repeat ----

    [Fact]
    public void RunsRepeatBitForBit()
    {
        static (Engine e, RigidBody rb, SceneObject swimmer) Make()
        {
            RigidBody rb = null!; SceneObject swimmer = null!;
            // Each engine gets its own generator with the same seed. A shared one would hand the
            // two runs different forces and they would part at once.
            var random = new Random(99);
            var e = Load(s =>
            {
                rb = Hull(s, "Player", new Vector3(0f, 0.5f, 0f), gravity: true);
                rb.FreezePositionY = true; rb.Drag = 0.3f; rb.AngularDrag = 1f;
                // Eight walls on a circle of 15 m, spaced by one radian. They hem the hull in, so
                // that contacts take part in the comparison and not just free motion.
                for (int i = 0; i < 8; i++) StaticBox(s, $"Wall{i}", new Vector3(MathF.Cos(i) * 15f, 0f, MathF.Sin(i) * 15f), new Vector3(6f, 4f, 1f));
                swimmer = s.CreateObject("Swimmer");
                swimmer.AddComponent<CapsuleCollider>();
                StaticBox(s, "Dock", new Vector3(5f, 0f, 5f), new Vector3(6f, 4f, 6f), trigger: true);
                s.CreateObject("Driver").AddComponent<FixedHook>().OnFixed = h =>
                {
                    // The numbers are drawn in a fixed order, force x, force z, then the point's
                    // x. Pushing at the stern, z -3, turns the hull as well as driving it.
                    rb.AddForceAtPosition(new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.3f) * 30000f,
                        rb.Transform.TransformPoint(new Vector3(random.NextSingle() - 0.5f, 0f, -3f)));
                    // Uses the engine's fixed time and not the machine's clock, so both runs place
                    // the swimmer alike in the same step.
                    swimmer.Transform.Position = new Vector3(MathF.Sin(h.Time.FixedTime) * 8f, 0f, 3f);
                };
            });
            return (e, rb, swimmer);
        }
        var a = Make(); var b = Make();
        for (int i = 0; i < 30; i++)
        {
            // The two engines take turns, 50 steps each, so state shared between them could also
            // make them differ. Thirty rounds make 1500 steps, or 30 s.
            Steps(a.e, 50); Steps(b.e, 50);
            // Equality is exact on purpose: a tolerance would hide a tiny difference that grows in
            // a longer run.
            Assert.Equal(a.rb.Transform.Position, b.rb.Transform.Position);
            Assert.Equal(a.rb.Transform.Rotation, b.rb.Transform.Rotation);
            Assert.Equal(a.rb.Velocity, b.rb.Velocity);
        }
        // Guards against two hulls that agree merely because neither ever moved.
        Assert.NotEqual(new Vector3(0f, 0.5f, 0f), a.rb.Transform.Position);
    }

    // ---- steady state ----

    sealed class EventCounter : Component
    {
        /// <summary>
        /// Plain counters stand in for CollisionLog here, whose lists would allocate as they grow
        /// and spoil the measurement.
        /// </summary>
        public int Stays, Contacts;
        protected internal override void TriggerStay(Collider other) => Stays++;
        protected internal override void ContactBegin(Contact c) => Contacts++;
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        RigidBody rb = null!;
        EventCounter counter = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            counter = rb.SceneObject.AddComponent<EventCounter>();
            // The near face is at z 3.1, 0.1 m ahead of the bow, so the hull reaches it early in
            // the warm-up and leans on it from then on.
            StaticBox(s, "Wall", new Vector3(0f, 0f, 3.6f), new Vector3(20f, 4f, 1f));
            StaticBox(s, "Dock", Vector3.Zero, new Vector3(10f, 4f, 10f), trigger: true);
            for (int i = 0; i < 5; i++)
            {
                var k = s.CreateObject($"Swimmer{i}");
                // The five stand at x -4 to -2 and z -4, inside the dock's zone but behind the
                // hull's stern at z -3, so they add overlaps without touching the hull.
                k.Transform.Position = new Vector3(-4f + i * 0.5f, 0f, -4f);
                k.AddComponent<CapsuleCollider>().Radius = 0.2f;
            }
        });
        var physics = e.ActiveScene!.Physics;
        var swimmer = e.ActiveScene.Find("Swimmer0")!;
        void Push()
        {
            // Equal pushes either side of the centre: the hull leans on the wall without turning.
            rb.AddForceAtPosition(new Vector3(0f, 0f, 2500f), rb.Transform.TransformPoint(Vector3.UnitX));
            rb.AddForceAtPosition(new Vector3(0f, 0f, 2500f), rb.Transform.TransformPoint(-Vector3.UnitX));
        }
        // Warm-up: the first contact, first-use allocations and growing buffers fall here, outside
        // the measured windows. Physics is stepped directly, so the rest of the engine's frame
        // isn't measured, and events have to be dispatched by hand after each step.
        for (int i = 0; i < 100; i++) { Push(); physics.Step(H); physics.DispatchEvents(); }
        // Garbage made every step shows in every window; a one-off (tier-up of a method on a loaded
        // machine) shows in a few at most, so the quietest of five windows must be empty. A pause
        // before each lets the runtime's background compiler catch up when the machine is busy.
        long fewest = long.MaxValue;
        // Stops at the first window without allocation, so a good run often needs just one.
        for (int window = 0; window < 5 && fewest > 0; window++)
        {
            if (window > 0) Thread.Sleep(100);
            int staysBefore = counter.Stays;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++)
            {
                Push();
                // Moving one capsule each step keeps the path for shapes moved by code in the
                // measurement.
                swimmer.Transform.Position = new Vector3(-4f + MathF.Sin(i * 0.05f), 0f, -4f);
                physics.Step(H);
                physics.DispatchEvents();
            }
            // The reading is taken before the assert below, so whatever that allocates isn't
            // counted.
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            // The hull is in one zone, the dock, which makes one stay a step. A missing stay would
            // mean the quiet windows came from skipped work.
            Assert.Equal(500, counter.Stays - staysBefore);
        }
        // One contact over warm-up and all windows: the hull keeps leaning on the wall, and a
        // steady touch isn't a new one.
        Assert.Equal(1, counter.Contacts);
        Assert.Equal(0, fewest);
    }

    // A trigger keeps its shape while it is off, to register again without garbage; whatever
    // changed meanwhile must still be what it tests with.
    [Theory]
    [InlineData(false, "nothing", false)]
    [InlineData(false, "size", true)]
    [InlineData(false, "scale", true)]
    [InlineData(false, "centre", true)]
    [InlineData(true, "nothing", false)]
    [InlineData(true, "size", true)]
    [InlineData(true, "scale", true)]
    [InlineData(true, "centre", true)]
    public void ATriggerSwitchedBackOnTestsWithItsSizeOfNow(bool offAtLoad, string change, bool reaches)
    {
        CollisionLog log = null!;
        SceneObject sensor = null!;
        BoxCollider box = null!;
        var e = Load(s =>
        {
            sensor = s.CreateObject("Sensor");
            box = sensor.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            log = sensor.AddComponent<CollisionLog>();
            var buoy = s.CreateObject("Buoy");
            buoy.Transform.Position = new Vector3(3f, 0f, 0f);
            buoy.AddComponent<SphereCollider>().Radius = 0.5f;
            // Switched off while the scene is still being built, so the trigger has not yet been
            // through a step. The other rows let it run for two steps first.
            if (offAtLoad) sensor.SetActive(false);
        });
        Steps(e, 2);
        if (!offAtLoad)
        {
            sensor.SetActive(false);
            Steps(e, 2);
        }
        switch (change)
        {
            // The buoy's near edge is at x 2.5. A box 6 wide reaches x 3, as the scaled one must,
            // and a box centred at x 2.5 meets the edge directly; left as it was, the box falls
            // short.
            case "size": box.Size = new Vector3(6f, 1f, 1f); break;
            case "scale": sensor.Transform.LocalScale = new Vector3(6f, 1f, 1f); break;
            case "centre": box.Center = new Vector3(2.5f, 0f, 0f); break;
        }
        sensor.SetActive(true);
        Steps(e, 2);
        // No enter may have come before the change either, so the unchanged rows fail if the
        // trigger reached the buoy at any time.
        Assert.Equal(reaches, log.Events.Any(ev => ev.what == "enter" && ev.other == "Buoy"));
    }

    // ---- shapes, bounds and bad input ----

    [Fact]
    public void BoundsFollowScaleAndRotation()
    {
        SphereCollider ball = null!; CapsuleCollider pole = null!; BoxCollider box = null!;
        Load(s =>
        {
            var a = s.CreateObject("Ball");
            a.Transform.Position = new Vector3(1f, 2f, 3f);
            a.Transform.LocalScale = new Vector3(1f, 3f, 2f);
            ball = a.AddComponent<SphereCollider>(); ball.Radius = 0.5f; ball.Center = new Vector3(0f, 1f, 0f);
            var b = s.CreateObject("Pole");
            b.Transform.Rotation = MathX.Euler(0f, 0f, 90f);
            pole = b.AddComponent<CapsuleCollider>(); pole.Radius = 0.5f; pole.Height = 4f;
            var c = s.CreateObject("Crate");
            c.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
            box = c.AddComponent<BoxCollider>(); box.Size = new Vector3(2f, 1f, 2f);
        });
        // A sphere grows by its largest scale, 0.5 x 3 = 1.5, and its centre is scaled by axis:
        // (1, 2 + 1 x 3, 3). That gives (1, 5, 3) plus and minus 1.5. Bounds are read with no step
        // run.
        Assert.Equal(new Bounds(new Vector3(-0.5f, 3.5f, 1.5f), new Vector3(2.5f, 6.5f, 4.5f)), ball.Bounds);
        var pb = pole.Bounds;
        // The turn about z lays the pole along x. Height includes the round ends, so it reaches 4
        // / 2 = 2 each way and not 2.5.
        Assert.Equal(2f, pb.Max.X, 4); Assert.Equal(-2f, pb.Min.X, 4);
        Assert.Equal(0.5f, pb.Max.Y, 4); Assert.Equal(0.5f, pb.Max.Z, 4);
        // Turned by 45 degrees, a square of half side 1 points a corner along x, at a distance of
        // the square root of 2.
        Assert.Equal(MathF.Sqrt(2f), box.Bounds.Max.X, 4);
        Assert.Equal(0.5f, box.Bounds.Max.Y, 4);
    }

    [Fact]
    public void ScaledColliderTouchesAtItsScaledSize()
    {
        CollisionLog zone = null!;
        SceneObject ball = null!;
        var e = Load(s =>
        {
            zone = StaticBox(s, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).AddComponent<CollisionLog>();
            ball = s.CreateObject("Ball");
            ball.Transform.Position = new Vector3(3f, 0f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        Steps(e, 2);
        // At radius 0.5 the ball ends at x 2.5, clear of the zone's face at x 1. The scale alone
        // then changes, so the overlap must be found without the ball having moved.
        Assert.Empty(zone.Events);
        ball.Transform.LocalScale = new Vector3(5f);   // radius 2.5 now reaches x 0.5
        Steps(e, 2);
        Assert.Equal(1, zone.Count("enter"));
    }

    [Fact]
    public void BadInputIsReportedAndIgnored()
    {
        var log = new List<string>();
        RigidBody rb = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Mass = -3f;
            var junk = s.CreateObject("Junk");
            junk.Transform.Position = new Vector3(0f, 0f, 30f);
            junk.AddComponent<BoxCollider>().Size = new Vector3(float.NaN, -1f, 2f);
        }, log);
        // These calls come between load and the first step. The bad ones must be dropped whole,
        // while the good force of 10 N is held until the step uses it.
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.PositiveInfinity, 0f, 0f));
        rb.Velocity = new Vector3(0f, float.NaN, 0f);
        rb.AddForce(new Vector3(0f, 0f, 10f));
        Steps(e, 1);
        // 10 x 0.02 / 1 = 0.2 m/s. A NaN let through by any call above would show here or in the
        // position.
        Assert.Equal(10f * H, rb.Velocity.Z, 5);   // mass fell back to 1
        Assert.True(PhysicsWorld.IsFinite(rb.Transform.Position));
        // The messages are matched by fragments: each must name the bad value or the object
        // concerned, so rewording them in the engine can break these checks.
        Assert.Contains(log, l => l.Contains("mass -3") && l.Contains("using 1"));
        Assert.Contains(log, l => l.Contains("not finite") && l.Contains("Player"));
        Assert.Contains(log, l => l.Contains("BoxCollider on Junk") && l.Contains("not a usable size"));
    }

    [Fact]
    public void RigidBodySwitchedOffLeavesItsCollidersSolidButStill()
    {
        RigidBody rb = null!;
        CollisionLog zone = null!;
        var e = Load(s =>
        {
            rb = Hull(s, "Player", Vector3.Zero);
            rb.Velocity = new Vector3(0f, 0f, 2f);
            zone = StaticBox(s, "Zone", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 4f), trigger: true).AddComponent<CollisionLog>();
        });
        Steps(e, 10);
        rb.Enabled = false;
        // Taken after the body is switched off. The hull has gone 0.4 m, so its bow is at z 3.4,
        // inside the zone that starts at z 3.
        var parked = rb.Transform.Position;
        Steps(e, 50);
        Assert.Equal(parked, rb.Transform.Position);
        Assert.Equal(1, zone.Count("enter"));   // the hull box stays in the zone as a kinematic collider
        Assert.Equal(0, zone.Count("exit"));
        rb.Enabled = true;
        Steps(e, 20);
        // Twenty steps at the kept 2 m/s give 0.8 m; a body restarted from rest would not move at
        // all.
        Assert.True(rb.Transform.Position.Z > parked.Z + 0.5f, "velocity is kept across the switch");
    }
}
