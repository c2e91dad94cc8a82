/*
 * Builds coloured triangle geometry in code and freezes it into a Mesh with its bounds.
 * MeshBuilder gathers vertices in parallel lists, where one index means the same vertex in
 * positions, normals and colours, plus a list of triangle indices. The box, cylinder and sphere
 * methods all end in AddTriangle, while AddMesh copies finished vertices in directly. Build copies
 * the lists into new arrays, so the builder can go on growing without touching meshes already
 * made.
 */
using System.Numerics;

namespace HarbourFerry.Platform;

/// <summary>A triangle mesh with per-vertex colours, made in code.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("positions, normals and colours must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles");
        // The arrays are kept by reference, and the bounds below are computed just once, so
        // editing Positions later leaves BoundsMin and BoundsMax as they were.
        Name = name; Positions = positions; Normals = normals; Colors = colors; Indices = indices;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        // With no vertices the loop never runs and min would still be float.MaxValue, so an empty
        // mesh reports zero bounds.
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
}

/// <summary>Builds meshes from boxes, cylinders, spheres and the like, each with its own colour.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<Color> col = new();
    readonly List<int> idx = new();

    public int VertexCount => pos.Count;

    public Mesh Build(string name) => new(name, pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray());

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // The winding sets the facing: (0,0,0), (1,0,0), (0,1,0) gives +Z, the side from which the
        // corners run counter-clockwise. A zero-area triangle has no direction and takes straight
        // up instead of dividing by zero.
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = pos.Count;
        // Corners are never shared between triangles, so each face keeps its own flat normal and
        // hard edges.
        pos.Add(a); pos.Add(b); pos.Add(c);
        nrm.Add(n); nrm.Add(n); nrm.Add(n);
        col.Add(color); col.Add(color); col.Add(color);
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from the side it faces.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // Both halves share the a-c diagonal and keep the quad's winding, so they face the same
        // way when the corners are coplanar.
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>Adds another mesh under a transform (row-vector matrix), tinting it.</summary>
    public void AddMesh(Mesh m, Matrix4x4 transform, Color? tint = null)
    {
        int baseIndex = pos.Count;
        Matrix4x4.Invert(transform, out var inv);
        // The inverse transpose keeps normals perpendicular to stretched surfaces: scaling X by 2
        // turns the direction (1,1,0) into (0.5,1,0) before it is normalised again.
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < m.Positions.Length; i++)
        {
            pos.Add(Vector3.Transform(m.Positions[i], transform));
            var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
            nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            var c = m.Colors[i];
            // Channels multiply as fractions of 255 in integer arithmetic, so white changes
            // nothing and 200 tinted by 128 becomes 100.
            col.Add(tint is { } t ? new Color((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255)) : c);
        }
        // The source indices count from zero, so they shift past the vertices that were here
        // before the copy.
        foreach (var i in m.Indices) idx.Add(baseIndex + i);
    }

    /// <summary>An axis-aligned box centred at c with full sizes s, rotated by r about its centre.</summary>
    public void AddBox(Vector3 c, Vector3 s, Color color, Quaternion? r = null)
    {
        var q = r ?? Quaternion.Identity;
        Vector3 h = s * 0.5f;
        // Maps a corner given as signs of ±1 to its place; rotating before adding c turns the box
        // about its centre, not the world origin.
        Vector3 P(float x, float y, float z) => c + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);       // top
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color.Scale(0.7f)); // bottom
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);       // front +z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);   // back -z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);       // right +x
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);   // left -x
    }

    /// <summary>A vertical cylinder (or cone when the radii differ) from base y0 to y1, centred on (x, z).</summary>
    public void AddCylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, Color color, bool caps = true)
    {
        // Fewer than three sides would enclose no volume.
        sides = Math.Max(3, sides);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 b0 = baseCenter + d0 * radiusBottom, b1 = baseCenter + d1 * radiusBottom;
            Vector3 t0 = baseCenter + d0 * radiusTop + Vector3.UnitY * height, t1 = baseCenter + d1 * radiusTop + Vector3.UnitY * height;
            // For a cone one end of this quad shrinks to a point, leaving one of its two triangles
            // with zero area.
            AddQuad(b0, b1, t1, t0, color);
            if (caps)
            {
                Vector3 top = baseCenter + Vector3.UnitY * height;
                if (radiusTop > 0) AddTriangle(top, t0, t1, color);
                // The rim points are swapped relative to the top cap so that this one faces down.
                if (radiusBottom > 0) AddTriangle(baseCenter, b1, b0, color.Scale(0.7f));
            }
        }
    }

    /// <summary>A low-polygon sphere.</summary>
    public void AddSphere(Vector3 c, float radius, int rings, int sectors, Color color)
    {
        rings = Math.Max(2, rings); sectors = Math.Max(3, sectors);
        Vector3 P(int ri, int si)
        {
            float phi = MathF.PI * ri / rings, th = MathF.Tau * si / sectors;
            return c + radius * new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sectors; s++)
            {
                // Ring 0 is the top pole and the last ring the bottom one. There two corners
                // coincide, so the end rows take one triangle per sector: 4 rings and 6 sectors
                // give 6 + 24 + 6 = 36. The minimum of two rings keeps the two pole rows distinct.
                var a = P(r, s); var b = P(r + 1, s); var cc = P(r + 1, s + 1); var d = P(r, s + 1);
                if (r == 0) AddTriangle(a, b, cc, color);
                else if (r == rings - 1) AddTriangle(a, b, d, color);
                else AddQuad(a, b, cc, d, color);
            }
    }
}
