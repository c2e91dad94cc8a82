using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>
/// Lifts a body out of the static solids it has sunk into, along the ground plane, by the
/// shortest move that frees it from all of them at once.
/// </summary>
/// <remarks>
/// The solver settles each pair on its own: where two solids meet, the face buried between them
/// can push a body into the neighbour, which pushes back, and the body stays inside both; thrust
/// into a wall also outweighs the solver's soft recovery. Working on the union of the solids'
/// footprints, the nearest free place is always open ground (or water). Shapes are reduced to
/// their outlines seen from above, so a body whose height is held is moved sideways only.
/// </remarks>
internal sealed class StaticSeparation
{
    /// <summary>Overlap the solver may keep; only deeper sinking is corrected.</summary>
    internal const float Slop = 0.03f;
    const float InsideTolerance = 1e-4f;
    const int MaxRounds = 8;

    readonly List<Vector2> hull = new();
    readonly List<Vector2> scratch = new();
    readonly List<Vector2> points = new();
    readonly List<List<Vector2>> regions = new();
    int regionCount;
    readonly List<Collider> used = new();

    /// <summary>The shortest ground-plane move that frees the shapes from every static solid given; zero when free.</summary>
    internal Vector2 Escape(List<Collider> shapes, List<Collider> statics)
    {
        regionCount = 0;
        used.Clear();
        points.Clear();
        var box = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Shape == null || s.RegisteredAsTrigger) continue;
            AddOutline(s, points);
            var b = Aabb(s);
            box = new Bounds(Vector3.Min(box.Min, b.Min), Vector3.Max(box.Max, b.Max));
        }
        if (points.Count == 0) return Vector2.Zero;
        float bottom = box.Min.Y, top = box.Max.Y;
        ConvexHull(points, hull);

        Vector2 best = Vector2.Zero;
        for (int round = 0; round < MaxRounds; round++)
        {
            bool added = false;
            for (int i = 0; i < statics.Count; i++)
            {
                var c = statics[i];
                if (used.Contains(c)) continue;
                var b = Aabb(c);
                if (b.Max.Y < bottom || b.Min.Y > top) continue;
                // Only a solid the hull would still overlap after the move found so far matters.
                if (b.Max.X < box.Min.X + best.X || b.Min.X > box.Max.X + best.X || b.Max.Z < box.Min.Z + best.Y || b.Min.Z > box.Max.Z + best.Y) continue;
                var region = Region(c);
                if (!StrictlyInside(region, best)) continue;
                regionCount++;
                used.Add(c);
                added = true;
            }
            if (!added) return best;
            if (!Nearest(out best)) return Vector2.Zero;
        }
        return best;
    }

    static Bounds Aabb(Collider c) =>
        new(new Vector3(c.Aabb.Min.X, c.Aabb.Min.Y, c.Aabb.Min.Z), new Vector3(c.Aabb.Max.X, c.Aabb.Max.Y, c.Aabb.Max.Z));

    /// <summary>The moves that would make the hull overlap this solid: its outline minus the hull's.</summary>
    List<Vector2> Region(Collider c)
    {
        if (regions.Count == regionCount) regions.Add(new List<Vector2>());
        var region = regions[regionCount];
        scratch.Clear();
        AddOutline(c, scratch);
        ConvexHull(scratch, points);
        scratch.Clear();
        for (int i = 0; i < points.Count; i++)
            for (int j = 0; j < hull.Count; j++) scratch.Add(points[i] - hull[j]);
        ConvexHull(scratch, region);
        return region;
    }

    /// <summary>The free move closest to standing still: on a region's edge or where two edges cross.</summary>
    bool Nearest(out Vector2 best)
    {
        best = Vector2.Zero;
        float bestLength = float.MaxValue;
        bool found = false;
        for (int a = 0; a < regionCount; a++)
        {
            var ra = regions[a];
            for (int i = 0; i < ra.Count; i++)
            {
                Vector2 p = ra[i], q = ra[(i + 1) % ra.Count];
                Consider(ClosestToOrigin(p, q), ref best, ref bestLength, ref found);
                for (int b = a + 1; b < regionCount; b++)
                {
                    var rb = regions[b];
                    for (int j = 0; j < rb.Count; j++)
                        if (Cross(p, q, rb[j], rb[(j + 1) % rb.Count], out var x)) Consider(x, ref best, ref bestLength, ref found);
                }
            }
        }
        return found;
    }

    void Consider(Vector2 t, ref Vector2 best, ref float bestLength, ref bool found)
    {
        float l = t.LengthSquared();
        if (l >= bestLength) return;
        for (int i = 0; i < regionCount; i++) if (StrictlyInside(regions[i], t)) return;
        best = t; bestLength = l; found = true;
    }

    static Vector2 ClosestToOrigin(Vector2 p, Vector2 q)
    {
        Vector2 d = q - p;
        float l = d.LengthSquared();
        float s = l > 0f ? Math.Clamp(-Vector2.Dot(p, d) / l, 0f, 1f) : 0f;
        return p + d * s;
    }

    static bool Cross(Vector2 p, Vector2 q, Vector2 r, Vector2 s, out Vector2 at)
    {
        at = default;
        Vector2 d1 = q - p, d2 = s - r;
        float den = d1.X * d2.Y - d1.Y * d2.X;
        if (MathF.Abs(den) < 1e-9f) return false;
        Vector2 w = r - p;
        float u = (w.X * d2.Y - w.Y * d2.X) / den, v = (w.X * d1.Y - w.Y * d1.X) / den;
        if (u < 0f || u > 1f || v < 0f || v > 1f) return false;
        at = p + d1 * u;
        return true;
    }

    /// <summary>Inside a counter-clockwise polygon by more than the tolerance; its edge counts as free.</summary>
    static bool StrictlyInside(List<Vector2> polygon, Vector2 t)
    {
        if (polygon.Count < 3) return false;
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Count];
            Vector2 e = b - a;
            float len = e.Length();
            if (len < 1e-9f) continue;
            if ((e.X * (t.Y - a.Y) - e.Y * (t.X - a.X)) / len <= InsideTolerance) return false;
        }
        return true;
    }

    /// <summary>Corners of the shape seen from above (x, z); round shapes as an octagon around them.</summary>
    static void AddOutline(Collider c, List<Vector2> into)
    {
        var p = c.WorldPosition; var r = c.WorldRotation;
        switch (c)
        {
            case BoxCollider box:
            {
                Vector3 h = box.Size * c.ShapeScale * 0.5f;
                h = Vector3.Max(h, new Vector3(PhysicsWorld.MinLength * 0.5f));
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                    var w = p + Vector3.Transform(corner, r);
                    into.Add(new Vector2(w.X, w.Z));
                }
                break;
            }
            default:
            {
                // Sphere or capsule: the bounds' ends along the shape's axis, each ringed by its radius.
                var b = Aabb(c);
                float radius = c is SphereCollider s ? s.Radius * MathF.Max(c.ShapeScale.X, MathF.Max(c.ShapeScale.Y, c.ShapeScale.Z))
                    : c is CapsuleCollider k ? k.Radius * MathF.Max(c.ShapeScale.X, c.ShapeScale.Z)
                    : 0.5f * MathF.Max(b.Size.X, b.Size.Z);
                float half = c is CapsuleCollider cap ? MathF.Max(0f, cap.Height * c.ShapeScale.Y * 0.5f - radius) : 0f;
                var axis = Vector3.Transform(new Vector3(0f, half, 0f), r);
                float ring = radius / MathF.Cos(MathF.PI / 8f);
                foreach (var end in new[] { p + axis, p - axis })
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * MathF.PI / 4f;
                        into.Add(new Vector2(end.X + ring * MathF.Cos(a), end.Z + ring * MathF.Sin(a)));
                    }
                break;
            }
        }
    }

    /// <summary>Counter-clockwise convex hull (monotone chain); the input list is sorted in place.</summary>
    static void ConvexHull(List<Vector2> input, List<Vector2> output)
    {
        output.Clear();
        input.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        int n = input.Count;
        if (n < 3) { output.AddRange(input); return; }
        for (int i = 0; i < n; i++)
        {
            while (output.Count >= 2 && Turn(output[^2], output[^1], input[i]) <= 0f) output.RemoveAt(output.Count - 1);
            output.Add(input[i]);
        }
        int lower = output.Count + 1;
        for (int i = n - 2; i >= 0; i--)
        {
            while (output.Count >= lower && Turn(output[^2], output[^1], input[i]) <= 0f) output.RemoveAt(output.Count - 1);
            output.Add(input[i]);
        }
        output.RemoveAt(output.Count - 1);
    }

    static float Turn(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
