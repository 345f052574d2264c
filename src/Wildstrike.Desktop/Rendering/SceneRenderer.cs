using System.Numerics;
using Raylib_cs;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using EColor = Wildstrike.Engine.Rendering.Color;
using EMaterial = Wildstrike.Engine.Rendering.Material;
using EMesh = Wildstrike.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Wildstrike.Desktop.Rendering;

/// <summary>What the last frame cost: for the benchmark and a debug overlay.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int InstancedCalls;
    public int Instances;
    public int Vertices;
    public int Culled;

    /// <summary>Renderers drawn at a coarser level of detail than their full mesh.</summary>
    public int Reduced;
    public int Shadows;
    public int Particles;
}

/// <summary>
/// Draws the running scene's 3D world into the current frame: every enabled camera by depth (those with a
/// render target into its texture first), each with lit meshes (instanced where the same mesh and material
/// repeat), its sky, blob shadows, transparent meshes back to front, and particles. Frustum and distance
/// culling leave out what cannot be seen, and each mesh is drawn at the level of detail its size on the
/// picture calls for (<see cref="LevelOfDetail"/>); a low-detail camera (the mini-map) draws far levels
/// and no characters, shadows or particles.
/// </summary>
public sealed unsafe class SceneRenderer : ISceneRenderer, IDisposable
{
    /// <summary>From this many copies of one mesh and material on, they are drawn in one instanced call.</summary>
    public int InstancingThreshold { get; set; } = 3;

    public RenderStats Stats => stats;

    sealed class Batch
    {
        public EMesh Mesh = null!;
        public EMaterial Material = null!;
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public int Count;
        public int LastFrame;

