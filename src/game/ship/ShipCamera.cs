using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>Places its camera behind and above the mount, by the integrator's speed.</summary>
public class ShipCamera : Component
{
    public ShipController? control;
    public Curve? distance;
    public Curve? angle;
    Transform? mTrans;
    bool reportedNoCurves;

    protected internal override void Start() => mTrans = Transform;

    protected internal override void FrameStep()
    {
        if (control == null) return;
        if (distance == null || angle == null)
        {
            if (!reportedNoCurves)
            {
                reportedNoCurves = true;
                Log($"ShipCamera on {SceneObject.Name} needs both its distance and angle curves; the camera stays put");
            }
            return;
        }
        float s = control.speed;
        Quaternion r = MathX.Euler(angle.Evaluate(s), 0f, 0f);
        var t = mTrans ?? Transform;
        t.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, -1f), r) * distance.Evaluate(s);
        t.LocalRotation = r;
    }
}
