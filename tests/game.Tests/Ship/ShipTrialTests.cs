/*
 * Sails the trial scene's ship headless and checks the control modes, the handling and the
 * stability limits. Each test builds its own Trial, which loads the scene on a fresh in-memory
 * store, then sets keys or pointers and runs frames of 0.02 s before it reads the ship, the stored
 * preferences or the on-screen controls. Input set on the engine only shows in those values after
 * a further frame, so the order is always input, frames, assertion. The longer runs measure speed,
 * heel and yaw frame by frame, and three of them also write their figures to the test output.
 */
using System.Numerics;
using HarbourFerry.Game.Content;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;
using Xunit.Abstractions;

namespace HarbourFerry.Game.Tests.Ship;

public class ShipTrialTests
{
    /// <summary>
    /// Seconds per frame, so a loop of 50 frames is one second; loop counters are turned into times
    /// by multiplying with it.
    /// </summary>
    const float Frame = 0.02f;
    readonly ITestOutputHelper output;

    public ShipTrialTests(ITestOutputHelper output) => this.output = output;

    sealed class Trial
    {
        public readonly Engine Engine;
        public readonly SceneObject Player;
        public readonly BoatController Boat;
        public readonly ShipController Controller;

        /// <summary>
        /// With no mode the store stays empty, which lets a test see the defaults the scene writes
        /// for itself. A given mode is stored before the engine and the scene exist, so the ship
        /// starts in it.
        /// </summary>
        public Trial(ControlMode? mode = null)
        {
            var prefs = PreferenceStore.InMemory();
            if (mode is { } m) ControlModes.Write(prefs, m);
            Engine = new Engine(new EngineOptions { Prefs = prefs });
            Engine.Scenes.Register(ShipTrialScene.Name, ShipTrialScene.Build);
            Engine.LoadSceneNow(ShipTrialScene.Name);
            // Two frames run before a test gets the ship, so the scene's start-up work is done and
            // no test measures it.
            Frames(2);
            Player = Engine.ActiveScene!.Find("Player")!;
            Boat = Player.GetComponent<BoatController>()!;
            Controller = Player.GetComponent<ShipController>()!;
        }

        public Scene Scene => Engine.ActiveScene!;
        public void Frames(int n) => HeadlessRunner.Run(Engine, n, Frame);
        /// <summary>
        /// A key stays down until it is set up again, so a press that should count once needs a
        /// frame down and a frame up.
        /// </summary>
        public void Key(Key k, bool down) => Engine.Input.SetKey(k, down);
        /// <summary>
        /// The search includes inactive objects because the wheel is switched off in the other
        /// control modes.
        /// </summary>
        public Direction Wheel => Scene.FindIncludingInactive("Steering")!.GetComponent<Direction>()!;
        /// <summary>
        /// Angle in degrees between the ship's up axis and the vertical, so roll and pitch both
        /// count: an up Y of 1 gives 0° and 0.966 gives about 15°. The clamp keeps a rounding error
        /// just above 1 from turning the arc cosine into NaN.
        /// </summary>
        public float Heel => MathF.Acos(MathX.Clamp(Player.Transform.Up.Y, -1f, 1f)) * MathX.Rad2Deg;
        /// <summary>
        /// Length of the whole velocity vector, so it is never negative and includes sideways
        /// drift.
        /// </summary>
        public float Speed => Player.GetComponent<RigidBody>()!.Velocity.Length();
        public T Component<T>(string name) where T : class => Scene.FindIncludingInactive(name)!.GetComponent<T>()!;
    }

    [Fact]
    public void HandlesWithMomentum()
    {
        var trial = new Trial(ControlMode.Button);
        // Out to the open sea, away from the quay.
        trial.Player.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        trial.Key(Key.W, true);
        float t63 = 0f, t5 = 0f;
        // Thirty seconds of full throttle. Zero marks a time not yet taken, so each threshold
        // keeps only the first frame that reached it.
        for (int i = 1; i <= 1500; i++)
        {
            trial.Frames(1);
            if (t5 == 0f && trial.Speed >= 5f) t5 = i * Frame;
            // The threshold is 0.63 × 8.6, about 5.4 m/s, a fixed figure and not a share of the
            // top speed measured below. This time is only printed, not asserted.
            if (t63 == 0f && trial.Speed >= 0.63f * 8.6f) t63 = i * Frame;
        }
        float top = trial.Speed;
        trial.Key(Key.W, false);
        float coast = 0f;
        // Stops at the first frame at or below 1 m/s, with coast holding the time of the last
        // frame run.
        for (int i = 1; i <= 500 && trial.Speed > 1f; i++) { trial.Frames(1); coast = i * Frame; }
        output.WriteLine($"top {top:F2} m/s, 5 m/s after {t5:F1} s, 63% after {t63:F1} s, coast to 1 m/s {coast:F1} s");
        // Gathers way in seconds, not instantly; carries way for a while after the throttle is cut.
        Assert.InRange(top, 7f, 11f);
        Assert.InRange(t5, 2f, 10f);
        Assert.InRange(coast, 5f, 20f);
    }

