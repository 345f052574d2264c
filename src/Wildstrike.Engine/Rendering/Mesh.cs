using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>
/// Triangles to draw: vertex positions, normals, optional vertex colours and an index list, three indices
/// per triangle. Copies of an object share the mesh (it is a shared asset).
/// <para>
/// Winding: a triangle (a, b, c) faces the side from which it is seen counter-clockwise in this
/// left-handed world; its outward normal is <see cref="FaceNormal"/> = normalize((c − a) × (b − a)). The
/// renderer culls the other side unless the material is double-sided.
/// </para>
/// <para>
/// Editing: assigning an array, <see cref="SetData"/> and <see cref="MarkChanged"/> raise
/// <see cref="Version"/>, which tells the renderer to upload the mesh again; edit arrays in place and then
/// call <see cref="MarkChanged"/>.
/// </para>
/// <para>
/// Levels of detail: <see cref="Lods"/> holds coarser versions of the same shape for levels 1, 2, …; the
/// renderer picks a level per camera (<see cref="LevelOfDetail"/>) and draws <see cref="ForLevel"/>. A null
/// level draws nothing (a small part left out far away). Editing the mesh drops its levels, which would no
/// longer match it.
/// </para>
/// </summary>
public sealed class Mesh : ISharedAsset
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Color[]? colors;
    int[] indices = [];
    Bounds bounds;
    bool boundsDirty;
    Mesh?[] lods = [];

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Raised by every change; the renderer keeps its uploaded copy while it matches.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One unit normal per vertex.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>One colour per vertex, multiplied with the material colour; null draws every vertex white.</summary>
    public Color[]? Colors
    {
        get => colors;
        set
        {
            colors = value;
            MarkChanged();
        }
    }

    public int[] Indices
    {
        get => indices;
        set
        {
            indices = value ?? [];
            MarkChanged();
        }
    }

    public int VertexCount => vertices.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty)
                RecalculateBounds();
            return bounds;
        }
    }

    /// <summary>Replaces everything at once (checked: see <see cref="Validate"/>).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        this.vertices = vertices;
        this.normals = normals;
        this.indices = indices;
        this.colors = colors;
        MarkChanged();
        if (Validate() is { } problem)
            throw new ArgumentException($"Mesh '{Name}': {problem}");
    }

    /// <summary>Tells the renderer the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        Version++;
        boundsDirty = true;
        lods = [];
    }

    /// <summary>The coarser versions for levels 1, 2, … (empty: this mesh at every distance).</summary>
    public IReadOnlyList<Mesh?> Lods => lods;

    /// <summary>The coarsest level this mesh has.</summary>
    public int LodCount => lods.Length;

    /// <summary>Sets the coarser versions, level 1 first; a null entry draws nothing at that level.</summary>
    public void SetLods(params Mesh?[] levels) => lods = levels ?? [];

    /// <summary>
    /// What to draw at <paramref name="level"/>: this mesh at 0, else that level's version; a level past
    /// the last one uses the last. Null when nothing is drawn at that level.
    /// </summary>
    public Mesh? ForLevel(int level)
    {
        if (level <= 0 || lods.Length == 0)
            return this;
        return lods[Math.Min(level, lods.Length) - 1];
    }

    public void RecalculateBounds()
    {
        bounds = Bounds.Of(vertices);
        boundsDirty = false;
    }

    /// <summary>Smooth normals: each vertex takes the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Unnormalised: its length is twice the triangle's area, which weights big faces more.
            var f = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>The outward unit normal of triangle (a, b, c) under this engine's winding.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(c - a, b - a);
        float l = n.Length();
        return l > 1e-12f ? n / l : Vector3.Zero;
    }

    /// <summary>What is wrong with the arrays, or null when they can be drawn.</summary>
    public string? Validate()
    {
        if (indices.Length % 3 != 0)
            return $"{indices.Length} indices is not a whole number of triangles";
        if (normals.Length != vertices.Length)
            return $"{normals.Length} normals for {vertices.Length} vertices";
        if (colors != null && colors.Length != vertices.Length)
            return $"{colors.Length} colours for {vertices.Length} vertices";
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                return $"index {i} is outside the {vertices.Length} vertices";
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                return "a vertex is not a finite position";
        return null;
    }

    /// <summary>A deep copy, free to edit without touching this mesh.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m.SetData((Vector3[])vertices.Clone(), (Vector3[])normals.Clone(), (int[])indices.Clone(), (Color[]?)colors?.Clone());
        return m;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
