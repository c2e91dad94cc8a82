using System.Numerics;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>Rocks a model gently in pitch and roll, faster and wider with speed.</summary>
public class ShipBobble : Component
{
    public ShipController? control;
    Transform? mTrans;
    Vector3 mOffset;
    Vector2 mTime;

    /// <summary>The random phase offsets; only x and y are used.</summary>
    public Vector3 Offset => mOffset;

    protected internal override void Start()
    {
        mTrans = Transform;
        mOffset.X = Engine.Random.Range(0f, 10f);
        mOffset.Y = Engine.Random.Range(0f, 10f);
    }

    protected internal override void FrameStep()
    {
        if (Options.ReduceMotion(Prefs)) { (mTrans ?? Transform).LocalRotation = Quaternion.Identity; return; }
        float a = control != null ? 1f + control.speed : 1f;
        float dt = Time.DeltaTime;
        mTime.X += a * dt * 0.7326f;
        mTime.Y += a * dt * 1.2265f;
        (mTrans ?? Transform).LocalRotation = MathX.Euler(
            a * 0.75f * MathF.Sin(mOffset.X + mTime.X),
            0f,
            a * 1.5f * MathF.Sin(mOffset.Y + mTime.Y));
    }
}
