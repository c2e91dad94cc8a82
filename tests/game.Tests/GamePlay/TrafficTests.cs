using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Pilots;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>The launches some levels send across the harbour: where they sail, what a hit costs, and that they never shove the ferry.</summary>
public class TrafficTests
{
    public static TheoryData<int> AllLevels() => new(Enumerable.Range(1, Levels.Count));

    /// <summary>
    /// Leaves out levels with no launches, for which the course checks would have nothing to
    /// examine; a null level compares as false and is left out as well.
    /// </summary>
    public static TheoryData<int> LevelsWithTraffic()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= Levels.Count; n++) if (Levels.Get(n)?.Traffic.Length > 0) data.Add(n);
        return data;
    }

    /// <summary>
    /// Two frames pass after play so that the launches switched on by it are already running when a
    /// test picks them up.
    /// </summary>
    static GamePlayRig Playing(int level)
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(level);
        rig.PressPlay();
        rig.Frames(2);
        return rig;
    }

    /// <summary>
    /// Includes the launches of other levels, which stay switched off, so callers filter on
    /// IsActiveAndEnabled.
    /// </summary>
    static HarbourLaunch[] Launches(GamePlayRig rig) => rig.Scene.FindComponents<HarbourLaunch>(includeInactive: true).ToArray();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_sails_its_own_launches_from_play_as_solid_metal_that_code_moves(int level)
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(level);
        rig.Frames(2);
        Assert.DoesNotContain(Launches(rig), l => l.IsActiveAndEnabled);

        rig.PressPlay();
        rig.Frames(2);
        var sailing = Launches(rig).Where(l => l.IsActiveAndEnabled).ToArray();
        // For a level without traffic both sides are 0; the maps below must then be empty and the
        // loop over the launches does nothing.
        Assert.Equal(Levels.Get(level)!.Traffic.Length, sailing.Length);
        // Both harbour maps (the HUD's and the pause dialog's) show exactly this level's launches.
        var maps = rig.Scene.FindComponents<HarbourMiniMap>(includeInactive: true);
        Assert.Equal(2, maps.Count);
        // Sequences are compared in order, so each map must list the launches in the order the
        // scene search returns them.
        foreach (var map in maps) Assert.Equal(sailing.Select(l => l.Transform), map.traffic);
        foreach (var l in sailing)
        {
            Assert.Equal("Metal", l.SceneObject.Tag);
            var solid = l.GetComponent<BoxCollider>();
            Assert.NotNull(solid);
            Assert.False(solid!.IsTrigger);
            // No rigid body on the launch or above it: its own code sets the position, and the
            // physics must not move it as well.
            Assert.Null(l.GetComponentInParent<RigidBody>());
            Assert.False(l.SceneObject.IsStatic);
            Assert.NotNull(l.model?.SceneObject.GetComponent<MeshRenderer>());

            var before = l.Position;
            rig.Seconds(3f);
            // The distance is a straight line between two moments, so a corner rounded on the way
            // shortens it. At a cruise of 4 m/s, 3 s should cover 12 m, and 9.6 m to 12.6 m is
            // accepted.
            Assert.InRange(Vector2.Distance(before, l.Position), 0.8f * 3f * l.cruise, 1.05f * 3f * l.cruise);
            // The visible model may lag or sway a little, but it has to stay within 0.2 m of the
            // position that the rules and the maps work with.
            Assert.InRange(Vector2.Distance(l.Position, new Vector2(l.model!.Position.X, l.model.Position.Z)), 0f, 0.2f);
        }
    }

    [Theory]
    [MemberData(nameof(LevelsWithTraffic))]
    public void A_launch_keeps_to_open_water_clear_of_docks_and_swimmers_and_crosses_the_route(int level)
    {
        var rig = Playing(level);
        var l = Levels.Get(level)!;
        // Keeps what a hull could strike: static, non-trigger walls and metal whose bounds reach
        // into the band within 1 m of height zero. Launches are tagged "Metal" too, but they are
        // not static, so a launch is not measured against itself.
        var solids = rig.Scene.FindComponents<Collider>(includeInactive: true)
            .Where(c => !c.IsTrigger && c.SceneObject.IsStatic && c.SceneObject.Tag is "Wall" or "Metal")
            .Select(c => c.Bounds).Where(b => b.Max.Y > -1f && b.Min.Y < 1f).ToList();
        // Without solids the course would prove nothing, and Min below throws on an empty list.
        Assert.NotEmpty(solids);
        // The ferry's start goes in front, so the leg from the start to the first stop counts as
        // part of the route.
        var route = l.Route.Select(p => new Vector2(p.X, p.Z)).Prepend(new Vector2(l.Start.X, l.Start.Z)).ToArray();

        foreach (var launch in Launches(rig).Where(x => x.IsActiveAndEnabled))
        {
            var course = launch.course;
            // The course is a closed loop: the modulo joins the last corner back to the first.
            // Four corners 120 m by 150 m apart make a lap of 540 m.
            float lap = Enumerable.Range(0, course.Length).Sum(i => Vector2.Distance(course[i], course[(i + 1) % course.Length]));
            // Samples a point for each metre of the lap, so a dangerous spot in the middle of a
            // side is found, not just one at a corner.
            for (float s = 0f; s < lap; s += 1f)
            {
                var p = launch.PointAt(s);
                float clear = solids.Min(b => Gap(b, p));
                // Room for the whole ferry between the launch and any solid, however it lies.
                Assert.True(clear >= 15f, $"level {level}: the launch's course passes {clear:0.0} m from a solid at ({p.X:0}, {p.Y:0})");
                foreach (var d in l.Pickups.Append(l.Destination))
                    Assert.True(Vector2.Distance(p, new Vector2(d.X, d.Z)) >= 40f, $"level {level}: the launch's course passes the dock at ({d.X}, {d.Z}) at ({p.X:0}, {p.Y:0})");
                foreach (var sw in l.Swimmers)
                    foreach (var (x, z) in sw.Loop)
                        Assert.True(Vector2.Distance(p, new Vector2(x, z)) >= 15f, $"level {level}: the launch's course passes {sw.Name} at ({p.X:0}, {p.Y:0})");
            }
            // The route is open and stops at its last point, while the course is closed, so only
            // the inner loop wraps round. One crossing is enough; a launch that never meets the
            // route would be no hazard to the player.
            int crossings = 0;
            for (int i = 0; i + 1 < route.Length; i++)
                for (int k = 0; k < course.Length; k++)
                    if (Cross(route[i], route[i + 1], course[k], course[(k + 1) % course.Length])) crossings++;
            Assert.True(crossings >= 1, $"level {level}: the launch never crosses the level's route");
        }
    }

    /// <summary>
    /// Distance in the water plane from a point to an axis-aligned box, and 0 inside it. For a box
    /// from 0 to 10 on both axes and the point (13, 14), dx is 3 and dz is 4, which gives 5.
    /// </summary>
    static float Gap(Bounds b, Vector2 p)
    {
        float dx = MathF.Max(MathF.Max(b.Min.X - p.X, p.X - b.Max.X), 0f);
        float dz = MathF.Max(MathF.Max(b.Min.Z - p.Y, p.Y - b.Max.Z), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// True when the segments ab and cd properly cross: c and d lie on opposite sides of ab, and a
    /// and b on opposite sides of cd. For (0,0)-(2,0) against (1,-1)-(1,1) both products are -4, so
    /// they cross. An endpoint that only touches the other line gives 0 and does not count.
    /// </summary>
    static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Cross product of pq and pr: positive with r to the left of the line from p to q,
        // negative to the right, and 0 on it.
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        return Side(a, b, c) * Side(a, b, d) < 0f && Side(c, d, a) * Side(c, d, b) < 0f;
    }

    /// <summary>
    /// The ferry against the east headland's quay (its face at x = 420) and a launch sent at it:
    /// square into its side, or along the quay face through its bow while the ferry's thrust holds
    /// it to the wall, or past it with room to spare.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, bool> QuayCases() => new()
    {
        // name, ferry x, z, heading, throttle held, the launch must stop
        { "alongside, launch square into its side", 417.9f, -60f, 0f, false, true },
        { "bow held into the quay, launch along the face", 413.9f, -60f, 90f, true, true },
        { "well off the quay, launch along the face", 398f, -60f, 0f, false, false },
    };

    [Theory]
    [MemberData(nameof(QuayCases))]
    public void A_launch_never_pushes_a_ferry_held_against_a_quay_into_it(string name, float x, float z, float heading, bool throttle, bool mustStop)
    {
        var rig = Playing(6);
        var launch = Assert.Single(Launches(rig), l => l.IsActiveAndEnabled);
        var player = rig.Object("Player");
        var body = player.GetComponent<RigidBody>()!;
        // The hull's whole box, bow included: the shaped solid lies inside it.
        var hull = ShipTrialScene.HullSize;
        Teleport(player, body, new Vector2(x, z), heading);
        // Square into the side: eastward at the ferry's middle. Along the face: southward, 4 m off it.
        launch.SetCourse(name.Contains("square")
            ? new[] { new Vector2(360f, z), new Vector2(480f, z), new Vector2(480f, z - 150f), new Vector2(360f, z - 150f) }
            : new[] { new Vector2(416f, z + 40f), new Vector2(416f, z - 150f), new Vector2(380f, z - 150f), new Vector2(380f, z + 40f) }, 0f);
        var race = rig.Object("Race").GetComponent<Button>()!;
        if (throttle) rig.InFrame(race.Press);

        float deepest = 0f, fastest = 0f;
        bool stopped = false, overlapped = false;
        for (int i = 0; i < (int)(25f / GamePlayRig.Frame); i++)
        {
            rig.Frames(1);
            // The corners of the hull's solids themselves: the raked bow stops short of the box's.
            deepest = MathF.Max(deepest, ShipAssembly.HullSolids(player).SelectMany(HarbourSolids.BoxOutline).Max(c => c.X) - 420f);
            fastest = MathF.Max(fastest, new Vector2(body.Velocity.X, body.Velocity.Z).Length());
            stopped |= launch.Waiting && launch.Speed < 0.05f;
            overlapped |= HullsOverlap(player.Transform, hull, launch, shrink: 0.1f);
        }
        Assert.True(deepest < 0.1f, $"{name}: the hull went {deepest:0.00} m into the quay");
        Assert.False(overlapped, $"{name}: the launch ran into the ferry's hull");
        // The ferry may creep under its own thrust, but nothing throws it about.
        Assert.True(fastest < 2.5f, $"{name}: the ferry was thrown at {fastest:0.0} m/s");
        Assert.Equal(mustStop, stopped);
        Assert.Equal(100, rig.Director.playerHealth);

        // Once the ferry is gone the launch sails on.
        if (throttle) rig.InFrame(() => race.Release());
        Teleport(player, body, new Vector2(300f, -20f), 0f);
        float along = launch.Position.Y + launch.Position.X;
        rig.Seconds(8f);
        Assert.False(launch.Waiting);
        Assert.InRange(launch.Speed, launch.cruise - 0.01f, launch.cruise + 0.01f);
        Assert.NotEqual(along, launch.Position.Y + launch.Position.X);
    }

    /// <summary>Ramming the launch is a hit on metal like any other: fast it costs hull, slow it does not.</summary>
    [Theory]
    [InlineData(8f, 90)]
    [InlineData(3f, 100)]
    public void Running_into_a_launch_costs_hull_only_above_the_hit_speed(float speed, int health)
    {
        var rig = Playing(6);
        var launch = Assert.Single(Launches(rig), l => l.IsActiveAndEnabled);
        var player = rig.Object("Player");
        var body = player.GetComponent<RigidBody>()!;
        // A straight stretch, the ferry coming square at the launch's side from 12 m off.
        launch.SetCourse(new[] { new Vector2(300f, -100f), new Vector2(300f, 60f), new Vector2(330f, 60f), new Vector2(330f, -100f) }, 80f);
        // The launch starts 80 m into a first side of 160 m, so it is still on the straight when
        // the ferry reaches it. Heading 90 points the bow east, at the launch's side.
        Teleport(player, body, launch.Position - new Vector2(12f, 0f), 90f);
        // Has to follow Teleport, which sets the velocity to zero.
        body.Velocity = new Vector3(speed, 0f, 0f);
        rig.Seconds(3f);
        Assert.Equal(health, rig.Director.playerHealth);
    }

    /// <summary>The drivers' rule, from what they see: a launch under way about to cross ahead makes them stop; anything else does not.</summary>
    public static TheoryData<string, float, float, float, float, int, int> GiveWayCases() => new()
    {
        // name, launch x, z (the ferry at (300, -20) heading north), launch heading, ferry speed, throttle, expected throttle
        { "crossing ahead from the right", 325f, 15f, 270f, 7f, 1, -1 },
        { "crossing ahead from the left", 270f, 20f, 90f, 7f, 1, -1 },
        { "already past, going away", 275f, 15f, 270f, 7f, 1, 1 },
        { "crossing well behind", 325f, -60f, 270f, 7f, 1, 1 },
        { "far off yet", 400f, 15f, 270f, 7f, 1, 1 },
        { "ahead while the ferry lies still with the throttle off", 310f, 0f, 270f, 0f, 0, 0 },
        { "astern into a launch crossing behind", 310f, -34f, 270f, 0f, -1, 0 },
        { "ahead while the ferry lies still and pushes off", 312f, -5f, 270f, 0f, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(GiveWayCases))]
    public void A_driver_gives_way_to_a_launch_about_to_cross_ahead(string name, float lx, float lz, float lheading, float speed, int throttle, int expected)
    {
        var rig = Playing(6);
        var launch = Assert.Single(Launches(rig), l => l.IsActiveAndEnabled);
        var player = rig.Object("Player");
        var body = player.GetComponent<RigidBody>()!;
        var boat = player.GetComponent<BoatController>()!;
        Teleport(player, body, new Vector2(300f, -20f), 0f);
        body.Velocity = new Vector3(0f, 0f, speed);
        // Headings run clockwise from north (+Z): 90 gives (1, 0) and 270 gives (-1, 0).
        var dir = new Vector2(MathF.Sin(lheading * MathX.Deg2Rad), MathF.Cos(lheading * MathX.Deg2Rad));
        // Starting 10 m into a long straight, clear of the corner where the bow swings round.
        var from = new Vector2(lx, lz) - dir * 10f;
        var side = new Vector2(dir.Y, -dir.X) * 30f;
        // A loop 200 m long and 30 m wide, entered 10 m along, which puts the launch exactly at
        // (lx, lz). For the first case the loop begins at (335, 15) and heads west, so the launch
        // stands at (325, 15).
        launch.SetCourse(new[] { from, from + dir * 200f, from + dir * 200f + side, from + side }, 10f);

        var rule = new GiveWay(rig.Scene, boat);
        // The rule takes the throttle the driver wants and returns the one to use: 1 ahead, 0 off,
        // -1 astern. No frame runs after the placing, so it judges exactly the positions and
        // speeds set above. At 7 m/s the answer to danger is astern, while a ferry lying still
        // only has its throttle cut.
        Assert.True(expected == rule.Throttle(throttle), $"{name}: expected throttle {expected}");
    }

    [Fact]
    public void A_driver_goes_on_past_a_launch_that_has_stopped_for_it()
    {
        var rig = Playing(6);
        var launch = Assert.Single(Launches(rig), l => l.IsActiveAndEnabled);
        var player = rig.Object("Player");
        var body = player.GetComponent<RigidBody>()!;
        var boat = player.GetComponent<BoatController>()!;
        // The ferry lies across the launch's bow; the launch heads west 8 m short of it.
        Teleport(player, body, new Vector2(300f, -20f), 0f);
        var from = new Vector2(322f, -20f);
        launch.SetCourse(new[] { from, from + new Vector2(-200f, 0f), from + new Vector2(-200f, 30f), from + new Vector2(0f, 30f) }, 10f);
        var rule = new GiveWay(rig.Scene, boat);
        body.Velocity = new Vector3(0f, 0f, 1.5f);
        // Asked before any frame has run, while the launch is still under way, so the driver has
        // to back off.
        Assert.Equal(-1, rule.Throttle(1));

        rig.Seconds(2.5f);
        Assert.True(launch.Waiting);
        // Waiting alone is not enough for the driver to go on: the launch must also have slowed
        // below the rule's own limit. Otherwise both vessels could go on giving way to each other.
        Assert.True(launch.Speed < GiveWay.StoppedBelow);
        Assert.Equal(1, rule.Throttle(1));
    }

    /// <summary>
    /// Places the ferry without changing its height and stops all its motion, so nothing from the
    /// frames before leaks into the case. Callers that want the ferry moving set the velocity
    /// afterwards.
    /// </summary>
    static void Teleport(SceneObject player, RigidBody body, Vector2 at, float heading)
    {
        player.Transform.Position = new Vector3(at.X, player.Transform.Position.Y, at.Y);
        player.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    static bool HullsOverlap(Transform t, Vector3 hull, HarbourLaunch launch, float shrink)
    {
        var f = Vector2.Normalize(new Vector2(t.Forward.X, t.Forward.Z));
        var half = new Vector2(hull.X, hull.Z) / 2f - new Vector2(shrink);
        var lz = launch.Heading;
        return HarbourLaunch.Overlap(new Vector2(t.Position.X, t.Position.Z), new Vector2(f.Y, -f.X), f, half,
            launch.Position, new Vector2(lz.Y, -lz.X), lz, launch.size / 2f - new Vector2(shrink));
    }
}
