/*
 * Runs the components that dress the ship and its surroundings (bobble, tilt, wake trail, chase
 * camera, level child, floating props) in small headless scenes and compares the resulting
 * transforms with values worked out by hand. Most tests pass Load a build callback, which fills
 * local variables while the scene loads, then advance frames of 0.02 s and read the result.
 * PropRig wraps the same steps for the waypoint tests, and the harbour camera test uses the full
 * gameplay rig instead. Frame counts stand for time, so changing Frame shifts nearly all the
 * expected distances and phases.
 */
using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Ship;

public class CosmeticTests
{
    const float Frame = 0.02f;

    /// <summary>
    /// The build callback runs inside LoadSceneNow, so variables it assigns are ready once this
    /// returns. Preferences live in memory and start empty apart from the mode key, which is set to
    /// 1; a null mode leaves them empty.
    /// </summary>
    static Engine Load(Action<Scene> build, string? mode = "Tilt")
    {
        var prefs = PreferenceStore.InMemory();
        if (mode != null) prefs.SetInt(mode, 1);
        var engine = new Engine(new EngineOptions { Prefs = prefs });
        engine.Scenes.Register("GamePlay", build);
        engine.LoadSceneNow("GamePlay");
        return engine;
    }

    static ShipController AddShip(Scene scene)
    {
        var ship = scene.CreateObject("Player");
        ship.AddComponent<ShipStatistics>();
        return ship.AddComponent<ShipController>();
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so 0.999999 lets through a
    /// difference of about 0.16 degrees.
    /// </summary>
    static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.999999f, $"expected {expected}, got {actual}");

    [Fact]
    public void BobbleWithoutControlRocksAtBaseRate()
    {
        ShipBobble? bobble = null;
        var engine = Load(s => bobble = s.CreateObject("Hull").AddComponent<ShipBobble>());
        HeadlessRunner.Run(engine, 100, Frame);
        // The phase offsets are read back from the component, so the expected angle holds whatever
        // offsets it picked between 0 and 10.
        var o = bobble!.Offset;
        Assert.InRange(o.X, 0f, 10f);
        Assert.InRange(o.Y, 0f, 10f);
        float t = 100 * Frame;
        // After 2 s the pitch phase has advanced 0.7326 * 2 = 1.465 rad and the roll phase 2.453
        // rad. The amplitudes are 0.75 and 1.5 degrees, with no yaw.
        var expected = MathX.Euler(0.75f * MathF.Sin(o.X + 0.7326f * t), 0f, 1.5f * MathF.Sin(o.Y + 1.2265f * t));
        AssertRotation(expected, bobble.Transform.LocalRotation);
    }

    [Fact]
    public void BobbleStaysWithinItsAmplitudes()
    {
        ShipBobble? bobble = null;
        var engine = Load(s => bobble = s.CreateObject("Hull").AddComponent<ShipBobble>());
        // 500 frames are 10 s, longer than the slower rocking period of 2π / 0.7326, about 8.6 s,
        // so both axes pass through their extremes.
        for (int i = 0; i < 500; i++)
        {
            HeadlessRunner.Run(engine, 1, Frame);
            var e = MathX.ToEuler(bobble!.Transform.LocalRotation);
            // DeltaAngle from zero gives a signed angle, so a small negative tilt reported as
            // nearly 360 still falls in the range. The extra 0.0001 absorbs rounding.
            Assert.InRange(MathX.DeltaAngle(0f, e.X), -0.7501f, 0.7501f);
            Assert.InRange(MathX.DeltaAngle(0f, e.Z), -1.5001f, 1.5001f);
            Assert.Equal(0f, MathX.DeltaAngle(0f, e.Y), 3);
        }
    }

