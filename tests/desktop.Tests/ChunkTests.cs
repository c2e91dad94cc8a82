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

    static Mesh Box()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        return b.Build("box");
    }

    [Theory]
    [InlineData(new float[] { 5, 5 }, 1)]                     // one box, one cell
    [InlineData(new float[] { 5, 5, 20, 30 }, 1)]             // both inside the first 48 m cell
    [InlineData(new float[] { 5, 5, 60, 5 }, 2)]              // the second one cell east
    [InlineData(new float[] { 5, 5, -5, 5, 5, -5, 100, 100 }, 4)] // cells either side of the origin
    public void Static_geometry_is_baked_by_ground_cell_and_loses_nothing(float[] xz, int chunks)
    {
        var bake = new StaticBake(48f) { Upload = false };
        var box = Box();
        int n = xz.Length / 2;
        for (int i = 0; i < n; i++) bake.Add(box, Matrix4x4.CreateTranslation(xz[2 * i], 0, xz[2 * i + 1]), Color.White);
        var result = bake.Finish();
        Assert.Equal(chunks, result.Count);
        // Each box lies inside one cell, so its shared vertices stay shared.
        Assert.Equal(n * box.Positions.Length, result.Sum(c => c.Vertices));
        Assert.Equal(n * box.TriangleCount, result.Sum(c => c.Triangles));
        for (int i = 0; i < n; i++)
        {
            var centre = new Vector3(xz[2 * i], 0, xz[2 * i + 1]);
            Assert.Single(result, c => c.Min.X <= centre.X && c.Max.X >= centre.X && c.Min.Z <= centre.Z && c.Max.Z >= centre.Z);
        }
    }

    [Fact]
    public void A_mesh_across_many_cells_is_split_by_triangle_with_bounds_around_each_piece()
    {
        // A 300 m strip of loose triangles one metre apart: seven 48 m cells.
        var strip = Loose(300);
        var bake = new StaticBake(48f) { Upload = false };
        bake.Add(strip, Matrix4x4.Identity, Color.White);
        var result = bake.Finish();
        Assert.Equal(7, result.Count);
        Assert.Equal(300 * 3, result.Sum(c => c.Vertices));
        Assert.Equal(300, result.Sum(c => c.Triangles));
        foreach (var c in result)
        {
            // A triangle goes to the cell of its centroid, so a piece pokes out by under a triangle's width.
            int cell = (int)MathF.Floor(c.Centre.X / 48f);
            Assert.InRange(c.Min.X, cell * 48f - 1f, cell * 48f + 1f);
            Assert.InRange(c.Max.X, Math.Min(300f, (cell + 1) * 48f) - 1f, (cell + 1) * 48f + 1f);
        }
    }

    [Fact]
    public void A_crowded_cell_is_split_under_the_16_bit_limit()
    {
        var bake = new StaticBake(48f) { Upload = false };
        var small = Loose(20);  // 20 m of strip inside one cell
        for (int i = 0; i < 1100; i++) bake.Add(small, Matrix4x4.CreateTranslation(0, i * 0.01f, 1), Color.White);  // 66,000 vertices
        var result = bake.Finish();
        Assert.Equal(2, result.Count);
        Assert.All(result, c => Assert.InRange(c.Vertices, 3, MeshChunkWriter.MaxVertices));
        Assert.Equal(1100 * 60, result.Sum(c => c.Vertices));
    }

    static StaticChunk At(float x, float z, float half = 2f) =>
        new(default, new Vector3(x - half, 0, z - half), new Vector3(x + half, 4, z + half), 24, 12);

    // A camera at the origin, 2 m up, looking along +z with a 60 degree field, 16:9, far plane at 500 m.
    static Frustum Ahead(out Vector3 eye)
    {
        eye = new Vector3(0, 2, 0);
        var view = SceneRenderer.ViewMatrix(eye, Vector3.UnitZ, Vector3.UnitY);
        var proj = SceneRenderer.ProjectionMatrix(60f, 16f / 9f, 0.3f, 500f);
        return new Frustum(view * proj);
    }

    [Theory]
    [InlineData(0, 50, true)]        // straight ahead
    [InlineData(0, -50, false)]      // behind the camera
    [InlineData(0, 600, false)]      // past the far plane
    [InlineData(200, 50, false)]     // far off to the right
    [InlineData(-200, 50, false)]    // far off to the left
    [InlineData(50, 50, true)]       // ahead-right, inside the 53 degree half-width
    [InlineData(0, 1, true)]         // around the camera's feet, straddling the near plane
    public void Chunks_outside_the_view_are_skipped_and_those_in_or_across_it_drawn(float x, float z, bool drawn)
    {
        var f = Ahead(out var eye);
        var c = At(x, z);
        Assert.Equal(drawn, f.Intersects(c.Min, c.Max));
    }

    [Fact]
    public void A_long_chunk_whose_corners_all_lie_outside_is_drawn_when_it_crosses_the_view()
    {
        // A quay 400 m long across the view 30 m ahead: every corner is outside the side planes.
        var f = Ahead(out _);
        Assert.True(f.Intersects(new Vector3(-200, 0, 29), new Vector3(200, 3, 31)));
        Assert.False(f.Intersects(new Vector3(-200, 0, -31), new Vector3(200, 3, -29)));
    }

    [Fact]
    public void Visible_chunks_come_nearest_first_and_past_the_cutoff_not_at_all()
    {
        var f = Ahead(out var eye);
        var chunks = new List<StaticChunk> { At(0, 200), At(0, -50), At(5, 20), At(0, 90), At(0, 400) };
        var order = new int[chunks.Count];
        var key = new float[chunks.Count];
        int n = SceneRenderer.Visible(chunks, f, eye, float.PositiveInfinity, order, key);
        Assert.Equal(new[] { 2, 3, 0, 4 }, order[..n]);
        n = SceneRenderer.Visible(chunks, f, eye, 300f, order, key);
        Assert.Equal(new[] { 2, 3, 0 }, order[..n]);
    }

    [Theory]
    [InlineData(150, 198, 232, 182, 212, 232, false)]  // fog lighter than the sky: fogged land shows on the horizon
    [InlineData(150, 198, 232, 150, 198, 232, true)]   // fog the sky's colour: fully fogged land is invisible
    public void Only_fog_the_colour_of_the_sky_lets_fully_fogged_chunks_be_left_out(byte sr, byte sg, byte sb, byte fr, byte fg, byte fb, bool cuts)
    {
        var l = new SceneLighting { Sky = new Color(sr, sg, sb), Fog = new Color(fr, fg, fb), FogStart = 140f, FogEnd = 620f };
        Assert.Equal(cuts ? 620f : float.PositiveInfinity, SceneRenderer.FogCutoff(l));
    }
}
