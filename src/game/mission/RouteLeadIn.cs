using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// A guide-route point out on a dock's axis, there to bring the ship in lined up. Once the ship is
/// already well on its way in, the point comes to the arrow for good, so the arrow's own reach rule
/// passes it and the arrow points at the dock instead of back out to sea. "On its way in" means near
/// the dock (nearer than three fifths of this point's distance from it) and either within a narrow
/// cone about the approach line or right at the dock: a ship that is near but off to the side, say
/// behind a pier that flanks the berth, keeps being led out round it rather than straight through.
/// </summary>
public class RouteLeadIn : Component
{
    public Transform? stop;
    Transform? ship, arrow;
    bool passed;

    protected internal override void FrameStep()
    {
        if (!passed)
        {
            ship ??= Find("Player")?.Transform;
            if (ship == null || stop == null) return;
            if (!OnTheWayIn(Flat(Transform.Position), Flat(stop.Position), Flat(ship.Position))) return;
            passed = true;
        }
        arrow ??= Scene.FindComponent<PlayerAI>()?.Transform;
        if (arrow != null) Transform.Position = arrow.Position;
    }

    /// <summary>Given up from outside: it follows the arrow from now on.</summary>
    public void GiveUp() => passed = true;

    /// <summary>Whether a ship at <paramref name="ship"/> no longer needs the lead-in to reach the dock.</summary>
    public static bool OnTheWayIn(Vector2 leadIn, Vector2 dock, Vector2 ship)
    {
        var toDock = dock - leadIn;
        float lead = toDock.Length();
        var off = ship - dock;
        float dist = off.Length();
        if (dist >= NearShare * lead) return false;
        if (dist < AtDock || lead < 1e-3f) return true;
        var axis = toDock / lead;
        float before = -Vector2.Dot(off, axis);
        float across = MathF.Abs(off.X * axis.Y - off.Y * axis.X);
        return before > 0f && across <= ConeSlope * before;
    }

    /// <summary>Share of the lead-in's distance from the dock within which the ship counts as near.</summary>
    const float NearShare = 0.6f;
    /// <summary>Closer than this the ship is at the dock, whatever its side.</summary>
    const float AtDock = 10f;
    /// <summary>Across per metre out from the dock: a cone of about 27° each side of the approach line.</summary>
    const float ConeSlope = 0.5f;

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