    [Fact]
    public void TiltHeelsOutOfTheTurnAndFreezesWithTheController()
    {
        ShipController? control = null;
        ShipTilt? tilt = null;
        var engine = Load(s =>
        {
            control = AddShip(s);
            tilt = s.CreateObject("Model", control.SceneObject).AddComponent<ShipTilt>();
            tilt.control = control;
        });
        engine.Input.Acceleration = new Vector3(1f, 0f, 0f);
        HeadlessRunner.Run(engine, 40, Frame);
        // The heel is 12 degrees at full steering. It is stored before the controller is switched
        // off, because the last assertion needs the old value.
        float heel = control!.steering * 12f;
        Assert.True(heel > 0f);
        AssertRotation(MathX.Euler(0f, 0f, heel), tilt!.Transform.LocalRotation);
        // A positive roll about Z lifts the local X axis, so a positive Y here confirms the sign
        // of the heel and not just its size.
        var right = Vector3.Transform(Vector3.UnitX, tilt.Transform.LocalRotation);
        Assert.True(right.Y > 0f, "the right side rises in a right turn");

        control.Enabled = false;
        // Reversing the input would swing the heel to the other side if the tilt still followed
        // it, so an unchanged rotation shows that it is frozen.
        engine.Input.Acceleration = new Vector3(-1f, 0f, 0f);
        HeadlessRunner.Run(engine, 40, Frame);
        AssertRotation(MathX.Euler(0f, 0f, heel), tilt.Transform.LocalRotation);
    }

    [Fact]
    public void TiltWithoutControlLeavesTheRotation()
    {
        ShipTilt? tilt = null;
        var set = MathX.Euler(3f, 4f, 5f);
        var engine = Load(s =>
        {
            tilt = s.CreateObject("Model").AddComponent<ShipTilt>();
            // A rotation with three non-zero angles would show a reset to identity or the loss of
            // a single axis.
            tilt.Transform.LocalRotation = set;
        });
        HeadlessRunner.Run(engine, 5, Frame);
        AssertRotation(set, tilt!.Transform.LocalRotation);
    }

    [Fact]
    public void TrailOpacityIsTheControllersSpeed()
    {
        WakeTrail? driven = null, free = null;
        var engine = Load(s =>
        {
            var control = AddShip(s);
            var a = s.CreateObject("Wake");
            driven = a.AddComponent<WakeTrail>();
            a.AddComponent<ShipTrail>().control = control;
            var b = s.CreateObject("Loose Wake");
            free = b.AddComponent<WakeTrail>();
            // This trail gets no control, so its wake keeps opacity 1. That contrast shows the
            // other wake's 0 comes from its controller.
            b.AddComponent<ShipTrail>();
        });
        HeadlessRunner.Run(engine, 3, Frame);
        // The speed input is never written in this game, so the trail is invisible.
        Assert.Equal(0f, driven!.Opacity);
        Assert.Equal(1f, free!.Opacity);
    }

    [Theory]
    [InlineData(15f, 20f)]
    [InlineData(-10f, 8f)]
    [InlineData(0f, 5f)]
    public void CameraSitsBehindTheMountAndLooksAtIt(float pitch, float distance)
    {
        ShipCamera? cam = null;
        var engine = Load(s =>
        {
            var control = AddShip(s);
            var mount = s.CreateObject("Mount", control.SceneObject);
            mount.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            cam = s.CreateObject("Camera", mount).AddComponent<ShipCamera>();
            cam.control = control;
            // Both curves are expected to be read at 0, where they give exactly the distance and
            // pitch of the row. The different values at 1 would show up if another point were
            // sampled.
            cam.distance = Curve.Linear(0f, distance, 1f, distance + 10f);
            cam.angle = Curve.Linear(0f, pitch, 1f, pitch - 5f);
        });
        HeadlessRunner.Run(engine, 2, Frame);
        var t = cam!.Transform;
        float r = pitch * MathX.Deg2Rad;
        // The position is local to the mount. For pitch 15 and distance 20 it is about (0, 5.18,
        // -19.32): above and behind. A pitch of -10 puts the camera below the mount.
        VectorAssert.Near(new Vector3(0f, MathF.Sin(r), -MathF.Cos(r)) * distance, t.LocalPosition);
        AssertRotation(MathX.Euler(pitch, 0f, 0f), t.LocalRotation);
        // This compares world directions, so it also catches a position and rotation that are each
        // plausible but don't point at the mount together.
        var toMount = Vector3.Normalize(t.Parent!.Position - t.Position);
        VectorAssert.Near(toMount, t.Forward, 1e-4f);
    }

