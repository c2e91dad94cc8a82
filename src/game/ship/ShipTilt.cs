/*
 * Rolls the model each frame in proportion to the controller's smoothed steering, so a steering of
 * 0.5 gives 6 degrees by default.
 */
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>Heels a model out of the turn by up to <see cref="degrees"/>.</summary>
public class ShipTilt : Component
{
    public ShipController? control;
    public float degrees = 12f;
    Transform? mTrans;

    protected internal override void Start() => mTrans = Transform;

    protected internal override void FrameStep()
    {
        if (control == null) return;
        // Resetting to identity levels a model that was already heeled when the option came on.
        if (Options.ReduceMotion(Prefs)) { (mTrans ?? Transform).LocalRotation = System.Numerics.Quaternion.Identity; return; }
        (mTrans ?? Transform).LocalRotation = MathX.Euler(0f, 0f, control.steering * degrees);
    }
}