        // How far its farthest-reaching copy extends from the camera at the nearest: batches are drawn by it,
        // so near things go first and the ground, reaching furthest, last; the depth test then throws away
        // hidden ground before it is shaded.
        public float Reach;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length)
                Array.Resize(ref Matrices, Count * 2);
            Matrices[Count++] = m;
        }
    }

    readonly List<Camera> liveCameras = [];
    readonly GpuMeshCache meshes = new();
    readonly Dictionary<(EMesh, EMaterial), Batch> batches = [];
    readonly List<Batch> frameBatches = [];
    readonly List<(EMesh, EMaterial)> idleBatches = [];
    readonly List<(MeshRenderer renderer, EMesh mesh, Matrix4x4 world)> singles = [];
    readonly List<(float distance, MeshRenderer renderer, EMesh mesh, Matrix4x4 world)> transparent = [];
    readonly List<CameraView> cameras = [];
    readonly List<uint> frameBuffers = [];
    readonly EMesh shadowDisc = MeshFactory.SoftDisc(1f, 16);
    // Instance matrices of one camera, uploaded in one buffer. A System.Numerics matrix's memory is already
    // the column-major layout GL reads for a column-vector matrix, so they go up as they are.
    Matrix4x4[] instanceData = new Matrix4x4[256];
    int instanceCount;
    Matrix4x4[] shadowMatrices = new Matrix4x4[64];
    int shadowCount;

    bool ready;
    readonly LitShaders litShaders = new();
    MeshShader shadow = null!;
    // The program bound now, with this camera's frame uniforms set; null after unbinding.
    MeshShader? bound;
    Vector3 boundEye;
    Shader sky;
    int skyViewport, skyForward, skyRight, skyUp, skyTop, skyHorizon, skySunDir, skySunColor;
    Texture2D particleTexture;
    RenderStats stats;
    int frame;
    bool fogThisCamera;
    Matrix4x4 viewProjection;
    int lodStamp;

    public void Draw(Runtime runtime)
    {
        EnsureReady();
        stats = default;
        frame++;
        var world = RenderWorld.Of(runtime);

        cameras.Clear();
        Camera.GetAllCameras(liveCameras);
        foreach (var c in liveCameras)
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
        {
            Raylib.ClearBackground(ToRaylib(RenderSettings.SkyHorizonColor));
            if (runtime.ActiveScene is { } scene)
                Log.InfoOnce($"renderer-no-camera-{scene}", $"Renderer: scene '{scene}' has no enabled Camera drawing to the screen; showing only the sky colour");
        }
        // GL keeps a buffer alive until the draws that read it are done.
        foreach (var id in frameBuffers)
            Rlgl.UnloadVertexBuffer(id);
        frameBuffers.Clear();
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
            Raylib.BeginTextureMode(RenderTargetTextures.Acquire(view.Target!));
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
        int pw = Math.Min((int)MathF.Round(vp.Z * fbWidth), fbWidth - px);
        int ph = Math.Min((int)MathF.Round(vp.W * fbHeight), fbHeight - py);
        if (pw <= 0 || ph <= 0)
        {
            if (toTexture)
                Raylib.EndTextureMode();
            return;
        }

        float aspect = pw / (float)ph;
        var viewMatrix = CameraMath.View(view.Position, view.Rotation);
        var projection = view.Projection(aspect);
        viewProjection = viewMatrix * projection;
        var frustum = new Frustum(viewProjection);

        Rlgl.Viewport(px, py, pw, ph);
        // A clear of the whole target is cheap; a camera with a smaller viewport clears only its rectangle.
        bool whole = px == 0 && py == 0 && pw == fbWidth && ph == fbHeight;
        if (!whole)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(px, py, pw, ph);
        }
        Clear(view);
        if (!whole)
            Rlgl.DisableScissorTest();

        // As raylib's own 3D mode does: push only the projection (pushing in model-view mode would switch
        // rlgl to its per-vertex transform). The batch (particles) reads these.
        var screenModelView = Rlgl.GetMatrixModelview();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(CameraMath.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(CameraMath.ToRaylib(viewMatrix));

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // A camera drawing into a texture is a map or a monitor: it sees from far away, without haze.
        fogThisCamera = RenderSettings.FogEnabled && !toTexture;
        Collect(world, view, frustum);
        DrawOpaque(view.Position);
        // The opaque meshes are most of the picture's pixels: GL can start shading them while the sky,
        // shadows, glass, particles and interface are still being sent.
        if (!toTexture)
            GlFlush.Now();
        // The sky goes behind everything: drawn after the opaque meshes, only where none were.
        if (view.Clear == CameraClearFlags.Skybox)
            DrawSky(view, px, py, pw, ph, aspect);
        // Blob shadows are soft blended discs: a map from above does without them.
        if (!view.LowDetail)
            DrawShadows(world, view, frustum);
        DrawTransparent(view.Position);
        if (!view.LowDetail)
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

    static void Clear(in CameraView view)
    {
        switch (view.Clear)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.Depth:
                // Keep the colour earlier cameras drew; start depth afresh.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                return;
            case CameraClearFlags.SolidColor:
                var b = Vector4.Clamp(view.Background, Vector4.Zero, Vector4.One) * 255f;
                Rlgl.ClearColor((byte)b.X, (byte)b.Y, (byte)b.Z, (byte)b.W);
                break;
            default:
                var (hr, hg, hb, _) = RenderSettings.SkyHorizonColor.ToBytes();
                Rlgl.ClearColor(hr, hg, hb, 255);
                break;
        }
        Rlgl.ClearScreenBuffers();
    }

    // ---- what to draw ----

    void Collect(RenderWorld world, in CameraView view, in Frustum frustum)
    {
        foreach (var b in frameBatches)
            b.Count = 0;
        frameBatches.Clear();
        singles.Clear();
        transparent.Clear();
        shadowCount = 0;
        var eye = view.Position;
        // Never 0: a group that has not worked out its level yet holds that.
        if (++lodStamp == 0)
            lodStamp = 1;
        var lodView = new LodView(eye, view.FieldOfView, view.Orthographic, view.OrthographicSize, view.LowDetail, lodStamp);
        // By index: a foreach over the read-only list would box an enumerator every frame.
        var renderers = world.Renderers.Items;
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            if (r.Mesh is not { } full || r.Material is not { } material || !r.IsVisibleTo(view.CullingMask))
                continue;
            var m = r.Transform.LocalToWorld;
            var bounds = full.Bounds.Transform(m);
            float distance = Vector3.Distance(bounds.Center, eye);
            if (DistanceCulling.IsCulled(distance, bounds.Radius, r.CullDistance) || !frustum.Intersects(bounds))
            {
                stats.Culled++;
                continue;
            }
            int level = LevelOfDetail.LevelOf(r, lodView);
            if (level < 0 || full.ForLevel(level) is not { } mesh)
            {
                stats.Culled++;
                continue;
            }
            if (level > 0)
                stats.Reduced++;
            if (r.CastShadow && !view.LowDetail)
            {
                var (p, radius, strength) = BlobShadow.Place(bounds.Center.X, bounds.Center.Z, bounds.Min.Y, null,
                    MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.35f, 1f, 6f);
                AddShadow(p, radius, strength);
            }
            // A renderer faded by its tint (see-through in front of the camera) draws with the glass.
            if (material.Transparent || r.Tint.A < 1f)
                transparent.Add((distance, r, mesh, m));
            else if (r.Tint != EColor.White || r.FlashAmount > 0f)
                singles.Add((r, mesh, m));
            else
            {
                var key = (mesh, material);
                if (!batches.TryGetValue(key, out var batch))
                    batches[key] = batch = new Batch { Mesh = mesh, Material = material };
                float reach = distance + bounds.Radius;
                if (batch.Count == 0)
                {
                    frameBatches.Add(batch);
                    batch.Reach = reach;
                }
                else
                    batch.Reach = MathF.Min(batch.Reach, reach);
                batch.LastFrame = frame;
                batch.Add(m);
            }
        }
    }

    // ---- lit meshes ----

    static readonly Comparison<Batch> NearestFirst = (a, b) => a.Reach.CompareTo(b.Reach);

    void DrawOpaque(Vector3 eye)
    {
        frameBatches.Sort(NearestFirst);
        // Every instanced batch's matrices go up in one buffer for this camera.
        instanceCount = 0;
        foreach (var batch in frameBatches)
        {
            if (batch.Count < InstancingThreshold)
                continue;
            EnsureInstanceRoom(instanceCount + batch.Count);
            for (int i = 0; i < batch.Count; i++)
                instanceData[instanceCount + i] = batch.Matrices[i];
            instanceCount += batch.Count;
        }
        uint buffer = Upload(instanceData, instanceCount);

        int first = 0;
        if (instanceCount > 0)
        {
            foreach (var batch in frameBatches)
            {
                if (batch.Count < InstancingThreshold)
                    continue;
                if (meshes.TryGet(batch.Mesh, out var gpu))
                {
                    var s = Use(batch.Material, instanced: true, eye);
                    ApplyMaterial(s, batch.Material, batch.Material.Color, default);
                    s.DrawInstanced(gpu, buffer, first, batch.Count, viewProjection);
                    RestoreCulling(batch.Material);
                    stats.DrawCalls++;
                    stats.InstancedCalls++;
                    stats.Instances += batch.Count;
                    stats.Vertices += gpu.VertexCount * batch.Count;
                }
                first += batch.Count;
            }
        }

        foreach (var (r, mesh, m) in singles)
        {
            if (!meshes.TryGet(mesh, out var gpu))
                continue;
            var s = Use(r.Material!, instanced: false, eye);
            ApplyMaterial(s, r.Material!, r.Material!.Color * r.Tint, FlashOf(r));
            DrawOne(s, gpu, m);
            RestoreCulling(r.Material);
        }
        foreach (var batch in frameBatches)
        {
            if (batch.Count >= InstancingThreshold || !meshes.TryGet(batch.Mesh, out var gpu))
                continue;
            var s = Use(batch.Material, instanced: false, eye);
            ApplyMaterial(s, batch.Material, batch.Material.Color, default);
            for (int i = 0; i < batch.Count; i++)
                DrawOne(s, gpu, batch.Matrices[i]);
            RestoreCulling(batch.Material);
        }
        Unbind();
    }

    void DrawTransparent(Vector3 eye)
    {
        if (transparent.Count == 0)
            return;
        transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var (_, r, mesh, m) in transparent)
        {
            if (!meshes.TryGet(mesh, out var gpu))
                continue;
            var s = Use(r.Material!, instanced: false, eye);
            ApplyMaterial(s, r.Material!, r.Material!.Color * r.Tint, FlashOf(r));
            DrawOne(s, gpu, m);
            RestoreCulling(r.Material);
        }
        Unbind();
        Rlgl.EnableDepthMask();
    }

    static readonly Comparison<(float distance, MeshRenderer renderer, EMesh mesh, Matrix4x4 world)> FarthestFirst = (a, b) => b.distance.CompareTo(a.distance);

    static Vector4 FlashOf(MeshRenderer r) =>
        r.FlashAmount > 0f && Comfort.FlashStrength > 0f ? new Vector4(r.FlashColor.ToVector3(), Math.Clamp(r.FlashAmount * Comfort.FlashStrength, 0f, 1f)) : default;

    // Binds the program for a surface, setting this camera's frame uniforms when it changes.
    MeshShader Use(EMaterial material, bool instanced, Vector3 eye)
    {
        var s = litShaders.For(material, instanced, fogThisCamera);
        if (s != bound || eye != boundEye)
        {
            s.Bind();
            SetFrameUniforms(s, eye);
            bound = s;
            boundEye = eye;
        }
        return s;
    }

    void Unbind()
    {
        MeshShader.Unbind();
        bound = null;
    }

    void DrawOne(MeshShader s, in RlMesh gpu, in Matrix4x4 world)
    {
        s.Draw(gpu, world, viewProjection);
        stats.DrawCalls++;
        stats.Vertices += gpu.VertexCount;
    }

    void ApplyMaterial(MeshShader s, EMaterial material, EColor colour, Vector4 flash)
    {
        s.Set(s.Colour, colour.ToVector4());
        s.Set(s.Emissive, material.Emissive.ToVector3());
        s.Set(s.Flash, flash);
        if (material.DoubleSided)
            Rlgl.DisableBackfaceCulling();
    }

    static void RestoreCulling(EMaterial material)
    {
        if (material.DoubleSided)
            Rlgl.EnableBackfaceCulling();
    }

    void SetFrameUniforms(MeshShader s, Vector3 eye)
    {
        var (sunDir, sunColor) = Sun();
        s.Set(s.ViewPos, eye);
        s.Set(s.SunDir, sunDir);
        s.Set(s.SunColor, sunColor);
        s.Set(s.Ambient, RenderSettings.AmbientColor.ToVector3() * RenderSettings.AmbientIntensity);
        s.Set(s.FogColor, RenderSettings.FogColor.ToVector3());
        s.Set(s.FogRange, fogThisCamera ? new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd) : new Vector2(1e6f, 2e6f));
    }

    static (Vector3 dir, Vector3 colour) Sun()
    {
        var sun = Light.Sun;
        if (sun == null)
            return (Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), new Vector3(0.9f, 0.88f, 0.82f));
        return (Vector3.Normalize(sun.Direction), sun.Color.ToVector3() * sun.Intensity);
    }

    void EnsureInstanceRoom(int n)
    {
        if (n > instanceData.Length)
            Array.Resize(ref instanceData, Math.Max(n, instanceData.Length * 2));
    }

    uint Upload(Matrix4x4[] data, int count)
    {
        if (count == 0)
            return 0;
        uint id;
        fixed (Matrix4x4* p = data)
            id = Rlgl.LoadVertexBuffer(p, count * sizeof(Matrix4x4), false);
        frameBuffers.Add(id);
        return id;
    }

    // ---- sky ----

    void DrawSky(in CameraView view, int px, int py, int pw, int ph, float aspect)
    {
        // An orthographic camera looks the same way at every pixel.
        float tan = view.Orthographic ? 0f : MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * (MathF.PI / 360f));
        var (sunDir, sunColor) = Sun();
        SetSky(skyViewport, new Vector4(px, py, pw, ph));
        SetSky(skyForward, Vector3.Transform(Vector3.UnitZ, view.Rotation));
        SetSky(skyRight, Vector3.Transform(Vector3.UnitX, view.Rotation) * (tan * aspect));
        SetSky(skyUp, Vector3.Transform(Vector3.UnitY, view.Rotation) * tan);
        SetSky(skyTop, RenderSettings.SkyTopColor.ToVector3());
        SetSky(skyHorizon, RenderSettings.SkyHorizonColor.ToVector3());
        SetSky(skySunDir, sunDir);
        SetSky(skySunColor, sunColor);
        // Depth-tested at the far end, not written: only pixels no mesh covered get the sky.
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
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

    void SetSky(int loc, Vector3 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(sky, loc, v, ShaderUniformDataType.Vec3);
    }

    void SetSky(int loc, Vector4 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(sky, loc, v, ShaderUniformDataType.Vec4);
    }

    // ---- blob shadows ----

    void AddShadow(Vector3 ground, float radius, float strength)
    {
        if (strength <= 0.01f || radius <= 0f)
            return;
        if (shadowCount == shadowMatrices.Length)
            Array.Resize(ref shadowMatrices, shadowCount * 2);
        // Lifted a little so it does not fight the ground for depth. The Y scale carries the strength
        // to the shader (the disc is flat, so it changes nothing else).
        shadowMatrices[shadowCount++] = Matrix4x4.CreateScale(radius, strength, radius) * Matrix4x4.CreateTranslation(ground + new Vector3(0, 0.04f, 0));
    }

    void DrawShadows(RenderWorld world, in CameraView view, in Frustum frustum)
    {
        var shadows = world.Shadows.Items;
        for (int si = 0; si < shadows.Count; si++)
        {
            var s = shadows[si];
            if (!Shows(view, s))
                continue;
            var (p, radius, strength) = s.Placement();
            if (frustum.Intersects(p, radius) && Vector3.Distance(p, view.Position) < view.Far)
                AddShadow(p, radius, strength);
        }
        if (shadowCount == 0 || !meshes.TryGet(shadowDisc, out var gpu))
            return;
        uint buffer = Upload(shadowMatrices, shadowCount);
        Rlgl.DisableDepthMask();
        shadow.Bind();
        shadow.Set(shadow.Colour, RenderSettings.ShadowColor.ToVector4());
        shadow.Set(shadow.ViewPos, view.Position);
        shadow.Set(shadow.FogRange, fogThisCamera ? new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd) : new Vector2(1e6f, 2e6f));
        shadow.DrawInstanced(gpu, buffer, 0, shadowCount, viewProjection);
        MeshShader.Unbind();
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
        var systems = world.Particles.Items;
        for (int pi = 0; pi < systems.Count; pi++)
        {
            var ps = systems[pi];
            var live = ps.Particles;
            if (live.Length == 0 || !Shows(view, ps) || Vector3.Distance(ps.Transform.Position, view.Position) > view.Far)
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

    static bool Shows(in CameraView view, Component c) => (view.CullingMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    // ---- setup ----

    void EnsureReady()
    {
        if (ready)
            return;
        ready = true;
        shadow = new MeshShader(ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);

        sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyViewport = Raylib.GetShaderLocation(sky, "viewport");
        skyForward = Raylib.GetShaderLocation(sky, "camForward");
        skyRight = Raylib.GetShaderLocation(sky, "camRight");
        skyUp = Raylib.GetShaderLocation(sky, "camUp");
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skySunDir = Raylib.GetShaderLocation(sky, "sunDir");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");

        // A soft round dot, so particles read as droplets and puffs rather than squares.
        var dot = Raylib.GenImageGradientRadial(32, 32, 0.35f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);

        if (!litShaders.Warm() || !shadow.Valid || !Raylib.IsShaderValid(sky))
            Log.Error("Renderer: a shader failed to compile; see the raylib messages above");
    }

    void DropIdleBatches()
    {
        if (frame % 300 != 0)
            return;
        foreach (var (key, b) in batches)
            if (frame - b.LastFrame > 300)
                idleBatches.Add(key);
        foreach (var key in idleBatches)
            batches.Remove(key);
        idleBatches.Clear();
    }

    static RlColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        if (!ready)
            return;
        ready = false;
        meshes.Dispose();
        RenderTargetTextures.UnloadAll();
        Raylib.UnloadTexture(particleTexture);
        litShaders.Dispose();
        shadow.Dispose();
        Raylib.UnloadShader(sky);
    }
}
