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
    /// <summary>
    /// The clear fraction of the way from the mount to where the camera would stand (1: clear);
    /// the camera comes in in front of whatever stands in the way. None: it always stands off.
    /// </summary>
    public Func<Vector3, Vector3, float>? clearWay;
    /// <summary>It comes no nearer than this fraction of its distance, and goes back out at this rate, per second.</summary>
    public const float NearestFraction = 0.3f, OutRate = 0.8f;
    float reach = 1f;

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
        var local = Vector3.Transform(new Vector3(0f, 0f, -1f), r) * distance.Evaluate(s);
        if (t.Parent is { } m) local *= Reach(m.Position, m.TransformPoint(local));
        t.LocalPosition = local;
        t.LocalRotation = r;
    }

    // In at once in front of a wall, so the view is never inside a building; out again gently.
    float Reach(Vector3 from, Vector3 to)
    {
        float want = clearWay == null ? 1f : clearWay(from, to);
        want = want >= 1f ? 1f : MathF.Max(NearestFraction, want);
        reach = want < reach ? want : MathX.MoveTowards(reach, want, OutRate * Time.DeltaTime);
        return reach;
    }

    // Reduced motion: the camera ignores the hull's roll and pitch and eases after its heading.
    void Calm(Transform t, Transform mount, float pitch, float dist)
    {
        var f = mount.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        calmYaw = float.IsNaN(calmYaw) ? yaw : MathX.LerpAngle(calmYaw, yaw, Time.DeltaTime * calmFollowRate);
        var rot = MathX.Euler(pitch, calmYaw, 0f);
        var to = mount.Position + Vector3.Transform(new Vector3(0f, 0f, -1f), rot) * dist;
        t.Position = Vector3.Lerp(mount.Position, to, Reach(mount.Position, to));
        t.Rotation = rot;
    }
}
