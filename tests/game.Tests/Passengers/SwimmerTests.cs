/*
 * Checks a swimmer that follows a loop of waypoints until the ship touches it, and what the
 * throttle at that moment makes of the touch. Ram drives the ship in by physics and returns once
 * the director's score or pickup count has changed; BackOff parts the two so that a further Ram
 * makes a new contact. A touch at full throttle costs points and leaves the swimmer in the water,
 * while any other throttle starts the climb that ends in a seat on the ship. Where physics can't
 * supply the contact, tests call ContactBegin themselves.
 */
using System.Numerics;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Passengers;

public class SwimmerTests
{
    sealed class Pool
    {
        public PassengerScene P = null!;
        public SwimmerBehavior Swimmer = null!;
        public ClipPlayer Clips = null!;
        public CapsuleCollider Capsule = null!;
        public SceneObject[] Loop = null!;
    }

    /// <summary>A swimmer at the origin on a square loop, the ship parked well away from it.</summary>
    static Pool Load(string name = "Swimmer03", float stop = 0.5f)
    {
        var pool = new Pool();
        pool.P = PassengerScene.Load((scene, p) =>
        {
            pool.Loop = new[]
            {
                PassengerScene.Point(scene, "Loop A", new Vector3(0f, 0f, 10f)),
                PassengerScene.Point(scene, "Loop B", new Vector3(10f, 0f, 10f)),
                PassengerScene.Point(scene, "Loop C", new Vector3(10f, 0f, 0f)),
            };
            var o = scene.CreateObject(name);
            pool.Capsule = o.AddComponent<CapsuleCollider>();
            pool.Capsule.Radius = 0.5f;
            pool.Capsule.Height = 1.6f;
            pool.Clips = o.AddComponent<ClipPlayer>();
            pool.Clips.AddClip(new AnimationClip("climb up", 1f, Wrap: WrapMode.Once));
            // Set to Once on purpose: finding the player on Loop later shows that the swimmer's
            // own code changed it.
            pool.Clips.AddClip(new AnimationClip("idle", 2f, Wrap: WrapMode.Once));
            pool.Swimmer = o.AddComponent<SwimmerBehavior>();
            pool.Swimmer.wayPoints = pool.Loop;
            pool.Swimmer.Stop = stop;
            pool.Swimmer.Player = p.Player.Transform;
        });
        return pool;
    }

    [Fact]
    public void Swims_its_loop_at_one_and_a_half_metres_a_second_and_wraps_from_the_last_point_to_the_first()
    {
        var pool = Load();
        pool.P.Frames(1);
        Assert.Equal(4f, pool.Swimmer.rotationSpeed);
        pool.P.Seconds(2f);
        var at = pool.Swimmer.Transform.Position;
        // Straight along +z towards the first point, facing it.
        Assert.InRange(at.Z, 1.5f * 2f - 0.05f, 1.5f * 2f + 0.1f);
        Assert.Equal(0f, at.X, 3);

        bool sawLast = false;
        // The loop is about 30 m, or 20 s at 1.5 m/s, and 3000 frames allow 60 s. sawLast is
        // needed because the index is also 0 at the start, before any lap has been swum.
        for (int f = 0; f < 3000 && !(sawLast && pool.Swimmer.WayPointIndex == 0); f++)
        {
            pool.P.Frames(1);
            sawLast |= pool.Swimmer.WayPointIndex == 2;
        }
        Assert.True(sawLast, "the swimmer should reach its last waypoint");
        Assert.Equal(0, pool.Swimmer.WayPointIndex);
        // Heading back to the first point: facing from C towards A.
        var dir = Vector3.Normalize(pool.Loop[0].Transform.Position - pool.Swimmer.Transform.Position);
        Assert.True(Vector3.Dot(pool.Swimmer.Transform.Forward, dir) > 0.999f);
    }

    /// <summary>Drives the ship into the swimmer with the throttle as given until the first contact.</summary>
    static void Ram(Pool pool, float motor)
    {
        var p = pool.P;
        var s = pool.Swimmer.Transform.Position;
        p.Boat.motor = motor;
        p.ShipAt(s - new Vector3(0f, 0f, 8f));
        p.Body.Velocity = new Vector3(0f, 0f, 6f);
        // Remembers the totals from before the approach, so the loop ends on a change and not on a
        // fixed value. That lets Ram be called again on a swimmer that has already cost points.
        int score = p.Director.gameplayScore, pickups = p.Director.parkingCounter, frames = 0;
        while (score == p.Director.gameplayScore && pickups == p.Director.parkingCounter && frames++ < 200) p.Frames(1);
        Assert.True(pool.Swimmer.stopTransform, "the ship should have touched the swimmer");
        // On a second Ram stopTransform is already true from the first, so this check is the one
        // that proves the new touch.
        Assert.True(frames < 200, "the touch should have scored or counted");
    }

