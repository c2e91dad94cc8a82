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
    sealed class Cell
    {
        public readonly List<Vector3> Pos = new();
        public readonly List<Vector3> Nrm = new();
        public readonly List<Platform.Color> Col = new();
        public readonly List<ushort> Idx = new();
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        public int Generation;
    }

    readonly Dictionary<(int, int), Cell> cells = new();
    readonly List<(int, int)> order = new();
    readonly List<StaticChunk> done = new();
    int[] remap = Array.Empty<int>();
    int[] remapGeneration = Array.Empty<int>();
    int generation;
    (int key, int tri)[] byCell = Array.Empty<(int, int)>();

    public float CellSize { get; } = cellSize > 0f ? cellSize : throw new ArgumentOutOfRangeException(nameof(cellSize));
    /// <summary>Whether chunks are sent to the GPU (off in tests that only count them).</summary>
    public bool Upload { get; init; } = true;

    /// <summary>Adds a mesh under a row-vector world matrix, its colours multiplied by the tint.</summary>
    public void Add(Platform.Mesh mesh, Matrix4x4 world, Platform.Color tint)
    {
        int n = mesh.Positions.Length;
        var ind = mesh.Indices;
        if (n == 0 || ind.Length < 3) return;
        var wp = new Vector3[n];
        for (int i = 0; i < n; i++) wp[i] = Vector3.Transform(mesh.Positions[i], world);
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);

        // Triangles grouped by cell, so each cell's vertices are shared within it.
        int tris = ind.Length / 3, count = 0;
        if (byCell.Length < tris) byCell = new (int, int)[tris];
        var keys = new List<(int, int)>();
        for (int t = 0; t < tris; t++)
        {
            int a = ind[3 * t], b = ind[3 * t + 1], c = ind[3 * t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var centroid = (wp[a] + wp[b] + wp[c]) / 3f;
            var key = CellOf(centroid);
            int k = keys.IndexOf(key);
            if (k < 0) { k = keys.Count; keys.Add(key); }
            byCell[count++] = (k, t);
        }
        Array.Sort(byCell, 0, count, Comparer<(int key, int tri)>.Create((x, y) => x.key != y.key ? x.key.CompareTo(y.key) : x.tri.CompareTo(y.tri)));

        if (remap.Length < n) { remap = new int[n]; remapGeneration = new int[n]; }
        int current = -1;
        Cell? cell = null;
        for (int i = 0; i < count; i++)
        {
            var (k, t) = byCell[i];
            if (k != current)
            {
                current = k;
                cell = Open(keys[k]);
                cell.Generation = ++generation;
            }
            if (cell!.Pos.Count + 3 > MeshChunkWriter.MaxVertices)
            {
                Close(cell);
                cell.Generation = ++generation;
            }
            for (int j = 0; j < 3; j++)
            {
                int v = ind[3 * t + j];
                if (remapGeneration[v] != cell.Generation)
                {
                    remapGeneration[v] = cell.Generation;
                    remap[v] = cell.Pos.Count;
                    var p = wp[v];
                    cell.Pos.Add(p);
                    cell.Min = Vector3.Min(cell.Min, p);
                    cell.Max = Vector3.Max(cell.Max, p);
                    var nn = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                    cell.Nrm.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
                    cell.Col.Add(MeshChunkWriter.Multiply(mesh.Colors[v], tint));
                }
                cell.Idx.Add((ushort)remap[v]);
            }
        }
    }

    (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    Cell Open((int, int) key)
    {
        if (!cells.TryGetValue(key, out var c)) { cells[key] = c = new Cell(); order.Add(key); }
        return c;
    }

    void Close(Cell c)
    {
        if (c.Idx.Count > 0)
        {
            var mesh = Upload ? MeshChunkWriter.Make(c.Pos, c.Nrm, c.Col, c.Idx) : default;
            done.Add(new StaticChunk(mesh, c.Min, c.Max, c.Pos.Count, c.Idx.Count / 3));
        }
        c.Pos.Clear(); c.Nrm.Clear(); c.Col.Clear(); c.Idx.Clear();
        c.Min = new Vector3(float.MaxValue); c.Max = new Vector3(float.MinValue);
    }

    /// <summary>Closes every open cell and returns all chunks made.</summary>
    public List<StaticChunk> Finish()
    {
        foreach (var key in order) Close(cells[key]);
        cells.Clear();
        order.Clear();
        return done;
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
