/*
 * Turns input into a smoothed speed and steering each frame, then yaws the ship by the steering.
 * Input pushes two targets that decay by themselves, and the published values ease after those
 * targets. Speed is a fraction from 0 to 1 and moves nothing here; the tilt, bobble, camera and
 * trail components read these values.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>
/// Steering integrator: in tilt and wheel modes it yaws the ship's pose each frame. The physics
/// step switches it on only while the ship moves faster than 0.5 m/s.
/// </summary>
public class ShipController : Component
{
    public SceneObject? btn;
    public SceneObject? Steering;
    public Direction? steeringScript;
    Vector2 mInput;
    Vector2 mSensitivity = new(6f, 1f);
    float mSpeed;
    float mSteering;
    float mTargetSpeed;
    float mTargetSteering;
    Transform? mTrans;
    ShipStatistics? mStats;
    bool reportedNoWheel;
    bool reportedNoStats;

    public Vector2 input { get => mInput; set => mInput = value; }
    public float speed => mSpeed;
    public float steering => mSteering;
    /// <summary>The steering target the smoothed steering follows.</summary>
    public float targetSteering => mTargetSteering;

    /// <summary>The first ShipController on the transform or one of its parents.</summary>
    public static ShipController? Find(Transform? transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<ShipController>();
            if (c != null) return c;
        }
        return null;
    }

    protected internal override void Start()
    {
        if (Prefs.GetInt("Steering") == 1) steeringScript = Steering?.GetComponent<Direction>();
        mTrans = Transform;
        mStats = GetComponent<ShipStatistics>();
    }

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;

        // Tilt wins over wheel, and wheel over buttons. Button mode leaves X alone and no mode
        // writes Y, so those come in through the input property.
        if (Prefs.GetInt("Tilt") == 1)
        {
            mInput.X = Input.Acceleration.X;
        }
        else if (Prefs.GetInt("Steering") == 1)
        {
            if (steeringScript != null)
                mInput.X = MathX.Clamp(steeringScript.GetAngle(), -1f, 1f) * Prefs.GetFloat("Sensitivity");
            else if (!reportedNoWheel)
            {
                reportedNoWheel = true;
                Log("ShipController: wheel mode is stored but there is no steering wheel; the wheel input stays as it was");
            }
        }
        else if (Prefs.GetInt("button") == 1)
        {
            btn?.SetActive(true);
        }

        // Turning costs speed: the decay rate is 0.5 per second straight ahead and 1.5 at full
        // steering target. With Y held at 1, the target reaches its cap of 1 on a straight course
        // but settles near 0.67 in a full turn.
        mTargetSpeed = MathX.Lerp(mTargetSpeed, 0f, dt * (MathF.Abs(mTargetSteering) + 0.5f));
        mTargetSteering = MathX.Lerp(mTargetSteering, 0f, dt * 3f);
        mTargetSpeed = MathX.Clamp01(mTargetSpeed + dt * mSensitivity.Y * mInput.Y);
        mSpeed = MathX.Lerp(mSpeed, mTargetSpeed, MathX.Clamp01(dt * 5f));
        // The rudder bites harder with speed: with X held at 1 the target settles near 6 * 0.1 / 3
        // = 0.2 at rest, but reaches the limit of 1 at full speed.
        mTargetSteering = MathX.Clamp(mTargetSteering + (mSpeed * 0.9f + 0.1f) * (dt * mSensitivity.X * mInput.X), -1f, 1f);
        mSteering = MathX.Lerp(mSteering, mTargetSteering, dt * 5f);

        // Checked last, so speed and steering stay current for their readers even when the yaw is
        // skipped.
        if (mStats == null)
        {
            if (!reportedNoStats)
            {
                reportedNoStats = true;
                Log("ShipController: the ship has no ShipStatistics; it cannot be turned");
            }
            return;
        }
        mTrans ??= Transform;
        mTrans.RotateLocal(Vector3.UnitY, dt * mSteering * mStats.TurningSpeed);
    }
}
