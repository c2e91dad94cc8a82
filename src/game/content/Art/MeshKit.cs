using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>Shapes the platform builder lacks, all wound so the face normal points outward.</summary>
internal static class MeshKit
{
    const float DegenerateArea = 1e-10f;

    /// <summary>A triangle turned to face the hint; slivers are dropped so no normal is made up.</summary>
    public static void Tri(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 outward, Color c)
    {
        var n = Vector3.Cross(q - p, r - p);
        if (n.LengthSquared() < DegenerateArea) return;
        if (Vector3.Dot(n, outward) < 0) (q, r) = (r, q);
        b.AddTriangle(p, q, r, c);
    }

    public static void Quad(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector3 outward, Color c)
    {
        Tri(b, p, q, r, outward, c);
        Tri(b, p, r, s, outward, c);
    }

    /// <summary>Both faces, for thin things seen from either side (flags, ring walls).</summary>
    public static void TwoSidedQuad(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector3 normal, Color c)
    {
        Quad(b, p, q, r, s, normal, c);
        Quad(b, p, q, r, s, -normal, c);
    }

    /// <summary>A box whose long axis runs from a to b (rails, spokes, cables, jibs).</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float width, float height, Color c)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        var rot = MathX.LookRotation(d, MathF.Abs(d.Y) > 0.99f * len ? Vector3.UnitZ : Vector3.UnitY);
        b.AddBox((from + to) * 0.5f, new Vector3(width, height, len), c, rot);
    }

    /// <summary>A prism: a convex outline in the x-y plane swept along z from z0 to z1.</summary>
    public static void Prism(MeshBuilder b, ReadOnlySpan<Vector2> outline, float z0, float z1, Color c, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        Vector3 P(Vector2 v, float z) => Vector3.Transform(new Vector3(v.X, v.Y, z), m);
        var centre = Vector2.Zero;
        foreach (var v in outline) centre += v;
        centre /= outline.Length;
        var mid = P(centre, (z0 + z1) * 0.5f);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var bb = outline[(i + 1) % outline.Length];
            var p = P(a, z0); var q = P(bb, z0); var r = P(bb, z1); var s = P(a, z1);
            Quad(b, p, q, r, s, (p + q + r + s) * 0.25f - mid, c);
            Tri(b, P(centre, z0), p, q, P(centre, z0) - mid, c);
            Tri(b, P(centre, z1), s, r, P(centre, z1) - mid, c);
        }
    }

    /// <summary>An ellipsoid, low-polygon, centred at c.</summary>
    public static void Ellipsoid(MeshBuilder b, Vector3 c, Vector3 radii, int rings, int sectors, Color color)
    {
        Vector3 P(int ri, int si)
        {
            float phi = MathF.PI * ri / rings, th = MathF.Tau * si / sectors;
            return c + radii * new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sectors; s++)
            {
                var p = P(r, s); var q = P(r + 1, s); var rr = P(r + 1, s + 1); var t = P(r, s + 1);
                Quad(b, p, q, rr, t, (p + q + rr + t) * 0.25f - c, color);
            }
    }

    /// <summary>A flat ring (annulus) lying at height y, facing up.</summary>
    public static void Annulus(MeshBuilder b, Vector3 centre, float inner, float outer, int sides, Color c)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            Quad(b, centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner, Vector3.UnitY, c);
        }
    }

    /// <summary>The wall of a cylinder with no caps, seen from outside and inside.</summary>
    public static void TwoSidedTube(MeshBuilder b, Vector3 baseCentre, float radius, float height, int sides, Color c)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var up = Vector3.UnitY * height;
            TwoSidedQuad(b, baseCentre + d0 * radius, baseCentre + d1 * radius, baseCentre + d1 * radius + up, baseCentre + d0 * radius + up, d0 + d1, c);
        }
    }

    /// <summary>A gabled roof over a w × d footprint (ridge along x) from eave height y, with a small overhang.</summary>
    public static void GableRoof(MeshBuilder b, Vector3 centre, float w, float d, float rise, Color roof, Color gable)
    {
        float hw = w * 0.5f + 0.2f, hd = d * 0.5f + 0.25f;
        var ridgeL = centre + new Vector3(-hw, rise, 0);
        var ridgeR = centre + new Vector3(hw, rise, 0);
        var fl = centre + new Vector3(-hw, 0, hd); var fr = centre + new Vector3(hw, 0, hd);
        var bl = centre + new Vector3(-hw, 0, -hd); var br = centre + new Vector3(hw, 0, -hd);
        Quad(b, fl, fr, ridgeR, ridgeL, new Vector3(0, 1, 1), roof);
        Quad(b, br, bl, ridgeL, ridgeR, new Vector3(0, 1, -1), roof);
        Quad(b, fl, bl, br, fr, -Vector3.UnitY, roof.Scale(0.6f));
        // Gable ends sit on the wall line, inside the overhang.
        float gw = w * 0.5f, gd = d * 0.5f;
        Tri(b, centre + new Vector3(-gw, 0, gd), centre + new Vector3(-gw, 0, -gd), centre + new Vector3(-gw, rise * gd / hd, 0), -Vector3.UnitX, gable);
        Tri(b, centre + new Vector3(gw, 0, gd), centre + new Vector3(gw, 0, -gd), centre + new Vector3(gw, rise * gd / hd, 0), Vector3.UnitX, gable);
    }

    /// <summary>Window panes set a hair proud of a wall so they never flicker into it.</summary>
    public static void Pane(MeshBuilder b, Vector3 centre, Vector3 normal, Vector3 right, float w, float h, Color c)
    {
        var n = Vector3.Normalize(normal);
        var r = Vector3.Normalize(right) * (w * 0.5f);
        var u = Vector3.Normalize(Vector3.Cross(r, n)) * (h * 0.5f);
        var o = centre + n * 0.02f;
        Quad(b, o - r - u, o + r - u, o + r + u, o - r + u, n, c);
    }
}
