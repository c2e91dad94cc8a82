using System.Numerics;
using RMesh = Raylib_cs.Mesh;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>A baked piece of static geometry with its world-space bounds.</summary>
readonly record struct StaticChunk(RMesh Mesh, Vector3 Min, Vector3 Max, int Vertices, int Triangles)
{
    public Vector3 Centre => (Min + Max) * 0.5f;
}

/// <summary>
/// Bakes static geometry into square cells of the ground plane, each triangle into the cell of
/// its centroid, so a chunk covers one patch of the harbour and can be skipped when the camera
/// does not see it. llvmpipe shades every vertex of a draw on the calling thread, seen or not.
/// A cell over 16-bit indices' reach is split into more chunks.
/// </summary>
sealed class StaticBake(float cellSize)
{
    readonly record struct Item(Platform.Mesh Mesh, Matrix4x4 World, Platform.Color Tint);

    readonly List<Item> items = new();
    // Every triangle by (cell, item, index): sorted, each cell's triangles come together and in
    // the order they were added. One set of buffers then serves every chunk, so a bake leaves
    // little garbage behind (nothing collects it in a game that allocates nothing per frame).
    readonly List<(long Cell, int Item, int Triangle)> triangles = new();
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<Platform.Color> col = new();
    readonly List<ushort> idx = new();
    readonly List<StaticChunk> done = new();
    Vector3 min = new(float.MaxValue), max = new(float.MinValue);
    int[] remap = Array.Empty<int>();
    int[] remapStamp = Array.Empty<int>();
    int stamp;

    public float CellSize { get; } = cellSize > 0f ? cellSize : throw new ArgumentOutOfRangeException(nameof(cellSize));
    /// <summary>Whether chunks are sent to the GPU (off in tests that only count them).</summary>
    public bool Upload { get; init; } = true;

    /// <summary>Adds a mesh under a row-vector world matrix, its colours multiplied by the tint.</summary>
    public void Add(Platform.Mesh mesh, Matrix4x4 world, Platform.Color tint)
    {
        int n = mesh.Positions.Length;
        var ind = mesh.Indices;
        if (n == 0 || ind.Length < 3) return;
        int item = items.Count;
        items.Add(new Item(mesh, world, tint));
        for (int t = 0; t + 2 < ind.Length; t += 3)
        {
            int a = ind[t], b = ind[t + 1], c = ind[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var centroid = Vector3.Transform((mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f, world);
            long cx = (long)MathF.Floor(centroid.X / CellSize), cz = (long)MathF.Floor(centroid.Z / CellSize);
            triangles.Add(((cx << 32) | (uint)(int)cz, item, t));
        }
    }

    /// <summary>Writes every cell's chunks and returns them.</summary>
    public List<StaticChunk> Finish()
    {
        triangles.Sort();
        long cell = 0;
        int item = -1;
        Matrix4x4 world = default, normalMatrix = default;
        for (int i = 0; i < triangles.Count; i++)
        {
            var (c, it, t) = triangles[i];
            if (i == 0 || c != cell) { Close(); cell = c; item = -1; }
            if (it != item)
            {
                item = it;
                world = items[it].World;
                Matrix4x4.Invert(world, out var inv);
                normalMatrix = Matrix4x4.Transpose(inv);
                stamp++;
            }
            if (pos.Count + 3 > MeshChunkWriter.MaxVertices) Close();
            var (mesh, _, tint) = items[it];
            if (remap.Length < mesh.Positions.Length) { remap = new int[mesh.Positions.Length]; remapStamp = new int[mesh.Positions.Length]; }
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[t + k];
                if (remapStamp[v] != stamp)
                {
                    remapStamp[v] = stamp;
                    remap[v] = pos.Count;
                    var p = Vector3.Transform(mesh.Positions[v], world);
                    pos.Add(p);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    var nn = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                    nrm.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
                    col.Add(MeshChunkWriter.Multiply(mesh.Colors[v], tint));
                }
                idx.Add((ushort)remap[v]);
            }
        }
        Close();
        triangles.Clear();
        items.Clear();
        return done;
    }

    /// <summary>Ends the chunk being written; the vertices it shared are not shared with the next.</summary>
    void Close()
    {
        if (idx.Count > 0)
        {
            var mesh = Upload ? MeshChunkWriter.Make(pos, nrm, col, idx) : default;
            done.Add(new StaticChunk(mesh, min, max, pos.Count, idx.Count / 3));
        }
        pos.Clear(); nrm.Clear(); col.Clear(); idx.Clear();
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        stamp++;
    }
}

/// <summary>The six planes of a view-projection (row-vector, OpenGL depth -1..1), normals inward.</summary>
readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = c3 + c0; p1 = c3 - c0; p2 = c3 + c1; p3 = c3 - c1; p4 = c3 + c2; p5 = c3 - c2;
    }

    /// <summary>False only when the box lies wholly outside one plane (some boxes near a corner pass; none seen fails).</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(p0, min, max) && Inside(p1, min, max) && Inside(p2, min, max) &&
        Inside(p3, min, max) && Inside(p4, min, max) && Inside(p5, min, max);

    static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        // The corner furthest along the plane's normal.
        float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
    }
}
