/*
 * Checks the forces, sound, spray, speed readout and water contact that BoatController produces in
 * one fixed physics step. Most tests build a ShipRig, set the throttle or rudder, place the ship
 * with Pose, and run StepInWater or StepDry. They then read the recorded forces by their ShipForce
 * kind, each with its point of action. Pose comes right before the step because the step works
 * from the current position, rotation and velocity. The later tests run the engine directly, to
 * pin down when water contact is gained, used and cleared.
 */
using System.Numerics;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Ship;

public class BoatControllerTests
{
    const float G = 9.81f;

    [Fact]
    public void SetUpConfiguresTheBodyItAdds()
    {
        // The rig leaves the body out, so the controller has to add one, and the fields set here
        // must be in place before it does. The drag of 0.1 checked below is not among them: it
        // comes from the controller itself.
        var rig = new ShipRig(withBody: false, shipSetup: p =>
        {
            var b = p.GetComponent<BoatController>()!;
            b.mass = 4200f;
            b.angularDrag = 1.3f;
            b.cogY = -0.8f;
        });
        var body = rig.Player.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.Equal(4200f, body!.Mass);
        Assert.Equal(0.1f, body.Drag);
        Assert.Equal(1.3f, body.AngularDrag);
        Assert.Equal(new Vector3(0f, -0.8f, 0f), body.CenterOfMass);
        Assert.True(body.Interpolate);
        Assert.True(body.FreezePositionY);
        Assert.NotNull(rig.Player.GetComponent<AudioSource>());
    }

