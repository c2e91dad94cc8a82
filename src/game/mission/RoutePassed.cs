using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// A plain way point of the guide route that a ship can leave behind without touching: a player
/// who cuts a corner wide of it would otherwise see the arrow turn round and point back at it.
/// Once the ship is past it, on the far side of the line through it square to the way on, and not
/// far off that way, the point comes to the arrow for good and the arrow's own reach rule takes
/// the next one. Only a point of the leg now being sailed is passed, so a point on a later leg the
/// ship happens to cross stays where it is; and only once the way on to the next point is open
/// water, so a ship still behind a breakwater beside a gap is not sent straight at the wall.
/// </summary>
public class RoutePassed : Component
{
    /// <summary>The route point after this one.</summary>
    public Transform? next;
    /// <summary>This point's place in the route, and where its leg begins (just after the stop before it).</summary>
    public int index;
    public int legFrom;
    Transform? ship;
    PlayerAI? arrow;
    HarbourOutline? harbour;
    bool passed;

    /// <summary>How far either side of the way on the ship may be and still have passed the point.</summary>
    public const float Width = 40f;
    /// <summary>How far off every solid the way on from the ship must keep: about the hull's half beam.</summary>
    public const float Margin = 2f;

    protected internal override void Start() => harbour = HarbourOutline.Shared(Scene);

    protected internal override void FrameStep()
    {
        arrow ??= Scene.FindComponent<PlayerAI>();
        if (arrow == null) return;
        if (!passed)
        {
            ship ??= Find("Player")?.Transform;
            if (ship == null || next == null || arrow.Index < legFrom || arrow.Index > index) return;
            var at = Flat(ship.Position);
            if (!Past(Flat(Transform.Position), Flat(next.Position), at)) return;
            if (harbour != null && !harbour.Clear(at, Flat(next.Position), Margin)) return;
            passed = true;
        }
        Transform.Position = arrow.Transform.Position;
    }

    /// <summary>Whether a ship at <paramref name="ship"/> has left the way point behind on its way to the next point.</summary>
    public static bool Past(Vector2 point, Vector2 nextPoint, Vector2 ship)
    {
        var way = nextPoint - point;
        float length = way.Length();
        if (length < 1e-3f) return false;
        way /= length;
        var off = ship - point;
        float along = Vector2.Dot(off, way);
        float across = MathF.Abs(off.X * way.Y - off.Y * way.X);
        return along > 0f && along < length && across <= Width;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
