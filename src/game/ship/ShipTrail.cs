using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>Fades the wake trail on its object with the integrator's speed.</summary>
public class ShipTrail : Component
{
    public ShipController? control;
    WakeTrail? mTrail;

    protected internal override void Start()
    {
        mTrail = GetComponent<WakeTrail>();
        if (mTrail == null) Log($"ShipTrail on {SceneObject.Name} has no wake trail to fade");
    }

    protected internal override void FrameStep()
    {
        if (control == null || mTrail == null) return;
        mTrail.Opacity = control.speed;
    }
}
