using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>The hull's solid follows its drawn bow, so a pier end the drawn bow clears does not stop the ship dead.</summary>
public class PierEndTests
{
    [Theory]
    // The fishing pier (x -42.5..-37.5) ends at z = 98; the hull's side a metre inside its east face's line.
    [InlineData(-36.5f)]
    // Half a metre inside.
    [InlineData(-36f)]
    public void Running_past_a_pier_end_with_the_bows_shoulder_overlapping_it_the_ship_glances_off_and_goes_on(float x)
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(8);
        rig.PressPlay();
        var ship = rig.Object("Player");
        var body = ship.GetComponent<RigidBody>()!;
        ship.Transform.Position = new Vector3(x, ship.Transform.Position.Y, 70f);
        ship.Transform.Rotation = MathX.Euler(0f, 0f, 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        rig.Frames(2);
        var race = rig.Object("Race").GetComponent<Button>()!;
        rig.InFrame(race.Press);
        rig.Seconds(10f);
        // Stopped dead, the bow would sit at the pier's end, the ship's middle 6 m short of it.
        Assert.True(ship.Transform.Position.Z > 98f + 6f, $"the ship stopped at z = {ship.Transform.Position.Z:0.0}, x = {ship.Transform.Position.X:0.0}");
    }
}
