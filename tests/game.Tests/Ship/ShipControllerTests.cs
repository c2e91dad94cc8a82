/*
 * Checks how ShipController turns a tilt or wheel reading into a smoothed turn of the ship. The
 * reading goes to input.X, targetSteering eases towards a fifth of it, steering follows, and the
 * ship yaws by steering times the turningSpeed in ShipStatistics, in degrees a second. The Rig
 * stores the chosen mode as a preference and loads a small scene but runs no frame, so a test can
 * still change the controller before its first update.
 */
using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Ship;

public class ShipControllerTests
{
    const float Frame = 0.02f;

    sealed class Rig
    {
        public readonly Engine Engine;
        public ShipController Controller = null!;
        public SceneObject Ship = null!;
        public SceneObject Btn = null!;
        public Direction Wheel = null!;

        /// <summary>
        /// The mode string is itself the preference key that is set to 1, so it must be spelt as
        /// the tests have it: "Tilt", "Steering" or "button".
        /// </summary>
        public Rig(string mode, float sensitivity = 0.5f, float turningSpeed = 45f, bool withStats = true)
        {
            var prefs = PreferenceStore.InMemory();
            prefs.SetInt(mode, 1);
            prefs.SetFloat("Sensitivity", sensitivity);
            Engine = new Engine(new EngineOptions { Prefs = prefs });
            Engine.Scenes.Register("GamePlay", scene =>
            {
                Btn = scene.CreateObject("btn");
                Btn.SetActive(false);
                var steering = scene.CreateObject("Steering");
                Wheel = steering.AddComponent<Direction>();
                Ship = scene.CreateObject("Player", tag: "Player");
                if (withStats) Ship.AddComponent<ShipStatistics>().turningSpeed = turningSpeed;
                Controller = Ship.AddComponent<ShipController>();
                Controller.btn = Btn;
                Controller.Steering = steering;
            });
            Engine.LoadSceneNow("GamePlay");
        }

        public float Yaw => MathX.ToEuler(Ship.Transform.Rotation).Y;
        public void Frames(int n) => HeadlessRunner.Run(Engine, n, Frame);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(-0.3f)]
    public void TiltSettlesAtAFifthOfTheInput(float tilt)
    {
        var rig = new Rig("Tilt");
        rig.Engine.Input.Acceleration = new Vector3(tilt, 0f, 0f);
        // These 20 seconds let both smoothing stages settle. A tilt of -0.3 ends at -0.06 in each.
        rig.Frames(1000);
        Assert.Equal(0.2f * tilt, rig.Controller.targetSteering, 4);
        Assert.Equal(0.2f * tilt, rig.Controller.steering, 4);
        Assert.Equal(tilt, rig.Controller.input.X);
        Assert.Equal(0f, rig.Controller.speed);
    }

    [Fact]
    public void WheelAtFullLockWithSensitivityHalfSettlesAtATenth()
    {
        var rig = new Rig("Steering", sensitivity: 0.5f);
        rig.Frames(1);
        Assert.Same(rig.Wheel, rig.Controller.steeringScript);
        // Full lock reads as 1, the sensitivity of 0.5 halves it, and a fifth of that is 0.1. With
        // the free speed at zero the spring can't pull the wheel back during the long run.
        rig.Wheel.wheelAngle = 750f;
        rig.Wheel.wheelFreeSpeed = 0f;
        rig.Frames(1000);
        Assert.Equal(0.5f, rig.Controller.input.X, 5);
        Assert.Equal(0.1f, rig.Controller.targetSteering, 4);
    }

    [Fact]
    public void SteadyTurnIsAFifthOfTheInputTimesTheTurningSpeed()
    {
        var rig = new Rig("Tilt", turningSpeed: 100f);
        rig.Engine.Input.Acceleration = new Vector3(0.5f, 0f, 0f);
        rig.Frames(1000);
        float before = rig.Yaw;
        rig.Frames(50);   // one second
        // The rate is 0.2 × 0.5 × 100 = 10° a second. DeltaAngle is needed because the ship has
        // already turned a long way and the yaw may wrap during the measured second.
        Assert.Equal(10f, MathX.DeltaAngle(before, rig.Yaw), 2);
    }

    [Fact]
    public void TurnIsAboutTheShipsOwnUpAxis()
    {
        var rig = new Rig("Tilt", turningSpeed: 100f);
        var heeled = MathX.Euler(0f, 0f, 20f);
        // A turn about the ship's own up axis leaves that axis where it was. A turn about the
        // world's vertical would swing the heeled axis round, and the check on it would fail.
        rig.Ship.Transform.LocalRotation = heeled;
        rig.Engine.Input.Acceleration = new Vector3(1f, 0f, 0f);
        rig.Frames(20);
        var up = Vector3.Transform(Vector3.UnitY, rig.Ship.Transform.Rotation);
        VectorAssert.Near(Vector3.Transform(Vector3.UnitY, heeled), up, 1e-4f);
        Assert.True(Vector3.Transform(Vector3.UnitZ, rig.Ship.Transform.Rotation).X > 0f, "a right tilt turns the bow right");
    }

