using System.Numerics;
using Jitter2.Collision.Shapes;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Physics;

/// <summary>
/// Triangles for a <see cref="MeshCollider"/>: vertices and three indices per triangle, wound as a drawn
/// <see cref="Mesh"/> is: a triangle (a, b, c) is solid on the side from which it is seen counter-clockwise,
/// where its normal (c − a) × (b − a) points; ray casts pass through its back. So a terrain's drawn mesh
/// can serve as its collision mesh (<see cref="FromMesh"/>). Copies of an object share the mesh.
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

    /// <summary>The triangles of a drawn mesh (its vertex positions and indices as they are now).</summary>
    public static CollisionMesh FromMesh(Mesh mesh) => new(mesh.Vertices, mesh.Indices, mesh.Name);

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
                // Counter-clockwise seen from above (+X right, +Z ahead): a → b → c and b → d → c.
                idx[k++] = a; idx[k++] = b; idx[k++] = c;
                idx[k++] = b; idx[k++] = d; idx[k++] = c;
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
        // Jitter's solid side is (b − a) × (c − a): hand it each triangle as (a, c, b).
        var jitterOrder = new int[indices.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            jitterOrder[i] = indices[i];
            jitterOrder[i + 1] = indices[i + 2];
            jitterOrder[i + 2] = indices[i + 1];
        }
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(verts, jitterOrder, ignoreDegenerated: true);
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
