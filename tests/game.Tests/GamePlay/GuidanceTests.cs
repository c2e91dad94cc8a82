using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>What a newcomer reads off the screen: the guide arrow, the dock markers, the HUD's speed, hull and map.</summary>
public class GuidanceTests
{
    /// <summary>
    /// The ship and the arrow belong to the scene loaded here, so they are of use only while that
    /// scene stays active.
    /// </summary>
    static (GamePlayRig Rig, SceneObject Ship, PlayerAI Arrow) Playing(int level)
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(level);
        rig.PressPlay();
        var ship = rig.Object("Player");
        return (rig, ship, rig.Object("Guide Arrow").GetComponent<PlayerAI>()!);
    }

    /// <summary>
    /// Sets the ship down at height 0, heading in degrees with 0 towards +Z and 90 towards +X. Both
    /// velocities are cleared, or the body would carry its old motion away from the new place. The
    /// one frame lets the game see the new pose before the caller checks anything.
    /// </summary>
    static void Put(GamePlayRig rig, SceneObject ship, float x, float z, float heading)
    {
        ship.Transform.Position = new Vector3(x, 0f, z);
        ship.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        ship.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        ship.GetComponent<RigidBody>()!.AngularVelocity = Vector3.Zero;
        rig.Frames(1);
    }

    [Theory]
    [InlineData("just past it, on the way on", 0f, 5f, true)]
    [InlineData("short of it", 0f, -5f, false)]
    [InlineData("past it, wide of it", 35f, 50f, true)]
    [InlineData("past it, too far off the way", 45f, 50f, false)]
    [InlineData("beyond the next point", 0f, 120f, false)]
    public void A_way_point_counts_as_passed_once_the_ship_is_beyond_it_on_the_way_on(string name, float x, float z, bool past)
    {
        Assert.True(past == RoutePassed.Past(Vector2.Zero, new Vector2(0f, 100f), new Vector2(x, z)), name);
    }

    [Fact]
    public void A_ship_that_goes_wide_of_a_way_point_is_not_sent_back_to_it()
    {
        // Level 10 leads first to a way point south of the terminal berth's lead-in.
        var (rig, ship, arrow) = Playing(10);
        var route = Levels.Get(10)!.Route;
        var (wx, wz) = route[0];
        Assert.NotNull(rig.Object("Route 10.1").GetComponent<RoutePassed>());
        Put(rig, ship, wx + 25f, wz - 8f, 0f);
        rig.Seconds(0.5f);
        Assert.Equal(0, arrow.Index);
        Put(rig, ship, wx + 25f, wz + 8f, 0f);
        rig.Seconds(0.5f);
        Assert.True(arrow.Index >= 1, $"the arrow still points back at route point {arrow.Index + 1}");
    }

    [Fact]
    public void A_way_point_in_a_gap_is_not_passed_while_the_breakwater_stands_between_the_ship_and_the_way_on()
    {
        // Level 8 leaves the basin through the gap in its south breakwater, then runs east outside it.
        var level = Levels.Get(8)!;
        var (rig, ship, arrow) = Playing(8);
        int mouthAt = Array.IndexOf(level.Route, Berths.BasinMouth);
        Assert.True(mouthAt > 0);
        for (int r = 0; r < mouthAt; r++)
        {
            var (x, z) = level.Route[r];
            var dock = level.Pickups.FirstOrDefault(d => MathF.Abs(d.X - x) < 1f && MathF.Abs(d.Z - z) < 1f);
            if (dock == null) { Put(rig, ship, x, z, 0f); rig.Frames(3); continue; }
            Put(rig, ship, dock.LieAt.X, dock.LieAt.Y, dock.Heading);
            rig.Seconds(DockPoints.StayTime + DockPoints.ShotTime + 0.5f);
        }
        Assert.Equal(mouthAt, arrow.Index);
        var (mx, mz) = Berths.BasinMouth;
        // East of the gap but still inside the basin: beyond the point, yet the breakwater is in the way on.
        Put(rig, ship, mx + 25f, mz + 38f, 90f);
        rig.Seconds(0.5f);
        Assert.True(arrow.Index == mouthAt, $"inside the basin the arrow was sent on to route point {arrow.Index + 1}, across the breakwater");
        // Through the gap and outside the breakwater: now it is passed.
        Put(rig, ship, mx + 25f, mz - 2f, 90f);
        rig.Seconds(0.5f);
        Assert.True(arrow.Index > mouthAt, "outside the gap the arrow still points back at it");
    }

    [Fact]
    public void The_arrow_keeps_to_a_dock_until_it_has_counted_then_points_on_to_the_next_stop()
    {
        var (rig, ship, arrow) = Playing(1);
        var pickup = Levels.Get(1)!.Pickups[0];
        var dock = rig.Object("Pickup 1.1").GetComponent<DockPoints>()!;
        // Alongside the zone, the arrow right over its centre, but not parked in it.
        Put(rig, ship, pickup.X + 2f, pickup.Z - 16f, 0f);
        rig.Seconds(1f);
        // A plain way point is passed when the arrow comes near it. This route point is a dock, so
        // nearness alone must leave the index at 0.
        Assert.Equal(0, arrow.Index);
        Assert.False(dock.isTimeUp);

        Put(rig, ship, pickup.LieAt.X, pickup.LieAt.Y, pickup.Heading);
        // Waits a little longer than the dock's stay time, so that frame rounding cannot leave the
        // count just short.
        rig.Seconds(DockPoints.StayTime + 0.3f);
        Assert.True(dock.isTimeUp);
        rig.Frames(3);
        Assert.Equal(1, arrow.Index);
        // It turns to the route's next point within a couple of seconds of the hand-over.
        rig.Seconds(2f);
        var (nx, nz) = Levels.Get(1)!.Route[1];
        var to = new Vector2(nx, nz) - new Vector2(arrow.Transform.Position.X, arrow.Transform.Position.Z);
        var f = arrow.Transform.Forward;
        // Atan2 takes X before Z, so both angles are headings measured from +Z towards +X.
        // DeltaAngle wraps the difference: headings of 359° and 1° are 2° apart, not 358°.
        float off = MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(to.X, to.Y) * MathX.Rad2Deg);
        Assert.True(MathF.Abs(off) < 10f, $"the arrow points {off:0}° off the route's next point");
    }

    /// <summary>
    /// The index is the route point expected after the move: 1 keeps the lead-in point, 2 goes on
    /// to the dock. Distance alone cannot decide. Measured to the row at the berth (66, 116), the
    /// ship at (50, 120) is about 16.5 m away and must keep the lead-in, while the one at (75, 100)
    /// is about 18.4 m away and must give it up.
    /// </summary>
    [Theory]
    [InlineData(75f, 100f, 0f, 2)]   // off the berth's approach, nearly in: the arrow gives up the lead-in for the dock
    [InlineData(64f, 106f, 0f, 2)]   // between the terminal pier and the berth, coming in
    [InlineData(66f, 116f, 0f, 2)]   // at the berth: the arrow must not point back out to sea
    [InlineData(20f, 40f, 0f, 1)]    // still out in the basin: it keeps leading out onto the berth's axis
    [InlineData(45f, 112f, 90f, 1)]  // west of the terminal pier along the quay: near, but the pier is in the way
    [InlineData(50f, 120f, 90f, 1)]  // tucked in by the pier's west side, nearer still
    public void A_lead_in_point_is_given_up_once_the_ship_is_nearly_at_its_dock(float x, float z, float heading, int index)
    {
        var (rig, ship, arrow) = Playing(1);
        var pickup = Levels.Get(1)!.Pickups[0];
        // The pickup has to be counted first. Only then does the arrow move to index 1, the
        // lead-in point that the rows are about.
        Put(rig, ship, pickup.LieAt.X, pickup.LieAt.Y, pickup.Heading);
        rig.Seconds(DockPoints.StayTime + 0.3f);
        rig.Frames(3);
        Assert.Equal(1, arrow.Index);
        Put(rig, ship, x, z, heading);
        rig.Frames(3);
        Assert.Equal(index, arrow.Index);
    }

    [Fact]
    public void A_dock_reached_without_its_way_points_hands_the_arrow_on_past_them()
    {
        var level = Levels.Get(3)!;
        var (rig, ship, arrow) = Playing(3);
        var quay = level.Pickups[2];
        // The route is a list of bare coordinates, so a dock is found in it by position, within 1
        // m on both axes.
        int quayAt = Array.FindIndex(level.Route, p => MathF.Abs(p.X - quay.X) < 1f && MathF.Abs(p.Z - quay.Z) < 1f);
        int fishingAt = Array.FindIndex(level.Route, p => MathF.Abs(p.X - level.Pickups[1].X) < 1f && MathF.Abs(p.Z - level.Pickups[1].Z) < 1f);
        // A difference of 3 means at least two way points lie between the two docks. With none
        // between them, the test would pass without proving anything.
        Assert.True(quayAt - fishingAt >= 3, "the quay should have way points before it");
        // The earlier stops, in order: way points passed, docks parked at.
        for (int r = 0; r <= fishingAt; r++)
        {
            var (x, z) = level.Route[r];
            // Null means that this route point is no pickup but a way point, which is passed by
            // nearness and needs no parking time.
            var dock = level.Pickups.FirstOrDefault(d => MathF.Abs(d.X - x) < 1f && MathF.Abs(d.Z - z) < 1f);
            if (dock == null) { Put(rig, ship, x, z, 0f); rig.Frames(3); continue; }
            Put(rig, ship, dock.LieAt.X, dock.LieAt.Y, dock.Heading);
            rig.Seconds(DockPoints.StayTime + DockPoints.ShotTime + 0.5f);
        }
        // Every stop up to the second pickup is done, so the arrow now points at the first way
        // point on the way to the quay.
        Assert.Equal(fishingAt + 1, arrow.Index);
        // Straight down the quay from the north, bow south: its way points out to the south-east are never passed.
        Put(rig, ship, quay.LieAt.X, quay.LieAt.Y + 40f, 180f);
        rig.Frames(5);
        Put(rig, ship, quay.LieAt.X, quay.LieAt.Y, 180f);
        rig.Seconds(DockPoints.StayTime + DockPoints.ShotTime + 0.5f);
        Assert.True(rig.Object("Pickup 3.3").GetComponent<DockPoints>()!.isTimeUp);
        // The index must be beyond the quay itself, not just beyond one of its way points, because
        // the quay has already counted. The message adds 1 to count route points from one.
        Assert.True(arrow.Index > quayAt, $"after the quay counted the arrow still points at route point {arrow.Index + 1} of {level.Route.Length}, one before it");
    }

    [Fact]
    public void A_way_point_of_the_route_is_passed_once_the_arrow_comes_near_it()
    {
        var level = Levels.Get(7)!;
        var (rig, ship, arrow) = Playing(7);
        var (x, z) = level.Route[0];
        Assert.DoesNotContain(level.Pickups, d => MathF.Abs(d.X - x) < 1f && MathF.Abs(d.Z - z) < 1f);
        // From the side away from the next point, so the ship is short of this one, not past it.
        Put(rig, ship, x - 40f, z, 90f);
        rig.Frames(2);
        Assert.Equal(0, arrow.Index);
        // The arrow floats 10 m ahead of the bow, so this brings it within its 12 m reach.
        Put(rig, ship, x - 15f, z, 90f);
        rig.Frames(2);
        Assert.Equal(1, arrow.Index);
    }

    /// <summary>Screen position (x right, y up, in units of the view's half-height) of a world point.</summary>
    static Vector2 Screen(Camera cam, Vector3 p)
    {
        var t = cam.Transform;
        var d = p - t.Position;
        // The distance along the view direction. The point must lie in front of the camera: at
        // depth 0 the division below has no finite result, and behind the camera the picture comes
        // out mirrored.
        float depth = Vector3.Dot(d, t.Forward);
        // The tangent times the depth is half the height of the view at that depth. With a 60°
        // field and a depth of 10 m that is about 5.77 m, so a point 5.77 m above the axis lands
        // at 1.
        float k = 1f / (MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad) * depth);
        return new Vector2(Vector3.Dot(d, t.Right) * k, Vector3.Dot(d, t.Up) * k);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(225f)]
    [InlineData(270f)]
    [InlineData(315f)]
    public void From_the_ship_camera_the_arrow_shows_its_length_and_points_the_way_at_every_bearing(float bearing)
    {
        var (rig, ship, arrow) = Playing(1);
        var pickup = Levels.Get(1)!.Pickups[0];
        // Put the ship 80 m from the pickup so the pickup lies at this bearing off the bow.
        var away = new Vector2(MathF.Sin(bearing * MathX.Deg2Rad), MathF.Cos(bearing * MathX.Deg2Rad));
        float heading = 0f;
        // The ship heads along +Z, so stepping back from the pickup against the bearing puts it
        // there: at bearing 90 the ship lies 80 m west and the pickup is to its right.
        var at = new Vector2(pickup.X, pickup.Z) - away * 80f;
        Put(rig, ship, at.X, at.Y, heading);
        // With interpolation off, the ship is drawn where its body is, not between two physics
        // steps, which would blur the measurement.
        ship.GetComponent<RigidBody>()!.Interpolate = false;
        // Three seconds let the arrow and the camera settle. The ship may drift meanwhile, so it
        // is put back before measuring.
        rig.Seconds(3f);
        Put(rig, ship, at.X, at.Y, heading);

        var model = rig.Object("Arrow Model");
        var cam = rig.Object("Main Camera").GetComponent<Camera>()!;
        float half = 1.2f;
        var tip = Screen(cam, model.Transform.TransformPoint(new Vector3(0f, 0f, half)));
        var tail = Screen(cam, model.Transform.TransformPoint(new Vector3(0f, 0f, -half)));
        var shown = tip - tail;
        // A tenth of the view's half-height is about 36 pixels on a 720-line window.
        Assert.True(shown.Length() > 0.1f, $"bearing {bearing}: the arrow is only {shown.Length():0.000} of the half-height long on screen");
        // As seen from the camera, which looks along the bow: up the screen is ahead, right is right.
        var from = model.Transform.Position;
        var to = Vector2.Normalize(new Vector2(pickup.X - from.X, pickup.Z - from.Z));
        var look = cam.Transform.Forward;
        var ahead = Vector2.Normalize(new Vector2(look.X, look.Z));
        // Splits the way to the stop into right and ahead as the camera sees them. Looking along
        // (0, 1) with the stop towards (1, 0) gives (1, 0), straight to the right on screen.
        var way = new Vector2(to.X * ahead.Y - to.Y * ahead.X, Vector2.Dot(to, ahead));
        // Rounding can bring the dot product of two unit vectors slightly above 1, where Acos
        // gives NaN; the clamp prevents that.
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(shown), way), -1f, 1f)) * MathX.Rad2Deg;
        Assert.True(angle < 15f, $"bearing {bearing}: on screen the arrow points {angle:0}° off the way to the stop");
    }

    [Fact]
    public void A_dock_marker_shows_waiting_then_counting_with_the_seconds_left_then_done()
    {
        var (rig, ship, _) = Playing(1);
        var pickup = Levels.Get(1)!.Pickups[0];
        var marker = rig.Object("Marker 1.1").GetComponent<DockMarkerState>()!;
        var countdown = rig.Object("Dock Countdown");
        var zone = marker.SceneObject.GetComponent<MeshRenderer>()!;
        rig.Frames(2);
        Assert.Equal(DockMarkerState.State.Waiting, marker.Now);
        Assert.Equal(DockMarkers.Waiting, zone.Tint);
        Assert.False(countdown.ActiveSelf);
        Assert.True(rig.Object("Arrow Model").GetComponent<MeshRenderer>()!.Enabled);

        Put(rig, ship, pickup.LieAt.X, pickup.LieAt.Y, pickup.Heading);
        rig.Seconds(1f);
        Assert.Equal(DockMarkerState.State.Counting, marker.Now);
        Assert.Equal(DockMarkers.Counting, zone.Tint);
        Assert.True(countdown.ActiveSelf);
        var text = countdown.GetComponent<Text>()!.Content;
        Assert.StartsWith("Hold here ", text);
        float shown = float.Parse(text["Hold here ".Length..^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(marker.SecondsLeft, shown, 0.051f);
        Assert.InRange(shown, 1.5f, 2.5f);
        Assert.False(rig.Object("Arrow Model").GetComponent<MeshRenderer>()!.Enabled, "while the dock counts, the arrow would only point back at the ship");

        rig.Seconds(2.5f);
        Assert.Equal(DockMarkerState.State.Done, marker.Now);
        Assert.Equal(DockMarkers.Done, zone.Tint);
        Assert.False(countdown.ActiveSelf);
        // The dock's camera shot looks at the ship from near by; the arrow comes back after it.
        Assert.True(rig.Director.isParked);
        Assert.False(rig.Object("Arrow Model").GetComponent<MeshRenderer>()!.Enabled, "the arrow shows in the dock's camera shot");
        rig.Seconds(DockPoints.ShotTime);
        Assert.False(rig.Director.isParked);
        Assert.True(rig.Object("Arrow Model").GetComponent<MeshRenderer>()!.Enabled);

        // At the destination the follow camera takes over: no arrow from then on.
        var d = Levels.Get(1)!.Destination;
        Put(rig, ship, d.X, d.Z, d.Heading);
        rig.Seconds(FinalPoint.StayTime + 0.5f);
        Assert.True(rig.Director.stopTimer);
        Assert.False(rig.Object("Arrow Model").GetComponent<MeshRenderer>()!.Enabled, "the arrow shows over the arrival");
    }

    [Fact]
    public void The_zone_outline_is_the_trigger_that_counts()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(1);
        var pickup = Levels.Get(1)!.Pickups[0];
        var marker = rig.Object("Marker 1.1");
        var mesh = marker.GetComponent<MeshRenderer>()!.Mesh!;
        var trigger = rig.Object("Pickup 1.1").GetComponent<BoxCollider>()!;
        Assert.Equal((pickup.Counts.Width, pickup.Counts.Length), (trigger.Size.X, trigger.Size.Z));
        // The strip that counts is drawn where the trigger is: its corners lie on the marker's drawing.
        foreach (var (u, v) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            // Each pair of signs picks a corner of the trigger's floor plan. It goes through world
            // space into the marker's own space because the two objects may be placed and turned
            // differently.
            var corner = trigger.Transform.TransformPoint(new Vector3(u * trigger.Size.X / 2f, 0f, v * trigger.Size.Z / 2f));
            var local = marker.Transform.InverseTransformPoint(corner);
            Assert.InRange(local.X, mesh.BoundsMin.X - 0.01f, mesh.BoundsMax.X + 0.01f);
            Assert.InRange(local.Z, mesh.BoundsMin.Z - 0.01f, mesh.BoundsMax.Z + 0.01f);
        }
        // And the ship's place drawn beside it touches the trigger.
        var lie = marker.Transform.InverseTransformPoint(new Vector3(pickup.LieAt.X, 0f, pickup.LieAt.Y));
        var box = marker.Transform.InverseTransformPoint(trigger.Transform.Position);
        // Across the marker, the two shapes overlap when their centres are closer than the sum of
        // their half widths. Taking off 0.3 asks for that much overlap in metres: a 4 m wide hull
        // and a 2 m strip must lie less than 2.7 m apart.
        Assert.True(MathF.Abs(lie.X - box.X) < ShipTrialScene.HullSize.X / 2f + trigger.Size.X / 2f - 0.3f, "the drawn ship's place does not reach the strip");
    }

    [Theory]
    [InlineData(3f, "ahead")]
    [InlineData(-2f, "astern")]
    [InlineData(0.1f, "speed")]
    public void The_speed_caption_says_which_way_the_ship_makes_way(float ahead, string caption)
    {
        var (rig, ship, _) = Playing(1);
        // Negative values push the ship backwards. At 0.1 it is too slow to count as going either
        // way, so the caption stays neutral.
        ship.GetComponent<RigidBody>()!.Velocity = ship.Transform.Forward * ahead;
        rig.Frames(1);
        Assert.Equal(caption, rig.Object("Speed Caption").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_hull_hit_flashes_the_hull_bar_and_knocks_then_the_bar_is_itself_again()
    {
        var (rig, _, _) = Playing(1);
        // Sound is switched on in the store because the test expects the knock to be playing.
        rig.Prefs.SetInt(PrefKeys.Sound, 1);
        var bar = rig.Object("Hull Health").GetComponent<Slider>()!;
        var flash = bar.SceneObject.GetComponent<HullHitFlash>()!;
        var normal = bar.Fill;
        rig.Frames(2);
        // Two frames without a hit come first, so a flash that starts by itself when the scene
        // opens is caught.
        Assert.False(flash.Flashing);

        rig.InFrame(rig.Director.PlayerHealth);
        // One more frame gives the flash time to notice the hit even if it ran before the hit
        // within the same frame.
        rig.Frames(1);
        Assert.True(flash.Flashing);
        Assert.Equal(HullHitFlash.FlashColour, bar.Fill);
        var source = bar.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Same(GameSounds.HullKnock, source.Clip);

        rig.Seconds(HullHitFlash.FlashSeconds + 0.2f);
        Assert.False(flash.Flashing);
        Assert.Equal(normal, bar.Fill);
    }

    [Fact]
    public void The_harbour_map_puts_north_up_and_shows_the_marker_that_is_on_as_the_next_stop()
    {
        var (rig, ship, _) = Playing(1);
        var map = rig.Object("Harbour Map").GetComponent<HarbourMiniMap>()!;
        var r = new Rect(0, 0, 200, 200);
        // The map covers a square with its low corner at origin and sides of extent, so half the
        // extent added on both axes gives its centre.
        var centre = map.origin + new Vector2(map.extent / 2f);
        var mid = map.ToMap(r, new Vector3(centre.X, 0f, centre.Y));
        var north = map.ToMap(r, new Vector3(centre.X, 0f, centre.Y + 20f));
        var east = map.ToMap(r, new Vector3(centre.X + 20f, 0f, centre.Y));
        // Map pixels count downwards, so north, which is +Z in the world, must give the smaller Y.
        Assert.True(north.Y < mid.Y && MathF.Abs(north.X - mid.X) < 1e-3f, "north is up");
        Assert.True(east.X > mid.X && MathF.Abs(east.Y - mid.Y) < 1e-3f, "east is right");
        // Both stops of the level and the ship's start lie on the map, not on its edge.
        foreach (var p in new[] { Levels.Get(1)!.Start, Levels.Get(1)!.Pickups[0].Centre, Levels.Get(1)!.Destination.Centre })
        {
            var m = map.ToMap(r, p);
            Assert.InRange(m.X, 10f, 190f);
            Assert.InRange(m.Y, 10f, 190f);
        }
        var (next, destination) = map.Stops();
        Assert.Same(rig.Object("Marker 1.1"), next);
        Assert.Same(rig.Object("Marker 1.end"), destination);
    }

    [Theory]
    [InlineData(26, 70, 110, 235, 10, 30, 52, 190)]    // the map's water over the HUD panel
    [InlineData(196, 186, 160, 235, 10, 30, 52, 190)]  // its land
    [InlineData(200, 0, 0, 255, 0, 0, 255, 255)]       // opaque over opaque: the top alone
    [InlineData(0, 0, 0, 0, 40, 80, 120, 128)]         // nothing over the panel: the panel alone
    public void The_map_painted_over_its_frame_blends_like_the_two_layers(byte r, byte g, byte b, byte a, byte ur, byte ug, byte ub, byte ua)
    {
        var top = new Color(r, g, b, a);
        var under = new Color(ur, ug, ub, ua);
        // Over folds two translucent layers into one colour. Painting that colour on a backdrop
        // must look the same as painting the lower layer and then the upper one.
        var one = HarbourMiniMap.Over(top, under);
        static float Blend(float src, byte alpha, float dst) => src * (alpha / 255f) + dst * (1f - alpha / 255f);
        // Blending is linear in the backdrop, so agreement on black and white carries over to the
        // shades between. In the last row, red 40 at alpha 128 over white gives about 147 either
        // way.
        foreach (float x in new[] { 0f, 128f, 255f })
        {
            // The combined colour is stored in bytes, so its rounding may shift the result
            // slightly; 1.5 of 255 levels are allowed.
            Assert.InRange(Blend(one.R, one.A, x) - Blend(top.R, top.A, Blend(under.R, under.A, x)), -1.5f, 1.5f);
            Assert.InRange(Blend(one.B, one.A, x) - Blend(top.B, top.A, Blend(under.B, under.A, x)), -1.5f, 1.5f);
        }
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void The_route_order_of_a_levels_stops_holds_every_stop_once_and_the_docks_in_their_own_order(int number)
    {
        var level = Levels.Get(number)!;
        var order = NextStop.RouteOrder(level);
        // Docks are coded by their index and swimmers by its complement, so both fit in one list
        // of ints: docks 0, 1, 2 and swimmers -1, -2.
        var expected = Enumerable.Range(0, level.Pickups.Length).Concat(Enumerable.Range(0, level.Swimmers.Length).Select(k => ~k));
        // Both sides are sorted, so this checks the contents alone: a missing, repeated or foreign
        // stop fails, whatever its place in the route.
        Assert.Equal(expected.Order(), order.Order());
        // The docks' markers light one after another, so the route must reach them in that order too.
        Assert.Equal(Enumerable.Range(0, level.Pickups.Length), order.Where(k => k >= 0));
    }

    [Fact]
    public void The_map_and_the_HUD_name_a_swimmer_as_the_next_stop_until_the_swimmers_are_out_of_the_water()
    {
        // Level 7 leads to its two swimmers before its first dock.
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Engine.SceneLoaded += HarbourFerry.Game.Frontend.DesktopExtras.Decorate;
        rig.Load(7);
        rig.PressPlay();
        rig.Frames(1);
        var map = rig.Object("Harbour Map").GetComponent<HarbourMiniMap>()!;
        var label = rig.Object("Next Stop").GetComponent<Text>()!;
        var swimmers = rig.Object("Level 7 Docks").GetComponentsInChildren<HarbourFerry.Game.Passengers.SwimmerBehavior>(includeInactive: true);
        var first = swimmers.Single(w => w.SceneObject.Name == "Swimmer01");
        var second = swimmers.Single(w => w.SceneObject.Name == "Swimmer02");
        var dock = rig.Object("Pickup 7.1");
        Assert.NotNull(map.next);
        Assert.Equal(2, map.next!.swimmers.Count(w => w != null));
        Assert.Equal("next: swimmer, pickup 1 of 5", label.Content);
        Assert.Same(first.Transform, map.next.Target);

        // Each rescue is also announced on the line for a few seconds.
        // Rescued out of the route's order: the other swimmer stays next.
        rig.InFrame(() => { second.isRode = true; rig.Director.Parking(1); });
        rig.Frames(1);
        Assert.Equal(HarbourFerry.Game.Frontend.NextStopLabel.SwimmerAboard + "next: swimmer, pickup 2 of 5", label.Content);
        Assert.Same(first.Transform, map.next.Target);

        rig.InFrame(() => { first.isRode = true; rig.Director.Parking(1); });
        rig.Frames(1);
        Assert.Equal(HarbourFerry.Game.Frontend.NextStopLabel.SwimmerAboard + "next: dock, pickup 3 of 5", label.Content);
        Assert.Equal(StopKind.Dock, map.next.Kind);
        Assert.Same(dock.Transform, map.next.Target);

        rig.InFrame(() => rig.Director.Parking(3));
        rig.Frames(1);
        Assert.Equal(HarbourFerry.Game.Frontend.NextStopLabel.SwimmerAboard + "next: destination dock", label.Content);
        Assert.Equal(StopKind.Destination, map.next.Kind);
        Assert.Same(rig.Object("Marker 7.end").Transform, map.next.Target);
    }

    [Fact]
    public void Paused_on_the_briefing_the_dialog_gives_the_levels_clock_and_stops_not_zeros()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(4);
        rig.Seconds(1f);
        Assert.False(rig.Director.shouldStart);
        rig.InFrame(rig.Single<HarbourFerry.Game.Frontend.gameplayUIController>().Pause);
        Assert.Equal("06:40:00 on the clock", rig.Object("Game Pause Text").GetComponent<Text>()!.Content);
        Assert.Equal($"4 stops to make\n{DialogStatus.NotStarted}", rig.Object("Game Pause Status").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_pause_and_failure_dialogs_say_what_the_hidden_HUD_would_about_time_and_stops()
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(7);
        rig.PressPlay();
        var swimmer = rig.Object("Level 7 Docks").GetComponentsInChildren<HarbourFerry.Game.Passengers.SwimmerBehavior>(includeInactive: true)
            .Single(w => w.SceneObject.Name == "Swimmer01");
        rig.InFrame(() => { swimmer.isRode = true; rig.Director.Parking(1); });
        rig.Seconds(2f);

        rig.InFrame(rig.Object("Pause Button").GetComponent<Button>()!.Click);
        var pause = rig.Object("Game Pause Status").GetComponent<Text>()!;
        var d = rig.Director;
        // Built from the director's own clock fields, which stand still during the pause, so the
        // dialog must match them to the last digit.
        string clock = gameManager.FormatClock(d.minutes, d.seconds, d.miliseconds);
        Assert.StartsWith("0", clock);
        Assert.Equal($"{clock} left", rig.Object("Game Pause Text").GetComponent<Text>()!.Content);
        // The 6 stops are the 5 pickups and the destination. With one swimmer aboard, 5 remain,
        // and the next pickup is the second.
        Assert.Equal("5 of 6 stops to go\nnext: swimmer, pickup 2 of 5", pause.Content);
        // The HUD is hidden under the dialog; the dialog's own map shows the same square of harbour.
        var hudMap = rig.Object("Harbour Map").GetComponent<HarbourMiniMap>()!;
        var pauseMap = rig.Object("Game Pause Map").GetComponent<HarbourMiniMap>()!;
        Assert.False(hudMap.IsActiveAndEnabled);
        Assert.True(pauseMap.IsActiveAndEnabled);
        Assert.Equal((hudMap.origin, hudMap.extent), (pauseMap.origin, pauseMap.extent));

        // The game must be resumed first, because FailByClock waits for the clock to run out and a
        // paused clock never does.
        rig.InFrame(GamePlayRig.ButtonUnder(rig.Object("Game Pause"), "Resume").Click);
        rig.FailByClock();
        // No stop was made since the pause, so the failure dialog must still count 5 of 6.
        Assert.Equal("5 of 6 stops still to do", rig.Object("Game Over Status").GetComponent<Text>()!.Content);
    }
}
