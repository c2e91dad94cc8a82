/*
 * Checks how a walker waits for the ship, walks to its waypoint, boards and hides, by running a
 * small scene frame by frame. Load puts the walker at the origin and the ship 15 m along z, runs
 * one frame and returns the parts in a Gangway. Each test then sets the director's flags, lets
 * time pass and reads the walker's position, parent, clip or active state.
 */
using System.Numerics;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Passengers;

public class WalkerTests
{
    sealed class Gangway
    {
        public PassengerScene P = null!;
        public MovetoWayPoint Walker = null!;
        public ClipPlayer Clips = null!;
        public SceneObject Point = null!;
    }

    static Gangway Load(string tag = "Female", Vector3? point = null, float stop = 0.5f)
    {
        var g = new Gangway();
        g.P = PassengerScene.Load((scene, p) =>
        {
            g.Point = PassengerScene.Point(scene, "Gangway", point ?? new Vector3(0f, 0f, 12f));
            var o = scene.CreateObject("Walker", tag: tag);
            g.Clips = o.AddComponent<ClipPlayer>();
            foreach (var c in new[] { "idle", "walk", "maleIdle", "maleWalk" }) g.Clips.AddClip(new AnimationClip(c, 1f));
            g.Walker = o.AddComponent<MovetoWayPoint>();
            g.Walker.wayPoints = new SceneObject?[] { g.Point };
            g.Walker.Stop = stop;
        }, ship: new Vector3(0f, 0f, 15f));
        // One frame runs before the test gets the scene, so the idle clip is already playing and a
        // walker that starts at its waypoint has already boarded.
        g.P.Frames(1);
        return g;
    }

    [Theory]
    [InlineData("Female", "idle", "walk")]
    [InlineData("Male", "maleIdle", "maleWalk")]
    public void Idles_until_the_ship_is_parked_within_20_m_then_walks_at_3_m_a_second(string tag, string idle, string walk)
    {
        var g = Load(tag);
        Assert.True(g.Clips.IsPlayingClip(idle));
        g.P.Seconds(1f);
        Assert.Equal(Vector3.Zero, g.Walker.Transform.Position);

        g.P.Director.isParked = true;
        g.P.Seconds(2f);
        Assert.True(g.Clips.IsPlayingClip(walk));
        Assert.InRange(g.Walker.Transform.Position.Z, 6f - 0.1f, 6f + 0.1f);
        Assert.Equal(4f, g.Walker.rotationSpeed);

        // Boarding needs z above 11.5, the waypoint at 12 less the stop of 0.5. At 3 m/s that
        // takes about 3.83 s, and 4.5 s have now run since parking.
        g.P.Seconds(2.5f);
        Assert.True(g.Clips.IsPlayingClip(idle));
        Assert.Equal(g.P.Player.Transform, g.Walker.Transform.Parent);
        Assert.True(g.Walker.distance < g.Walker.Stop);
    }

    [Fact]
    public void A_ship_parked_beyond_20_m_leaves_it_idle()
    {
        var g = Load();
        g.P.ShipAt(new Vector3(0f, 0f, 20.1f));
        g.P.Director.isParked = true;
        g.P.Seconds(1f);
        Assert.Equal(Vector3.Zero, g.Walker.Transform.Position);
    }

    [Fact]
    public void A_walker_whose_waypoint_is_already_within_stop_boards_in_its_first_frame()
    {
        // The ship is not parked here: being 0.2 m from the waypoint, under the stop of 0.5, is
        // enough to board.
        var g = Load(point: new Vector3(0.2f, 0f, 0f));
        Assert.Equal(g.P.Player.Transform, g.Walker.Transform.Parent);
    }

    [Fact]
    public void A_walker_under_way_stops_where_it_is_when_the_ship_unparks_and_keeps_its_walk_clip()
    {
        var g = Load("Male");
        g.P.Director.isParked = true;
        g.P.Seconds(1f);
        g.P.Director.isParked = false;
        // One frame lets the walker see the flag drop before its resting position is sampled.
        g.P.Frames(1);
        var at = g.Walker.Transform.Position;
        g.P.Seconds(1f);
        Assert.Equal(at, g.Walker.Transform.Position);
        Assert.True(at.Z > 2f && at.Z < 4f);
        Assert.True(g.Clips.IsPlayingClip("maleWalk"));
        Assert.Null(g.Walker.Transform.Parent);
    }

    [Fact]
    public void Hides_at_the_destination_even_without_a_ship()
    {
        var g = Load();
        // With the player inactive, hiding has to follow from destinationParking without any
        // distance to the ship.
        g.P.Player.SetActive(false);
        g.P.Director.destinationParking = true;
        g.P.Frames(1);
        Assert.False(g.Walker.SceneObject.ActiveSelf);
    }
}