    /// <summary>
    /// At 20 m the hulls are well apart, and the three frames let the engine see the contact end.
    /// Otherwise the next approach might not count as a new touch.
    /// </summary>
    static void BackOff(Pool pool)
    {
        var p = pool.P;
        p.ShipAt(pool.Swimmer.Transform.Position - new Vector3(0f, 0f, 20f));
        p.Frames(3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_touch_at_full_throttle_costs_fifty_each_time_and_stops_the_swimmer_unrescued(float motor)
    {
        var pool = Load();
        pool.P.Frames(5);
        var d = pool.P.Director;
        Ram(pool, motor);
        Assert.Equal(-50, d.gameplayScore);
        Assert.Equal(0, d.parkingCounter);
        Assert.False(pool.Swimmer.isRode);
        Assert.True(pool.Capsule.Enabled);

        var stoppedAt = pool.Swimmer.Transform.Position;
        BackOff(pool);
        pool.P.Seconds(1f);
        Assert.Equal(stoppedAt, pool.Swimmer.Transform.Position);

        Ram(pool, motor);
        Assert.Equal(-100, d.gameplayScore);
        Assert.Equal(0, d.parkingCounter);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.99f)]
    [InlineData(-0.5f)]
    public void Any_other_throttle_rescues_once_and_seats_the_swimmer_after_one_point_two_seconds(float motor)
    {
        var pool = Load("Swimmer03");
        pool.P.Frames(5);
        var d = pool.P.Director;
        Ram(pool, motor);
        pool.P.Still();
        Assert.True(pool.Swimmer.isRode);
        Assert.Equal(1, d.parkingCounter);
        Assert.Equal(0, d.gameplayScore);
        Assert.False(pool.Capsule.Enabled);
        Assert.True(pool.Clips.IsPlayingClip("climb up"));
        Assert.Null(pool.Swimmer.Transform.Parent);

        // Looks at 1.1 s and again at 1.3 s, either side of the 1.2 s at which the swimmer changes
        // from climbing to sitting under the ship.
        pool.P.Seconds(1.1f);
        Assert.Null(pool.Swimmer.Transform.Parent);
        pool.P.Seconds(0.2f);
        var seat = pool.P.Seats["SwimmerPoint3"].Transform;
        Assert.Equal(pool.P.Player.Transform, pool.Swimmer.Transform.Parent);
        Assert.True(Vector3.Distance(seat.Position, pool.Swimmer.Transform.Position) < 1e-3f);
        Assert.True(Quaternion.Dot(seat.Rotation, pool.Swimmer.Transform.Rotation) > 0.9999f);
        Assert.True(pool.Clips.IsPlayingClip("idle"));
        Assert.Equal(WrapMode.Loop, pool.Clips.WrapMode);

        // Rides along, still idling after its clip's length, and never counts twice.
        pool.P.Body.Velocity = new Vector3(3f, 0f, 0f);
        // In 3 s the ship moves 9 m, so the swimmer must be carried with its seat. The time also
        // exceeds the idle clip's 2 s, so it has to be looping.
        pool.P.Seconds(3f);
        Assert.True(Vector3.Distance(seat.Position, pool.Swimmer.Transform.Position) < 1e-3f);
        Assert.True(pool.Clips.IsPlayingClip("idle"));
        // The capsule is off, so physics would not report another touch; calling the handler
        // directly tests its own guard against a second count.
        pool.Swimmer.ContactBegin(new Contact(pool.P.Player.GetComponent<Collider>()!, pool.Capsule, default, default, default));
        Assert.Equal(1, d.parkingCounter);
    }

    [Fact]
    public void A_penalised_swimmer_is_rescued_by_a_later_touch_with_the_throttle_released()
    {
        var pool = Load();
        pool.P.Frames(5);
        Ram(pool, 1f);
        BackOff(pool);
        Ram(pool, 0f);
        // The rescue adds its pickup but does not give back the 50 points lost earlier.
        Assert.Equal(-50, pool.P.Director.gameplayScore);
        Assert.Equal(1, pool.P.Director.parkingCounter);
        Assert.True(pool.Swimmer.isRode);
    }

    [Fact]
    public void A_swimmer_missing_from_the_seat_table_rides_where_the_touch_left_it()
    {
        var pool = Load("Swimmer09");
        pool.P.Frames(5);
        Ram(pool, 0f);
        // The ship has to be at rest before the position is noted, or its drift would carry the
        // swimmer along and spoil the comparison.
        pool.P.Still();
        pool.P.Frames(1);
        var at = pool.Swimmer.Transform.Position;
        pool.P.Seconds(1.5f);
        Assert.Equal(pool.P.Player.Transform, pool.Swimmer.Transform.Parent);
        Assert.True(Vector3.Distance(at, pool.Swimmer.Transform.Position) < 1e-3f);
        Assert.True(pool.Clips.IsPlayingClip("idle"));
    }

    [Fact]
    public void Touches_by_anything_but_the_ship_are_ignored()
    {
        var pool = Load();
        pool.P.Frames(2);
        var other = pool.P.Scene.CreateObject("Buoy", tag: "Metal").AddComponent<BoxCollider>();
        // Calls the handler with a collider whose object isn't the ship, so the result depends on
        // that check alone and no collision has to be staged.
        pool.Swimmer.ContactBegin(new Contact(other, pool.Capsule, default, default, default));
        Assert.False(pool.Swimmer.stopTransform);
        Assert.Equal(0, pool.P.Director.parkingCounter);
    }
}
