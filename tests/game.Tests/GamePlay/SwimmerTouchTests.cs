/*
 * Sets the ship bow on to a level 8 swimmer at a given speed, runs frames until the swimmer is
 * aboard, and checks that the touch costs the ship almost no headway.
 */
using System.Numerics;
using HarbourFerry.Game.Passengers;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

public class SwimmerTouchTests
{
    [Theory]
    [InlineData(3f)]   // coasting onto them, throttle off, as a player rescues
    [InlineData(1f)]
    [InlineData(0f)]   // lying still while they swim into the bow
    public void A_swimmer_hauled_aboard_does_not_shove_the_ship(float speed)
    {
        var rig = GamePlayRig.PlayingWithDesktop(8);
        rig.Seconds(0.5f);
        var swimmer = rig.Object("Level 8 Docks").GetComponentsInChildren<SwimmerBehavior>(includeInactive: true).First();
        var ship = rig.Object("Player");
        var body = ship.GetComponent<RigidBody>()!;
        // Bow on to the swimmer, which swims straight at it.
        var s = swimmer.Transform.Position;
        var towards = Vector3.Normalize(new Vector3(swimmer.Transform.Forward.X, 0f, swimmer.Transform.Forward.Z));
        var at = s + towards * 8f;
        ship.Transform.Position = new Vector3(at.X, ship.Transform.Position.Y, at.Z);
        // Heading 0 faces +z and 90 faces +x, hence x before z in Atan2. With towards at (1, 0, 0)
        // this gives -90, facing back at the swimmer.
        ship.Transform.Rotation = MathX.Euler(0f, MathF.Atan2(-towards.X, -towards.Z) * MathX.Rad2Deg, 0f);
        body.Velocity = -towards * speed;
        body.AngularVelocity = Vector3.Zero;

        float before = 0f;
        int frames = 0;
        for (; !swimmer.isRode && frames < 300; frames++)
        {
            // Read ahead of each frame, so it ends as the speed just before the touch, and headway
            // lost while coasting is not counted.
            before = Vector3.Dot(body.Velocity, -towards);
            rig.Frames(1);
        }
        Assert.True(swimmer.isRode, "the swimmer should have been hauled aboard");
        rig.Frames(3);
        float after = Vector3.Dot(body.Velocity, -towards);
        // Allows a loss of 0.1 m/s plus 5%: from 3 m/s the ship must keep more than 2.75, and from
        // rest it may be pushed back by less than 0.1.
        Assert.True(after > before - 0.1f - 0.05f * before, $"the ship went from {before:0.00} to {after:0.00} m/s ahead at the touch");
    }
}
