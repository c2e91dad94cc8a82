using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// What a player at the helm sees of the harbour: the outline of each solid on the water, seen
/// from above, for steering round what is in the way and for judging room to turn.
/// </summary>
internal sealed class HarbourOutline
{
    readonly List<(Vector2 Centre, Vector2 X, Vector2 Z, Vector2 Half)> solids = new();

    public int Count => solids.Count;

    /// <summary>A solid's footprint: its centre, its two axes on the water and its half size along them.</summary>
    public void Add(Vector2 centre, Vector2 x, Vector2 z, Vector2 half) => solids.Add((centre, Vector2.Normalize(x), Vector2.Normalize(z), half));

    /// <summary>The static box solids of the scene that reach the waterline.</summary>
    public static HarbourOutline Of(Scene scene)
    {
        var outline = new HarbourOutline();
        foreach (var c in scene.FindComponents<BoxCollider>(includeInactive: false))
        {
            if (c.IsTrigger || !c.SceneObject.IsStatic) continue;
            var b = c.Bounds;
            if (b.Max.Y < -1f || b.Min.Y > 1f) continue;
            var tr = c.Transform;
            var centre = tr.TransformPoint(c.Center);
            var sc = tr.LossyScale;
            outline.solids.Add((new Vector2(centre.X, centre.Z), Flat(tr.Right), Flat(tr.Forward), new Vector2(MathF.Abs(c.Size.X * sc.X), MathF.Abs(c.Size.Z * sc.Z)) / 2f));
        }
        return outline;
    }

    static Vector2 Flat(Vector3 v)
    {
        var q = new Vector2(v.X, v.Z);
        return q.LengthSquared() > 1e-8f ? Vector2.Normalize(q) : Vector2.UnitX;
    }

    // A solid counts as in the way when the course passes within InTheWay of it; the ship then
    // heads for a point RoundBy off its nearest corner, room enough to swing a 12 m hull.
    const float InTheWay = 3.5f, RoundBy = 9f, ClearOf = 3f;

    /// <summary>Where to head for the target: straight, or round the corner of the first solid in the way.</summary>
    public Vector2 Around(Vector2 from, Vector2 target)
    {
        float first = float.MaxValue;
        int hit = -1;
        for (int i = 0; i < solids.Count; i++)
        {
            var (c, x, z, half) = solids[i];
            if (Clip(from, target, c, x, z, half + new Vector2(InTheWay), out float at) && at < first)
            {
                // Already alongside it, or the berth lies alongside it: that one is not in the way.
                if (Inside(from, c, x, z, half + new Vector2(InTheWay)) || Inside(target, c, x, z, half + new Vector2(InTheWay))) continue;
                first = at; hit = i;
            }
        }
        if (hit < 0) return target;
        var (hc, hx, hz, hh) = solids[hit];
        var grown = hh + new Vector2(RoundBy);
        Vector2 best = target;
        float bestLength = float.MaxValue;
        foreach (var (sx, sz) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            var corner = hc + hx * (sx * grown.X) + hz * (sz * grown.Y);
            if (Clip(from, corner, hc, hx, hz, hh + new Vector2(ClearOf), out _)) continue;
            float length = Vector2.Distance(from, corner) + Vector2.Distance(corner, target);
            if (length < bestLength) { bestLength = length; best = corner; }
        }
        return best;
    }

    /// <summary>
    /// Whether the ship lies in a pocket it cannot turn in: solids close on both sides, as between
    /// the guides of a slip, or close ahead with one beside, as bow in to a marina's quay.
    /// </summary>
    public bool Hemmed(Vector2 pos, Vector2 fwd)
    {
        // Beside the hull within half a marina berth's width, or ahead within two lengths of its centre.
        const float Abeam = 12f, Along = 9f, Ahead = 24f;
        bool port = false, starboard = false, before = false;
        foreach (var (c, x, z, half) in solids)
        {
            var to = Nearest(pos, c, x, z, half) - pos;
            // Right of the bow is clockwise from it, as headings run clockwise from +z.
            float side = fwd.Y * to.X - fwd.X * to.Y, ahead = Vector2.Dot(to, fwd);
            // Ahead means within 45 degrees of the bow: a wall running alongside is beside, not ahead.
            if (ahead > MathF.Abs(side) && ahead < Ahead && MathF.Abs(side) < 8f) before = true;
            if (MathF.Abs(ahead) > Along || MathF.Abs(side) > Abeam || MathF.Abs(side) < 0.5f) continue;
            if (side > 0f) starboard = true; else port = true;
        }
        return (port && starboard) || (before && (port || starboard));
    }

