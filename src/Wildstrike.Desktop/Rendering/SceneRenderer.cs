using System.Numerics;
using Raylib_cs;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using EColor = Wildstrike.Engine.Rendering.Color;
using EMaterial = Wildstrike.Engine.Rendering.Material;
using EMesh = Wildstrike.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Wildstrike.Desktop.Rendering;

/// <summary>What the last frame cost: for the benchmark and the debug overlay.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int InstancedCalls;
    public int Instances;
    public int Vertices;
    public int Culled;
    public int Shadows;
    public int Particles;
}

/// <summary>
/// Draws the running scene's 3D world into the current frame: every enabled camera by depth (those with
/// a render target into its texture first), each with its sky, lit meshes (instanced where the same mesh
/// and material repeat), blob shadows, transparent meshes back to front, and particles.
/// </summary>
public sealed unsafe class SceneRenderer : ISceneRenderer, IDisposable
{
    /// <summary>Below this many copies of one mesh and material, plain draws beat an instanced one.</summary>
    public int InstancingThreshold { get; set; } = 4;

    public RenderStats Stats => stats;

    sealed class Batch
    {
        public EMesh Mesh = null!;
        public EMaterial Material = null!;
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public int Count;
        public int LastFrame;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length)
                Array.Resize(ref Matrices, Count * 2);
            Matrices[Count++] = m;
        }
    }

    struct LitShader
    {
        public Shader Shader;
        public int ViewPos, SunDir, SunColor, Ambient, Emissive, FogColor, FogRange, Flash, Mode;

        public void Locate()
        {
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Emissive = Raylib.GetShaderLocation(Shader, "emissive");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Flash = Raylib.GetShaderLocation(Shader, "flash");
            Mode = Raylib.GetShaderLocation(Shader, "mode");
        }
    }

    readonly GpuMeshCache meshes = new();
    readonly Dictionary<(EMesh, EMaterial), Batch> batches = [];
    readonly List<Batch> frameBatches = [];
    readonly List<(MeshRenderer renderer, Matrix4x4 world)> singles = [];
    readonly List<(float distance, MeshRenderer renderer, Matrix4x4 world)> transparent = [];
    readonly List<CameraView> cameras = [];
    readonly EMesh shadowDisc = MeshFactory.SoftDisc(1f, 16);
    Matrix4x4[] shadowMatrices = new Matrix4x4[64];
    int shadowCount;

    bool ready;
    LitShader lit, litInstanced;
    RlMaterial litMaterial, instancedMaterial, shadowMaterial, skyMaterial;
    int skyViewport, skyForward, skyRight, skyUp, skyTop, skyHorizon, skySunDir, skySunColor;
    int shadowViewPos, shadowFogRange;
    RenderStats stats;
    int frame;
    bool fogThisCamera;
    Texture2D particleTexture;

    public void Draw(Runtime runtime)
    {
        EnsureReady();
        stats = default;
        frame++;
        var world = RenderWorld.Of(runtime);

        cameras.Clear();
        foreach (var c in Camera.AllCameras)
            if (c.IsActiveAndEnabled && c.SceneObject.Runtime == runtime)
                cameras.Add(new CameraView(c));
        // Pictures for the interface (the mini-map) first, so this frame's screen can show them.
        foreach (var view in cameras)
            if (view.Target != null)
                DrawCamera(world, view);
        bool anyScreen = false;
        foreach (var view in cameras)
        {
            if (view.Target != null)
                continue;
            anyScreen = true;
            DrawCamera(world, view);
        }
        if (!anyScreen)
            Raylib.ClearBackground(ToRaylib(RenderSettings.SkyHorizonColor));
        meshes.EndFrame();
        DropIdleBatches();
    }

    void DrawCamera(RenderWorld world, in CameraView view)
    {
        stats.Cameras++;
        int fbWidth, fbHeight;
        bool toTexture = view.Target != null;
        Rlgl.DrawRenderBatchActive();
        if (toTexture)
        {
            var texture = RenderTargetTextures.Acquire(view.Target!);
            Raylib.BeginTextureMode(texture);
            fbWidth = view.Target!.Width;
            fbHeight = view.Target.Height;
        }
        else
        {
            fbWidth = Raylib.GetRenderWidth();
            fbHeight = Raylib.GetRenderHeight();
        }
        var vp = view.Viewport;
        int px = (int)MathF.Round(vp.X * fbWidth), py = (int)MathF.Round(vp.Y * fbHeight);
        int pw = (int)MathF.Round(vp.Z * fbWidth), ph = (int)MathF.Round(vp.W * fbHeight);
        pw = Math.Min(pw, fbWidth - px);
        ph = Math.Min(ph, fbHeight - py);
        if (pw <= 0 || ph <= 0)
        {
            if (toTexture)
                Raylib.EndTextureMode();
            return;
        }

        float aspect = pw / (float)ph;
        var viewMatrix = CameraMath.View(view.Position, view.Rotation);
        var projection = CameraMath.Perspective(view.FieldOfView, aspect, view.Near, view.Far);
        var frustum = new Frustum(viewMatrix * projection);

        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        var (hr, hg, hb, _) = RenderSettings.SkyHorizonColor.ToBytes();
        Rlgl.ClearColor(hr, hg, hb, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();

        // As raylib's own 3D mode does: push only the projection. Pushing in model-view mode would switch
        // rlgl to its per-vertex transform matrix instead.
        var screenModelView = Rlgl.GetMatrixModelview();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(CameraMath.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(CameraMath.ToRaylib(viewMatrix));

        DrawSky(view, px, py, pw, ph, aspect);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // A camera drawing into a texture is a map or a monitor: it sees from far away, without haze.
        SetFrameUniforms(view.Position, fog: RenderSettings.FogEnabled && !toTexture);
        Collect(world, view, frustum);
        DrawOpaque();
        DrawShadows(world, view, frustum);
        DrawTransparent();
        DrawParticles(world, view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(screenModelView);
        if (toTexture)
            Raylib.EndTextureMode();
        else
            Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    // ---- sky ----

    void DrawSky(in CameraView view, int px, int py, int pw, int ph, float aspect)
    {
        float tan = MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * (MathF.PI / 360f));
        var fwd = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation) * (tan * aspect);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation) * tan;
        var shader = skyMaterial.Shader;
        SetVec4(shader, skyViewport, new Vector4(px, py, pw, ph));
        SetVec3(shader, skyForward, fwd);
        SetVec3(shader, skyRight, right);
        SetVec3(shader, skyUp, up);
        SetVec3(shader, skyTop, RenderSettings.SkyTopColor.ToVector3());
        SetVec3(shader, skyHorizon, RenderSettings.SkyHorizonColor.ToVector3());
        var (sunDir, sunColor) = Sun();
        SetVec3(shader, skySunDir, sunDir);
        SetVec3(shader, skySunColor, sunColor);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    // ---- meshes ----

    void Collect(RenderWorld world, in CameraView view, in Frustum frustum)
    {
        foreach (var b in frameBatches)
            b.Count = 0;
        frameBatches.Clear();
        singles.Clear();
        transparent.Clear();
        shadowCount = 0;
        var eye = view.Position;
        foreach (var r in world.Renderers.Items)
        {
            if (r.Mesh is not { } mesh || r.Material is not { } material || (r.RenderLayers & view.CullingMask) == 0)
                continue;
            var m = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transform(m);
            float distance = Vector3.Distance(bounds.Center, eye);
            if (DistanceCulling.IsCulled(distance, bounds.Radius, r.CullDistance) || !frustum.Intersects(bounds))
            {
                stats.Culled++;
                continue;
            }
            if (r.CastShadow)
            {
                var (p, radius, strength) = BlobShadow.Place(bounds.Center.X, bounds.Center.Z, bounds.Min.Y, null,
                    MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.35f, 1f, 6f);
                AddShadow(p, radius, strength);
            }
            if (material.Transparent)
                transparent.Add((distance, r, m));
            else if (r.Tint != EColor.White || r.FlashAmount > 0f)
                singles.Add((r, m));
            else
            {
                var key = (mesh, material);
                if (!batches.TryGetValue(key, out var batch))
                    batches[key] = batch = new Batch { Mesh = mesh, Material = material };
                if (batch.Count == 0)
                    frameBatches.Add(batch);
                batch.LastFrame = frame;
                batch.Add(m);
            }
        }
    }

    void DrawOpaque()
    {
        foreach (var batch in frameBatches)
        {
            if (!meshes.TryGet(batch.Mesh, out var gpu))
                continue;
            var colour = batch.Material.Color;
            if (batch.Count >= InstancingThreshold)
            {
                ApplyMaterial(ref litInstanced, ref instancedMaterial, batch.Material, colour, default);
                for (int i = 0; i < batch.Count; i++)
                    batch.Matrices[i] = CameraMath.ToRaylib(batch.Matrices[i]);
                fixed (Matrix4x4* p = batch.Matrices)
                    Raylib.DrawMeshInstanced(gpu, instancedMaterial, p, batch.Count);
                stats.DrawCalls++;
                stats.InstancedCalls++;
                stats.Instances += batch.Count;
                stats.Vertices += gpu.VertexCount * batch.Count;
            }
            else
            {
                ApplyMaterial(ref lit, ref litMaterial, batch.Material, colour, default);
                for (int i = 0; i < batch.Count; i++)
                    DrawSingle(gpu, batch.Matrices[i]);
            }
            RestoreCulling(batch.Material);
        }
        foreach (var (r, m) in singles)
        {
            if (!meshes.TryGet(r.Mesh!, out var gpu))
                continue;
            var flash = r.FlashAmount > 0f ? new Vector4(r.FlashColor.ToVector3(), Math.Clamp(r.FlashAmount, 0f, 1f)) : default;
            ApplyMaterial(ref lit, ref litMaterial, r.Material!, r.Material!.Color * r.Tint, flash);
            DrawSingle(gpu, m);
            RestoreCulling(r.Material);
        }
    }

    void DrawTransparent()
    {
        if (transparent.Count == 0)
            return;
        transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var (_, r, m) in transparent)
        {
            if (!meshes.TryGet(r.Mesh!, out var gpu))
                continue;
            var flash = r.FlashAmount > 0f ? new Vector4(r.FlashColor.ToVector3(), Math.Clamp(r.FlashAmount, 0f, 1f)) : default;
            ApplyMaterial(ref lit, ref litMaterial, r.Material!, r.Material!.Color * r.Tint, flash);
            DrawSingle(gpu, m);
            RestoreCulling(r.Material);
        }
        Rlgl.EnableDepthMask();
    }

    static readonly Comparison<(float distance, MeshRenderer renderer, Matrix4x4 world)> FarthestFirst = (a, b) => b.distance.CompareTo(a.distance);

    void DrawSingle(in RlMesh gpu, in Matrix4x4 world)
    {
        Raylib.DrawMesh(gpu, litMaterial, CameraMath.ToRaylib(world));
        stats.DrawCalls++;
        stats.Vertices += gpu.VertexCount;
    }

    void ApplyMaterial(ref LitShader shader, ref RlMaterial target, EMaterial material, EColor colour, Vector4 flash)
    {
        target.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(colour);
        var s = shader.Shader;
        SetVec3(s, shader.Emissive, material.Emissive.ToVector3());
        SetVec4(s, shader.Flash, flash);
        SetVec3(s, shader.Mode, new Vector3(material.Shading == Shading.Flat ? 1f : 0f, material.Unlit ? 1f : 0f,
            material.Fog && fogThisCamera ? 1f : 0f));
        if (material.DoubleSided)
            Rlgl.DisableBackfaceCulling();
    }

    static void RestoreCulling(EMaterial material)
    {
        if (material.DoubleSided)
            Rlgl.EnableBackfaceCulling();
    }

    void SetFrameUniforms(Vector3 eye, bool fog)
    {
        fogThisCamera = fog;
        var (sunDir, sunColor) = Sun();
        var ambient = RenderSettings.AmbientColor.ToVector3() * RenderSettings.AmbientIntensity;
        var fogRange = new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd);
        SetLightUniforms(lit, eye, sunDir, sunColor, ambient, fogRange);
        SetLightUniforms(litInstanced, eye, sunDir, sunColor, ambient, fogRange);
        SetVec3(shadowMaterial.Shader, shadowViewPos, eye);
        SetVec2(shadowMaterial.Shader, shadowFogRange, fog ? fogRange : new Vector2(1e6f, 2e6f));
    }

    static void SetLightUniforms(in LitShader s, Vector3 eye, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector2 fogRange)
    {
        SetVec3(s.Shader, s.ViewPos, eye);
        SetVec3(s.Shader, s.SunDir, sunDir);
        SetVec3(s.Shader, s.SunColor, sunColor);
        SetVec3(s.Shader, s.Ambient, ambient);
        SetVec3(s.Shader, s.FogColor, RenderSettings.FogColor.ToVector3());
        SetVec2(s.Shader, s.FogRange, fogRange);
    }

    static (Vector3 dir, Vector3 colour) Sun()
    {
        var sun = Light.Sun;
        if (sun == null)
            return (Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), new Vector3(0.9f, 0.88f, 0.82f));
        return (Vector3.Normalize(sun.Direction), sun.Color.ToVector3() * sun.Intensity);
    }

    // ---- blob shadows ----

    void AddShadow(Vector3 ground, float radius, float strength)
    {
        if (strength <= 0.01f || radius <= 0f)
            return;
        if (shadowCount == shadowMatrices.Length)
            Array.Resize(ref shadowMatrices, shadowCount * 2);
        // Lifted a little so it does not fight the ground for depth.
        shadowMatrices[shadowCount++] = Matrix4x4.CreateScale(radius, strength, radius) * Matrix4x4.CreateTranslation(ground + new Vector3(0, 0.04f, 0));
    }

    void DrawShadows(RenderWorld world, in CameraView view, in Frustum frustum)
    {
        foreach (var s in world.Shadows.Items)
        {
            var (p, radius, strength) = s.Placement();
            if (frustum.Intersects(p, radius) && Vector3.Distance(p, view.Position) < view.Far)
                AddShadow(p, radius, strength);
        }
        if (shadowCount == 0 || !meshes.TryGet(shadowDisc, out var gpu))
            return;
        shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(RenderSettings.ShadowColor);
        for (int i = 0; i < shadowCount; i++)
            shadowMatrices[i] = CameraMath.ToRaylib(shadowMatrices[i]);
        Rlgl.DisableDepthMask();
        fixed (Matrix4x4* p = shadowMatrices)
            Raylib.DrawMeshInstanced(gpu, shadowMaterial, p, shadowCount);
        Rlgl.EnableDepthMask();
        stats.DrawCalls++;
        stats.InstancedCalls++;
        stats.Shadows += shadowCount;
    }

    // ---- particles ----

    void DrawParticles(RenderWorld world, in CameraView view)
    {
        if (world.Particles.Count == 0)
            return;
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in world.Particles.Items)
        {
            var live = ps.Particles;
            if (live.Length == 0 || Vector3.Distance(ps.Transform.Position, view.Position) > view.Far)
                continue;
            bool local = ps.SimulationSpace == ParticleSpace.Local;
            var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            var tint = ps.Material?.Color ?? EColor.White;
            if (ps.Look == ParticleLook.Cube)
            {
                foreach (ref readonly var p in live)
                {
                    var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                    float s = ps.SizeOf(p);
                    Raylib.DrawCube(pos, s, s, s, ToRaylib(ps.ColorOf(p) * tint));
                }
            }
            else
            {
                Rlgl.SetTexture(particleTexture.Id);
                Rlgl.Begin(DrawMode.Quads);
                foreach (ref readonly var p in live)
                {
                    var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                    float h = ps.SizeOf(p) * 0.5f;
                    var (r, g, b, a) = (ps.ColorOf(p) * tint).ToBytes();
                    var dr = right * h;
                    var du = up * h;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(r, g, b, a);
                    Rlgl.TexCoord2f(0f, 1f);
                    Vertex(pos - dr - du);
                    Rlgl.TexCoord2f(1f, 1f);
                    Vertex(pos + dr - du);
                    Rlgl.TexCoord2f(1f, 0f);
                    Vertex(pos + dr + du);
                    Rlgl.TexCoord2f(0f, 0f);
                    Vertex(pos - dr + du);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            stats.Particles += live.Length;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    // ---- setup ----

    void EnsureReady()
    {
        if (ready)
            return;
        ready = true;
        lit.Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        lit.Locate();
        litMaterial = MaterialFor(lit.Shader);

        litInstanced.Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment);
        SetInstanceAttribute(ref litInstanced.Shader);
        litInstanced.Locate();
        instancedMaterial = MaterialFor(litInstanced.Shader);

        var shadow = Raylib.LoadShaderFromMemory(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        SetInstanceAttribute(ref shadow);
        shadowViewPos = Raylib.GetShaderLocation(shadow, "viewPos");
        shadowFogRange = Raylib.GetShaderLocation(shadow, "fogRange");
        shadowMaterial = MaterialFor(shadow);

        var sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyViewport = Raylib.GetShaderLocation(sky, "viewport");
        skyForward = Raylib.GetShaderLocation(sky, "camForward");
        skyRight = Raylib.GetShaderLocation(sky, "camRight");
        skyUp = Raylib.GetShaderLocation(sky, "camUp");
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skySunDir = Raylib.GetShaderLocation(sky, "sunDir");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");
        skyMaterial = MaterialFor(sky);

        // A soft round dot, so particles read as droplets and puffs rather than squares.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.35f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);

        foreach (var s in new[] { lit.Shader, litInstanced.Shader, shadow, sky })
            if (!Raylib.IsShaderValid(s))
                Log.Error("Renderer: a shader failed to compile; see the raylib messages above");
    }

    static void SetInstanceAttribute(ref Shader shader)
    {
        // raylib's instanced draw feeds each instance's matrix to the attribute at the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
    }

    static RlMaterial MaterialFor(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    void DropIdleBatches()
    {
        if (frame % 300 != 0)
            return;
        List<(EMesh, EMaterial)>? idle = null;
        foreach (var (key, b) in batches)
            if (frame - b.LastFrame > 300)
                (idle ??= []).Add(key);
        if (idle != null)
            foreach (var key in idle)
                batches.Remove(key);
    }

    // ---- helpers ----

    static RlColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    static void SetVec2(Shader s, int loc, Vector2 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);
    }

    static void SetVec3(Shader s, int loc, Vector3 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    static void SetVec4(Shader s, int loc, Vector4 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (!ready)
            return;
        ready = false;
        meshes.Dispose();
        RenderTargetTextures.UnloadAll();
        Raylib.UnloadTexture(particleTexture);
        // Unloading a material unloads its shader too.
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(instancedMaterial);
        Raylib.UnloadMaterial(shadowMaterial);
        Raylib.UnloadMaterial(skyMaterial);
    }
}
