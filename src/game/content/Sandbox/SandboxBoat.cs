/*
 * Turns the input axes into motion in two stages. FrameStep eases Throttle and Rudder towards the
 * axes and drives the engine sound and spray from them; FixedStep turns the eased values into
 * forces on the rigid body. Other components read Throttle and Rudder for display. The sound and
 * spray fields are optional.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Keys drive the sandbox hull: W/S thrust and A/D rudder, pushed at the stern.</summary>
public sealed class SandboxBoat : Component
{
    public float thrust = 14000f;
    public float rudderForce = 5000f;
    /// <summary>Distance from the centre to where the screw pushes, metres behind.</summary>
    public float sternOffset = 3.5f;
    public AudioSource? engineSound;
    public ParticleEmitter? spray;

    RigidBody? body;
    float sprayClock;

    /// <summary>Smoothed throttle, -1 to 1.</summary>
    public float Throttle { get; private set; }
    public float Rudder { get; private set; }

    protected internal override void Start()
    {
        body = GetComponent<RigidBody>();
        if (engineSound != null && engineSound.Clip != null) { engineSound.Loop = true; engineSound.Play(); }
    }

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;
        float want = Input.GetAxis("Vertical");
        // From rest to full throttle takes 1 / 1.5, about 0.67 s; the rudder takes a third of a
        // second.
        Throttle = MathX.MoveTowards(Throttle, want, dt * 1.5f);
        Rudder = MathX.MoveTowards(Rudder, Input.GetAxis("Horizontal"), dt * 3f);
        if (engineSound != null)
        {
            engineSound.Pitch = 0.8f + 0.7f * MathF.Abs(Throttle);
            engineSound.Volume = 0.35f + 0.45f * MathF.Abs(Throttle);
        }
        if (spray != null && Throttle > 0.3f)
        {
            sprayClock += dt;
            if (sprayClock > 0.08f) { sprayClock = 0f; spray.Emit(3); }
        }
        if (Input.GetKeyDown(Key.Escape)) Engine.Host.Quit();
    }

    protected internal override void FixedStep()
    {
        if (body == null) return;
        Vector3 fwd = Transform.Forward;
        fwd.Y = 0;
        // With the hull pointing almost straight up or down there is no level heading, and
        // normalising a zero vector would give NaN forces.
        if (fwd.LengthSquared() < 1e-6f) return;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        Vector3 stern = Transform.Position - fwd * sternOffset;
        body.AddForceAtPosition(fwd * (Throttle * thrust), stern);
        // The rudder only bites with water moving past it.
        float flow = MathF.Min(1f, body.Velocity.Length() / 3f + MathF.Abs(Throttle) * 0.5f);
        // Pushing the stern to the left swings the bow to the right, hence the minus sign.
        body.AddForceAtPosition(-right * (Rudder * rudderForce * flow), stern);
    }
}
