/*
 * Draws a scene's 3D view through raylib in a fixed order: static chunks, moving meshes, seas,
 * particles, wakes. When Draw is given a new scene it bakes the static renderers into world-space
 * chunks, which later frames cull and sort. Other renderers are gathered into one Batch per mesh
 * and drawn instanced, their meshes uploaded on first use and cached. The frame counter marks a
 * scene's first frame and tells which cached meshes the new scene has stopped using.
 * ShaderUniforms hands the same lighting to the three shaders. Construction, Draw and Unload need
 * raylib's window to be open.
 */
using System.Numerics;
using HarbourFerry.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using PColor = HarbourFerry.Platform.Color;
using PMesh = HarbourFerry.Platform.Mesh;

namespace HarbourFerry.Desktop.Rendering;

/// <summary>
/// Draws the 3D view. The world is left-handed (z forward, x right); OpenGL is right-handed, so
/// the view mirrors z and the cull face is swapped to keep outward faces.
/// </summary>
sealed class SceneRenderer
{
    /// <summary>
    /// The instances of one mesh for one frame. Transforms[i] and Tints[i] belong together, and
    /// only the first Count entries are current. Resetting Count to 0 empties the batch but keeps
    /// the arrays, so a steady scene soon stops allocating.
    /// </summary>
    sealed class Batch
    {
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public Vector4[] Tints = new Vector4[16];
        public int Count;

