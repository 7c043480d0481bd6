/*
 * Each Draw call sets the viewport, matrices and depth state for one camera, then has Collect sort
 * the visible renderers into opaque batches and a transparent list. The batches are drawn first,
 * and the transparent objects follow one by one. Both routes go through Bind, which asks ShaderFor
 * for a program that is compiled on first use and kept until Dispose. ShaderFor reads the camera,
 * world, fog key and pass number from fields, so Draw has to set these before anything is drawn.
 * Draw ends by putting back the render state that the canvas drawn afterwards relies on.
 */
using System.Numerics;
using Raylib_cs;

namespace NineCalls.Engine.Desktop;

/// <summary>Draws the world through one camera: culls renderers against the view, groups the visible ones by mesh and
/// material and draws each group with one instanced call (single ones plainly), then transparent ones far to near.</summary>
internal sealed unsafe class WorldPass : IDisposable
{
    /// <summary>
    /// Groups of one or two are drawn with plain calls, and from three up with one instanced call
    /// per chunk.
    /// </summary>
    const int InstanceThreshold = 3;

    /// <summary>
    /// A batch outlives the pass: Collect resets its count and queued flag, while the matrix array
    /// keeps the size it has grown to. Only the first count entries are valid.
    /// </summary>
    sealed class Batch
    {
        public Engine.Mesh mesh = null!;
        public Engine.Material material = null!;
        public Matrix4x4[] matrices = new Matrix4x4[16];
        public int count;
        public bool queued;
        public float nearest;
    }

    sealed class ShaderSlot
    {
        public Shader shader;
        public int lightDir, lightColor, ambient, emissive, unlit, twoSided, viewPos, fogColor, fogParams;
        /// <summary>The <see cref="WorldPass.pass"/> whose camera and light this shader last got.</summary>
        public int pass = -1;
    }

    readonly GpuResources gpu;
    // one program per (instanced, textured, fog mode): made on first use
    readonly Dictionary<(bool instanced, bool textured, int fog), ShaderSlot> shaders = new();
    /// <summary>
    /// Raised by each Draw and compared with ShaderSlot.pass to tell whether a program already has
    /// this camera's uniforms. A new slot starts at -1, so it never matches by accident.
    /// </summary>
    int pass;
    /// <summary>
    /// 0 is no fog, 1 linear, 2 exponential, 3 exponential squared. It is part of the shader key,
    /// so a change of fog mode selects another program.
    /// </summary>
    int fogKey;
    RenderWorld? frameWorld;
    Camera? frameCamera;
    /// <summary>
    /// One raylib material serves all draws; Bind overwrites its shader, colour and texture before
    /// each use.
    /// </summary>
    Raylib_cs.Material material;
    readonly Dictionary<(Engine.Mesh, Engine.Material), Batch> batches = new();
    readonly List<Batch> queue = new();
    readonly List<(MeshRenderer r, float dist)> transparent = new();
    readonly Comparison<(MeshRenderer r, float dist)> farFirst = static (a, b) => b.dist.CompareTo(a.dist);
    // near batches first, so the depth test spares the pixels they cover from being shaded again
    readonly Comparison<Batch> nearFirst = static (a, b) => a.nearest.CompareTo(b.nearest);
    Engine.Material? boundMaterial;
    ShaderSlot? boundShader;

    /// <summary>
    /// Adds up over successive Draw calls until the caller zeroes it, whereas drawnObjects and
    /// drawnVertices are overwritten for each camera.
    /// </summary>
    public int drawCalls;
    public int drawnObjects;
    public long drawnVertices;

    public WorldPass(GpuResources gpu)
    {
        this.gpu = gpu;
        material = Raylib.LoadMaterialDefault();
    }

