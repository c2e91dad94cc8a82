/*
 * Keeps the camera behind and above the target. Start snaps it into place with a factor of 1, and
 * LateFrameStep then closes part of the gap each frame.
 */
using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Follows the hull from behind and above, easing after it.</summary>
public sealed class SandboxChaseCamera : Component
{
    public Transform? target;
    public float distance = 16f;
    public float height = 7f;
    public float stiffness = 3f;

    protected internal override void Start() => Follow(1f);

    /// <summary>
    /// The exponential makes the easing independent of frame rate: at stiffness 3, about 95% of a
    /// gap closes in one second.
    /// </summary>
    protected internal override void LateFrameStep() => Follow(1f - MathF.Exp(-stiffness * Time.DeltaTime));

    void Follow(float k)
    {
        if (target == null) return;
        Vector3 fwd = target.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        Vector3 want = target.Position - fwd * distance + Vector3.UnitY * height;
        Transform.Position = Vector3.Lerp(Transform.Position, want, MathX.Clamp01(k));
        Transform.LookAt(target.Position + fwd * 6f + Vector3.UnitY * 1.5f);
    }
}
