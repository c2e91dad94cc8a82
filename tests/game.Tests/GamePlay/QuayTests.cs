using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>The ship's height is frozen, so a low quay hit hard at an angle must still hold it in the water.</summary>
public class QuayTests
{
    [Theory]
    [InlineData(300f, "Left")]   // into the west quay at an angle, turning along it
    [InlineData(270f, "Right")]  // head on, turning away
    [InlineData(240f, "Left")]
    [InlineData(200f, "Right")]  // south along the quay into the corner with the west pier
    [InlineData(180f, "Right")]
    public void Full_ahead_into_the_west_quay_never_puts_the_ship_on_land(float heading, string rudder)
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Load(1);
        rig.PressPlay();
        var ship = rig.Object("Player");
        ship.Transform.Position = heading <= 200f ? new Vector3(-110f, 0f, 75f) : new Vector3(-96f, 0f, 70f);
        ship.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        var controls = rig.Object("BoatControl");
        GamePlayRig.ButtonUnder(controls, "Race").Press();
        rig.Seconds(4f);
        GamePlayRig.ButtonUnder(controls, rudder).Press();
        float westmost = float.MaxValue, lowestUp = 1f;
        for (int i = 0; i < 100; i++)
        {
            rig.Seconds(0.2f);
            westmost = MathF.Min(westmost, ship.Transform.Position.X);
            lowestUp = MathF.Min(lowestUp, ship.Transform.Up.Y);
        }
        Assert.True(lowestUp > MathF.Cos(20f * MathX.Deg2Rad), $"the hull heeled until its up axis was {lowestUp:0.00} high");
        // The quay face is at x = -120; the hull's centre stays at least half a beam off it.
        Assert.True(westmost > -118.5f, $"the ship's centre reached x = {westmost:0.0}, over the quay");
    }
}
