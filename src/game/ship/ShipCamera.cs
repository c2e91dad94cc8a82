using System.Numerics;
using HarbourFerry.Game.Frontend;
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
    float calmYaw = float.NaN;
    /// <summary>How fast the calm camera swings after the ship's heading, per second.</summary>
    public float calmFollowRate = 2.5f;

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
        if (Options.ReduceMotion(Prefs) && t.Parent is { } mount) { Calm(t, mount, angle.Evaluate(s), distance.Evaluate(s)); return; }
        calmYaw = float.NaN;
        t.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, -1f), r) * distance.Evaluate(s);
        t.LocalRotation = r;
    }

    // Reduced motion: the camera ignores the hull's roll and pitch and eases after its heading.
    void Calm(Transform t, Transform mount, float pitch, float dist)
    {
        var f = mount.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        calmYaw = float.IsNaN(calmYaw) ? yaw : MathX.LerpAngle(calmYaw, yaw, Time.DeltaTime * calmFollowRate);
        var rot = MathX.Euler(pitch, calmYaw, 0f);
        t.Position = mount.Position + Vector3.Transform(new Vector3(0f, 0f, -1f), rot) * dist;
        t.Rotation = rot;
    }
}
