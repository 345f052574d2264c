using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// Triangles for a <see cref="MeshCollider"/>: vertices and three indices per triangle. A triangle's solid side
/// is the one its normal (b − a) × (c − a) points to (clockwise seen from that side, in this left-handed
/// world); ray casts pass through its back. Copies of an object share the mesh.
/// </summary>
public sealed class CollisionMesh : ISharedAsset
{
    readonly Vector3[] vertices;
    readonly int[] indices;
    // Built Jitter meshes by the scale they were built for; copies of a terrain share one.
    readonly Dictionary<Vector3, TriangleMesh> byScale = [];

    public CollisionMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, string name = "mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 3 != 0)
            throw new ArgumentException($"Collision mesh '{name}' has {indices.Count} indices, not a multiple of three", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Count)
                throw new ArgumentException($"Collision mesh '{name}' has index {i} outside its {vertices.Count} vertices", nameof(indices));
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException($"Collision mesh '{name}' has a non-finite vertex {v}", nameof(vertices));
        this.vertices = [.. vertices];
        this.indices = [.. indices];
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;

    /// <summary>A height field of <paramref name="cellsX"/> × <paramref name="cellsZ"/> square cells of <paramref name="cellSize"/>, starting at the origin, solid side up.</summary>
    public static CollisionMesh Heightfield(int cellsX, int cellsZ, float cellSize, Func<int, int, float> height, string name = "terrain")
    {
        if (cellsX < 1 || cellsZ < 1 || !(cellSize > 0))
            throw new ArgumentException($"Height field '{name}' needs at least one cell of positive size");
        var verts = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                verts[z * (cellsX + 1) + x] = new Vector3(x * cellSize, height(x, z), z * cellSize);
        var idx = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, b = a + 1, c = a + cellsX + 1, d = c + 1;
                // Clockwise seen from above (+Y): a → c → b and b → c → d.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        }
        return new CollisionMesh(verts, idx, name);
    }

    internal TriangleMesh? Build(Vector3 scale, Matrix4x4? placement, out string? error)
    {
        error = null;
        if (placement == null && byScale.TryGetValue(scale, out var cached))
            return cached;
        var m = Matrix4x4.CreateScale(scale) * (placement ?? Matrix4x4.Identity);
        var verts = new Vector3[vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = Vector3.Transform(vertices[i], m);
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(verts, indices, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
        if (mesh.Indices.Length == 0)
        {
            error = "every triangle is degenerate";
            return null;
        }
        if (placement == null)
            byScale[scale] = mesh;
        return mesh;
    }
}