    [Fact]
    public void EngineLoopsWhenSoundIsOnAtStart()
    {
        var clip = new AudioClip("engine", new float[100]);
        var rig = new ShipRig(sound: 1, shipSetup: p => p.GetComponent<BoatController>()!.engineSound = clip);
        var source = rig.Player.GetComponent<AudioSource>()!;
        Assert.Same(clip, source.Clip);
        Assert.True(source.Loop);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void SoundOffAtStartStaysSilentWhenTheSettingChangesLater()
    {
        var clip = new AudioClip("engine", new float[100]);
        var rig = new ShipRig(sound: 0, shipSetup: p => p.GetComponent<BoatController>()!.engineSound = clip);
        // The setting is switched on after the start, so a silent source with no clip shows that
        // the sound choice is made at the start and not looked up again.
        rig.Engine.Prefs.SetInt("Sound", 1);
        // Twenty steps at full throttle bring the engine speed to 1 - 0.992^20, about 0.148, and
        // so the pitch to about 0.459, clearly above the idle 0.4.
        rig.Boat.motor = 1f;
        rig.StepInWater(20);
        var source = rig.Player.GetComponent<AudioSource>()!;
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        // Volume and pitch are still kept up to date.
        Assert.Equal(0.7f, source.Volume);
        Assert.True(source.Pitch > 0.4f);
    }

    /// <summary>
    /// The submerged share is (3 - height) / 3 for a hull 3 high, held within 0 and 1. A height of
    /// 1.5 gives 0.5, 4.5 would give -0.5 and becomes 0, and -2 would give 1.67 and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]     // one hull height above the water: no lift
    [InlineData(4.5f, 0f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(0f, 1f)]     // origin on the water level: fully under
    [InlineData(-2f, 1f)]
    public void SubmersionGivesTheLift(float height, float k)
    {
        var rig = new ShipRig();
        Assert.Equal(k, rig.Boat.Submersion(height, 0f), 5);
        rig.Pose(new Vector3(0f, height, 0f), Quaternion.Identity);
        rig.StepInWater();
        var (force, _) = rig.Single(ShipForce.Buoyancy);
        // Half under, the lift is 0.5 × 9000 × 9.81 = 44145. Forces of this size need the wide
        // tolerance of 0.5, because floats are coarse there.
        VectorAssert.Near(new Vector3(0f, k * 9000f * G, 0f), force, 0.5f);
    }

    [Fact]
    public void SubmersionWithAFlatHullDoesNotDivideByZero()
    {
        var rig = new ShipRig();
        // With no height there is nothing to take a share of, so the result becomes a step: 1 just
        // under the level, 0 just above it.
        rig.Boat.size = new Vector3(3f, 0f, 6f);
        Assert.Equal(1f, rig.Boat.Submersion(-0.1f, 0f));
        Assert.Equal(0f, rig.Boat.Submersion(0.1f, 0f));
    }

    /// <summary>
    /// The multiplier is 1 + k × (factor - 1). Half under with a factor of 8 gives 1 + 0.5 × 7 =
    /// 4.5, and a factor of 1 leaves the drag as it is in air.
    /// </summary>
    [Theory]
    [InlineData(0f, 8, 1f)]
    [InlineData(1f, 8, 8f)]
    [InlineData(0.5f, 8, 4.5f)]
    [InlineData(1f, 3, 3f)]
    [InlineData(1f, 1, 1f)]
    public void DragMultiplierRunsFromOneToTheWaterFactor(float k, int factor, float expected) =>
        Assert.Equal(expected, BoatController.DragMultiplier(k, factor), 5);

    /// <summary>
    /// At 2 m/s ahead the expected force is -0.8 in air and -6.4 when fully under.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]   // in air: multiplier 1
    [InlineData(0f, 8f)]   // fully under: the water's factor
    public void WaterDragIsScaledByTheMultiplierAndActsBelowTheWaterline(float height, float multiplier)
    {
        var rig = new ShipRig();
        rig.Pose(new Vector3(5f, height, 7f), Quaternion.Identity, new Vector3(0f, 0f, 2f));
        rig.StepInWater();
        var (force, point) = rig.Single(ShipForce.WaterDrag);
        // dl.z = -2 × 0.2, times |v| = 2, times the multiplier.
        VectorAssert.Near(new Vector3(0f, 0f, -0.4f * 2f * multiplier), force);
        // Level ship: the waterline point is half a hull height under the level.
        VectorAssert.Near(new Vector3(5f, -1.5f, 7f), point);
    }

    [Fact]
    public void WaterlinePointSinksWithPitch()
    {
        var rig = new ShipRig();
        var pitched = MathX.Euler(30f, 0f, 0f);
        rig.Pose(Vector3.Zero, pitched, new Vector3(0f, 0f, 1f));
        rig.StepInWater();
        var (_, point) = rig.Single(ShipForce.WaterDrag);
        var f = Vector3.Transform(Vector3.UnitZ, pitched);
        var u = Vector3.Transform(Vector3.UnitY, pitched);
        // Pitch and height both add to the depth: sin 30° × 3 is 1.5 and cos 30° × 1.5 is about
        // 1.3, so the point lies about 2.8 down. The absolute values make bow up and bow down give
        // the same depth.
        float depth = MathF.Abs(f.Y) * 6f * 0.5f + MathF.Abs(u.Y) * 3f * 0.5f;
        VectorAssert.Near(new Vector3(0f, -depth, 0f), point);
    }

    [Fact]
    public void DampingActsAtTheCentreOfMassAgainstSideSlip()
    {
        var rig = new ShipRig();
        rig.Pose(new Vector3(2f, 0f, 3f), Quaternion.Identity, new Vector3(1f, 0f, 0f));
        rig.StepInWater();
        var (force, point) = rig.Single(ShipForce.Damping);
        VectorAssert.Near(new Vector3(-6000f, 0f, 0f), force);
        // The centre of mass lies 0.5 below the ship's origin, so the point is the posed position
        // lowered by that much.
        VectorAssert.Near(new Vector3(2f, -0.5f, 3f), point);
    }

    [Fact]
    public void DragUsesTheShipsOwnAxes()
    {
        var rig = new ShipRig();
        // Heading east and moving east: that is the ship's forward, so only the light z drag acts.
        var east = MathX.Euler(0f, 90f, 0f);
        rig.Pose(Vector3.Zero, east, new Vector3(1f, 0f, 0f));
        rig.StepInWater();
        // The same 1 m/s costs 200 along the hull and 6000 across it. Drag worked out on world
        // axes would give 6000 here, since the ship moves along world x.
        VectorAssert.Near(new Vector3(-200f, 0f, 0f), rig.Single(ShipForce.Damping).Force);
    }

    /// <summary>
    /// The stern bottom hangs 1.5 under the origin, half the hull height, so at a height of 1.5 it
    /// touches the level without being under it. Spray is tied to the same condition as thrust.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]   // stern bottom exactly on the level
    [InlineData(1.49f, true)]
    [InlineData(0f, true)]
    [InlineData(2.5f, false)]
    public void ThrustOnlyWithTheSternBottomStrictlyUnderTheLevel(float height, bool thrust)
    {
        var rig = new ShipRig(withSpume: true);
        rig.Boat.motor = 1f;
        rig.Pose(new Vector3(0f, height, 0f), Quaternion.Identity);
        rig.StepInWater();
        Assert.Equal(thrust, rig.Has(ShipForce.Thrust));
        Assert.Equal(thrust, rig.Spume!.GetComponent<ParticleEmitter>()!.EmittedTotal > 0);
        // The other forces apply either way.
        Assert.True(rig.Has(ShipForce.Buoyancy));
        Assert.True(rig.Has(ShipForce.WaterDrag));
        Assert.True(rig.Has(ShipForce.Damping));
    }

    [Fact]
    public void ThrustActsAtTheBottomOfTheStern()
    {
        var rig = new ShipRig();
        rig.Boat.motor = 1f;
        rig.Pose(new Vector3(4f, 0f, -2f), Quaternion.Identity);
        rig.StepInWater();
        var (force, point) = rig.Single(ShipForce.Thrust);
        VectorAssert.Near(new Vector3(0f, 0f, 10000f), force, 0.01f);
        // From the origin the stern bottom is 1.5 down and 3 back, half the hull's height and
        // length: (4, 0, -2) becomes (4, -1.5, -5).
        VectorAssert.Near(new Vector3(4f, -1.5f, -5f), point);
    }

    /// <summary>
    /// Full steer at a sensitivity of 45 turns the thrust by about 6.43°, and half steer at 70
    /// turns it by 5°.
    /// </summary>
    [Theory]
    [InlineData(1f, 45, 45f / 7f)]
    [InlineData(-1f, 45, -45f / 7f)]
    [InlineData(0.5f, 70, 5f)]
    [InlineData(0f, 45, 0f)]
    public void RudderAngleIsSteerTimesSensitivityOverSeven(float steer, int sensitivity, float degrees)
    {
        var rig = new ShipRig();
        rig.Boat.motor = 1f;
        rig.Boat.steer = steer;
        rig.Boat.rudderSensivity = sensitivity;
        rig.StepInWater();
        var (force, _) = rig.Single(ShipForce.Thrust);
        // Positive steer tilts the thrust toward the ship's left (-x).
        float angle = MathF.Atan2(-force.X, force.Z) * MathX.Rad2Deg;
        Assert.Equal(degrees, angle, 3);
        // The rudder turns the thrust without weakening it, so its length stays 10000 at every
        // angle.
        Assert.Equal(10000f, force.Length(), 1);
    }

    [Theory]
    [InlineData(1f, 3f, 1f)]    // ahead: the thrust swings the bow right
    [InlineData(-1f, -3f, -1f)] // astern: the reversed thrust swings it left
    public void TurnTorqueIsRightBothWaysWhileAsternThrustSwingsLeft(float motor, float forwardSpeed, float thrustYawSign)
    {
        var rig = new ShipRig();
        rig.Boat.motor = motor;
        rig.Boat.steer = 1f;
        rig.Pose(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, forwardSpeed));
        rig.StepInWater();
        var (thrust, at) = rig.Single(ShipForce.Thrust);
        var (torque, centre) = rig.Single(ShipForce.Torque);
        // The yaw is the y part of lever × force. The stern lies behind the centre, so its lever
        // points along -z. Thrust toward -x then gives a positive yaw, which turns the bow right,
        // and reversed thrust toward +x gives a negative one.
        float thrustYaw = Vector3.Cross(at - centre, thrust).Y;
        Assert.Equal(thrustYawSign, MathF.Sign(thrustYaw));
        // up × d² × sensitivity × steer, the same sign ahead and astern.
        VectorAssert.Near(new Vector3(0f, forwardSpeed * forwardSpeed * 45f, 0f), torque);
    }

    /// <summary>
    /// Astern throws as much spray as ahead, because the magnitude of the throttle counts: 1 and -1
    /// both give limits of 1.5 and 2.25. Zero throttle must emit nothing.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void SprayBurstFollowsTheThrottleMagnitude(float motor)
    {
        var rig = new ShipRig(withSpume: true);
        rig.Boat.motor = motor;
        rig.StepInWater();
        var emitter = rig.Spume!.GetComponent<ParticleEmitter>()!;
        Assert.Equal(MathF.Abs(motor) * 1.5f, emitter.MinEmission, 5);
        Assert.Equal(MathF.Abs(motor) * 2.25f, emitter.MaxEmission, 5);
        if (motor == 0f) Assert.Equal(0, emitter.EmittedTotal);
        else Assert.InRange(emitter.EmittedTotal, 1, 3);
    }

    [Fact]
    public void BuoyancyPointMovesWithTheDefaultSwellOnlyThroughTermsTwoAndThree()
    {
        var rig = new ShipRig();
        for (int i = 0; i < 5; i++)
        {
            // The dry steps let the clock run on, so each pass meets the swell at another phase.
            // The ship is posed again afterwards, as it is free to move during them.
            rig.StepDry(6);
            rig.Pose(new Vector3(10f, 0f, 20f), Quaternion.Identity);
            rig.StepInWater();
            float t = rig.StepTime;
            var (_, b) = rig.Single(ShipForce.Buoyancy);
            // Level ship: the anchor is the origin, so only the swell moves the point.
            float dx = 0.025f * MathF.Sin(1.3f * t) + 0.125f * MathF.Sin(0.3f * t);
            float dz = 0.1f * MathF.Sin(1.3f * t) + 0.03f * MathF.Sin(0.3f * t);
            Assert.Equal(dx, b.X - 10f, 1e-4f);
            Assert.Equal(dz, b.Z - 20f, 1e-4f);
            Assert.Equal(0f, b.Y, 1e-4f);
        }
    }

    [Fact]
    public void SwellTermOneAddsWhenTheSceneGivesItAFrequency()
    {
        // Terms two and three are switched off, so what remains is term one: 0.08 × sin 1.4, about
        // 0.079, along x and 0.015 × sin 1.4, about 0.0148, along z.
        var w = new WaterSurface { waveFreq1 = 2f, waveXMotion2 = 0f, waveXMotion3 = 0f, waveYMotion2 = 0f, waveYMotion3 = 0f };
        Assert.Equal(0.08f * MathF.Sin(2f * 0.7f), w.OffsetX(0.7f), 5);
        Assert.Equal(0.015f * MathF.Sin(2f * 0.7f), w.OffsetZ(0.7f), 5);
        // Without a frequency set, term one adds nothing even at t = 5, which is why the default
        // swell shows two terms.
        Assert.Equal(0f, new WaterSurface { waveXMotion2 = 0f, waveXMotion3 = 0f }.OffsetX(5f));
    }

    [Fact]
    public void BuoyancyAnchorMovesToTheDippedSideAndEnd()
    {
        // A still sea takes the swell out of the point, so any shift left comes from the ship's
        // own tilt.
        var rig = new ShipRig(waterSetup: w =>
        {
            w.waveXMotion2 = w.waveXMotion3 = w.waveYMotion2 = w.waveYMotion3 = 0f;
        });
        // Right side down 10°, bow down 5°.
        var pose = MathX.Euler(5f, 0f, -10f);
        rig.Pose(Vector3.Zero, pose);
        rig.StepInWater();
        var (_, b) = rig.Single(ShipForce.Buoyancy);
        var right = Vector3.Transform(Vector3.UnitX, pose);
        var forward = Vector3.Transform(Vector3.UnitZ, pose);
        // A dipped side has a negative y in its axis, so the minus sign moves the anchor toward
        // it. Here both shifts come to roughly half a metre: about 0.17 × 3 to the right and 0.087
        // × 6 forward.
        var expected = Vector3.Transform(new Vector3(-right.Y * 3f, 0f, -forward.Y * 6f), pose);
        VectorAssert.Near(expected, b);
        Assert.True(b.X > 0f, "the lift moves to the dipped right side");
        Assert.True(b.Z > 0f, "and toward the dipped bow");
    }

    /// <summary>
    /// The readout is the speed times ten, cut to one decimal for display: 0.123 becomes 1.23 and
    /// shows as 1.2. The boatSpeed field keeps the unrounded value.
    /// </summary>
    [Theory]
    [InlineData(0.123f, "1.2")]
    [InlineData(1.23f, "12.3")]
    [InlineData(0.5f, "5.0")]
    [InlineData(10f, "100.0")]
    public void SpeedReadoutHasOneDecimal(float speed, string text)
    {
        var rig = new ShipRig();
        rig.Pose(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, speed));
        rig.StepInWater();
        Assert.Equal(text, rig.SpeedText.Content);
        Assert.Equal(speed * 10f, rig.Boat.boatSpeed, 4);
    }