    /// <summary>Whether the hull has room to swing round: nothing solid within a turning circle of its centre.</summary>
    public bool RoomToTurn(Vector2 pos)
    {
        const float Room = 9f;
        foreach (var (c, x, z, half) in solids)
            if (Vector2.DistanceSquared(Nearest(pos, c, x, z, half), pos) < Room * Room) return false;
        return true;
    }

    /// <summary>
    /// Whether a straight course between the two points keeps <paramref name="margin"/> off every
    /// solid; a solid the start already lies that close to only blocks it by its own outline.
    /// </summary>
    public bool Clear(Vector2 from, Vector2 to, float margin)
    {
        var grow = new Vector2(margin);
        foreach (var (c, x, z, half) in solids)
        {
            var room = Inside(from, c, x, z, half + grow) ? half : half + grow;
            if (Clip(from, to, c, x, z, room, out _)) return false;
        }
        return true;
    }

    /// <summary>
    /// How far along <paramref name="dir"/> (a unit vector) a hull this wide first meets a solid,
    /// within <paramref name="length"/>; a solid the start already lies alongside is not ahead, nor
    /// one smaller than <paramref name="least"/> every way (a buoy, which can be steered round).
    /// </summary>
    public float FirstAhead(Vector2 from, Vector2 dir, float length, float halfWidth, float least = 0f)
    {
        var grow = new Vector2(halfWidth);
        var to = from + dir * length;
        float first = float.MaxValue;
        foreach (var (c, x, z, half) in solids)
        {
            if (MathF.Max(half.X, half.Y) * 2f < least || Inside(from, c, x, z, half + grow)) continue;
            if (Clip(from, to, c, x, z, half + grow, out float at)) first = MathF.Min(first, at * length);
        }
        return first;
    }

    [ThreadStatic] static Scene? sharedFor;
    [ThreadStatic] static HarbourOutline? shared;

    /// <summary>One outline per scene for everything in it that asks; made when first asked, so ask at load.</summary>
    public static HarbourOutline Shared(Scene scene)
    {
        if (!ReferenceEquals(scene, sharedFor) || shared == null) (sharedFor, shared) = (scene, Of(scene));
        return shared;
    }

    static Vector2 Nearest(Vector2 p, Vector2 c, Vector2 x, Vector2 z, Vector2 half)
    {
        var d = p - c;
        return c + x * Math.Clamp(Vector2.Dot(d, x), -half.X, half.X) + z * Math.Clamp(Vector2.Dot(d, z), -half.Y, half.Y);
    }

    static bool Inside(Vector2 p, Vector2 c, Vector2 x, Vector2 z, Vector2 half)
    {
        var d = p - c;
        return MathF.Abs(Vector2.Dot(d, x)) < half.X && MathF.Abs(Vector2.Dot(d, z)) < half.Y;
    }

    /// <summary>Whether the segment crosses the rectangle, and at which fraction of its length it enters.</summary>
    static bool Clip(Vector2 a, Vector2 b, Vector2 c, Vector2 x, Vector2 z, Vector2 half, out float enter)
    {
        var p = new Vector2(Vector2.Dot(a - c, x), Vector2.Dot(a - c, z));
        var q = new Vector2(Vector2.Dot(b - c, x), Vector2.Dot(b - c, z));
        var d = q - p;
        float t0 = 0f, t1 = 1f;
        enter = 0f;
        for (int k = 0; k < 2; k++)
        {
            float pk = k == 0 ? p.X : p.Y, dk = k == 0 ? d.X : d.Y, h = k == 0 ? half.X : half.Y;
            if (MathF.Abs(dk) < 1e-6f) { if (MathF.Abs(pk) > h) return false; continue; }
            float u = (-h - pk) / dk, v = (h - pk) / dk;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u); t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        enter = t0;
        return true;
    }
}
