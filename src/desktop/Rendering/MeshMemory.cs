using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>What a mesh keeps in RAM once raylib has sent it to the GPU.</summary>
static class MeshMemory
{
    /// <summary>
    /// raylib keeps a mesh's vertex arrays after the upload, but drawing reads only its buffers
    /// and nothing here reads them back, so they go. The indices stay: raylib draws a mesh
    /// indexed only while its index pointer is set. Null pointers leave unloading safe.
    /// </summary>
    public static unsafe void ReleaseVertexArrays(ref RMesh m)
    {
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.Colors); m.Colors = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
    }
}
