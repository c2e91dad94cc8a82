using System.Numerics;
using HarbourFerry.Platform;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>
/// Turns vertex-coloured triangles into raylib meshes. raylib indexes with 16 bits, so the
/// writer starts a new chunk before one would pass <see cref="MaxVertices"/>.
/// </summary>
sealed class MeshChunkWriter
{
    public const int MaxVertices = 65000;

    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<Platform.Color> col = new();
    readonly List<ushort> idx = new();
    readonly List<RMesh> done = new();
    int[] remap = Array.Empty<int>();
    int[] remapChunk = Array.Empty<int>();
    int chunk;

    /// <summary>Whether chunks are sent to the GPU (off in tests that only count them).</summary>
    public bool Upload { get; init; } = true;
    public int ChunkCount => done.Count;
    public int VertexCount { get; private set; }
    /// <summary>Vertex counts of the chunks written so far, for tests.</summary>
    public List<int> ChunkVertexCounts { get; } = new();

    /// <summary>Adds a mesh under a row-vector world matrix, its colours multiplied by the tint.</summary>
    public void Add(Platform.Mesh mesh, Matrix4x4 world, Platform.Color tint)
    {
        int n = mesh.Positions.Length;
        if (n == 0 || mesh.Indices.Length < 3) return;
        if (remap.Length < n) { remap = new int[n]; remapChunk = new int[n]; }
        Array.Fill(remapChunk, -1, 0, n);
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var ind = mesh.Indices;
        for (int t = 0; t + 2 < ind.Length; t += 3)
        {
            if (pos.Count + 3 > MaxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = ind[t + k];
                if ((uint)v >= (uint)n) goto nextTriangle;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = ind[t + k];
                if (remapChunk[v] != chunk)
                {
                    remapChunk[v] = chunk;
                    remap[v] = pos.Count;
                    pos.Add(Vector3.Transform(mesh.Positions[v], world));
                    var nn = Vector3.TransformNormal(mesh.Normals[v], normalMatrix);
                    nrm.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
                    col.Add(Multiply(mesh.Colors[v], tint));
                }
                idx.Add((ushort)remap[v]);
            }
        nextTriangle:;
        }
    }

    public static Platform.Color Multiply(Platform.Color c, Platform.Color t) =>
        new((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255));

    /// <summary>Closes the open chunk and returns every chunk made.</summary>
    public List<RMesh> Finish()
    {
        Flush();
        return done;
    }

    void Flush()
    {
        if (idx.Count > 0)
        {
            ChunkVertexCounts.Add(pos.Count);
            VertexCount += pos.Count;
            if (Upload) done.Add(Make(pos, nrm, col, idx));
            else done.Add(default);
        }
        pos.Clear(); nrm.Clear(); col.Clear(); idx.Clear();
        chunk++;
    }

    internal static unsafe RMesh Make(List<Vector3> p, List<Vector3> n, List<Platform.Color> c, List<ushort> ix)
    {
        var m = new RMesh(p.Count, ix.Count / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        for (int i = 0; i < p.Count; i++)
        {
            m.Vertices[i * 3] = p[i].X; m.Vertices[i * 3 + 1] = p[i].Y; m.Vertices[i * 3 + 2] = p[i].Z;
            m.Normals[i * 3] = n[i].X; m.Normals[i * 3 + 1] = n[i].Y; m.Normals[i * 3 + 2] = n[i].Z;
            m.Colors[i * 4] = c[i].R; m.Colors[i * 4 + 1] = c[i].G; m.Colors[i * 4 + 2] = c[i].B; m.Colors[i * 4 + 3] = c[i].A;
        }
        for (int i = 0; i < ix.Count; i++) m.Indices[i] = ix[i];
        RL.UploadMesh(ref m, false);
        MeshMemory.ReleaseVertexArrays(ref m);
        return m;
    }
}

/// <summary>A platform mesh on the GPU, split into raylib-sized parts.</summary>
sealed class GpuMesh
{
    public GpuMesh(Platform.Mesh source)
    {
        var w = new MeshChunkWriter();
        w.Add(source, Matrix4x4.Identity, Platform.Color.White);
        Parts = w.Finish().ToArray();
    }

    public RMesh[] Parts { get; }
    public int LastUsed;

    public void Unload()
    {
        foreach (var p in Parts) RL.UnloadMesh(p);
    }
}
