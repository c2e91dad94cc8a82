/*
 * Applies damage by hand instead of sailing: Playing loads level 1, starts play and picks out the
 * hull's trigger volume, the ship's body and a metal collider, and Hit feeds them a collision at a
 * chosen speed. The tests then read the cost from the mission director and follow it through to
 * the failure dialog and the stopped clock.
 */
using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>Hits on the harbour's metal obstacles wear the hull of the authored ship until the mission fails.</summary>
public class HullDamageTests
{
    sealed record Rig(GamePlayRig Game, collisionDetection Volume, RigidBody Body, Collider Metal);

    static Rig Playing()
    {
        var game = new GamePlayRig().AfterMainMenu();
        game.Load(1);
        game.PressPlay();
        var volume = game.Scene.FindWithTag("PlayerCollider")!.GetComponent<collisionDetection>()!;
        var body = game.Scene.Find("Player")!.GetComponent<RigidBody>()!;
        // A real obstacle of the harbour, not one made for the test.
        var metal = game.Scene.FindAllWithTag("Metal").Select(o => o.GetComponent<Collider>()).First(c => c != null)!;
        return new Rig(game, volume, body, metal);
    }

    static void Hit(Rig r, float speed)
    {
        // The speed goes in first, because the cost of the hit depends on how fast the body moves
        // when the trigger fires.
        r.Body.Velocity = new Vector3(0f, 0f, speed);
        r.Volume.TriggerEnter(r.Metal);
    }

    [Fact]
    public void Eleven_fast_metal_hits_fail_the_mission_with_Boat_Damaged()
    {
        var r = Playing();
        var d = r.Game.Director;

        for (int i = 0; i < 10; i++) Hit(r, 6f);
        Assert.False(d.gameOver, "ten hits leave the hull at 0 but afloat");
        Assert.Equal(0, d.playerHealth);
        // Each hit takes 10, so ten bring 100 down to 0; the mission ends only below 0, which
        // takes this eleventh.
        Hit(r, 6f);

        Assert.True(d.gameOver);
        Assert.Equal(-10, d.playerHealth);
        var dialog = r.Game.Object("Game Over");
        Assert.True(dialog.ActiveInHierarchy, "the failure dialog shows at once");
        var reason = dialog.Transform.FindChild("Game Over Text")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Boat Damaged", reason.Content);
        Assert.True(reason.IsActiveAndEnabled);
        Assert.False(r.Game.Object("HUD").ActiveSelf);

        // The dialog is checked before any time passes, the stopped clock only after 1.1 s of
        // running.
        r.Game.Seconds(1.1f);
        Assert.Equal(0f, r.Game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// 5 is the limit itself and costs nothing; 6 costs 10 and leaves 90.
    /// </summary>
    [Theory]
    [InlineData(6f, 90)]
    [InlineData(5f, 100)]
    [InlineData(4f, 100)]
    public void Only_a_hit_above_five_metres_a_second_costs_hull(float speed, int health)
    {
        var r = Playing();

        Hit(r, speed);

        Assert.Equal(health, r.Game.Director.playerHealth);
        Assert.Equal(health, r.Game.Director.BoatHealth!.Value);
    }
}
