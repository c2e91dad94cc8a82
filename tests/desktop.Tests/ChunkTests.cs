using System.Numerics;
using HarbourFerry.Desktop.Rendering;
using HarbourFerry.Platform;

namespace HarbourFerry.Desktop.Tests;

public class ChunkTests
{
    /// <summary>A strip of separate triangles, three vertices each, nothing shared.</summary>
    static Mesh Loose(int triangles)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < triangles; i++)
            b.AddTriangle(new Vector3(i, 0, 0), new Vector3(i, 1, 0), new Vector3(i + 1, 0, 0), new Color(200, 100, 50));
        return b.Build("loose");
    }

    [Theory]
    [InlineData(10_000, 1, 1)]      // 30,000 vertices
    [InlineData(10_000, 3, 2)]      // 90,000 vertices: two chunks
    [InlineData(21_666, 1, 1)]      // 64,998: still one
    [InlineData(21_667, 1, 2)]      // 65,001: one mesh split across chunks
    public void Static_geometry_is_chunked_under_the_16_bit_limit(int triangles, int copies, int chunks)
    {
        var w = new MeshChunkWriter { Upload = false };
        var mesh = Loose(triangles);
        for (int i = 0; i < copies; i++) w.Add(mesh, Matrix4x4.CreateTranslation(0, 0, i * 5), Color.White);
        w.Finish();
        Assert.Equal(chunks, w.ChunkCount);
        Assert.All(w.ChunkVertexCounts, n => Assert.InRange(n, 3, MeshChunkWriter.MaxVertices));
        Assert.Equal(triangles * 3 * copies, w.VertexCount);
    }

    [Fact]
    public void Shared_vertices_stay_shared_inside_a_chunk()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var box = b.Build("box");
        var w = new MeshChunkWriter { Upload = false };
        w.Add(box, Matrix4x4.Identity, Color.White);
        w.Finish();
        Assert.Equal(box.Positions.Length, w.VertexCount);
    }

    [Fact]
    public void Empty_and_broken_meshes_add_nothing()
    {
        var w = new MeshChunkWriter { Upload = false };
        w.Add(new Mesh("empty", [], [], [], []), Matrix4x4.Identity, Color.White);
        w.Add(new Mesh("bad index", [Vector3.Zero, Vector3.One, Vector3.UnitX], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Color.White, Color.White, Color.White], [0, 1, 7]), Matrix4x4.Identity, Color.White);
        w.Finish();
        Assert.Equal(0, w.ChunkCount);
    }

    [Theory]
    [InlineData(255, 255, 255, 255, 200, 100, 50, 255)]
    [InlineData(128, 128, 128, 255, 100, 50, 25, 255)]
    [InlineData(255, 0, 255, 128, 200, 0, 50, 128)]
    public void Baked_colours_are_the_vertex_colour_times_the_tint(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea) =>
        Assert.Equal(new Color(er, eg, eb, ea), MeshChunkWriter.Multiply(new Color(200, 100, 50), new Color(r, g, b, a)));
}
