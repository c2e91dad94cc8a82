using System.Globalization;
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>What a force of the physics step is for; tests listen to them by kind.</summary>
internal enum ShipForce { Buoyancy, Thrust, WaterDrag, Damping, Torque }

/// <summary>Buoyancy, thrust, drag and turning of the player's ship, once per physics step.</summary>
public class BoatController : Component
{
    public bool canControl = true;
    public AudioClip? engineSound;
    public Transform? engineSpume;
    public float mass = 3000f;
    public float motorForce = 10000f;
    public int rudderSensivity = 45;
    public float angularDrag = 0.8f;
    public float cogY = -0.5f;
    public int volume = 9000;
    public Vector3 size = new(3f, 3f, 6f);
    Vector3 drag = new(6f, 4f, 0.2f);
    float rpmPitch;
    public WaterSurface? waterSurface;
    public float motor;
    public float steer;
    public Text? boatSpeedText;
    public float boatSpeed;

    RigidBody? body;
    AudioSource? engineAudio;
    bool reportedNoWaterCollider;

    /// <summary>The ship's rigid body, set up at start; collision volumes read its velocity.</summary>
    public RigidBody? Body => body ?? GetComponent<RigidBody>();

    /// <summary>The engine-sound source, set up at start.</summary>
    public AudioSource? EngineAudio => engineAudio;

    /// <summary>Every force and torque the step applies, as (kind, vector, world point).</summary>
    internal Action<ShipForce, Vector3, Vector3>? ForceApplied;

    protected internal override void Start()
    {
        body = GetComponent<RigidBody>() ?? AddComponent<RigidBody>();
        body.Mass = mass;
        body.Drag = 0.1f;
        body.AngularDrag = angularDrag;
        body.CenterOfMass = new Vector3(0f, cogY, 0f);
        body.Interpolate = true;
        body.FreezePositionY = true;

        engineAudio = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        // Read once: changing the setting mid-run neither starts nor stops the engine.
        if (Prefs.GetInt("Sound") == 1)
        {
            engineAudio.Clip = engineSound;
            engineAudio.Loop = true;
            engineAudio.Play();
        }
    }

    readonly char[] speedChars = new char[32];

    protected internal override void FixedStep()
    {
        var water = waterSurface;
        if (water == null || body == null) return;

        var waterCollider = water.GetComponent<Collider>();
        if (waterCollider == null)
        {
            if (!reportedNoWaterCollider)
            {
                reportedNoWaterCollider = true;
                Log($"water volume {water.SceneObject.Name} has no collider; the ship is not driven in it");
            }
            waterSurface = null;
            return;
        }

        var t = Transform;
        float h = Time.DeltaTime;
        float clock = Time.Time;
        // One reading for the whole step: the velocity at its start.
        Vector3 v = body.Velocity;
        float speed = v.Length();
        Vector3 position = t.Position;
        Vector3 right = t.Right, up = t.Up, forward = t.Forward;

        float level = waterCollider.Bounds.Max.Y;
        float k = Submersion(position.Y, level);

        Vector3 anchor = t.TransformPoint(new Vector3(-right.Y * size.X, 0f, -forward.Y * size.Z));
        Vector3 buoyancyPoint = new(anchor.X + water.OffsetX(clock), anchor.Y, anchor.Z + water.OffsetZ(clock));
        Apply(ShipForce.Buoyancy, k * -volume * Engine.Gravity, buoyancyPoint);

        Vector3 stern = t.TransformPoint(new Vector3(0f, -0.5f * size.Y, -0.5f * size.Z));
        if (stern.Y < level)
        {
            float a = steer * rudderSensivity / 7f * 0.017453292f;
            Vector3 thrustDirection = forward * MathF.Cos(a) - right * MathF.Sin(a);
            Apply(ShipForce.Thrust, thrustDirection * motorForce * motor, stern);
            Spray();
        }

        Vector3 local = t.InverseTransformDirection(v);
        Vector3 dl = -new Vector3(local.X * drag.X, local.Y * drag.Y, local.Z * drag.Z);
        Vector3 worldDrag = t.TransformDirection(dl);

        Vector3 waterline = new(position.X,
            level - (MathF.Abs(forward.Y) * size.Z * 0.5f + MathF.Abs(up.Y) * size.Y * 0.5f),
            position.Z);
        Apply(ShipForce.WaterDrag, worldDrag * speed * DragMultiplier(k, water.waterDragFactor), waterline);

        boatSpeed = speed * 10f;
        if (boatSpeed > 0f && boatSpeedText != null)
        {
            // Written in place: the speed changes every step.
            if (boatSpeed.TryFormat(speedChars, out int n, "F1", CultureInfo.InvariantCulture)) boatSpeedText.SetContent(speedChars.AsSpan(0, n));
            else boatSpeedText.Content = boatSpeed.ToString("F1", CultureInfo.InvariantCulture);
        }

        var steering = GetComponent<ShipController>();
        if (steering != null) steering.Enabled = boatSpeed > 5f;

        Vector3 centreOfMass = body.WorldCenterOfMass;
        Apply(ShipForce.Damping, worldDrag * 1000f, centreOfMass);

        float d = Vector3.Dot(v, forward);
        Vector3 torque = up * d * d * rudderSensivity * steer;
        body.AddTorque(torque);
        ForceApplied?.Invoke(ShipForce.Torque, torque, centreOfMass);

        if (engineAudio != null)
        {
            engineAudio.Volume = 0.7f;
            rpmPitch = MathX.Lerp(rpmPitch, MathF.Abs(motor), h * 0.4f);
            engineAudio.Pitch = rpmPitch * 0.4f + 0.4f;
        }

        // The trigger report after this step's physics fills it again while the hull stays wet.
        waterSurface = null;
    }

    protected internal override void TriggerStay(Collider other)
    {
        var water = other.SceneObject.GetComponent<WaterSurface>();
        if (water != null) waterSurface = water;
    }

    /// <summary>0 with the origin one hull height or more above the water level, 1 at or below it.</summary>
    public float Submersion(float originY, float waterLevel) =>
        size.Y <= 0f ? (originY <= waterLevel ? 1f : 0f) : MathX.Clamp01((size.Y - (originY - waterLevel)) / size.Y);

    /// <summary>Water-drag multiplier: 1 in air, the water's factor when fully under.</summary>
    public static float DragMultiplier(float k, int waterDragFactor) => k * (waterDragFactor - 1) + 1f;

    void Apply(ShipForce kind, Vector3 force, Vector3 point)
    {
        body!.AddForceAtPosition(force, point);
        ForceApplied?.Invoke(kind, force, point);
    }

    void Spray()
    {
        var emitter = engineSpume?.SceneObject.GetComponent<ParticleEmitter>();
        if (emitter == null) return;
        float throttle = MathF.Abs(motor);
        emitter.MinEmission = throttle * 1.5f;
        emitter.MaxEmission = throttle * 2.25f;
        emitter.Emit();
    }
}
