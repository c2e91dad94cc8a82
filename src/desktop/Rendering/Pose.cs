using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>World matrices for drawing: an interpolating rigid body and its descendants are drawn at the body's drawn pose.</summary>
static class Pose
{
    public static Matrix4x4 World(SceneObject o, float alpha)
    {
        var m = Matrix4x4.Identity;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RigidBody>() is { Interpolate: true } rb && rb.IsActiveAndEnabled)
            {
                rb.GetDrawPose(alpha, out var p, out var q);
                return m * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            }
            m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }
        return m;
    }
}