    [Fact]
    public void InTheHarbourTheCameraComesInFrontOfABuildingBehindTheShipAndGoesBackOutInOpenWater()
    {
        var rig = new HarbourFerry.Game.Tests.GamePlay.GamePlayRig().AfterMainMenu();
        rig.Load(1);
        rig.PressPlay();
        var ship = rig.Object("Player");
        var cam = rig.Object("Main Camera").Transform;
        var mount = cam.Parent!;
        // Moves the ship without changing its height, stops it so that no drift carries over, and
        // runs one frame for the camera to respond. Each call therefore shows only the first frame
        // after the jump.
        void Put(float x, float z, float heading)
        {
            ship.Transform.Position = new Vector3(x, ship.Transform.Position.Y, z);
            ship.Transform.Rotation = MathX.Euler(0f, heading, 0f);
            ship.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            rig.Frames(1);
        }
        // Open water, bow north: the camera stands its full distance off, out over the basin.
        Put(-10f, 60f, 0f);
        // Measured first because the later checks compare against this open-water distance.
        float full = Vector3.Distance(cam.Position, mount.Position);
        Assert.True(full > 20f, $"the camera stands {full:0.0} m off");
        // Bow south off the north quay: full distance would put it inside the warehouse whose face is at z = 143.
        Put(-10f, 123f, 180f);
        float near = Vector3.Distance(cam.Position, mount.Position);
        // Half the skin is the least clearance accepted in front of the wall, which leaves room
        // for small differences while still keeping the camera outside.
        Assert.True(cam.Position.Z < 143f - HarbourFerry.Game.Content.CameraObstacles.Skin / 2f, $"the camera is at z = {cam.Position.Z:0.0}, inside the warehouse");
        Assert.True(near < full - 2f, $"the camera stands {near:0.0} m off, as in open water");
        // Back in open water it eases out, not in one jump.
        Put(-10f, 60f, 180f);
        // One frame after the jump the camera must still be more than 1 m short of full distance;
        // 2 s later it must be within 0.5 m of it.
        Assert.True(Vector3.Distance(cam.Position, mount.Position) < full - 1f, "the camera jumped straight back out");
        rig.Seconds(2f);
        Assert.True(MathF.Abs(Vector3.Distance(cam.Position, mount.Position) - full) < 0.5f, "the camera did not go back out");
    }