    static ShaderSlot Load(string vs, string fs, bool instanced)
    {
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        // On failure raylib hands back its default shader instead of an error, so comparing ids is
        // how a failed compile is noticed.
        if (sh.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The lit shader did not compile (see the warnings above).");
        if (instanced)
        {
            // For instancing the model matrix slot must hold a vertex attribute, not a uniform,
            // because raylib feeds the per-instance matrices through it.
            sh.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(sh, "mvp");
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        }
        else sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(sh, "matModel");
        return new ShaderSlot
        {
            shader = sh,
            lightDir = Raylib.GetShaderLocation(sh, "lightDir"),
            lightColor = Raylib.GetShaderLocation(sh, "lightColor"),
            ambient = Raylib.GetShaderLocation(sh, "ambient"),
            emissive = Raylib.GetShaderLocation(sh, "emissive"),
            unlit = Raylib.GetShaderLocation(sh, "unlit"),
            twoSided = Raylib.GetShaderLocation(sh, "twoSided"),
            viewPos = Raylib.GetShaderLocation(sh, "viewPos"),
            fogColor = Raylib.GetShaderLocation(sh, "fogColor"),
            fogParams = Raylib.GetShaderLocation(sh, "fogParams"),
        };
    }

    /// <summary>Draws <paramref name="cam"/>'s view into its viewport of a <paramref name="screenW"/> x <paramref name="screenH"/> window.</summary>
    public void Draw(RenderWorld world, Camera cam, int screenW, int screenH, bool clear)
    {
        var pr = cam.pixelRect;
        int vx = (int)pr.x, vy = (int)pr.y, vw = Math.Max(1, (int)pr.width), vh = Math.Max(1, (int)pr.height);
        Rlgl.DrawRenderBatchActive();
        // The scissor is needed because a GL clear ignores the viewport and would wipe the other
        // cameras' images. Depth is cleared along with colour, so an earlier view cannot hide this
        // one.
        if (clear && cam.clearFlags != CameraClearFlags.Nothing)
        {
            var bg = GpuResources.ToColor(cam.backgroundColor);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
        }
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The transpose turns the row-vector layout of System.Numerics into the column-vector
        // layout raylib reads; the model matrices get the same treatment.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(CameraMath.Projection(cam)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(CameraMath.View(cam.transform.position, cam.transform.rotation)));
        Rlgl.EnableDepthTest();
        // our front faces wind clockwise on screen (the image is not mirrored, only the coordinates are), so cull the
        // counter-clockwise ones
        Rlgl.SetCullFace(0);

        pass++;
        frameWorld = world; frameCamera = cam;
        var st = world.Settings;
        fogKey = !st.fog ? 0 : st.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        // Forgetting the last binding makes the first Bind set the culling state again, since the
        // previous Draw ended by resetting it.
        boundMaterial = null; boundShader = null;
        Collect(world, cam);
        foreach (var b in queue) DrawBatch(b);
        if (transparent.Count > 0)
        {
            transparent.Sort(farFirst);
            // Transparent surfaces are still tested against the opaque depth but do not write
            // their own, so they cannot block one another. Writing must be back on before the next
            // depth clear, which would otherwise have no effect.
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in transparent) DrawSingle(r.mesh!, r.material!, Matrix4x4.Transpose(r.localToWorld));
            Rlgl.EnableDepthMask();
        }
        // The last material bound may have been double-sided and left culling off.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    void SetFrameUniforms(RenderWorld world, Camera cam, ShaderSlot s)
    {
        var sun = world.Sun;
        var dir = sun != null ? VectorMath.Normalized(sun.direction) : VectorMath.Normalized(new Vector3(0.3f, -1f, 0.5f));
        // Without a sun the light colour is zero, so the fallback direction adds nothing and only
        // ambient light remains.
        var lc = sun != null ? new Vector3(sun.color.X, sun.color.Y, sun.color.Z) * sun.intensity : Vector3.Zero;
        var st = world.Settings;
        var amb = new Vector3(st.ambientLight.X, st.ambientLight.Y, st.ambientLight.Z);
        var pos = cam.transform.position;
        // With fog from 50 to 250 the second value is 1 / 200 = 0.005, so at distance 150 the
        // shader gets (250 - 150) * 0.005 = 0.5, an even mix. The floor of 0.001 prevents a
        // division by zero when start and end coincide.
        var fogParams = new Vector4(st.fogEndDistance, 1f / MathF.Max(st.fogEndDistance - st.fogStartDistance, 0.001f), st.fogDensity, 0f);
        Raylib.SetShaderValue(s.shader, s.lightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s.shader, s.lightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s.shader, s.ambient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s.shader, s.viewPos, pos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s.shader, s.fogColor, st.fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s.shader, s.fogParams, fogParams, ShaderUniformDataType.Vec4);
    }

    void Collect(RenderWorld world, Camera cam)
    {
        // Must run before the queue is cleared: the queue is the list of batches that still hold
        // last pass's matrices.
        foreach (var b in queue) { b.count = 0; b.queued = false; }
        queue.Clear();
        transparent.Clear();
        var culler = FrustumCuller.For(cam);
        int mask = cam.cullingMask;
        var camPos = cam.transform.position;
        var renderers = world.Renderers;
        int drawn = 0;
        long vertices = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.material;
            var mesh = r.mesh;
            if (mat == null || mesh == null || mesh.vertexCount == 0) continue;
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            var bounds = r.bounds;
            if (!culler.Visible(bounds)) continue;
            drawn++;
            vertices += mesh.vertexCount;
            // A colour alpha below 0.999 sends an object to the transparent list even when its
            // material is not flagged.
            if (mat.transparent || mat.color.W < 0.999f)
            {
                // Squared distance gives the same order as distance and is used only for sorting.
                transparent.Add((r, Vector3.DistanceSquared(camPos, bounds.center)));
                continue;
            }
            if (!batches.TryGetValue((mesh, mat), out var b))
            {
                b = new Batch { mesh = mesh, material = mat };
                batches[(mesh, mat)] = b;
            }
            // Distance to the surface of the sphere around the bounds: a centre 10 away with
            // extents (1, 2, 2), length 3, gives 7. It is 0 when the camera is inside the sphere.
            float near = MathF.Max(0f, Vector3.Distance(camPos, bounds.center) - bounds.extents.Length());
            if (!b.queued) { b.queued = true; b.nearest = near; queue.Add(b); }
            else if (near < b.nearest) b.nearest = near;
            if (b.count == b.matrices.Length) Array.Resize(ref b.matrices, b.count * 2);
            b.matrices[b.count++] = Matrix4x4.Transpose(r.localToWorld);
        }
        drawnObjects = drawn;
        drawnVertices = vertices;
        queue.Sort(nearFirst);
    }