    [Fact]
    public void BuildsTheShipWithItsTunedValues()
    {
        var trial = new Trial();
        Assert.Equal("Player", trial.Player.Tag);
        Assert.Equal(ShipTrialScene.Mass, trial.Boat.mass);
        Assert.Equal(ShipTrialScene.HullSize, trial.Boat.size);
        Assert.NotNull(trial.Boat.boatSpeedText);
        Assert.NotNull(trial.Boat.engineSpume);
        Assert.NotEmpty(trial.Scene.FindAllWithTag("Wall"));
        Assert.NotEmpty(trial.Scene.FindAllWithTag("Metal"));
        Assert.All(trial.Scene.FindAllWithTag("Wall"), o => Assert.True(o.IsStatic));
        // The sea level is the water volume's top.
        var sea = trial.Scene.Find("Sea")!;
        Assert.Equal(0f, sea.GetComponent<Collider>()!.Bounds.Max.Y, 4);
        Assert.True(sea.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void FreshStoreStartsOnButtonsAndMCyclesTheModes()
    {
        // No mode is passed, so the flag and sensitivity read below come from the scene's own
        // defaults.
        var trial = new Trial();
        var prefs = trial.Engine.Prefs;
        var mode = trial.Component<Text>("Mode");
        Assert.Equal(1, prefs.GetInt("button"));
        Assert.Equal(0.5f, prefs.GetFloat("Sensitivity"));
        Assert.Contains("Buttons", mode.Content);
        Assert.True(trial.Scene.FindIncludingInactive("button")!.ActiveSelf);
        Assert.False(trial.Scene.FindIncludingInactive("Steering")!.ActiveSelf);

        // Pairs of preference key and label text in the order M steps through them. The start is
        // on buttons, so the third press must come back to them.
        var expected = new[] { ("Tilt", "Tilt"), ("Steering", "Steering wheel"), ("button", "Buttons") };
        foreach (var (key, label) in expected)
        {
            trial.Key(Key.M, true);
            trial.Frames(1);
            // The key goes up for a frame so that the next round counts as a new press.
            trial.Key(Key.M, false);
            trial.Frames(1);
            Assert.Equal(1, prefs.GetInt(key));
            // Together with the line before, a sum of 1 proves that the other two flags were
            // cleared, not just that the new one was set.
            Assert.Equal(1, prefs.GetInt("button") + prefs.GetInt("Tilt") + prefs.GetInt("Steering"));
            Assert.Contains(label, mode.Content);
            Assert.Equal(key == "button", trial.Scene.FindIncludingInactive("button")!.ActiveSelf);
            Assert.Equal(key == "Steering", trial.Scene.FindIncludingInactive("Steering")!.ActiveSelf);
        }
    }

    [Fact]
    public void ThrottleKeysPressTheButtonsInEveryMode()
    {
        foreach (var mode in new[] { ControlMode.Button, ControlMode.Tilt, ControlMode.Wheel })
        {
            // A new ship for each mode, so no held key or motor value carries over from the mode
            // before.
            var trial = new Trial(mode);
            trial.Key(Key.W, true);
            trial.Frames(1);
            Assert.Equal(1f, trial.Boat.motor);
            Assert.True(trial.Component<Button>("Race").IsHeld);
            trial.Key(Key.Down, true);
            trial.Frames(1);
            // The later press wins: brake takes the motor from 1 to -1 although W is still down.
            Assert.Equal(-1f, trial.Boat.motor);
            trial.Key(Key.W, false);
            trial.Frames(1);
            // Race released while brake is held: the release handler wins.
            Assert.Equal(0f, trial.Boat.motor);
            trial.Key(Key.Down, false);
            trial.Frames(1);
            Assert.Equal(0f, trial.Boat.motor);
            Assert.False(trial.Boat.canControl);
        }
    }

    /// <summary>
    /// Rudder buttons act in full at once: steer is at -1 or 1 one frame after the press and at 0
    /// one frame after the release, unlike the gradual tilt.
    /// </summary>
    [Theory]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    public void TurnKeysPressTheRudderButtonsInButtonMode(Key key, float steer)
    {
        var trial = new Trial(ControlMode.Button);
        trial.Key(key, true);
        trial.Frames(1);
        Assert.Equal(steer, trial.Boat.steer);
        trial.Key(key, false);
        trial.Frames(1);
        Assert.Equal(0f, trial.Boat.steer);
    }

    [Fact]
    public void TurnKeysTiltAVirtualDeviceInTiltMode()
    {
        var trial = new Trial(ControlMode.Tilt);
        trial.Key(Key.D, true);
        // Five frames are 0.1 s, short enough to catch the tilt still building up; a jump straight
        // to 0.5 would fail the range.
        trial.Frames(5);
        float partway = trial.Engine.Input.Acceleration.X;
        Assert.InRange(partway, 0.1f, 0.45f);
        trial.Frames(20);
        Assert.Equal(0.5f, trial.Engine.Input.Acceleration.X, 4);
        // Tilt reaches the ship through the device's acceleration, so the button rudder value must
        // stay at zero.
        Assert.Equal(0f, trial.Boat.steer);
        trial.Key(Key.D, false);
        trial.Key(Key.A, true);
        // One second has to cover the full swing from 0.5 through level to -0.5.
        trial.Frames(50);
        Assert.Equal(-0.5f, trial.Engine.Input.Acceleration.X, 4);
        trial.Key(Key.A, false);
        trial.Frames(50);
        // Compared without a tolerance: the tilt must settle on exactly zero, not hover around it.
        Assert.Equal(0f, trial.Engine.Input.Acceleration.X);
    }

    [Fact]
    public void TurnKeysTurnTheWheelInWheelMode()
    {
        var trial = new Trial(ControlMode.Wheel);
        trial.Key(Key.Right, true);
        trial.Frames(50);
        // One second of holding the key gives a full turn of the wheel, while the button rudder
        // value stays untouched.
        Assert.Equal(360f, trial.Wheel.wheelAngle, 1);
        Assert.Equal(0f, trial.Boat.steer);
        trial.Key(Key.Right, false);
        trial.Frames(2);
        // Read two frames after the release, so the key is surely up and the later, smaller angle
        // comes from the spring alone.
        float held = trial.Wheel.wheelAngle;
        trial.Frames(10);
        Assert.True(trial.Wheel.wheelAngle < held, "the wheel springs back once the key is up");
    }

    [Fact]
    public void BtnShowsOnlyOnceTheShipIsUnderWay()
    {
        var trial = new Trial(ControlMode.Button);
        var btn = trial.Scene.FindIncludingInactive("btn")!;
        trial.Frames(50);
        Assert.False(btn.ActiveSelf);
        trial.Key(Key.W, true);
        int slow = 0;
        // Runs until the speed passes 5 and checks before each frame that the object is still
        // hidden. The cap of 500 frames keeps a ship that never gathers way from looping for ever.
        for (; slow < 500 && trial.Boat.boatSpeed <= 5f; slow++)
        {
            Assert.False(btn.ActiveSelf);
            trial.Frames(1);
        }
        // A count of 500 would mean the cap ended the loop, so the upper bound proves the speed
        // was reached; the lower one rules out a ship that jumps to speed.
        Assert.InRange(slow, 5, 499);
        trial.Frames(200);
        Assert.True(trial.Boat.boatSpeed > 5f);
        Assert.True(btn.ActiveSelf);
    }

    [Fact]
    public void TiltTurnsTheShipOnlyWhileItMoves()
    {
        var trial = new Trial(ControlMode.Tilt);
        trial.Key(Key.D, true);
        // Three seconds of tilt without throttle: the heading must stay at zero and the controller
        // must stay disabled.
        trial.Frames(150);
        Assert.Equal(0f, MathX.DeltaAngle(0f, MathX.ToEuler(trial.Player.Transform.Rotation).Y), 1);
        Assert.False(trial.Controller.Enabled);
        trial.Key(Key.W, true);
        // Summed frame by frame: a brisk turn goes past half a circle in this time.
        float yaw = 0f, last = 0f;
        for (int i = 0; i < 750; i++)
        {
            trial.Frames(1);
            float now = MathX.ToEuler(trial.Player.Transform.Rotation).Y;
            // Adds the shortest signed difference, so passing from 359° to 1° counts as +2 and not
            // as -358.
            yaw += MathX.DeltaAngle(last, now);
            last = now;
        }
        Assert.True(trial.Controller.Enabled);
        Assert.True(yaw > 20f, $"the ship turned right under way, yaw {yaw}");
    }

    [Fact]
    public void MouseDragsTheWheelAsAFinger()
    {
        var trial = new Trial(ControlMode.Wheel);
        var c = trial.Wheel.WheelCenter;
        int h = trial.Engine.Input.ScreenHeight;
        // Point 100 units from the wheel's centre, with the angle measured clockwise from straight
        // up. The height is subtracted from because pointer Y runs the opposite way to the
        // centre's Y.
        Vector2 Gui(float deg) => new(c.X + 100f * MathF.Sin(deg * MathX.Deg2Rad), h - (c.Y + 100f * MathF.Cos(deg * MathX.Deg2Rad)));
        trial.Engine.Input.SetPointer(0, Gui(5f));
        // This frame registers the finger at 5° before it moves. The wheel turns by the
        // difference, so ending at 65° gives 60 and not 65.
        trial.Frames(1);
        trial.Engine.Input.SetPointer(0, Gui(65f));
        trial.Frames(1);
        Assert.Equal(60f, trial.Wheel.wheelAngle, 1);
    }

    // The body's height is held exactly; its origin sits above the centre of mass, so heeling
    // moves the origin by a hair.
    static void AssertHeightHeld(Trial trial)
    {
        var body = trial.Player.GetComponent<RigidBody>()!;
        Assert.Equal(ShipTrialScene.CogY, body.WorldCenterOfMass.Y, 3);
        Assert.Equal(0f, trial.Player.Transform.Position.Y, 2);
    }

    [Fact]
    public void FullThrustAndFullRudderForTwoMinutesStaysUprightAtItsHeight()
    {
        var trial = new Trial(ControlMode.Button);
        trial.Key(Key.W, true);
        trial.Key(Key.D, true);
        float worst = 0f, topSpeed = 0f, yawRate = 0f, lastYaw = 0f;
        // Two minutes at 0.02 s a frame, with the height checked on each one, so a brief bob fails
        // as well as a lasting drift.
        for (int i = 0; i < 6000; i++)
        {
            trial.Frames(1);
            worst = MathF.Max(worst, trial.Heel);
            topSpeed = MathF.Max(topSpeed, trial.Speed);
            AssertHeightHeld(trial);
            float yaw = MathX.ToEuler(trial.Player.Transform.Rotation).Y;
            // Overwritten each time, so the value kept is the turn rate of the final frame, long
            // after the turn has settled in. The angle difference handles the wrap at 360°.
            if (i > 5000) yawRate = MathX.DeltaAngle(lastYaw, yaw) / Frame;
            lastYaw = yaw;
        }
        output.WriteLine($"worst heel {worst:F2}°, top speed {topSpeed:F2} m/s, turn {yawRate:F1}°/s");
        Assert.InRange(worst, 0f, 15f);
        Assert.True(yawRate > 0f, "full right rudder turns the bow right");
    }

    [Fact]
    public void AWallHitAtTopSpeedLeavesItUpright()
    {
        // The heading is left as the scene sets it, which leads to the quay; the momentum test
        // turns the ship round to avoid it.
        var trial = new Trial(ControlMode.Button);
        trial.Key(Key.W, true);
        float worst = 0f, topSpeed = 0f, hitSpeed = 0f;
        bool hit = false;
        float last = 0f;
        for (int i = 0; i < 4000; i++)
        {
            trial.Frames(1);
            float s = trial.Speed;
            // Losing more than 1.5 m/s within one 0.02 s frame can only be an impact, as coasting
            // takes seconds to shed that much. The speed of the frame before is kept, and only for
            // the first hit.
            if (!hit && last - s > 1.5f) { hit = true; hitSpeed = last; }
            last = s;
            topSpeed = MathF.Max(topSpeed, s);
            worst = MathF.Max(worst, trial.Heel);
            AssertHeightHeld(trial);
        }
        output.WriteLine($"worst heel {worst:F2}°, top speed {topSpeed:F2} m/s, hit at {hitSpeed:F2} m/s, z {trial.Player.Transform.Position.Z:F1}");
        Assert.True(hit, "the ship reached the quay");
        // The range along Z shows that the ship was stopped at the quay and neither went through
        // it nor bounced far back.
        Assert.InRange(trial.Player.Transform.Position.Z, 140f, 153f);
        Assert.True(hitSpeed > 0.9f * topSpeed, "it hit at top speed");
        Assert.InRange(worst, 0f, 15f);
    }
}