        public void Add(in Matrix4x4 rlMatrix, Vector4 tint)
        {
            // Both arrays double together (16, 32, 64 and so on), so one length check covers the
            // two.
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Tints, Count * 2);
            }
            Transforms[Count] = rlMatrix;
            Tints[Count] = tint;
            Count++;
        }
    }

    readonly Shader staticShader, instancedShader, seaShader;
    readonly Material staticMaterial, instancedMaterial, seaMaterial;
    readonly ShaderUniforms staticU, instancedU, seaU;
    readonly int tintLoc;
    readonly int seaOriginLoc, seaHalfLoc, seaTimeLoc, seaWaveLoc, seaDeepLoc, seaShallowLoc, seaSkyLoc;
    readonly RMeshHandle seaGrid;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get an upload and a batch
    /// each.
    /// </summary>
    readonly Dictionary<PMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<PMesh, Batch> batches = new(ReferenceEqualityComparer.Instance);
    readonly List<PMesh> scratch = new();
    /// <summary>
    /// Renderers whose triangles are already in the static chunks. CollectDynamic skips them, or
    /// they would be drawn twice.
    /// </summary>
    readonly HashSet<MeshRenderer> baked = new(ReferenceEqualityComparer.Instance);
    readonly PMesh particleCube;
    /// <summary>Side of a bake cell in metres: a few dozen chunks for a harbour, each cheap to skip.</summary>
    internal const float CellSize = 64f;
    List<StaticChunk> staticChunks = new();
    /// <summary>
    /// Scratch for Visible, sized by Bake to the chunk count and reused each frame: chunk indices
    /// in draw order, and their squared distances from the eye.
    /// </summary>
    int[] visibleOrder = Array.Empty<int>();
    float[] visibleKey = Array.Empty<float>();
    Scene? bakedScene;
    int frame;
    /// <summary>
    /// The value of frame when the current scene was baked; -1 until the first bake.
    /// </summary>
    int sceneFirstFrame = -1;

    public SceneRenderer()
    {
        staticShader = RL.LoadShaderFromMemory(Shaders.StaticVertex, Shaders.StaticFragment);
        instancedShader = RL.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.InstancedFragment);
        seaShader = RL.LoadShaderFromMemory(Shaders.SeaVertex, Shaders.SeaFragment);
        // Checked before any uniform is looked up, so a driver without GLSL 330 support ends in a
        // RendererException with a readable reason.
        if (!RL.IsShaderValid(staticShader) || !RL.IsShaderValid(instancedShader) || !RL.IsShaderValid(seaShader))
            throw new RendererException("the graphics driver could not compile the GLSL 330 shaders (OpenGL 3.3 is needed)");
        unsafe
        {
            // Without this raylib finds no model-matrix attribute and instanced draws show nothing.
            instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        }
        staticU = new ShaderUniforms(staticShader);
        instancedU = new ShaderUniforms(instancedShader);
        seaU = new ShaderUniforms(seaShader);
        tintLoc = RL.GetShaderLocation(instancedShader, "instanceTint");
        seaOriginLoc = RL.GetShaderLocation(seaShader, "seaOrigin");
        seaHalfLoc = RL.GetShaderLocation(seaShader, "halfSize");
        seaTimeLoc = RL.GetShaderLocation(seaShader, "time");
        seaWaveLoc = RL.GetShaderLocation(seaShader, "waveHeight");
        seaDeepLoc = RL.GetShaderLocation(seaShader, "deepColor");
        seaShallowLoc = RL.GetShaderLocation(seaShader, "shallowColor");
        seaSkyLoc = RL.GetShaderLocation(seaShader, "skyColor");
        staticMaterial = MakeMaterial(staticShader);
        instancedMaterial = MakeMaterial(instancedShader);
        seaMaterial = MakeMaterial(seaShader);
        seaGrid = new RMeshHandle(MakeGrid(64));
        // A unit cube that particles scale and move. It also serves as the key for their entries
        // in meshes and batches.
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, Vector3.One, PColor.White);
        particleCube = mb.Build("particle");
    }

    /// <summary>
    /// Mesh submissions in the last frame: one per static chunk, per sea, and per mesh part for
    /// each slice of instances. Wakes go through rlgl's own batch and are not counted.
    /// </summary>
    public int DrawCalls { get; private set; }
    public int StaticChunkCount => staticChunks.Count;
    public int StaticVertexCount { get; private set; }
    /// <summary>Static chunks drawn in the last frame, and their vertices.</summary>
    public int StaticChunksDrawn { get; private set; }
    public int StaticVerticesDrawn { get; private set; }

    static Material MakeMaterial(Shader s)
    {
        var m = RL.LoadMaterialDefault();
        m.Shader = s;
        return m;
    }

    /// <summary>
    /// Builds a flat square from -1 to 1 in x and z; the sea's uniforms carry its place and size.
    /// With 64 cells there are 65 x 65 = 4225 vertices and 8192 triangles. Indices are 16-bit, so
    /// cells must stay at 255 or below (256 x 256 = 65536 vertices).
    /// </summary>
    static unsafe Raylib_cs.Mesh MakeGrid(int cells)
    {
        int n = cells + 1;
        var m = new Raylib_cs.Mesh(n * n, cells * cells * 2);
        m.AllocVertices(); m.AllocIndices();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = (z * n + x) * 3;
                m.Vertices[i] = x / (float)cells * 2f - 1f;
                m.Vertices[i + 1] = 0f;
                m.Vertices[i + 2] = z / (float)cells * 2f - 1f;
            }
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The cell's corners: a and b on this row, c and d on the next. For the first of
                // 64 cells they are 0, 1, 65 and 66, and the two triangles share the edge b-c.
                ushort a = (ushort)(z * n + x), b = (ushort)(a + 1), c = (ushort)(a + n), d = (ushort)(c + 1);
                m.Indices[k++] = a; m.Indices[k++] = c; m.Indices[k++] = b;
                m.Indices[k++] = b; m.Indices[k++] = c; m.Indices[k++] = d;
            }
        RL.UploadMesh(ref m, false);
        MeshMemory.ReleaseVertexArrays(ref m);
        return m;
    }

    /// <summary>True while the first frame of a scene is being drawn (textures and meshes settle after it).</summary>
    public bool IsFirstFrameOfScene => frame == sceneFirstFrame;

    /// <summary>
    /// Draws one frame; alpha is the interpolation factor Pose.World uses for rigid bodies. Without
    /// a current camera only the background is cleared, though a new scene is still baked.
    /// </summary>
    public void Draw(Scene scene, int width, int height, float alpha)
    {
        frame++;
        DrawCalls = 0;
        var lighting = scene.Lighting;
        RL.ClearBackground(ToRl(lighting.Sky));
        // Baking happens only when the scene object changes, so a static object that is moved or
        // retinted later keeps its baked look. frame has already been advanced, which lets Bake
        // record this frame as the scene's first.
        if (scene != bakedScene) Bake(scene);

        var cam = Camera.Current(scene);
        if (cam == null) return;
        Matrix4x4 camWorld = Pose.World(cam.SceneObject, alpha);
        Vector3 eye = camWorld.Translation;
        // TransformNormal leaves out the translation, and normalising takes out any scale on the
        // camera or its parents.
        Vector3 fwd = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, camWorld));
        Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, camWorld));
        // A window of zero height would otherwise divide by zero.
        float aspect = width / (float)Math.Max(1, height);
        // Keeps 0 < near < far, which ProjectionMatrix needs because it divides by near - far.
        // Near 0 and far 0 become 0.01 and 0.11.
        float near = MathF.Max(0.01f, cam.Near), far = MathF.Max(near + 0.1f, cam.Far);

        var view = ViewMatrix(eye, fwd, up);
        var proj = ProjectionMatrix(cam.FieldOfView, aspect, near, far);

        // BeginMode3D loads raylib's own matrices, so the two set calls below have to come after
        // it to replace them.
        RL.BeginMode3D(new Camera3D(eye, eye + fwd, up, cam.FieldOfView, CameraProjection.Perspective));
        // The matrices here are built for row vectors, while raylib multiplies column vectors;
        // hence the transpose at each hand-over.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Mirroring z turns outward faces clockwise on screen.
        Rlgl.SetCullFace(0);

        SetLighting(staticU, lighting, eye);
        SetLighting(instancedU, lighting, eye);
        SetLighting(seaU, lighting, eye);

        if (BenchSwitches.Static) DrawStatic(view * proj, eye, lighting);

        CollectDynamic(scene, alpha);
        if (BenchSwitches.Movers) DrawBatches();

        var seas = scene.ComponentsOfType<SeaRenderer>();
        if (BenchSwitches.Sea)
            for (int i = 0; i < seas.Count; i++)
                if (seas[i] is { IsActiveAndEnabled: true } sea) DrawSea(sea, eye, lighting, scene.Engine.Time.Time);

        // Particles and wakes come after the solid geometry and the sea because they blend over
        // what is drawn and only test against its depth.
        if (BenchSwitches.Particles) DrawParticles(scene);
        if (BenchSwitches.Wakes) DrawWakes(scene);

        // Geometry still queued in rlgl must be drawn under the mirrored cull setting, before the
        // usual back-face culling is put back for later drawing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
    }

    /// <summary>Row-vector view matrix of a left-handed eye, with z mirrored into OpenGL's right-handed space.</summary>
    internal static Matrix4x4 ViewMatrix(Vector3 eye, Vector3 forward, Vector3 up)
    {
        static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
        // Eye, forward and up are mirrored just as the leading scale mirrors the points. With the
        // eye at the origin looking along +z, a point at z = 10 becomes z = -10, which is in front
        // of an OpenGL camera.
        var e = M(eye);
        return Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateLookAt(e, e + M(forward), M(up));
    }

    /// <summary>OpenGL-style perspective (depth -1..1), row-vector form.</summary>
    internal static Matrix4x4 ProjectionMatrix(float fovDegrees, float aspect, float near, float far)
    {
        // The angle is vertical; the clamp keeps the tangent finite and above zero. At 60 degrees
        // f is about 1.73. A view-space z of -near ends at depth -1 and one of -far at +1.
        float fov = Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 180f;
        float f = 1f / MathF.Tan(fov / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    static void SetLighting(ShaderUniforms u, SceneLighting l, Vector3 eye)
    {
        // A zero direction cannot be normalised, so the sun then shines straight down.
        var sun = l.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(l.SunDirection) : -Vector3.UnitY;
        u.Set(u.SunDir, sun);
        u.Set(u.SunColor, Rgb(l.SunColor));
        u.Set(u.Ambient, Rgb(l.Ambient));
        u.Set(u.FogColor, Rgb(l.Fog));
        // The end is kept at least 0.01 past the start, so the range never has zero or negative
        // width.
        u.Set(u.FogRange, new Vector2(l.FogStart, MathF.Max(l.FogStart + 0.01f, l.FogEnd)));
        u.Set(u.ViewPos, eye);
    }

    internal static Vector3 Rgb(PColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    internal static Vector4 Rgba(PColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    internal static RColor ToRl(PColor c) => new(c.R, c.G, c.B, c.A);

    // ---- static geometry ----

    void Bake(Scene scene)
    {
        // The renderer owns the chunks' GPU buffers, so those of the previous scene are freed
        // before the list is replaced.
        foreach (var c in staticChunks) RL.UnloadMesh(c.Mesh);
        baked.Clear();
        var writer = new StaticBake(CellSize);
        foreach (var o in scene.Objects)
        {
            if (!o.IsStatic || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not MeshRenderer { Mesh: { } mesh } mr || !mr.IsActiveAndEnabled) continue;
                // Row vectors apply the left matrix first: the renderer's offset, then the
                // object's world transform. Static objects use the plain transform, without the
                // interpolation of Pose.World.
                writer.Add(mesh, mr.LocalOffset * o.Transform.LocalToWorld, mr.Tint);
                baked.Add(mr);
            }
        }
        staticChunks = writer.Finish();
        StaticVertexCount = 0;
        foreach (var c in staticChunks) StaticVertexCount += c.Vertices;
        // Sized for the case where each chunk is visible, since Visible does not check the arrays'
        // length.
        visibleOrder = new int[staticChunks.Count];
        visibleKey = new float[staticChunks.Count];
        bakedScene = scene;
        sceneFirstFrame = frame;
    }

    void DrawStatic(Matrix4x4 viewProjection, Vector3 eye, SceneLighting l)
    {
        int n = Visible(staticChunks, new Frustum(viewProjection), eye, FogCutoff(l), visibleOrder, visibleKey);
        StaticChunksDrawn = n;
        StaticVerticesDrawn = 0;
        for (int i = 0; i < n; i++)
        {
            var c = staticChunks[visibleOrder[i]];
            // Chunk vertices are already in world space, so no model matrix is needed.
            RL.DrawMesh(c.Mesh, staticMaterial, Matrix4x4.Identity);
            StaticVerticesDrawn += c.Vertices;
            DrawCalls++;
        }
    }

    /// <summary>
    /// Beyond the fog's end a face is drawn in the fog colour; it can be left out only where that
    /// colour is the sky's, or its silhouette would vanish from the horizon.
    /// </summary>
    internal static float FogCutoff(SceneLighting l) =>
        l.Fog.R == l.Sky.R && l.Fog.G == l.Sky.G && l.Fog.B == l.Sky.B && l.FogEnd > l.FogStart ? l.FogEnd : float.PositiveInfinity;

    /// <summary>
    /// Writes into <paramref name="order"/> the chunks the frustum may see and that lie nearer than
    /// <paramref name="cutoff"/>, nearest first (fewer pixels shaded twice); returns how many.
    /// </summary>
    internal static int Visible(List<StaticChunk> chunks, in Frustum frustum, Vector3 eye, float cutoff, int[] order, float[] key)
    {
        int n = 0;
        // An infinite cutoff stays infinite when squared, so nothing is then dropped for distance.
        float cut2 = cutoff * cutoff;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            // Clamping the eye into the box gives the box's nearest point, and an eye inside gives
            // 0. For an eye at the origin and a box from (64, 0, 0) to (128, 10, 64) that point is
            // (64, 0, 0) and d2 is 4096; a cutoff of 50 (2500 squared) drops the chunk.
            float d2 = Vector3.DistanceSquared(eye, Vector3.Clamp(eye, c.Min, c.Max));
            if (d2 > cut2 || !frustum.Intersects(c.Min, c.Max)) continue;
            // Insertion sort: a few dozen chunks.
            int j = n++;
            // Farther entries move up one place to open a gap: with keys 100 and 400, a chunk at
            // 225 lands between them. Equal distances keep their list order.
            while (j > 0 && key[j - 1] > d2) { key[j] = key[j - 1]; order[j] = order[j - 1]; j--; }
            key[j] = d2; order[j] = i;
        }
        return n;
    }

    // ---- moving objects ----

    void CollectDynamic(Scene scene, float alpha)
    {
        // Batches outlive the frame, so old instances are cleared first. A mesh with no instance
        // this frame stays at 0 and DrawBatches passes over it.
        foreach (var b in batches.Values) b.Count = 0;
        var all = scene.ComponentsOfType<MeshRenderer>();
        for (int i = 0; i < all.Count; i++)
        {
            // A static renderer that was inactive at bake time is not in baked, so it is drawn
            // from here once it becomes active.
            if (all[i] is not { Mesh: { } mesh } mr || !mr.IsActiveAndEnabled || baked.Contains(mr)) continue;
            // Fewer than three indices make no triangle, and GpuMesh would have no part to draw.
            if (mesh.Indices.Length < 3) continue;
            if (!batches.TryGetValue(mesh, out var batch)) batches[mesh] = batch = new Batch();
            var world = mr.LocalOffset * Pose.World(mr.SceneObject, alpha);
            batch.Add(Matrix4x4.Transpose(world), Rgba(mr.Tint));
        }
    }

    unsafe void DrawBatches()
    {
        foreach (var (mesh, batch) in batches)
        {
            if (batch.Count == 0) continue;
            if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh(mesh);
            gpu.LastUsed = frame;
            DrawInstanced(gpu, batch);
        }
        // On the scene's second frame, the meshes its first frame drew are already stamped. If the
        // bake was on frame 500, this runs on 501: a mesh last used on 499 goes, one used on 500
        // stays.
        if (frame == sceneFirstFrame + 1) DropUnusedMeshes();
    }

    unsafe void DrawInstanced(GpuMesh gpu, Batch batch)
    {
        // The tint uniform array holds MaxInstances entries, so larger batches go out in slices;
        // MaxInstances + 1 instances take two rounds, the second with n = 1. Both pointers start
        // at the same index, which keeps each tint with its transform.
        for (int start = 0; start < batch.Count; start += Shaders.MaxInstances)
        {
            int n = Math.Min(Shaders.MaxInstances, batch.Count - start);
            fixed (Vector4* tints = &batch.Tints[start])
                RL.SetShaderValueV(instancedShader, tintLoc, tints, ShaderUniformDataType.Vec4, n);
            fixed (Matrix4x4* m = &batch.Transforms[start])
                foreach (var part in gpu.Parts)
                {
                    RL.DrawMeshInstanced(part, instancedMaterial, m, n);
                    DrawCalls++;
                }
        }
    }

    void DropUnusedMeshes()
    {
        scratch.Clear();
        // Keys are gathered first and removed afterwards, so the dictionary is not changed while
        // it is being walked. The batch goes too, which lets go of the mesh object.
        foreach (var (m, g) in meshes) if (g.LastUsed < sceneFirstFrame) scratch.Add(m);
        foreach (var m in scratch) { meshes[m].Unload(); meshes.Remove(m); batches.Remove(m); }
    }

    // ---- sea, particles, wakes ----

    unsafe void DrawSea(SeaRenderer sea, Vector3 eye, SceneLighting l, float time)
    {
        float half = MathF.Max(10f, sea.Size * 0.5f);
        // Snapped so the grid does not crawl under a slowly moving camera.
        const float snap = 4f;
        // Floor rounds towards minus infinity, so the steps stay even across zero: x = 10.5 gives
        // 8 and x = -1 gives -4. Height comes from the sea object, not the camera.
        var origin = new Vector3(MathF.Floor(eye.X / snap) * snap, sea.Transform.Position.Y, MathF.Floor(eye.Z / snap) * snap);
        seaU.Set(seaOriginLoc, origin);
        seaU.Set(seaHalfLoc, half);
        seaU.Set(seaTimeLoc, time);
        seaU.Set(seaWaveLoc, MathF.Max(0f, sea.WaveHeight));
        seaU.Set(seaDeepLoc, Rgb(sea.Deep));
        seaU.Set(seaShallowLoc, Rgb(sea.Shallow));
        seaU.Set(seaSkyLoc, Rgb(l.Sky));
        // Lets the surface show from below as well as from above.
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(seaGrid.Mesh, seaMaterial, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    void DrawParticles(Scene scene)
    {
        Batch? batch = null;
        var all = scene.ComponentsOfType<ParticleEmitter>();
        for (int ci = 0; ci < all.Count; ci++)
        {
            if (all[ci] is not { } e || !e.IsActiveAndEnabled || e.Particles.Count == 0) continue;
            // Emitters share one batch, taken at the first one that has particles, so Take's reset
            // cannot wipe what an earlier emitter added.
            batch ??= Take(particleCube);
            var baseTint = Rgba(e.Color);
            var ps = e.Particles;
            for (int i = 0; i < ps.Count; i++)
            {
                var p = ps[i];
                // The share of its life a particle has used, 0 to 1; one without a positive Life
                // counts as finished and is fully transparent. At Age 1 of Life 2 it is 0.5,
                // giving three quarters of the size and half the opacity.
                float life = p.Life > 0 ? MathX.Clamp01(p.Age / p.Life) : 1f;
                float size = p.Size * (1f - 0.5f * life);
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                batch.Add(Matrix4x4.Transpose(m), baseTint with { W = baseTint.W * (1f - life) });
            }
        }
        if (batch == null || batch.Count == 0) return;
        if (!meshes.TryGetValue(particleCube, out var gpu)) meshes[particleCube] = gpu = new GpuMesh(particleCube);
        gpu.LastUsed = frame;
        // rlgl draws queued geometry with whatever state is set at the flush, so earlier work is
        // flushed before depth writes go off. The instanced draws below are issued at once and
        // need no flush afterwards.
        Rlgl.DrawRenderBatchActive();
        // Particles still test depth but do not write it, so one does not cut a hole in another
        // behind it.
        Rlgl.DisableDepthMask();
        DrawInstanced(gpu, batch);
        Rlgl.EnableDepthMask();
    }

    Batch Take(PMesh mesh)
    {
        if (!batches.TryGetValue(mesh, out var b)) batches[mesh] = b = new Batch();
        b.Count = 0;
        return b;
    }

    void DrawWakes(Scene scene)
    {
        bool any = false;
        SeaRenderer? sea = null;
        var seas = scene.ComponentsOfType<SeaRenderer>();
        // Wakes follow the first active sea, even where a scene has several.
        for (int i = 0; i < seas.Count; i++)
            if (seas[i] is { IsActiveAndEnabled: true } s) { sea = s; break; }
        float time = scene.Engine.Time.Time;
        var all = scene.ComponentsOfType<WakeTrail>();
        for (int i = 0; i < all.Count; i++)
        {
            // A ribbon needs two points for a segment, and DrawWake divides by the point count
            // minus one.
            if (all[i] is not { } w || !w.IsActiveAndEnabled || w.Opacity <= 0f || w.PointCount < 2) continue;
            // State changes wait for the first wake worth drawing, so a frame without wakes costs
            // no flush.
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
            }
            DrawWake(w, sea, time);
        }
        if (!any) return;
        // DrawWake only queues triangles, so they must be flushed before depth writes and culling
        // come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawWake(WakeTrail w, SeaRenderer? sea, float time)
    {
        float seaY = sea?.Transform.Position.Y ?? 0f, wave = sea != null ? MathF.Max(0f, sea.WaveHeight) : 0f;
        int n = w.PointCount;
        var col = w.Color;
        Rlgl.Begin(DrawMode.Triangles);
        Vector3 prevL = default, prevR = default;
        byte prevA = 0;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = w.Point(i);
            // Points towards the next point; the last point uses the segment before it, which
            // keeps the same sense along the ribbon.
            Vector3 dir = i + 1 < n ? w.Point(i + 1) - p : p - w.Point(i - 1);
            dir.Y = 0;
            // Coinciding points, or points one above the other, give no horizontal direction, and
            // normalising zero would yield NaN.
            if (dir.LengthSquared() < 1e-8f) dir = Vector3.UnitZ;
            dir = Vector3.Normalize(dir);
            // The direction turned a quarter in the horizontal plane: (0, 0, 1) gives (1, 0, 0).
            var side = new Vector3(dir.Z, 0, -dir.X);
            // 0 at the first point, 1 at the last. For a Width of 4, half grows from 0.7 to 2.5.
            float t = i / (float)(n - 1);
            // The ribbon widens and fades as it ages behind the hull.
            float half = w.Width * (0.35f + 0.9f * t) * 0.5f;
            Vector3 l = p + side * half, r = p - side * half;
            // Foam rides on the drawn swell, not at the hull's fixed height.
            if (sea != null)
            {
                // Uses the same time and non-negative wave height as DrawSea's uniforms; the extra
                // 0.1 lifts the foam off the surface. Each edge samples the swell at its own
                // place, so the ribbon tilts with the water.
                l.Y = seaY + wave * SeaWaves.Swell(l.X, l.Z, time) + 0.1f;
                r.Y = seaY + wave * SeaWaves.Swell(r.X, r.Z, time) + 0.1f;
            }
            else { l.Y += 0.1f; r.Y += 0.1f; }
            // Fades with the square of the remaining share. At full colour alpha and opacity this
            // is 216 at the start, 54 halfway and 0 at the end.
            byte a = (byte)(col.A * w.Opacity * (1f - t) * (1f - t) * 0.85f);
            // The first point only supplies the starting edge; n points give n - 1 quads.
            if (i > 0)
            {
                Quad(prevL, prevR, r, l, col, prevA, a);
            }
            prevL = l; prevR = r; prevA = a;
        }
        Rlgl.End();

        // Corners run around the quad, a and b on the previous edge and c and d on the new one,
        // split along a-c. Each edge has its own alpha, so the fade is smooth along the ribbon.
        static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, PColor col, byte a0, byte a1)
        {
            V(a, col, a0); V(b, col, a0); V(c, col, a1);
            V(a, col, a0); V(c, col, a1); V(d, col, a1);
        }
        static void V(Vector3 p, PColor c, byte alpha)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, alpha);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>
    /// Frees GPU buffers, so it must run before the window closes. bakedScene is left set, so a
    /// later Draw of the same scene would not bake its chunks again.
    /// </summary>
    public void Unload()
    {
        foreach (var c in staticChunks) RL.UnloadMesh(c.Mesh);
        staticChunks.Clear();
        foreach (var g in meshes.Values) g.Unload();
        meshes.Clear();
        RL.UnloadMesh(seaGrid.Mesh);
    }

    sealed class RMeshHandle(Raylib_cs.Mesh mesh)
    {
        public Raylib_cs.Mesh Mesh { get; } = mesh;
    }
}

/// <summary>The lighting uniforms every lit shader shares, looked up once.</summary>
sealed class ShaderUniforms
{
    /// <summary>
    /// Locations are valid only for the shader they were looked up in, so Set writes to this one
    /// alone.
    /// </summary>
    readonly Shader shader;
    public readonly int SunDir, SunColor, Ambient, FogColor, FogRange, ViewPos;

    public ShaderUniforms(Shader s)
    {
        shader = s;
        SunDir = RL.GetShaderLocation(s, "sunDir");
        SunColor = RL.GetShaderLocation(s, "sunColor");
        Ambient = RL.GetShaderLocation(s, "ambient");
        FogColor = RL.GetShaderLocation(s, "fogColor");
        FogRange = RL.GetShaderLocation(s, "fogRange");
        ViewPos = RL.GetShaderLocation(s, "viewPos");
    }

    /// <summary>
    /// raylib gives -1 for a uniform the shader does not have, for example one the GLSL compiler
    /// removed as unused; such a value is skipped. A value that is set stays with the shader until
    /// it is set again.
    /// </summary>
    public void Set(int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2); }
    public void Set(int loc, float v) { if (loc >= 0) RL.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float); }
}

/// <summary>The renderer cannot run on this machine; the host prints the reason and exits.</summary>
sealed class RendererException(string message) : Exception(message);
