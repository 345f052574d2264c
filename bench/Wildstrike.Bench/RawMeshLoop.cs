using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using EMaterial = Wildstrike.Engine.Rendering.Material;
using EMesh = Wildstrike.Engine.Rendering.Mesh;

namespace Wildstrike.Bench;

/// <summary>
/// The floor to compare the scene renderer with: a plain raylib loop drawing every mesh a scene holds, where
/// it stands at one moment, from one camera, with the renderer's lit shaders. Meshes and materials that repeat
/// go in one instanced call, the rest one draw each; nothing is culled and there is no sky, shadow or second view.
/// </summary>
sealed unsafe class RawMeshLoop : IDisposable
{
    readonly List<(Raylib_cs.Mesh gpu, Raylib_cs.Color colour, Matrix4x4[] transforms)> groups = [];
    readonly GpuMeshCache uploads = new();
    readonly Vector3 eye;
    readonly Quaternion rotation;
    readonly float fieldOfView;
    readonly Shader lit, inst;
    Raylib_cs.Material litMat, instMat;

    /// <summary>Per measured frame, the time spent ending it (GL finishing the pixels, the picture going out).</summary>
    public List<double> Present { get; } = [];

    public int DrawCalls { get; private set; }

    public int Vertices { get; private set; }

    /// <summary>Takes the meshes of <paramref name="runtime"/> as they stand and the view of <paramref name="camera"/>.</summary>
    public RawMeshLoop(Runtime runtime, Camera camera)
    {
        eye = camera.Transform.Position;
        rotation = camera.Transform.Rotation;
        fieldOfView = camera.FieldOfView;
        var byKey = new Dictionary<(EMesh, EMaterial), List<Matrix4x4>>();
        var order = new List<(EMesh, EMaterial)>();
        foreach (var r in RenderWorld.Of(runtime).Renderers.Items)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material || !r.IsVisibleTo(camera.CullingMask))
                continue;
            if (!byKey.TryGetValue((mesh, material), out var list))
            {
                byKey[(mesh, material)] = list = [];
                order.Add((mesh, material));
            }
            // raylib takes its matrices transposed against System.Numerics.
            list.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
        foreach (var key in order)
        {
            if (!uploads.TryGet(key.Item1, out var gpu))
                continue;
            var (r, g, b, a) = key.Item2.Color.ToBytes();
            groups.Add((gpu, new Raylib_cs.Color(r, g, b, a), [.. byKey[key]]));
        }

        lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        inst = Raylib.LoadShaderFromMemory(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment);
        inst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit;
        instMat = Raylib.LoadMaterialDefault();
        instMat.Shader = inst;
        foreach (var s in new[] { lit, inst })
        {
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunDir"), Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunColor"), new Vector3(0.9f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambient"), new Vector3(0.4f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "mode"), new Vector3(1, 0, 1), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "viewPos"), eye, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// Draws <paramref name="frames"/> frames (after a short warm-up) and returns each one's time in milliseconds;
    /// <paramref name="empty"/> only clears the window, for the floor every frame pays.
    /// </summary>
    public List<double> Measure(int frames, int warmup = 60, bool empty = false)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var view = CameraMath.View(eye, rotation);
        var projection = CameraMath.Perspective(fieldOfView, w / (float)h, 0.3f, 1000f);
        var ms = new List<double>(frames);
        for (int f = 0; f < warmup + frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(201, 228, 246, 255));
            Raylib.BeginMode3D(new Camera3D(eye, eye + Vector3.UnitZ, Vector3.UnitY, fieldOfView, CameraProjection.Perspective));
            // raylib's own camera is right-handed; the engine's matrices make it draw the engine's picture.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(CameraMath.ToRaylib(projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(CameraMath.ToRaylib(view));
            DrawCalls = 0;
            Vertices = 0;
            foreach (var (gpu, colour, transforms) in empty ? [] : groups)
            {
                if (transforms.Length >= 3)
                {
                    instMat.Maps[0].Color = colour;
                    fixed (Matrix4x4* p = transforms)
                        Raylib.DrawMeshInstanced(gpu, instMat, p, transforms.Length);
                    DrawCalls++;
                }
                else
                {
                    litMat.Maps[0].Color = colour;
                    foreach (var m in transforms)
                    {
                        Raylib.DrawMesh(gpu, litMat, m);
                        DrawCalls++;
                    }
                }
                Vertices += gpu.VertexCount * transforms.Length;
            }
            Raylib.EndMode3D();
            long e0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (f >= warmup)
            {
                ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                Present.Add(Stopwatch.GetElapsedTime(e0).TotalMilliseconds);
            }
        }
        return ms;
    }

    public void Dispose()
    {
        uploads.Dispose();
        Raylib.UnloadMaterial(litMat);
        Raylib.UnloadMaterial(instMat);
    }
}
