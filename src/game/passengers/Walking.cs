using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>The turn-then-step every walker and swimmer of the harbour makes towards its waypoint.</summary>
static class Walking
{
    /// <summary>
    /// Looks at the point, then turns from that towards the look rotation by the factor (clamped,
    /// so 1 or more faces the point at once), then steps forward along the facing.
    /// </summary>
    public static void TurnAndStep(Transform self, Vector3 point, float rotationSpeed, float metres)
    {
        self.LookAt(point);
        var look = self.Position;
        var to = point - look;
        if (to.LengthSquared() > 1e-12f) self.Rotation = MathX.Slerp(self.Rotation, MathX.LookRotation(to, Vector3.UnitY), rotationSpeed);
        self.Position += self.Forward * metres;
    }

    /// <summary>Position of the waypoint at the index, or null when the array has no usable element there.</summary>
    public static Vector3? PointAt(SceneObject?[]? wayPoints, int index)
    {
        if (wayPoints == null || index < 0 || index >= wayPoints.Length) return null;
        var p = wayPoints[index];
        return p == null || p.IsRemoved ? null : p.Transform.Position;
    }
}
