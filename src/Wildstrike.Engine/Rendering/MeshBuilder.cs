using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Triangles are turned to face the way their
/// vertex normals point, so a shape only has to give outward normals to wind correctly.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Color> colors = [];
    readonly List<int> indices = [];
    bool anyColor;

    public int VertexCount => positions.Count;

    /// <summary>Adds a vertex; <paramref name="normal"/> is normalised. Returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color? color = null)
    {
        positions.Add(position);
        float l = normal.Length();
        normals.Add(l > 1e-12f ? normal / l : Vector3.UnitY);
        if (color is { } c)
        {
            if (!anyColor)
            {
                // Earlier vertices had no colour: they stay white.
                anyColor = true;
                for (int i = 0; i < positions.Count - 1; i++)
                    colors.Add(Color.White);
            }
            colors.Add(c);
        }
        else if (anyColor)
            colors.Add(Color.White);
        return positions.Count - 1;
    }

    /// <summary>Adds triangle (a, b, c), swapping b and c if it would face against its vertex normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[c] - positions[a], positions[b] - positions[a]);
        var wanted = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, wanted) < 0f)
            (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds triangle (a, b, c) exactly as given, with no turning.</summary>
    public void AddTriangleAsIs(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order around it) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat-shaded triangle with its own three vertices, facing along <paramref name="outward"/>.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color? color = null)
    {
        var n = Mesh.FaceNormal(a, b, c);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddTriangleAsIs(i, i + 1, i + 2);
    }

    /// <summary>Makes room for <paramref name="vertices"/> vertices (and as many indices) up front, so building grows nothing.</summary>
    public void Reserve(int vertices)
    {
        positions.EnsureCapacity(vertices);
        normals.EnsureCapacity(vertices);
        colors.EnsureCapacity(vertices);
        indices.EnsureCapacity(vertices);
    }

    /// <summary>Empties the builder for the next mesh, keeping the room it has grown (the mesh made copies out).</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
        anyColor = false;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData([.. positions], [.. normals], [.. indices], anyColor ? [.. colors] : null);
        return mesh;
    }
}
