using HarbourFerry.Desktop.Rendering;
using RL = Raylib_cs.Raylib;

namespace HarbourFerry.Desktop.Tests;

public class MeshMemoryTests
{
    [Fact]
    public unsafe void Released_vertex_arrays_leave_the_indices_for_indexed_drawing_and_the_mesh_safe_to_unload()
    {
        var m = new Raylib_cs.Mesh(4, 2);
        m.AllocVertices(); m.AllocNormals(); m.AllocColors(); m.AllocIndices();
        ushort[] quad = [0, 1, 2, 2, 1, 3];
        for (int i = 0; i < quad.Length; i++) m.Indices[i] = quad[i];

        MeshMemory.ReleaseVertexArrays(ref m);

        Assert.True(m.Vertices == null && m.Normals == null && m.Colors == null, "a vertex array was kept");
        // raylib draws without indices, scrambling the triangles, once this pointer is null.
        Assert.True(m.Indices != null, "the indices were released");
        Assert.Equal(quad, new ReadOnlySpan<ushort>(m.Indices, quad.Length).ToArray());
        Assert.Equal((4, 2), (m.VertexCount, m.TriangleCount));
        // A pointer left dangling would be freed a second time here and take the test host down.
        RL.UnloadMesh(m);
    }
}
