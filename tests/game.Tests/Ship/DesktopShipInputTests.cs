/*
 * Drives a headless engine with held keys and the mouse, and checks what reaches the boat's motor
 * and rudder, the device's tilt reading and the steering wheel. Each test builds a Rig for one
 * control mode, changes the input, steps frames of 0.02 s and then reads the result. Key and
 * button states persist until the test changes them, and their effect shows only after frames have
 * run.
 */
using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Ship;

/// <summary>The desktop's keys and mouse reach the ship only through the on-screen controls.</summary>
public class DesktopShipInputTests
{
    sealed class Rig
    {
        public readonly Engine Engine = new(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        public BoatController Boat = null!;
        public DesktopShipInput Keys = null!;
        public Direction Wheel = null!;

        /// <summary>
        /// The mode goes into the preferences before the scene loads, so the components find it
        /// already set. Boat, Keys and Wheel are filled by the scene callback and are null until
        /// the load has run it.
        /// </summary>
        public Rig(ControlMode mode)
        {
            ControlModes.Write(Engine.Prefs, mode);
            Engine.Scenes.Register("GamePlay", scene =>
            {
                var player = scene.CreateObject("Player", tag: "Player");
                player.AddComponent<RigidBody>();
                Boat = player.AddComponent<BoatController>();
                var controls = scene.CreateObject("Controls");
                var handlers = controls.AddComponent<BoatControls>();
                Button Make(string name, Action down, Action up)
                {
                    var b = scene.CreateObject(name).AddComponent<Button>();
                    // Binding the real handlers means a key can move the boat only by pressing and
                    // releasing these buttons, so the tests cover that whole route.
                    BoatControls.Bind(b, down, up);
                    return b;
                }
                Keys = controls.AddComponent<DesktopShipInput>();
                Keys.raceButton = Make("Race", handlers.OnRaceDown, handlers.OnRaceUp);
                Keys.brakeButton = Make("Brake", handlers.OnBrakeDown, handlers.OnBrakeUp);
                Keys.leftButton = Make("Left", handlers.leftdown, handlers.leftup);
                Keys.rightButton = Make("Right", handlers.rightPointerdown, handlers.rightup);
                Wheel = scene.CreateObject("Steering").AddComponent<Direction>();
                Keys.wheel = Wheel;
            });
            Engine.LoadSceneNow("GamePlay");
            Frames(1);
        }

        public void Frames(int n) => HeadlessRunner.Run(Engine, n, 0.02f);
        public void Hold(Key k, bool down) => Engine.Input.SetKey(k, down);
    }

    [Theory]
    [InlineData(ControlMode.Button)]
    [InlineData(ControlMode.Tilt)]
    [InlineData(ControlMode.Wheel)]
    public void Throttle_keys_set_the_motor_to_exactly_one_minus_one_or_nothing(ControlMode mode)
    {
        var rig = new Rig(mode);
        rig.Hold(Key.W, true);
        rig.Frames(2);
        Assert.Equal(1f, rig.Boat.motor);
        // W goes up and Down goes down with no frame between. Both changes arrive together, and
        // the release of one button must not cancel the press of the other.
        rig.Hold(Key.W, false);
        rig.Hold(Key.Down, true);
        rig.Frames(2);
        Assert.Equal(-1f, rig.Boat.motor);
        rig.Hold(Key.Down, false);
        rig.Frames(2);
        Assert.Equal(0f, rig.Boat.motor);
    }

    [Theory]
    [InlineData(ControlMode.Button, 1f)]
    [InlineData(ControlMode.Tilt, 0f)]
    [InlineData(ControlMode.Wheel, 0f)]
    public void Turn_keys_press_the_rudder_buttons_only_in_button_mode(ControlMode mode, float steer)
    {
        var rig = new Rig(mode);
        rig.Hold(Key.D, true);
        rig.Frames(2);
        Assert.Equal(steer, rig.Boat.steer);
        rig.Hold(Key.D, false);
        rig.Frames(2);
        Assert.Equal(0f, rig.Boat.steer);
    }

    [Fact]
    public void In_tilt_mode_a_key_eases_the_device_over_and_back_to_level()
    {
        var rig = new Rig(ControlMode.Tilt);
        rig.Hold(Key.A, true);
        rig.Frames(5); // 0.1 s at 2 g a second
        Assert.Equal(-0.2f, rig.Engine.Input.Acceleration.X, 3);
        rig.Frames(20);
        // By now 25 frames have passed, or 0.5 s. At 2 g a second that is enough for 1 g, so the
        // ease must have stopped at tiltAmount.
        Assert.Equal(-rig.Keys.tiltAmount, rig.Engine.Input.Acceleration.X, 4);
        rig.Hold(Key.A, false);
        rig.Frames(30);
        // The comparison is exact: the way back must land on level, not swing past it or leave a
        // remainder.
        Assert.Equal(0f, rig.Engine.Input.Acceleration.X);
    }

    /// <summary>
    /// The offset is counted from the middle of the screen, x = 640, and 320 pixels give the full
    /// tilt. So 480 is 160 to the left, and -160 / 320 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(960f, 1f)]   // three quarters across: full right
    [InlineData(480f, -0.5f)]
    [InlineData(640f, 0f)]
    public void In_tilt_mode_the_right_mouse_button_tilts_by_the_pointers_offset(float x, float share)
    {
        var rig = new Rig(ControlMode.Tilt);
        rig.Engine.Input.SetHover(new Vector2(x, 300f));
        rig.Engine.Input.SecondaryButton = true;
        rig.Frames(40);
        Assert.Equal(share * rig.Keys.tiltAmount, rig.Engine.Input.Acceleration.X, 4);
        rig.Engine.Input.SecondaryButton = false;
        rig.Frames(40);
        Assert.Equal(0f, rig.Engine.Input.Acceleration.X);
    }

    [Fact]
    public void Outside_tilt_mode_the_device_reading_is_left_alone()
    {
        var rig = new Rig(ControlMode.Button);
        // The reading starts away from level and both ways of tilting are then held, so any
        // easing, even towards zero, would change the vector.
        rig.Engine.Input.Acceleration = new Vector3(0.3f, -1f, 0f);
        rig.Engine.Input.SecondaryButton = true;
        rig.Hold(Key.A, true);
        rig.Frames(10);
        Assert.Equal(new Vector3(0.3f, -1f, 0f), rig.Engine.Input.Acceleration);
    }

    [Fact]
    public void In_wheel_mode_the_turn_keys_turn_the_wheel_at_a_steady_rate()
    {
        var rig = new Rig(ControlMode.Wheel);
        rig.Hold(Key.Right, true);
        rig.Frames(50); // one second
        // The rate is about 360° a second, 7.2° a frame. The range allows for a frame or two lost
        // at the start and stays well short of the lock at 750°.
        Assert.InRange(rig.Wheel.wheelAngle, 340f, 380f);
        rig.Hold(Key.Right, false);
        rig.Frames(100);
        Assert.Equal(0f, rig.Wheel.wheelAngle);
    }
}
