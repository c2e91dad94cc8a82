using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>
/// The follow camera: trails its target from behind and above, its yaw and height damped,
/// after every component has moved for the frame.
/// </summary>
public class CamFollow : Component
{
    public const string TargetTag = "FollowCivilian";

    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    protected internal override void Start()
    {
        if (target == null) target = FindWithTag(TargetTag)?.Transform;
    }

    protected internal override void LateFrameStep()
    {
        if (target == null) return;
        var at = target.Position;
        float wantedYaw = target.EulerAngles.Y;
        float wantedHeight = at.Y + height;
        float dt = Time.DeltaTime;

        float yaw = MathX.LerpAngle(Transform.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        float h = MathX.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);

        var position = at - Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, yaw, 0f)) * distance;
        position.Y = h;
        Transform.Position = position;
        Transform.LookAt(at, Vector3.UnitY);
    }
}