    ShaderSlot ShaderFor(bool instanced, Engine.Material m)
    {
        var key = (instanced, m.texture != null, fogKey);
        if (!shaders.TryGetValue(key, out var s))
        {
            FogMode? fog = fogKey switch { 0 => null, 1 => FogMode.Linear, 2 => FogMode.Exponential, _ => FogMode.ExponentialSquared };
            s = Load(instanced ? Shaders.VertexInstanced : Shaders.Vertex, Shaders.FragmentFor(key.Item2, fog), instanced);
            shaders[key] = s;
        }
        // Uniforms stay with their program, so the camera, light and fog values are sent once per
        // program and pass, on first use.
        if (s.pass != pass)
        {
            s.pass = pass;
            SetFrameUniforms(frameWorld!, frameCamera!, s);
        }
        return s;
    }

    void Bind(Engine.Material m, bool instanced)
    {
        var s = ShaderFor(instanced, m);
        material.Shader = s.shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = GpuResources.ToColor(m.color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = gpu.TextureId(m.texture), Width = 1, Height = 1, Mipmaps = 1 };
        // The shader must match as well as the material, because one material can be drawn both
        // instanced and plainly, and each program keeps its own uniform values.
        if (ReferenceEquals(boundMaterial, m) && ReferenceEquals(boundShader, s)) return;
        boundMaterial = m; boundShader = s;
        Raylib.SetShaderValue(s.shader, s.emissive, m.emissive, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s.shader, s.unlit, m.unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s.shader, s.twoSided, m.doubleSided ? 1f : 0f, ShaderUniformDataType.Float);
        if (m.doubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
    }

    void DrawBatch(Batch b)
    {
        var g = gpu.Get(b.mesh);
        // Two objects with two chunks cost four plain calls; three objects with two chunks cost
        // two instanced ones.
        if (b.count < InstanceThreshold)
        {
            for (int i = 0; i < b.count; i++) DrawChunks(g, b.material, b.matrices[i]);
            return;
        }
        Bind(b.material, instanced: true);
        fixed (Matrix4x4* p = b.matrices)
            foreach (var chunk in g.chunks) { Raylib.DrawMeshInstanced(chunk, material, p, b.count); drawCalls++; }
    }

    void DrawSingle(Engine.Mesh mesh, Engine.Material m, Matrix4x4 transposed) => DrawChunks(gpu.Get(mesh), m, transposed);

    void DrawChunks(GpuResources.GpuMesh g, Engine.Material m, Matrix4x4 transposed)
    {
        Bind(m, instanced: false);
        foreach (var chunk in g.chunks) { Raylib.DrawMesh(chunk, material, transposed); drawCalls++; }
    }

    /// <summary>
    /// Frees only the programs made here; the GpuResources was passed in and is disposed of by its
    /// creator.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in shaders.Values) Raylib.UnloadShader(s.shader);
        shaders.Clear();
    }
}