    [Fact]
    public void TiltTakesPrecedenceOverTheWheel()
    {
        var rig = new Rig("Tilt");
        // Both modes are now on. The centred wheel would give 0, so a reading of 0.4 can only come
        // from the tilt.
        rig.Engine.Prefs.SetInt("Steering", 1);
        rig.Engine.Input.Acceleration = new Vector3(0.4f, 0f, 0f);
        rig.Frames(2);
        Assert.Equal(0.4f, rig.Controller.input.X);
    }

    [Fact]
    public void ButtonModeShowsBtnOnlyWhileEnabledAndKeepsTheInput()
    {
        var rig = new Rig("button");
        // Button mode takes no reading of its own, so this value must survive the update.
        rig.Controller.input = new Vector2(0.7f, 0f);
        rig.Controller.Enabled = false;
        rig.Frames(5);
        Assert.False(rig.Btn.ActiveSelf);
        rig.Controller.Enabled = true;
        rig.Frames(1);
        Assert.True(rig.Btn.ActiveSelf);
        Assert.Equal(0.7f, rig.Controller.input.X);
    }

    [Fact]
    public void DisabledControllerKeepsItsSmoothedValues()
    {
        var rig = new Rig("Tilt", turningSpeed: 100f);
        rig.Engine.Input.Acceleration = new Vector3(1f, 0f, 0f);
        rig.Frames(30);
        float steering = rig.Controller.steering;
        float target = rig.Controller.targetSteering;
        float yaw = rig.Yaw;
        rig.Controller.Enabled = false;
        rig.Engine.Input.Acceleration = new Vector3(-1f, 0f, 0f);
        rig.Frames(30);
        // The tilt was reversed while the controller was off, so any update in these 30 frames
        // would have changed the steering and the yaw.
        Assert.Equal(steering, rig.Controller.steering);
        Assert.Equal(yaw, rig.Yaw);
        rig.Controller.Enabled = true;
        rig.Frames(1);
        // Carries on from the kept value; the tilt reading is fresh.
        Assert.Equal(-1f, rig.Controller.input.X);
        Assert.True(rig.Controller.targetSteering < target);
        // One frame moves the target down towards its new goal of -0.2, but it is still positive.
        // Had the smoothing begun again from zero, it would already be negative.
        Assert.True(rig.Controller.targetSteering > 0f);
        Assert.NotEqual(steering, rig.Controller.steering);
    }

    [Fact]
    public void WheelModeWithoutAWheelSaysSoOnce()
    {
        var rig = new Rig("Steering");
        rig.Controller.Steering = null;
        rig.Frames(1);
        // The wheel component may have been picked up already, so clearing Steering is not enough;
        // this removes the other reference. The five frames that follow must add no repeats to the
        // log.
        rig.Controller.steeringScript = null;
        rig.Frames(5);
        Assert.Single(rig.Engine.RecentLog, l => l.Contains("no steering wheel"));
        Assert.Equal(0f, rig.Controller.input.X);
    }

    [Fact]
    public void WithoutShipStatisticsTheShipDoesNotTurn()
    {
        var rig = new Rig("Tilt", withStats: false);
        rig.Engine.Input.Acceleration = new Vector3(1f, 0f, 0f);
        rig.Frames(20);
        // Only the turn depends on the statistics. Steering is still smoothed, and the missing
        // component is logged once, not in each of the 20 frames.
        Assert.Equal(Quaternion.Identity, rig.Ship.Transform.Rotation);
        Assert.True(rig.Controller.steering > 0f);
        Assert.Single(rig.Engine.RecentLog, l => l.Contains("ShipStatistics"));
    }

    [Fact]
    public void FindWalksUpThroughTheParents()
    {
        var rig = new Rig("button");
        var scene = rig.Engine.ActiveScene!;
        var deck = scene.CreateObject("Deck", rig.Ship);
        var seat = scene.CreateObject("Seat", deck);
        // The search begins at the given transform and climbs from seat to deck to ship. It
        // returns null when no object on the way up has a controller, and also when it is given
        // null.
        Assert.Same(rig.Controller, ShipController.Find(seat.Transform));
        Assert.Same(rig.Controller, ShipController.Find(rig.Ship.Transform));
        Assert.Null(ShipController.Find(rig.Btn.Transform));
        Assert.Null(ShipController.Find(null));
    }
}
