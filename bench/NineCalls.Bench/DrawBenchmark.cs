/*
 * Times the engine's frame and two bare Raylib ways of drawing the same boxes, all in one window
 * and one process. Run builds the scene, hands its camera, transforms and colour to BareRaylib,
 * times the three in turn and prints medians. Two side paths leave Run early: without a display it
 * starts a child process under a virtual one, and with a scene option SceneStats reports a game
 * scene's renderer figures instead. The GPU objects live inside the window's lifetime, so they are
 * created after it opens and released before it closes.
 */
using System.Diagnostics;
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Engine.Desktop;
using Raylib_cs;

namespace NineCalls.Bench;

/// <summary>2,000 boxes at 1280x720 on the virtual screen: drawn as scene objects through the engine's frame and our
/// renderer, against a bare Raylib loop drawing the same boxes with the same shader the fastest ways we know (one
/// instanced call, one merged mesh). The ratio is our ms per frame over the faster bare one.
/// Needs a display; without one it starts itself again under xvfb-run.</summary>
public sealed unsafe class DrawBenchmark : IBenchmark
{
    public string Name => "draw";
    const int Width = 1280, Height = 720;

    public int Run(string[] args)
    {
        int boxes = Measure.IntOption(args, "--boxes", 2000);
        int frames = Measure.IntOption(args, "--frames", 120);
        int rounds = Measure.IntOption(args, "--rounds", 3);
        // Checked before any window call. xvfb-run sets DISPLAY for the child, so the child passes
        // this line and does not relaunch again.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return RelaunchUnderXvfb(args);
        // Takes the argument after the flag; the result is null when the flag is absent or is the
        // last argument, and the box benchmark then runs.
        string? scene = args.SkipWhile(a => a != "--scene").Skip(1).FirstOrDefault();
        if (scene != null) return SceneStats(scene, frames);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "NineCalls draw benchmark");
        // Zero removes the frame cap; with one, EndDrawing would wait and the timings would show
        // the cap, not the drawing.
        Raylib.SetTargetFPS(0);
        try
        {
            using var ctx = new EngineContext();
            ctx.Input.screenSize = new Vector2(Width, Height);
            using var renderer = new RaylibRenderer(ctx.Log);
            ctx.Renderer = renderer;
            var material = Engine.Material.Lit(new Vector4(0.8f, 0.55f, 0.3f, 1f), "Box");
            Camera camera = null!;
            var matrices = new Matrix4x4[boxes];
            ctx.Lifecycle.Build(() =>
            {
                var cam = new GameObject("Camera");
                camera = cam.AddComponent<Camera>();
                camera.farClipPlane = 500f;
                cam.transform.position = new Vector3(0, 30, -45);
                cam.transform.LookAt(new Vector3(0, 0, 20));
                var sun = new GameObject("Sun");
                sun.AddComponent<Light>();
                sun.transform.rotation = VectorMath.Euler(50, -30, 0);
                // A near-square grid: 2000 boxes give side 45, so x runs from -22 to 22 steps of
                // 1.6 and the last box, 1999, lands in row 44 at z = 70.4.
                int side = (int)MathF.Ceiling(MathF.Sqrt(boxes));
                for (int i = 0; i < boxes; i++)
                {
                    var go = new GameObject("Box" + i);
                    go.AddComponent<MeshFilter>().mesh = Engine.Mesh.Cube();
                    go.AddComponent<MeshRenderer>().material = material;
                    go.transform.position = new Vector3((i % side - side / 2) * 1.6f, 0.5f, (i / side) * 1.6f);
                    go.transform.rotation = VectorMath.Euler(0, i * 7 % 90, 0);
                    // System.Numerics keeps the translation in the last row, Raylib's layout in
                    // the last column, hence the transpose. Upload turns it back when it bakes
                    // vertices.
                    matrices[i] = Matrix4x4.Transpose(go.transform.localToWorldMatrix);
                }
            });
            ctx.RunFrames(10);
            var bare = new BareRaylib(camera, matrices, material.color);

            // the three ways take turns frame by frame, so a busy machine slows them alike
            int total = frames * rounds;
            var ours = new double[total]; var instanced = new double[total]; var merged = new double[total];
            // Ten unmeasured turns of all three, so first-use costs stay out of the samples.
            for (int i = 0; i < 10; i++) { ctx.RunFrame(1f / 60f); bare.DrawInstanced(); bare.DrawMerged(); }
            for (int i = 0; i < total; i++)
            {
                ours[i] = Time(() => ctx.RunFrame(1f / 60f));
                instanced[i] = Time(bare.DrawInstanced);
                merged[i] = Time(bare.DrawMerged);
            }
            // Allocation is counted in a separate loop because the timing loop creates delegates
            // of its own. Only this thread's bytes count, and the division drops any fraction of a
            // byte per frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) ctx.RunFrame(1f / 60f);
            long allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
            double oursMs = Median(ours), instMs = Median(instanced), mergedMs = Median(merged);
            // The engine is compared with whichever bare way was faster, so a slow driver path for
            // one of them cannot flatter the ratio.
            double baseline = Math.Min(instMs, mergedMs);
            Console.WriteLine($"boxes={boxes} window={Width}x{Height} frames={frames}x{rounds}");
            Console.WriteLine($"ours_ms={Measure.F(oursMs)} draw_calls={renderer.drawCalls} drawn={renderer.drawnObjects} alloc_bytes_per_frame={allocPerFrame}");
            Console.WriteLine($"bare_instanced_ms={Measure.F(instMs)} bare_merged_ms={Measure.F(mergedMs)} baseline_ms={Measure.F(baseline)}");
            Console.WriteLine($"draw ratio={Measure.F(oursMs / baseline)} fps={Measure.F(1000.0 / oursMs, 1)}");
            // Must come before CloseWindow in the finally block, because unloading needs the live
            // graphics context. The renderer and engine context are declared inside the try for
            // the same order.
            bare.Dispose();
        }
        finally { Raylib.CloseWindow(); }
        return 0;
    }

    /// <summary>Where a game scene's frame goes: the renderer's own figures, averaged over the frames after a warm-up.</summary>
    static int SceneStats(string scene, int frames)
    {
        // Returns 2 when the scene name does not resolve and 1 when no frame was counted, which
        // also keeps the averages below from dividing by zero.
        using var ctx = new EngineContext();
        NineCalls.Game.GameBootstrap.Install(ctx, new NineCalls.Game.GameLaunchOptions { NoAds = true, DataDir = Path.GetTempPath() });
        var def = ctx.Scenes.Resolve(scene);
        if (def == null) { Console.Error.WriteLine($"draw: no scene '{scene}'"); return 2; }
        ctx.Scenes.LoadScene(def.Index);
        double world = 0, canvas = 0, present = 0, total = 0; long vertices = 0; int calls = 0, objects = 0, n = 0;
        long last = 0;
        // The 30 extra frames match the warm-up that the callback skips.
        DesktopRunner.Run(ctx, new DesktopOptions { Width = Width, Height = Height, MaxFrames = frames + 30, NoAudio = true }, c =>
        {
            long now = Stopwatch.GetTimestamp();
            if (c.Renderer is RaylibRenderer r && c.Time.frameCount > 30)
            {
                world += r.worldMs; canvas += r.canvasMs; present += r.presentMs; vertices += r.drawnVertices; calls += r.drawCalls; objects += r.drawnObjects; n++;
                // Measures from the previous callback to this one, so it covers the whole frame
                // including presentation, not just the renderer's parts.
                total += (now - last) * 1000.0 / Stopwatch.Frequency;
            }
            // Updated during warm-up too, so the first counted frame has a real predecessor to
            // subtract.
            last = now;
        });
        if (n == 0) return 1;
        Console.WriteLine($"draw scene={def.Name} frames={n} frame_ms={Measure.F(total / n)} world_ms={Measure.F(world / n)} canvas_ms={Measure.F(canvas / n)} present_ms={Measure.F(present / n)} draw_calls={calls / n} objects={objects / n} vertices={vertices / n}");
        return 0;
    }

    /// <summary>Milliseconds one frame takes.</summary>
    static double Time(Action frame)
    {
        // Stopwatch ticks are converted through Frequency: at 10,000,000 ticks per second, 50,000
        // ticks give 5 ms. The time covers the work on the calling thread, including whatever
        // waiting the frame does.
        long a = Stopwatch.GetTimestamp();
        frame();
        return (Stopwatch.GetTimestamp() - a) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// Sorts the caller's array in place, so frame order is lost. With an even count it takes the
    /// upper middle: 360 samples give index 180. The array must not be empty.
    /// </summary>
    static double Median(double[] v) { Array.Sort(v); return v[v.Length / 2]; }

    /// <summary>
    /// Runs this benchmark again as a child of xvfb-run and passes its exit code back, so a caller
    /// sees the same result as from a direct run.
    /// </summary>
    static int RelaunchUnderXvfb(string[] args)
    {
        // Without the shell, each ArgumentList entry reaches the child as one argument, which
        // keeps the spaces inside the screen setting together.
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        // The order matters: -a picks a free display number, -s takes the next entry as server
        // options, and the command to run follows. The assembly path sits at index 4, which the
        // removal below relies on.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", Environment.ProcessPath!, typeof(DrawBenchmark).Assembly.Location, "draw" })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // when run as an apphost the assembly path is not an argument
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) != "dotnet") psi.ArgumentList.RemoveAt(4);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the executable cannot be started, so a
            // missing xvfb-run ends in a message and code 2 instead of a crash.
            Console.Error.WriteLine("draw: no DISPLAY and no xvfb-run; run under a virtual X screen");
            return 2;
        }
    }

    /// <summary>The same boxes drawn straight through Raylib, no engine in between.</summary>
    sealed class BareRaylib : IDisposable
    {
        readonly Shader instancedShader, plainShader;
        readonly Raylib_cs.Material instancedMaterial, plainMaterial;
        readonly Raylib_cs.Mesh cube, merged;
        /// <summary>
        /// The caller's array itself, not a copy, already in Raylib's layout. DrawInstanced reads
        /// it on each call, while the merged mesh has the transforms baked in once.
        /// </summary>
        readonly Matrix4x4[] matrices;
        readonly Matrix4x4 projection, view;
        readonly Color background;

        /// <summary>
        /// Needs an open window, since it compiles shaders and uploads meshes. The camera is read
        /// once here, so later camera moves would not reach the bare drawing.
        /// </summary>
        public BareRaylib(Camera cam, Matrix4x4[] matrices, Vector4 color)
        {
            this.matrices = matrices;
            projection = Matrix4x4.Transpose(CameraMath.Projection(cam));
            view = Matrix4x4.Transpose(CameraMath.View(cam.transform.position, cam.transform.rotation));
            background = GpuResources.ToColor(cam.backgroundColor);
            instancedShader = Raylib.LoadShaderFromMemory(Shaders.VertexInstanced, Shaders.FragmentFor(textured: false, fog: null));
            instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(instancedShader, "mvp");
            // Instanced drawing feeds one transform per box as a vertex attribute, so this slot
            // needs an attribute location; the plain shader below uses a uniform for its model
            // matrix.
            instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
            plainShader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.FragmentFor(textured: false, fog: null));
            plainShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(plainShader, "matModel");
            foreach (var s in new[] { instancedShader, plainShader })
            {
                // Uniform values stay with the shader program, so setting them once is enough and
                // adds nothing to the measured frames.
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightDir"), Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambient"), new Vector3(0.4f), ShaderUniformDataType.Vec3);
            }
            instancedMaterial = Raylib.LoadMaterialDefault();
            instancedMaterial.Shader = instancedShader;
            instancedMaterial.Maps[0].Color = GpuResources.ToColor(color);
            plainMaterial = Raylib.LoadMaterialDefault();
            plainMaterial.Shader = plainShader;
            plainMaterial.Maps[0].Color = GpuResources.ToColor(color);
            var box = Engine.Mesh.Cube();
            cube = Upload(box, null);
            // Same box and colour as the instanced path, but with the transforms applied on the
            // CPU up front.
            merged = Upload(box, matrices);
        }

        /// <summary>The box mesh, or all boxes baked into one mesh when <paramref name="bake"/> is given.</summary>
        static Raylib_cs.Mesh Upload(Engine.Mesh box, Matrix4x4[]? bake)
        {
            int copies = bake?.Length ?? 1;
            var bv = box.vertices; var bn = box.normals; var bt = box.triangles;
            var m = new Raylib_cs.Mesh(bv.Length * copies, bt.Length / 3 * copies);
            // The native buffers must exist before the spans on the next line are taken over them.
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
            var pv = m.VerticesAs<Vector3>(); var pn = m.NormalsAs<Vector3>(); var pc = m.ColorsAs<Color>(); var pi = m.IndicesAs<ushort>();
            for (int c = 0; c < copies; c++)
            {
                // Back to the row-vector layout that Vector3.Transform expects; without it the
                // translation would be lost from the baked positions.
                var w = bake == null ? Matrix4x4.Identity : Matrix4x4.Transpose(bake[c]);
                for (int i = 0; i < bv.Length; i++)
                {
                    pv[c * bv.Length + i] = Vector3.Transform(bv[i], w);
                    // TransformNormal ignores translation, so a box's position does not bend its
                    // normals.
                    pn[c * bv.Length + i] = Vector3.TransformNormal(bn[i], w);
                    pc[c * bv.Length + i] = Color.White;
                }
                // Shifts each index past the vertices of earlier copies: with 24 vertices per box,
                // index 5 of copy 2 becomes 53. Indices are 16-bit, so the merged mesh's vertex
                // numbers have to stay below 65,536.
                for (int i = 0; i < bt.Length; i++) pi[c * bt.Length + i] = (ushort)(c * bv.Length + bt[i]);
            }
            // Passed by reference because the upload stores the GPU buffer ids in the struct, so
            // the copy returned must be taken afterwards. False asks for static buffers, as the
            // vertices do not change.
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        /// <summary>
        /// Opens a frame and installs the captured camera by hand. Each call must be paired with
        /// End, which pops the projection pushed here.
        /// </summary>
        void Begin()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            // Flushes anything already batched, so it is drawn with the matrices it was queued
            // under.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
        }

        /// <summary>
        /// Undoes Begin's state changes, because the engine's renderer draws in the same context on
        /// the next turn.
        /// </summary>
        static void End()
        {
            Rlgl.SetCullFace(1);
            // Again flushes before the matrices change, so batched work still uses this camera.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }

        public void DrawInstanced()
        {
            Begin();
            // The array is pinned only for the native call, which draws the one cube once per
            // matrix.
            fixed (Matrix4x4* p = matrices) Raylib.DrawMeshInstanced(cube, instancedMaterial, p, matrices.Length);
            End();
        }

        public void DrawMerged()
        {
            Begin();
            // Identity, because the vertices are already in world space; a box transform here
            // would be applied on top of the baked one.
            Raylib.DrawMesh(merged, plainMaterial, Matrix4x4.Identity);
            End();
        }

        /// <summary>
        /// Call it while the window is still open, and draw nothing with this object afterwards.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadMesh(cube);
            Raylib.UnloadMesh(merged);
            Raylib.UnloadShader(instancedShader);
            Raylib.UnloadShader(plainShader);
        }
    }
}
