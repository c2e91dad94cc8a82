using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// A guide-route point out on a dock's axis, there to bring the ship in lined up. Once the ship is
/// already well on its way in (nearer the dock than three fifths of this point's distance from it),
/// the point comes to the arrow for good, so the arrow's own reach rule passes it and the arrow
/// points at the dock instead of back out to sea.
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
            float lead = Flat(Transform.Position - stop.Position);
            if (Flat(ship.Position - stop.Position) >= 0.6f * lead) return;
            passed = true;
        }
        arrow ??= Scene.FindComponents<PlayerAI>(includeInactive: false).FirstOrDefault()?.Transform;
        if (arrow != null) Transform.Position = arrow.Position;
    }

    /// <summary>Given up from outside: it follows the arrow from now on.</summary>
    public void GiveUp() => passed = true;

    static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
}
