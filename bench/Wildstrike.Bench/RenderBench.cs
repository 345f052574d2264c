/*
 * Times the render test scene twice in one open window, once through the engine's tick and scene
 * renderer and once through a plain raylib loop, and prints both with their ratio. Measure stores
 * its arguments in static fields, runs MeasureEngine, then MeasureRaw, and gathers both into a
 * Result. The order matters: the engine pass snapshots the scene's transforms and particle count,
 * and the raw pass draws that snapshot. This state is static, so two measurements can't run at the
 * same time.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wildstrike.Content.Scenes;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using EMaterial = Wildstrike.Engine.Rendering.Material;
using EMesh = Wildstrike.Engine.Rendering.Mesh;

namespace Wildstrike.Bench;

/// <summary>
/// Frame cost of the render test scene with 1,000 props at 1280×720, through the whole engine frame and
/// the scene renderer, against raw raylib drawing the same meshes with the same shaders (grouped and
/// instanced by hand, nothing culled). Needs a display (Xvfb).
/// </summary>
public sealed class RenderBench : IBenchMode
{
    public string Name => "render";

    public string Description => "render test scene with 1,000 props against raw raylib, 1280x720 (needs a display)";

    const int Width = 1280, Height = 720;
    const int Warmup = 120;
    /// <summary>
    /// Set by Measure for both passes. It has to be at least 1, because the bytes per frame come
    /// from an integer division by it.
    /// </summary>
    static int Frames;
    static int Props;
    static bool WithMiniMap;
    static double HeadlessMs;
    static long BytesPerFrame;
    static List<double> EngineEnd = [], RawEnd = [];

    /// <summary>The engine's frame and its parts against the raw raylib frame, in milliseconds, with what each drew.</summary>
    public sealed record Result(int Props, FrameTimes Engine, FrameTimes Renderer, FrameTimes EngineEnd, FrameTimes Raw, FrameTimes RawEnd,
        double HeadlessMs, long BytesPerFrame, RenderStats Stats, int RawDrawCalls, int RawVertices)
    {
        /// <summary>
        /// For a report without a measurement: 1000 matches Measure's default, so the figure keeps
        /// the same label, and NaN keeps the missing headless time from reading as 0 ms.
        /// </summary>
        public static Result Unmeasured => new(1000, FrameTimes.None, FrameTimes.None, FrameTimes.None, FrameTimes.None, FrameTimes.None, double.NaN, 0, default, 0, 0);

        public IEnumerable<Figure> Figures() =>
        [
            new($"render test scene, {Props:#,0} props: median frame", "ms", Engine.Median, Raw.Median, Goal.Fps(60, maxRatio: 1.3)),
        ];
    }

    /// <summary>
    /// The numbers are read by position, the word minimap anywhere: "2000 300 minimap" gives 2000
    /// props, 300 frames and the second view, while a first argument that is no number leaves the
    /// props at 1000.
    /// </summary>
    public void Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        int props = args.Length > 0 && int.TryParse(args[0], out var p) ? p : 1000;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 900;
        using var window = BenchWindow.Open("Wildstrike render bench");
        Console.WriteLine($"GL renderer: {Rlgl.GetVersion()}, {props} props, {frames} frames at {Width}x{Height}");
        var r = Measure(props, frames, args.Contains("minimap"));
        Console.WriteLine($"engine frame: {r.Engine.Line("0.00")}  = {r.Engine.Fps,5:0} fps");
        Console.WriteLine($"  renderer  : {r.Renderer.Line("0.00")}");
        Console.WriteLine($"  end frame : {r.EngineEnd.Line("0.00")}");
        Console.WriteLine($"raw end     : {r.RawEnd.Line("0.00")}");
        Console.WriteLine($"raw raylib  : {r.Raw.Line("0.00")}  = {r.Raw.Fps,5:0} fps");
        Console.WriteLine($"engine frame without drawing: {r.HeadlessMs:0.000} ms; allocated per drawn frame: {r.BytesPerFrame} bytes");
        var s = r.Stats;
        Console.WriteLine($"stats: {s.DrawCalls} draw calls ({s.InstancedCalls} instanced, {s.Instances} instances), " +
            $"{s.Vertices} vertices, {s.Culled} culled, {s.Shadows} shadows, {s.Particles} particles");
        Console.WriteLine($"raw draws: {r.RawDrawCalls} calls, {r.RawVertices} vertices");
        // Above 1 the engine is slower: means of 6 ms and 4 ms print 1.50x. The engine's time
        // holds the whole tick, scene updates included, while the raw loop only draws.
        Console.WriteLine($"ratio engine frame / raw: {r.Engine.Mean / r.Raw.Mean:0.00}x (mean), {r.Engine.Median / r.Raw.Median:0.00}x (median)");
    }

    /// <summary>The engine's frames, then the raw loop's, in the window that is open (1280×720).</summary>
    public static Result Measure(int props = 1000, int frames = 900, bool miniMap = false)
    {
        Log.ConsoleEnabled = false;
        Props = props;
        Frames = frames;
        WithMiniMap = miniMap;
        // The snapshot appends to this list, so groups left from an earlier run would be drawn
        // again along with the new ones.
        groups.Clear();
        RawEnd = [];
        var engine = MeasureEngine();
        var raw = MeasureRaw();
        return new Result(props, FrameTimes.Of(engine.frame), FrameTimes.Of(engine.draw), FrameTimes.Of(EngineEnd), FrameTimes.Of(raw), FrameTimes.Of(RawEnd),
            HeadlessMs, BytesPerFrame, engine.stats, rawDrawCalls, rawVertices);
    }

    static (List<double> frame, List<double> draw, RenderStats stats) MeasureEngine()
    {
        using var renderer = new SceneRenderer();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var presenter = new DrawingPresenter(renderer);
        runtime.Presenter = presenter;
        Scenes.Register("RenderBench", "render test scene with many props", () => RenderTestScene.BuildWith(Props));
        runtime.LoadSceneNow("RenderBench");
        // The raw baseline draws one view; the mini-map's second view is measured on its own (args "minimap").
        if (!WithMiniMap)
            SceneObject.Find("MiniMap Camera")?.SetActive(false);
        for (int i = 0; i < Warmup; i++)
            runtime.Tick(1f / 60f);
        presenter.Recording = true;
        var frames = new List<double>(Frames);
        // Sized before the byte count starts, so that growing these lists doesn't show up as
        // allocations of the frames.
        presenter.Draw.Capacity = presenter.Ending.Capacity = Frames;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick(1f / 60f);
            frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // Counts this thread only, and the division drops the remainder: 1,000 bytes over 900
        // frames gives 1.
        BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / Frames;
        EngineEnd = presenter.Ending;
        // Taken before the undrawn ticks below, which move the scene on, so the raw loop gets the
        // objects as they stood after the last drawn frame.
        SnapshotForRaw(runtime);
        var stats = renderer.Stats;
        // The same frames without drawing: what the scene's own updates cost.
        runtime.Presenter = null;
        long h0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
            runtime.Tick(1f / 60f);
        HeadlessMs = Stopwatch.GetElapsedTime(h0).TotalMilliseconds / Frames;
        return (frames, presenter.Draw, stats);
    }

    // ---- the raw baseline ----

    static readonly List<(EMesh mesh, EMaterial material, Matrix4x4[] transforms)> groups = [];
    static int particleCount;
    static int rawDrawCalls, rawVertices;

    /// <summary>
    /// Groups the renderers by mesh and material, because one instanced call can only draw copies
    /// that share both. The matrices are transposed into the layout raylib takes and stay fixed for
    /// the whole raw pass; only its camera moves.
    /// </summary>
    static void SnapshotForRaw(Runtime runtime)
    {
        var world = RenderWorld.Of(runtime);
        foreach (var g in world.Renderers.Items.GroupBy(r => (r.Mesh!, r.Material!)))
            groups.Add((g.Key.Item1, g.Key.Item2, g.Select(r => Matrix4x4.Transpose(r.Transform.LocalToWorld)).ToArray()));
        particleCount = world.Particles.Items.Sum(p => p.ParticleCount);
    }

    static unsafe List<double> MeasureRaw()
    {
        var lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        var inst = Raylib.LoadShaderFromMemory(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment);
        // DrawMeshInstanced looks in this slot for the attribute that takes each copy's matrix;
        // without it the copies wouldn't get their transforms.
        inst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
        var litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;
        var instMat = Raylib.LoadMaterialDefault();
        instMat.Shader = inst;
        // These values stay with the shader program, so setting them once is enough. viewPos
        // follows the moving camera and is set in each frame instead.
        foreach (var s in new[] { lit, inst })
        {
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunDir"), Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunColor"), new Vector3(0.9f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambient"), new Vector3(0.4f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), new Vector2(45, 170), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "mode"), new Vector3(1, 0, 1), ShaderUniformDataType.Vec3);
        }
        using var uploads = new GpuMeshCache();
        // One entry per group, in the same order, whatever TryGet returns, because the draw loop
        // uses one index for both lists.
        var gpu = groups.Select(g => { uploads.TryGet(g.mesh, out var m); return m; }).ToArray();
        int viewPosLit = Raylib.GetShaderLocation(lit, "viewPos"), viewPosInst = Raylib.GetShaderLocation(inst, "viewPos");

        var frames = new List<double>(Frames);
        for (int f = 0; f < Warmup + Frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Circles the scene at 5 degrees a second, 42 units out and 18 up. At f = 0, t is 2 s
            // and the angle 10 degrees, which puts the eye near (7.3, 18, -41.4).
            float t = (Warmup + f) / 60f;
            float a = t * 5f * MathF.PI / 180f;
            var eye = new Vector3(MathF.Sin(a) * 42f, 18f, -MathF.Cos(a) * 42f);
            var camera = new Camera3D(eye, new Vector3(0, 2, 0), Vector3.UnitY, 55f, CameraProjection.Perspective);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(201, 228, 246, 255));
            Raylib.BeginMode3D(camera);
            // raylib's own camera is right-handed: it would show the world mirrored and cull the front
            // faces. The same matrices as the engine's make it draw the same picture.
            var view = CameraMath.View(eye, Wildstrike.Engine.Transform.LookRotation(Vector3.Normalize(new Vector3(0, 2, 0) - eye), Vector3.UnitY));
            // Must come after BeginMode3D, which loads raylib's own matrices. LoadIdentity clears
            // them first, since MultMatrixf multiplies onto what is there.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(CameraMath.ToRaylib(CameraMath.Perspective(55f, Width / (float)Height, 0.3f, 400f)));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(CameraMath.ToRaylib(view));
            Raylib.SetShaderValue(lit, viewPosLit, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(inst, viewPosInst, eye, ShaderUniformDataType.Vec3);
            rawDrawCalls = 0;
            rawVertices = 0;
            for (int g = 0; g < groups.Count; g++)
            {
                var (_, material, transforms) = groups[g];
                var (r, gg, b, al) = material.Color.ToBytes();
                var colour = new Raylib_cs.Color(r, gg, b, al);
                // From four copies on, a group goes out as one instanced call; three copies cost
                // three calls.
                if (transforms.Length >= 4)
                {
                    instMat.Maps[0].Color = colour;
                    fixed (Matrix4x4* p = transforms)
                        Raylib.DrawMeshInstanced(gpu[g], instMat, p, transforms.Length);
                    rawDrawCalls++;
                }
                else
                {
                    litMat.Maps[0].Color = colour;
                    foreach (var m in transforms)
                    {
                        Raylib.DrawMesh(gpu[g], litMat, m);
                        rawDrawCalls++;
                    }
                }
                // Counts each copy, however it was drawn: 500 copies of a 24-vertex mesh add
                // 12,000 vertices but only one draw call.
                rawVertices += gpu[g].VertexCount * transforms.Length;
            }
            // As many camera-facing quads as the fountain had particles.
            Rlgl.Begin(DrawMode.Quads);
            // The heights repeat every 40 quads, from 2 up to 9.8. The quads aren't counted in
            // rawDrawCalls or rawVertices.
            for (int i = 0; i < particleCount; i++)
            {
                var p = new Vector3(MathF.Sin(i) * 1.5f, 2f + (i % 40) * 0.2f, MathF.Cos(i) * 1.5f);
                Rlgl.Color4ub(200, 230, 255, 180);
                Rlgl.Vertex3f(p.X - 0.15f, p.Y - 0.15f, p.Z);
                Rlgl.Vertex3f(p.X + 0.15f, p.Y - 0.15f, p.Z);
                Rlgl.Vertex3f(p.X + 0.15f, p.Y + 0.15f, p.Z);
                Rlgl.Vertex3f(p.X - 0.15f, p.Y + 0.15f, p.Z);
            }
            Rlgl.End();
            Raylib.EndMode3D();
            // EndDrawing gets its own start time but also lies within the span from t0, so RawEnd
            // is a share of the frame time, not an addition to it.
            long e0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (f >= Warmup)
                RawEnd.Add(Stopwatch.GetElapsedTime(e0).TotalMilliseconds);
            if (f >= Warmup)
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // UnloadMaterial releases the material's shader too, so lit and inst need no unloading of
        // their own.
        Raylib.UnloadMaterial(litMat);
        Raylib.UnloadMaterial(instMat);
        return frames;
    }
}