    [Fact]
    public void ShipAtRestKeepsTheLastReadoutAndDisablesTheIntegrator()
    {
        var rig = new ShipRig();
        rig.Pose(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, 0.8f));
        rig.StepInWater();
        Assert.Equal("8.0", rig.SpeedText.Content);
        Assert.True(rig.Controller.Enabled);
        // At rest boatSpeed drops to 0 but the text is not rewritten, so the two disagree on
        // purpose in this check. The integrator goes off because 0 is not above 5.
        rig.Pose(Vector3.Zero, Quaternion.Identity, Vector3.Zero);
        rig.StepInWater();
        Assert.Equal(0f, rig.Boat.boatSpeed);
        Assert.Equal("8.0", rig.SpeedText.Content);
        Assert.False(rig.Controller.Enabled);
    }

    [Theory]
    [InlineData(0.5f, false)]    // readout exactly 5
    [InlineData(0.501f, true)]   // readout 5.01
    [InlineData(0.2f, false)]
    [InlineData(3f, true)]
    public void IntegratorRunsOnlyAboveAReadoutOfFive(float speed, bool enabled)
    {
        var rig = new ShipRig();
        // The flag starts out opposite to the expected result, so the test cannot pass unless the
        // step writes it. The motion is sideways, which shows that total speed counts and not just
        // speed ahead.
        rig.Controller.Enabled = !enabled;
        rig.Pose(Vector3.Zero, Quaternion.Identity, new Vector3(speed, 0f, 0f));
        rig.StepInWater();
        Assert.Equal(enabled, rig.Controller.Enabled);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1f, 50)]
    [InlineData(1f, 400)]
    [InlineData(-1f, 50)]
    [InlineData(0.5f, 200)]
    public void EnginePitchRisesFromIdleTowardFullThrottle(float motor, int steps)
    {
        var rig = new ShipRig(sound: 1);
        rig.Boat.motor = motor;
        rig.StepInWater(steps);
        // rpm ← lerp(rpm, |motor|, 0.02 × 0.4) each step, from 0.
        float rpm = MathF.Abs(motor) * (1f - MathF.Pow(1f - 0.008f, steps));
        var source = rig.Player.GetComponent<AudioSource>()!;
        Assert.Equal(0.4f + 0.4f * rpm, source.Pitch, 3);
        Assert.Equal(0.7f, source.Volume);
        Assert.InRange(source.Pitch, 0.4f, 0.8f);
    }

    [Fact]
    public void NoWaterContactSkipsTheWholeStep()
    {
        var rig = new ShipRig(sound: 1, withSpume: true);
        rig.Boat.motor = 1f;
        rig.Boat.steer = 1f;
        // At 4 m/s a driven step would switch the integrator on, so finding it still off proves
        // that the step was skipped.
        rig.Controller.Enabled = false;
        var source = rig.Player.GetComponent<AudioSource>()!;
        float pitch = source.Pitch;
        rig.Pose(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, 4f));
        rig.StepDry(10);
        Assert.Empty(rig.Forces);
        Assert.Equal("start", rig.SpeedText.Content);
        Assert.False(rig.Controller.Enabled);
        Assert.Equal(pitch, source.Pitch);
        Assert.Equal(0, rig.Spume!.GetComponent<ParticleEmitter>()!.EmittedTotal);
    }

    [Fact]
    public void WaterContactLastsOneStep()
    {
        var rig = new ShipRig();
        rig.Boat.waterSurface = rig.Water;
        // The contact is set by hand and must survive a frame that runs no fixed step. The next
        // 0.01 s completes a step of 0.02 s, which uses the contact and clears it.
        rig.Engine.RunFrame(0.01f);   // half a step: no fixed step yet
        Assert.Same(rig.Water, rig.Boat.waterSurface);
        rig.Boat.ForceApplied = null;
        // Far above the water nothing refills it after the step clears it.
        rig.Pose(new Vector3(0f, 50f, 0f), Quaternion.Identity);
        rig.Engine.RunFrame(0.01f);
        Assert.Null(rig.Boat.waterSurface);
    }

    [Fact]
    public void ShipAfloatFromTheStartIsDrivenFromTheSecondStep()
    {
        // The first step's report is the ship's entry into the sea; it counts as contact.
        var rig = new ShipRig();
        // Contact is already there once the rig is built, so the next step has water to work with.
        Assert.Same(rig.Water, rig.Boat.waterSurface);
        HeadlessRunner.Run(rig.Engine, 1, ShipRig.Step);
        Assert.True(rig.Has(ShipForce.Buoyancy));
    }

    /// <summary>
    /// A step looks for water before the step's contact report arrives, so a ship that has just
    /// come down into the sea is driven one step late.
    /// </summary>
    [Fact]
    public void StepRightAfterComingIntoTheWaterIsDriven()
    {
        var rig = new ShipRig(start: new Vector3(0f, 50f, 0f));
        HeadlessRunner.Run(rig.Engine, 3, ShipRig.Step);
        Assert.Empty(rig.Forces);
        rig.Pose(Vector3.Zero, Quaternion.Identity);
        // This step still finds no water; the report after it is the entry.
        HeadlessRunner.Run(rig.Engine, 1, ShipRig.Step);
        Assert.Empty(rig.Forces);
        Assert.Same(rig.Water, rig.Boat.waterSurface);
        HeadlessRunner.Run(rig.Engine, 1, ShipRig.Step);
        Assert.True(rig.Has(ShipForce.Buoyancy));
    }

    [Fact]
    public void WaterVolumeWithoutAColliderIsReportedOnceAndSkipped()
    {
        var rig = new ShipRig();
        var dry = rig.Engine.ActiveScene!.CreateObject("Puddle").AddComponent<WaterSurface>();
        rig.Boat.motor = 1f;
        for (int i = 0; i < 3; i++)
        {
            // The contact is replaced before each step, since a step clears it. Three steps
            // against the same volume must still leave one log line.
            rig.Boat.waterSurface = dry;
            HeadlessRunner.Run(rig.Engine, 1, ShipRig.Step);
        }
        Assert.Empty(rig.Forces);
        Assert.Single(rig.Engine.RecentLog, l => l.Contains("Puddle") && l.Contains("not driven"));
    }

    [Fact]
    public void WaterSurfaceTurnsItsColliderIntoATrigger()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        BoxCollider? box = null;
        engine.Scenes.Register("GamePlay", scene =>
        {
            var o = scene.CreateObject("Water");
            box = o.AddComponent<BoxCollider>();
            o.AddComponent<WaterSurface>();
        });
        engine.LoadSceneNow("GamePlay");
        // Loading alone does not change the collider. The switch happens once the engine runs its
        // first frame.
        Assert.False(box!.IsTrigger);
        HeadlessRunner.Run(engine, 1, 0.02f);
        Assert.True(box.IsTrigger);
    }
}
