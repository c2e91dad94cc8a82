/*
 * Loads each level without playing it and compares the people in the built scene with the authored
 * level data. The data gives the expected names and counts; the scene is then checked for heights,
 * behaviours, way points and colliders, first for those waiting, then for the arrivals and last
 * for the swimmers.
 */
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>Every level's people as the gameplay scene builds them.</summary>
public class PassengerContentTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= Levels.Count; n++) d.Add(n);
        return d;
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Each_level_has_people_on_solid_ground_one_followed_arrival_with_a_trigger_on_its_way_and_swimmers_in_the_water(int number)
    {
        var rig = new GamePlayRig();
        var scene = rig.Load(number);
        var level = Levels.Get(number)!;

        var waiting = rig.Object($"Level {number} Passengers");
        foreach (var p in level.Pickups.SelectMany(d => d.Passengers))
        {
            // If a person is missing from the group, FindChild gives null and the test stops here
            // with an exception.
            var o = waiting.Transform.FindChild(p.Name)!.SceneObject;
            Assert.True(o.Transform.Position.Y > 1f, $"{p.Name} of level {number} stands at {o.Transform.Position}, not on a quay or pier");
            Assert.True(o.GetComponent<CivilainBehavior>() != null || o.GetComponent<MovetoWayPoint>() != null);
        }

        var arriving = rig.Object($"Level {number} Arrivals");
        var walkers = arriving.GetComponentsInChildren<unboardedCiviliansBehave>(includeInactive: true);
        Assert.Equal(level.Destination.Passengers.Length, walkers.Count);
        // Without arrivals there is no walker to follow and no trigger to look for.
        if (walkers.Count > 0)
        {
            // The tag marks whom the follow camera targets, so exactly one walker may carry it;
            // the Single call further down would throw otherwise.
            Assert.Single(walkers, w => w.SceneObject.Tag == CamFollow.TargetTag);
            foreach (var w in walkers)
            {
                Assert.NotEmpty(w.wayPoints);
                foreach (var point in w.wayPoints)
                    Assert.True(point!.Transform.Position.Y > 1f, $"{w.SceneObject.Name} of level {number} walks to {point.Transform.Position}, off the quay");
            }
            var trigger = arriving.GetComponentInChildren<heliTrigger>(includeInactive: true);
            Assert.NotNull(trigger);
            var followed = walkers.Single(w => w.SceneObject.Tag == CamFollow.TargetTag);
            var box = trigger!.GetComponent<BoxCollider>()!;
            var end = followed.wayPoints[^1]!.Transform.Position;
            // The last way point is raised by one unit, so the box has to enclose the space above
            // the ground where the walk ends.
            Assert.True(box.Bounds.Contains(end + System.Numerics.Vector3.UnitY), "the trigger waits where the followed passenger ends its walk");
            Assert.NotNull(trigger.animCam1);
            Assert.NotNull(trigger.animCam2);
        }

        var swimmers = rig.Object($"Level {number} Docks").GetComponentsInChildren<SwimmerBehavior>(includeInactive: true);
        Assert.Equal(level.Swimmers.Length, swimmers.Count);
        foreach (var s in swimmers)
        {
            Assert.Equal(0f, s.Transform.Position.Y);
            // With no slack allowed, a ground height of exactly 0 stands for water at the way
            // point itself.
            Assert.All(s.wayPoints, p => Assert.True(PassengerContent.GroundAt(p!.Transform.Position.X, p.Transform.Position.Z, slack: 0f) == 0f, $"{s.SceneObject.Name} swims over land"));
            Assert.False(s.GetComponent<CapsuleCollider>()!.IsTrigger);
        }
    }
}
