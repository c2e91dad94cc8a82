/*
 * Draws level 1 with minimal raylib code to give a frame rate that the game's renderer can be
 * compared with. Main opens the window, starts the level under the autopilot, bakes the static
 * meshes into chunks once, then in each frame advances the game and draws sea, chunks and
 * instanced moving meshes in that order. The baked set links the two mesh passes: a renderer in it
 * is in the chunks and must not be drawn again. The window must exist before any shader or mesh is
 * loaded, as these need its graphics context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HarbourFerry.Desktop.Rendering;
using HarbourFerry.Game.Content;
using HarbourFerry.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using PMesh = HarbourFerry.Platform.Mesh;

namespace HarbourFerry.Floor;

/// <summary>
/// The floor the game's renderer is measured against: level 1 under the autopilot, its static
/// geometry baked into the same chunks, its moving meshes instanced, and the same 64 x 64 sea
/// grid, all drawn by bare raylib with unlit flat-colour shaders, in the order a plain program
/// would (sea first), with no HUD. Prints one line: "floor: N frames ... F frames/s".
/// </summary>
public static class Program
{
    /// <summary>
    /// raylib binds vertexPosition, vertexColor and mvp by these names when it loads a shader, so
    /// renaming one here would break the link without a compile error.
    /// </summary>
    const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The model matrix comes from a per-instance attribute, so one draw call can place many copies
    /// of a mesh.
    /// </summary>
    const string PlainInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Warps an even grid so that its cells are small near the centre and large at the rim. For g =
    /// 0.5, d is 0.5 x 0.5 x 0.9 + 0.05 = 0.275, so half the cells on each side cover about a
    /// quarter of the distance; g = 1 stays at 1, the full half size.
    /// </summary>
    const string SeaVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 seaOrigin;
        uniform float halfSize;
        out vec4 fragColor;
        void main()
        {
            vec2 g = vertexPosition.xz;
            vec2 d = g * abs(g) * 0.9 + g * 0.1;
            vec2 xz = seaOrigin.xz + d * halfSize;
            fragColor = vec4(0.16, 0.45, 0.70, 1.0);
            gl_Position = mvp * vec4(xz.x, seaOrigin.y, xz.y, 1.0);
        }
        """;

    const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public static unsafe int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 1200;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "floor");
        if (!RL.IsWindowReady()) { Console.Error.WriteLine("floor: no window"); return 1; }
        try
        {
            var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
            GameScenes.Register(engine.Scenes);
            GameLaunch.Autopilot = true;
            if (!GameLaunch.StartLevel(engine, 1) || engine.ActiveScene is not { } scene) { Console.Error.WriteLine("floor: level 1 did not open"); return 1; }

            var plain = RL.LoadShaderFromMemory(PlainVertex, PlainFragment);
            var inst = RL.LoadShaderFromMemory(PlainInstancedVertex, PlainFragment);
            var sea = RL.LoadShaderFromMemory(SeaVertex, PlainFragment);
            // DrawMeshInstanced feeds the transforms to the attribute stored in this slot. Without
            // the assignment the instances would not receive their matrices.
            inst.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(inst, "instanceTransform");
            var plainMat = RL.LoadMaterialDefault(); plainMat.Shader = plain;
            var instMat = RL.LoadMaterialDefault(); instMat.Shader = inst;
            var seaMat = RL.LoadMaterialDefault(); seaMat.Shader = sea;
            int originLoc = RL.GetShaderLocation(sea, "seaOrigin"), halfLoc = RL.GetShaderLocation(sea, "halfSize");

            // The same bake as the game: every static mesh of the level in 16-bit chunks.
            var writer = new MeshChunkWriter();
            // Compared by reference, so that membership means this very renderer.
            var baked = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
            foreach (var o in scene.Objects)
            {
                if (!o.IsStatic || !o.ActiveInHierarchy) continue;
                // Vertices are baked in world space, local offset first and then the object's
                // transform, which is why the chunks are later drawn with the identity matrix.
                // Only renderers active at this moment are baked; a static one enabled later is
                // drawn as an instance.
                foreach (var c in o.Components)
                    if (c is MeshRenderer { Mesh: { } mesh } mr && mr.IsActiveAndEnabled) { writer.Add(mesh, mr.LocalOffset * o.Transform.LocalToWorld, mr.Tint); baked.Add(mr); }
            }
            var chunks = writer.Finish();
            var grid = Grid(64);
            var gpu = new Dictionary<PMesh, GpuMesh>(ReferenceEqualityComparer.Instance);
            var batches = new Dictionary<PMesh, List<Matrix4x4>>(ReferenceEqualityComparer.Instance);
            SeaRenderer? seaComp = null;
            // If the scene has several, the last one found is used.
            foreach (var c in scene.AllComponents) if (c is SeaRenderer s) seaComp = s;

            var clock = Stopwatch.StartNew();
            long last = clock.ElapsedTicks, start = 0;
            int triangles = 0, instances = 0;
            foreach (var ch in chunks) triangles += ch.TriangleCount;
            // Runs frames + 1 times: frame 0 takes the first uploads and is not timed, because
            // start is set when frame 1 begins. With 1200 asked, 1201 are drawn and 1200 timed.
            for (int frame = 0; frame <= frames && !RL.WindowShouldClose(); frame++)
            {
                if (frame == 1) start = clock.ElapsedTicks;
                long now = clock.ElapsedTicks;
                engine.Input.CommitPointers();
                // The game advances by the real time since the previous frame, so a faster
                // renderer takes smaller steps through the level.
                engine.RunFrame((float)((now - last) / (double)Stopwatch.Frequency));
                last = now;
                // The chunks, the baked set and seaComp belong to the first scene, so a scene
                // change ends the run.
                if (engine.ActiveScene != scene) break;

                var cam = Camera.Current(scene);
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color((byte)150, (byte)200, (byte)235, (byte)255));
                if (cam != null)
                {
                    // The camera and the moving meshes use the same FixedAlpha, so both are posed
                    // for the same moment.
                    var camWorld = Pose.World(cam.SceneObject, engine.Time.FixedAlpha);
                    Vector3 eye = camWorld.Translation;
                    Vector3 fwd = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, camWorld));
                    Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, camWorld));
                    RL.BeginMode3D(new Camera3D(eye, eye + fwd, up, cam.FieldOfView, CameraProjection.Perspective));
                    // Replaces the projection set by BeginMode3D, so it must come after it.
                    // Transposing turns the row-vector matrices of System.Numerics into the layout
                    // raylib expects. The limits keep near at 0.01 or more and far at least 0.1
                    // beyond it, so the projection stays valid.
                    Rlgl.SetMatrixProjection(Matrix4x4.Transpose(SceneRenderer.ProjectionMatrix(cam.FieldOfView, 1280f / 720f, MathF.Max(0.01f, cam.Near), MathF.Max(cam.Near + 0.1f, cam.Far))));
                    Rlgl.SetMatrixModelView(Matrix4x4.Transpose(SceneRenderer.ViewMatrix(eye, fwd, up)));
                    Rlgl.SetCullFace(0);

                    if (seaComp != null)
                    {
                        // The sea follows the camera in steps of 4 units, so the vertices stay put
                        // between steps: eye X 13.7 gives 12, and -1 gives -4.
                        var origin = new Vector3(MathF.Floor(eye.X / 4f) * 4f, seaComp.Transform.Position.Y, MathF.Floor(eye.Z / 4f) * 4f);
                        RL.SetShaderValue(sea, originLoc, origin, ShaderUniformDataType.Vec3);
                        RL.SetShaderValue(sea, halfLoc, MathF.Max(10f, seaComp.Size * 0.5f), ShaderUniformDataType.Float);
                        // Culling is off for the sea alone, so the sheet is drawn whichever way
                        // its triangles face.
                        Rlgl.DisableBackfaceCulling();
                        RL.DrawMesh(grid, seaMat, Matrix4x4.Identity);
                        Rlgl.EnableBackfaceCulling();
                    }
                    foreach (var ch in chunks) RL.DrawMesh(ch, plainMat, Matrix4x4.Identity);

                    // Emptied but kept, so the lists reuse their memory from frame to frame. A
                    // mesh that is no longer shown leaves an empty list, which the drawing loop
                    // skips.
                    foreach (var l in batches.Values) l.Clear();
                    instances = 0;
                    foreach (var c in scene.AllComponents)
                    {
                        // Leaves out what the chunks already contain, what is switched off, and
                        // meshes with too few indices for one triangle.
                        if (c is not MeshRenderer { Mesh: { } mesh } mr || !mr.IsActiveAndEnabled || baked.Contains(mr) || mesh.Indices.Length < 3) continue;
                        if (!batches.TryGetValue(mesh, out var list)) batches[mesh] = list = new List<Matrix4x4>();
                        list.Add(Matrix4x4.Transpose(mr.LocalOffset * Pose.World(mr.SceneObject, engine.Time.FixedAlpha)));
                        instances++;
                    }
                    foreach (var (mesh, list) in batches)
                    {
                        if (list.Count == 0) continue;
                        // A mesh is uploaded the first time it is drawn. Those visible at the
                        // start fall in the untimed frame 0; one that appears later is uploaded
                        // within the timed part.
                        if (!gpu.TryGetValue(mesh, out var g)) gpu[mesh] = g = new GpuMesh(mesh);
                        // A view of the list's own array, passed to raylib without a copy. The
                        // list must not grow while the pointer is in use.
                        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                        fixed (Matrix4x4* m = span)
                            foreach (var part in g.Parts) RL.DrawMeshInstanced(part, instMat, m, list.Count);
                    }
                    // Flushes pending geometry before the cull face is set back, so that it is
                    // drawn with the state it was queued under.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetCullFace(1);
                    RL.EndMode3D();
                }
                Rlgl.DrawRenderBatchActive();
                // Taken on the last frame only, and before the swap, while the finished picture is
                // still in the back buffer.
                if (frame == frames && Environment.GetEnvironmentVariable("FLOOR_SCREENSHOT") is { Length: > 0 } shot)
                {
                    var img = RL.LoadImageFromScreen();
                    RL.ExportImage(img, shot);
                    RL.UnloadImage(img);
                }
                // Swapping and polling are called directly in place of EndDrawing, which would
                // also apply raylib's own frame timing. Without the poll, WindowShouldClose would
                // not notice a close request.
                RL.SwapScreenBuffer();
                RL.PollInputEvents();
            }
            double secs = (clock.ElapsedTicks - start) / (double)Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"floor: {frames} frames in {secs:0.000} s: {frames / secs:0.0} frames/s ({triangles} baked triangles in {chunks.Count} chunks, {instances} instances, 64 x 64 sea grid)"));
            return 0;
        }
        finally { RL.CloseWindow(); }
    }

    /// <summary>
    /// Builds a flat square grid from -1 to 1 in x and z; the sea shader scales and places it.
    /// Indices are 16-bit, so cells may be at most 255: 64 cells give 65 x 65 = 4225 vertices,
    /// while 256 would need 66,049.
    /// </summary>
    static unsafe Raylib_cs.Mesh Grid(int cells)
    {
        int n = cells + 1;
        var m = new Raylib_cs.Mesh(n * n, cells * cells * 2);
        m.AllocVertices(); m.AllocIndices();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = (z * n + x) * 3;
                m.Vertices[i] = x / (float)cells * 2f - 1f; m.Vertices[i + 1] = 0f; m.Vertices[i + 2] = z / (float)cells * 2f - 1f;
            }
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The four corners of a cell, a and b on one row, c and d on the next. The first
                // cell of a 64-cell grid has 0, 1, 65 and 66, giving triangles 0, 65, 1 and 1, 65,
                // 66, both wound the same way.
                ushort a = (ushort)(z * n + x), b = (ushort)(a + 1), c = (ushort)(a + n), d = (ushort)(c + 1);
                m.Indices[k++] = a; m.Indices[k++] = c; m.Indices[k++] = b;
                m.Indices[k++] = b; m.Indices[k++] = c; m.Indices[k++] = d;
            }
        // Passed by reference because the upload writes the buffer ids into m; the copy returned
        // must be taken afterwards.
        RL.UploadMesh(ref m, false);
        return m;
    }
}
