using System.Numerics;
using Raylib_cs;
using Wildstrike.Engine;
using EngineMesh = Wildstrike.Engine.Rendering.Mesh;

namespace Wildstrike.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine meshes, uploaded on first draw and again whenever the mesh's version
/// changes; copies not drawn for a while are freed, so meshes a scene dropped do not stay on the GPU.
/// </summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    sealed class Entry
    {
        public Mesh Gpu;
        public int Version;
        public int LastUsedFrame;
        public bool Drawable;
    }

    const int EvictAfterFrames = 600;

    readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> stale = [];
    int frame;

    public int Count => entries.Count;

    public int Uploads { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it if new or edited; false when it cannot be drawn.</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            entries[mesh] = e;
        }
        e.LastUsedFrame = frame;
        if (e.Version != mesh.Version)
        {
            if (e.Gpu.VaoId != 0)
                Raylib.UnloadMesh(e.Gpu);
            e.Gpu = default;
            e.Version = mesh.Version;
            e.Drawable = Upload(mesh, out e.Gpu);
        }
        gpu = e.Gpu;
        return e.Drawable;
    }

    /// <summary>Frees what was not drawn recently; call once a frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0)
            return;
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsedFrame > EvictAfterFrames)
                stale.Add(mesh);
        foreach (var mesh in stale)
        {
            if (entries.Remove(mesh, out var e) && e.Gpu.VaoId != 0)
                Raylib.UnloadMesh(e.Gpu);
        }
        stale.Clear();
    }

    bool Upload(EngineMesh mesh, out Mesh gpu)
    {
        gpu = default;
        if (mesh.Validate() is { } problem)
        {
            Log.ErrorOnce($"mesh-invalid-{mesh.Name}-{mesh.Version}", $"Mesh '{mesh.Name}' cannot be drawn: {problem}");
            return false;
        }
        if (mesh.TriangleCount == 0)
            return false;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var idx = mesh.Indices;
        // raylib indexes with 16 bits; a bigger mesh is drawn from unshared triangles instead.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : idx.Length;
        gpu.VertexCount = count;
        gpu.TriangleCount = idx.Length / 3;
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        if (c != null)
            gpu.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : idx[i];
            Put(gpu.Vertices, i, v[src]);
            Put(gpu.Normals, i, n[src]);
            if (c != null)
            {
                var (r, g, b, a) = c[src].ToBytes();
                gpu.Colors[i * 4] = r;
                gpu.Colors[i * 4 + 1] = g;
                gpu.Colors[i * 4 + 2] = b;
                gpu.Colors[i * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int i = 0; i < idx.Length; i++)
                gpu.Indices[i] = (ushort)idx[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        Uploads++;
        // The GPU has its copy. raylib decides indexed or not by the index pointer, so that array stays;
        // the vertex arrays are not needed for drawing.
        FreeVertexArrays(ref gpu);
        return gpu.VaoId != 0;
    }

    static void Put(float* dst, int i, Vector3 p)
    {
        dst[i * 3] = p.X;
        dst[i * 3 + 1] = p.Y;
        dst[i * 3 + 2] = p.Z;
    }

    static void FreeVertexArrays(ref Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Gpu.VaoId != 0)
                Raylib.UnloadMesh(e.Gpu);
        entries.Clear();
    }
}