    [Fact]
    public void CameraWithoutCurvesSaysSoAndStaysPut()
    {
        ShipCamera? cam = null;
        var engine = Load(s =>
        {
            var control = AddShip(s);
            cam = s.CreateObject("Camera").AddComponent<ShipCamera>();
            cam.control = control;
            cam.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        });
        HeadlessRunner.Run(engine, 3, Frame);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam!.Transform.LocalPosition);
        // Three frames ran, yet exactly one matching line is allowed, so the complaint must not
        // repeat every frame.
        Assert.Single(engine.RecentLog, l => l.Contains("ShipCamera"));
    }

    [Fact]
    public void RotationControlKeepsTheObjectLevelButFollowing()
    {
        SceneObject? ship = null, child = null;
        var engine = Load(s =>
        {
            ship = s.CreateObject("Ship");
            child = s.CreateObject("Arrow", ship);
            child.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            child.AddComponent<cameraRotationControl>();
        });
        ship!.Transform.Rotation = MathX.Euler(10f, 90f, 20f);
        ship.Transform.Position = new Vector3(3f, 0f, 0f);
        HeadlessRunner.Run(engine, 1, Frame);
        AssertRotation(Quaternion.Identity, child!.Transform.Rotation);
        // Only the world rotation is levelled. The position still swings with the ship's full
        // rotation, 5 m along its forward axis.
        VectorAssert.Near(ship.Transform.TransformPoint(new Vector3(0f, 0f, 5f)), child.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// A lone prop starting at the origin with its waypoints in the order given. With no arguments
    /// the waypoint list is empty, not null.
    /// </summary>
    sealed class PropRig
    {
        public readonly Engine Engine;
        public floatingProps Prop = null!;
        public readonly List<SceneObject> Points = new();

        public PropRig(float stop, params Vector3[] waypoints)
        {
            Engine = Load(s =>
            {
                foreach (var p in waypoints)
                {
                    var w = s.CreateObject($"Waypoint {Points.Count}");
                    w.Transform.Position = p;
                    Points.Add(w);
                }
                var o = s.CreateObject("Crate");
                Prop = o.AddComponent<floatingProps>();
                Prop.Stop = stop;
                // ConvertAll makes a second list holding the same objects, so adding to Points
                // later would not reach the prop.
                Prop.wayPoints = Points.ConvertAll(x => (SceneObject?)x);
            }, mode: null);
        }

        public Vector3 Position => Prop.Transform.Position;
        public void Frames(int n) => HeadlessRunner.Run(Engine, n, Frame);
    }

    [Fact]
    public void PropSailsAtOneAndAHalfMetresASecondTowardItsWaypoint()
    {
        var rig = new PropRig(1f, new Vector3(0f, 0f, 100f));
        // 50 frames are 1 s, hence 1.5 m, or 0.03 m a frame.
        rig.Frames(50);
        VectorAssert.Near(new Vector3(0f, 0f, 1.5f), rig.Position, 1e-3f);
        VectorAssert.Near(Vector3.UnitZ, rig.Prop.Transform.Forward, 1e-4f);
    }

    [Fact]
    public void PropAdvancesRoundTheLoop()
    {
        var rig = new PropRig(0.5f, new Vector3(0f, 0f, 3f), new Vector3(3f, 0f, 3f));
        // Within 0.5 m of each point after about 83 frames (2.5 m at 1.5 m/s).
        rig.Frames(110);
        Assert.Equal(1, rig.Prop.WayPointIndex);
        // The second leg takes about 85 frames, so the prop arrives near frame 169 and the index
        // wraps to 0. By frame 180 it has come back about 0.3 m, leaving X near 2.2.
        rig.Frames(70);
        Assert.Equal(0, rig.Prop.WayPointIndex);
        Assert.True(rig.Position.X > 2f, "it went to the second point before heading back");
    }

    [Fact]
    public void PropWithOneWaypointPassesThroughAndTurnsBack()
    {
        var rig = new PropRig(0.5f, new Vector3(0f, 0f, 3f));
        float farthest = 0f;
        // The waypoint is 100 frames away, so the second half of the run shows the prop passing it
        // and turning back. With one waypoint the next index is again 0.
        for (int i = 0; i < 200; i++)
        {
            rig.Frames(1);
            farthest = MathF.Max(farthest, rig.Position.Z);
            Assert.Equal(0, rig.Prop.WayPointIndex);
        }
        Assert.True(farthest > 3f, "it passes through the waypoint");
        Assert.InRange(rig.Position.Z, 2f, 4f);
    }

    [Fact]
    public void PropWithStopZeroNeverAdvances()
    {
        var rig = new PropRig(0f, new Vector3(0f, 0f, 3f), new Vector3(10f, 0f, 0f));
        // 300 frames are 9 m of travel, three times the distance to the first point, so the prop
        // has had ample time to advance if it were going to.
        rig.Frames(300);
        Assert.Equal(0, rig.Prop.WayPointIndex);
        Assert.InRange(rig.Position.Z, 2f, 4f);
    }

    [Fact]
    public void PropMovesInThreeDimensions()
    {
        var rig = new PropRig(0.1f, new Vector3(0f, 30f, 40f));
        rig.Frames(100);
        // The waypoint is 50 m away in direction (0, 0.6, 0.8); 2 s at 1.5 m/s is 3 m, giving 1.8
        // up and 2.4 ahead.
        VectorAssert.Near(new Vector3(0f, 1.8f, 2.4f), rig.Position, 1e-3f);
    }

    [Fact]
    public void PlayerHaltsThePropAndAnyExitReleasesIt()
    {
        var rig = new PropRig(1f, new Vector3(0f, 0f, 100f));
        var scene = rig.Engine.ActiveScene!;
        var ship = scene.CreateObject("Player", tag: "Player").AddComponent<BoxCollider>();
        var gull = scene.CreateObject("Gull").AddComponent<SphereCollider>();
        rig.Frames(10);
        // The trigger methods are called directly, so the result doesn't depend on the colliders
        // overlapping. The untagged gull must not halt the prop; the object tagged Player must.
        rig.Prop.TriggerEnter(gull);
        Assert.False(rig.Prop.stopTransform);
        rig.Prop.TriggerEnter(ship);
        Assert.True(rig.Prop.stopTransform);
        var halted = rig.Position;
        rig.Frames(20);
        Assert.Equal(halted, rig.Position);
        // The other collider leaves while the ship is still there: the prop goes on.
        rig.Prop.TriggerExit(gull);
        Assert.False(rig.Prop.stopTransform);
        rig.Frames(20);
        Assert.True(rig.Position.Z > halted.Z);
    }

    [Fact]
    public void PropWithoutWaypointsSaysSoAndStays()
    {
        var rig = new PropRig(1f);
        rig.Frames(10);
        Assert.Equal(Vector3.Zero, rig.Position);
        Assert.Single(rig.Engine.RecentLog, l => l.Contains("no waypoints"));
    }
}
