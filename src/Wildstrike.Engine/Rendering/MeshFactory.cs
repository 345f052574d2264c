using System.Numerics;

namespace Wildstrike.Engine.Rendering;

/// <summary>
/// Low-poly primitives, terrain and combined meshes. Primitives are centred on the origin (a box of size
/// 1 spans −0.5 to 0.5); terrain starts at its corner. The game is drawn flat-shaded, so primitives share
/// vertices where they can and the material's flat shading cuts the facets: fewer vertices to draw.
/// </summary>
public static class MeshFactory
{
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] BoxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box with 24 vertices (four per face, so each face has its own normal).</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.AddVertex(c - du - dv, n, color);
            int i1 = b.AddVertex(c + du - dv, n, color);
            int i2 = b.AddVertex(c + du + dv, n, color);
            int i3 = b.AddVertex(c - du + dv, n, color);
            b.AddQuad(i0, i1, i2, i3);
        }
        var mesh = b.ToMesh("Box");
        // Further away the corners are shared: flat shading still cuts the faces, with a third of the vertices.
        var corners = new MeshBuilder();
        for (int i = 0; i < 8; i++)
        {
            var d = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            corners.AddVertex(d * h, d, color);
        }
        foreach (var (n, u, v) in BoxFaces)
        {
            int Corner(Vector3 p) => (p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0);
            corners.AddQuad(Corner(n - u - v), Corner(n + u - v), Corner(n + u + v), Corner(n - u + v));
        }
        // AddQuad turns triangles by the vertex normals, which point out of each corner: every face outward.
        mesh.SetLods(corners.ToMesh("Box"));
        return mesh;
    }

    /// <summary>
    /// A geodesic sphere: <paramref name="detail"/> 0 is an icosahedron (12 vertices), 1 has 42 vertices
    /// and 80 faces (the default, round enough in flat shading), 2 has 162, 3 has 642.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int detail = 1, Color? color = null)
    {
        detail = Math.Clamp(detail, 0, 4);
        var mesh = SphereAt(radius, detail, color);
        // Coarser levels of detail: one subdivision fewer at level 2 and another at the stand-in, down to the
        // icosahedron. Level 1 keeps the roundness: a ball turning into a die is the pop people see first.
        if (detail > 0)
        {
            var far = SphereAt(radius, detail - 1, color);
            mesh.SetLods(mesh, far, detail > 1 ? SphereAt(radius, detail - 2, color) : far);
        }
        return mesh;
    }

    static Mesh SphereAt(float radius, int detail, Color? color)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var dirs = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < dirs.Count; i++)
            dirs[i] = Vector3.Normalize(dirs[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < detail; level++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (!mid.TryGetValue(key, out var m))
                {
                    m = dirs.Count;
                    dirs.Add(Vector3.Normalize(dirs[a] + dirs[b]));
                    mid[key] = m;
                }
                return m;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var builder = new MeshBuilder();
        foreach (var d in dirs)
            builder.AddVertex(d * radius, d, color);
        foreach (var (a, b, c) in faces)
            builder.AddTriangle(a, b, c);
        return builder.ToMesh("Sphere");
    }

    /// <summary>An upright cylinder of <paramref name="height"/> along Y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 10, Color? color = null) =>
        Frustum(radius, radius, height, segments, color, "Cylinder");

    /// <summary>A cone standing on its base, apex up; trees are cones.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 10, Color? color = null)
    {
        segments = Math.Max(3, segments);
        return WithLods(ConeAt(radius, height, segments, color), RoundLevels(segments), n => ConeAt(radius, height, n, color));
    }

    static Mesh ConeAt(float radius, float height, int segments, Color? color)
    {
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = Angle(i, segments), a1 = Angle(i + 1, segments), am = (a0 + a1) * 0.5f;
            var p0 = new Vector3(MathF.Cos(a0) * radius, y0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, y0, MathF.Sin(a1) * radius);
            // The apex gets one vertex per side, with that side's normal, so each side lights as one facet.
            int i0 = b.AddVertex(p0, SlopeNormal(a0, radius, height), color);
            int i1 = b.AddVertex(p1, SlopeNormal(a1, radius, height), color);
            int ia = b.AddVertex(new Vector3(0, y1, 0), SlopeNormal(am, radius, height), color);
            b.AddTriangle(i0, i1, ia);
        }
        AddCap(b, radius, y0, -Vector3.UnitY, segments, color);
        return b.ToMesh("Cone");
    }

    /// <summary>A truncated cone (cylinder with different end radii), bottom at −height/2.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 10, Color? color = null, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        return WithLods(FrustumAt(bottomRadius, topRadius, height, segments, color, name), RoundLevels(segments),
            n => FrustumAt(bottomRadius, topRadius, height, n, color, name));
    }

    static Mesh FrustumAt(float bottomRadius, float topRadius, float height, int segments, Color? color, string name)
    {
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        var b = new MeshBuilder();
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = Angle(i, segments);
            var n = SlopeNormal(a, bottomRadius - topRadius, height);
            if (bottomRadius == topRadius)
                n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.AddVertex(new Vector3(MathF.Cos(a) * bottomRadius, y0, MathF.Sin(a) * bottomRadius), n, color);
            b.AddVertex(new Vector3(MathF.Cos(a) * topRadius, y1, MathF.Sin(a) * topRadius), n, color);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.AddQuad(first + i * 2, first + j * 2, first + j * 2 + 1, first + i * 2 + 1);
        }
        if (bottomRadius > 0)
            AddCap(b, bottomRadius, y0, -Vector3.UnitY, segments, color);
        if (topRadius > 0)
            AddCap(b, topRadius, y1, Vector3.UnitY, segments, color);
        return b.ToMesh(name);
    }

    /// <summary>A capsule along Y, <paramref name="height"/> from end to end (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 10, int rings = 3, Color? color = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var mesh = CapsuleAt(radius, height, segments, rings, color);
        // Fewer sides, then single-ring ends, then the fewest that still read as a limb.
        (int s, int r)[] levels = [(Math.Max(4, segments - segments / 4), rings), (Math.Max(4, segments * 5 / 8), 1), (Math.Min(segments, 4), 1)];
        var chain = new List<Mesh>();
        var last = (segments, rings);
        foreach (var l in levels)
        {
            if (l == last)
            {
                if (chain.Count > 0)
                    chain.Add(chain[^1]);
                continue;
            }
            chain.Add(CapsuleAt(radius, height, l.s, l.r, color));
            last = l;
        }
        if (chain.Count > 0)
            mesh.SetLods([.. chain]);
        return mesh;
    }

    static Mesh CapsuleAt(float radius, float height, int segments, int rings, Color? color)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int top = b.AddVertex(new Vector3(0, half + radius, 0), Vector3.UnitY, color);
        // Latitude rows from the top pole to the bottom pole; the two equator rows bound the straight part.
        var rows = new List<int>();
        for (int hemi = 0; hemi < 2; hemi++)
        {
            for (int r = 1; r <= rings; r++)
            {
                // With no straight part the two equator rows would coincide; keep one.
                if (hemi == 1 && r == 1 && half <= 0f)
                    continue;
                float lat = hemi == 0 ? MathF.PI / 2f * (1f - r / (float)rings) : -MathF.PI / 2f * ((r - 1) / (float)rings);
                float cy = hemi == 0 ? half : -half;
                rows.Add(b.VertexCount);
                for (int i = 0; i < segments; i++)
                {
                    float a = Angle(i, segments);
                    var n = new Vector3(MathF.Cos(lat) * MathF.Cos(a), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(a));
                    b.AddVertex(n * radius + new Vector3(0, cy, 0), n, color);
                }
            }
        }
        int bottom = b.AddVertex(new Vector3(0, -half - radius, 0), -Vector3.UnitY, color);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.AddTriangle(top, rows[0] + i, rows[0] + j);
            for (int r = 0; r + 1 < rows.Count; r++)
                b.AddQuad(rows[r] + i, rows[r] + j, rows[r + 1] + j, rows[r + 1] + i);
            b.AddTriangle(bottom, rows[^1] + j, rows[^1] + i);
        }
        return b.ToMesh("Capsule");
    }

    /// <summary>A flat rectangle in XZ facing up, split into cells.</summary>
    public static Mesh Plane(float sizeX = 1f, float sizeZ = 1f, int cellsX = 1, int cellsZ = 1, Color? color = null)
    {
        var m = Terrain((_, _) => 0f, 0f, 0f, sizeX, sizeZ, cellsX, cellsZ, color == null ? null : (_, _) => color.Value);
        m.Name = "Plane";
        var v = m.Vertices;
        for (int i = 0; i < v.Length; i++)
            v[i] -= new Vector3(sizeX * 0.5f, 0f, sizeZ * 0.5f);
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// A terrain patch: the height function sampled over a grid of cells. Vertices are relative to the
    /// patch's corner (<paramref name="x0"/>, <paramref name="z0"/>), so place its object there; normals
    /// come from the height function itself, so neighbouring patches meet without a visible seam.
    /// Levels 2 and 3 sample the same function over half and a quarter as many cells each way (level 1 is
    /// the full grid): what a map from above draws. Patches at the same level meet exactly.
    /// </summary>
    /// <param name="colorAt">Optional colour per vertex from its world position and normal (grass, sand, rock).</param>
    public static Mesh Terrain(Func<float, float, float> heightAt, float x0, float z0, float sizeX, float sizeZ, int cellsX, int cellsZ,
        Func<Vector3, Vector3, Color>? colorAt = null)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var mesh = TerrainGrid(heightAt, x0, z0, sizeX, sizeZ, cellsX, cellsZ, colorAt);
        static int Coarser(int cells, int by) => Math.Max(1, (cells + by - 1) / by);
        return WithChain(mesh,
        [
            mesh,
            TerrainGrid(heightAt, x0, z0, sizeX, sizeZ, Coarser(cellsX, 2), Coarser(cellsZ, 2), colorAt),
            TerrainGrid(heightAt, x0, z0, sizeX, sizeZ, Coarser(cellsX, 4), Coarser(cellsZ, 4), colorAt),
        ]);
    }

    static Mesh TerrainGrid(Func<float, float, float> heightAt, float x0, float z0, float sizeX, float sizeZ, int cellsX, int cellsZ,
        Func<Vector3, Vector3, Color>? colorAt)
    {
        float dx = sizeX / cellsX, dz = sizeZ / cellsZ;
        var b = new MeshBuilder();
        for (int j = 0; j <= cellsZ; j++)
        {
            for (int i = 0; i <= cellsX; i++)
            {
                float x = x0 + i * dx, z = z0 + j * dz;
                float y = heightAt(x, z);
                // Central differences: the normal of the surface y = h(x, z) is (−∂h/∂x, 1, −∂h/∂z).
                var n = Vector3.Normalize(new Vector3(
                    (heightAt(x - dx, z) - heightAt(x + dx, z)) / (2f * dx),
                    1f,
                    (heightAt(x, z - dz) - heightAt(x, z + dz)) / (2f * dz)));
                var world = new Vector3(x, y, z);
                b.AddVertex(new Vector3(i * dx, y, j * dz), n, colorAt?.Invoke(world, n));
            }
        }
        int row = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * row + i;
                // Alternate the diagonal so slopes do not all crease the same way.
                if (((i + j) & 1) == 0)
                    b.AddQuad(a, a + 1, a + row + 1, a + row);
                else
                    b.AddQuad(a + 1, a + row + 1, a + row, a);
            }
        }
        return b.ToMesh("Terrain");
    }

    /// <summary>
    /// A terrain from a grid of heights (<c>heights[x, z]</c>) spaced <paramref name="cellSize"/> apart,
    /// starting at the origin.
    /// </summary>
    public static Mesh Heightmap(float[,] heights, float cellSize, Func<Vector3, Vector3, Color>? colorAt = null)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2)
            throw new ArgumentException("A heightmap needs at least 2 × 2 samples", nameof(heights));
        float Sample(float x, float z)
        {
            int i = Math.Clamp((int)MathF.Round(x / cellSize), 0, nx - 1);
            int j = Math.Clamp((int)MathF.Round(z / cellSize), 0, nz - 1);
            return heights[i, j];
        }
        var m = Terrain(Sample, 0, 0, (nx - 1) * cellSize, (nz - 1) * cellSize, nx - 1, nz - 1, colorAt);
        m.Name = "Heightmap";
        return m;
    }

    /// <summary>
    /// A mesh from your own triangles. Without normals, <paramref name="flat"/> gives every triangle its own
    /// vertices and face normal; otherwise normals are smoothed over shared vertices.
    /// </summary>
    public static Mesh Custom(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, bool flat = false, string name = "Custom")
    {
        var m = new Mesh(name);
        if (normals != null)
        {
            m.SetData(vertices, normals, indices, colors);
            return flat ? Flat(m) : m;
        }
        m.SetData(vertices, new Vector3[vertices.Length], indices, colors);
        if (flat)
            return Flat(m);
        m.RecalculateNormals();
        return m;
    }

    /// <summary>A copy with three vertices per triangle, each with the face's normal (per-face colours become possible).</summary>
    public static Mesh Flat(Mesh source)
    {
        var v = source.Vertices;
        var c = source.Colors;
        var idx = source.Indices;
        var nv = new Vector3[idx.Length];
        var nn = new Vector3[idx.Length];
        var nc = c == null ? null : new Color[idx.Length];
        var ni = new int[idx.Length];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var n = Mesh.FaceNormal(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            for (int k = 0; k < 3; k++)
            {
                nv[t + k] = v[idx[t + k]];
                nn[t + k] = n == Vector3.Zero ? Vector3.UnitY : n;
                if (nc != null)
                    nc[t + k] = c![idx[t + k]];
                ni[t + k] = t + k;
            }
        }
        var m = new Mesh(source.Name);
        m.SetData(nv, nn, ni, nc);
        return m;
    }

    /// <summary>One part of <see cref="Combine"/>: a mesh, where it goes, and a colour baked into its vertices.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color? Color = null);

    /// <summary>
    /// Bakes several meshes into one (one draw instead of many): each part moved by its matrix and tinted by
    /// its colour. A mirroring matrix keeps the faces pointing outward.
    /// <para>
    /// The result carries levels of detail: parts go to their own coarser levels, the small ones a level ahead, and
    /// parts small against the whole are left out (level 1 drops those under 8% of the whole's size, level 2
    /// under 10% (a tiger keeps its stripes), the stand-in under 25%, built from every part's coarsest level).
    /// </para>
    /// </summary>
    public static Mesh Combine(IEnumerable<Part> parts, string name = "Combined")
    {
        var list = parts as IReadOnlyList<Part> ?? [.. parts];
        var mesh = Bake(list, (_, _) => true, (p, _) => p.Mesh, name);
        if (list.Count == 0)
            return mesh;
        var sizes = new float[list.Count];
        var whole = PartBounds(list[0]);
        for (int i = 0; i < list.Count; i++)
            whole = whole.Encapsulate(PartBounds(list[i]));
        float wholeRadius = MathF.Max(whole.Radius, 1e-6f);
        for (int i = 0; i < list.Count; i++)
            sizes[i] = PartBounds(list[i]).Radius / wholeRadius;
        var dropBelow = CombineDropBelow;
        var chain = new Mesh?[dropBelow.Length];
        for (int k = 1; k <= dropBelow.Length; k++)
        {
            float drop = dropBelow[k - 1];
            int level = k;
            // Parts under half the whole go a level coarser than the big ones; the stand-in is coarsest throughout.
            chain[k - 1] = Bake(list, (_, i) => sizes[i] >= drop,
                (p, i) => p.Mesh.ForLevel(level == dropBelow.Length ? int.MaxValue : sizes[i] < 0.5f ? level + 1 : level), name);
        }
        return WithChain(mesh, chain);
    }

    /// <summary>
    /// Bakes whole objects into one mesh, as scenery is merged into chunks: every part is kept at every
    /// level, each at its own level of detail for that level.
    /// </summary>
    public static Mesh Merge(IEnumerable<Part> parts, string name = "Merged")
    {
        var list = parts as IReadOnlyList<Part> ?? [.. parts];
        var mesh = Bake(list, (_, _) => true, (p, _) => p.Mesh, name);
        var chain = new Mesh?[LevelOfDetail.StandIn];
        for (int k = 1; k <= chain.Length; k++)
        {
            int level = k;
            chain[k - 1] = Bake(list, (_, _) => true, (p, _) => p.Mesh.ForLevel(level), name);
        }
        return WithChain(mesh, chain);
    }

    static readonly float[] CombineDropBelow = [0.08f, 0.1f, 0.25f];

    static Bounds PartBounds(Part p) => p.Mesh.Bounds.Transform(p.Transform);

    // Keeps only levels that draw less than the one before; an empty level draws nothing.
    static Mesh WithChain(Mesh mesh, Mesh?[] chain)
    {
        var kept = new Mesh?[chain.Length];
        Mesh? previous = mesh;
        bool any = false;
        for (int i = 0; i < chain.Length; i++)
        {
            var m = chain[i];
            if (m != null && m.TriangleCount == 0)
                m = null;
            if (previous != null && m != null && m.VertexCount >= previous.VertexCount)
                m = previous;
            any |= m != mesh;
            kept[i] = m;
            previous = m;
        }
        if (any)
            mesh.SetLods(kept);
        return mesh;
    }

    static Mesh Bake(IReadOnlyList<Part> parts, Func<Part, int, bool> keep, Func<Part, int, Mesh?> pick, string name)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var cols = new List<Color>();
        var inds = new List<int>();
        for (int pi = 0; pi < parts.Count; pi++)
        {
            var part = parts[pi];
            if (!keep(part, pi) || pick(part, pi) is not { } src)
                continue;
            int baseIndex = verts.Count;
            Matrix4x4.Invert(part.Transform, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            foreach (var p in src.Vertices)
                verts.Add(Vector3.Transform(p, part.Transform));
            foreach (var n in src.Normals)
            {
                var tn = Vector3.TransformNormal(n, normalMatrix);
                norms.Add(tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY);
            }
            var tint = part.Color ?? Color.White;
            for (int i = 0; i < src.VertexCount; i++)
                cols.Add(src.Colors == null ? tint : src.Colors[i] * tint);
            bool mirrored = part.Transform.GetDeterminant() < 0;
            var idx = src.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                inds.Add(baseIndex + idx[t]);
                inds.Add(baseIndex + (mirrored ? idx[t + 2] : idx[t + 1]));
                inds.Add(baseIndex + (mirrored ? idx[t + 1] : idx[t + 2]));
            }
        }
        var m = new Mesh(name);
        m.SetData([.. verts], [.. norms], [.. inds], [.. cols]);
        return m;
    }

    /// <summary>A flat round disc in XZ facing up (ponds, pads, markers on the ground).</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 16, Color? color = null)
    {
        var b = new MeshBuilder();
        AddCap(b, radius, 0f, Vector3.UnitY, Math.Max(3, segments), color);
        return b.ToMesh("Disc");
    }

    /// <summary>A disc in XZ facing up, white in the middle fading to clear at the rim: the blob shadow's shape.</summary>
    public static Mesh SoftDisc(float radius = 0.5f, int segments = 16)
    {
        var b = new MeshBuilder();
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White);
        int inner = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = Angle(i, segments);
            b.AddVertex(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius * 0.6f, Vector3.UnitY, Color.White.WithAlpha(0.8f));
        }
        int outer = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = Angle(i, segments);
            b.AddVertex(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius, Vector3.UnitY, Color.Clear);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            b.AddTriangle(centre, inner + i, inner + j);
            b.AddQuad(inner + i, outer + i, outer + j, inner + j);
        }
        return b.ToMesh("SoftDisc");
    }

    // Segment counts for levels 1 to 3 of a round primitive: three quarters, half, then the fewest.
    static int[] RoundLevels(int segments) => [Math.Max(3, segments - segments / 4), Math.Max(3, segments / 2), Math.Max(3, Math.Min(segments, 4))];

    static Mesh WithLods(Mesh mesh, int[] segmentLevels, Func<int, Mesh> build)
    {
        var chain = new Mesh?[segmentLevels.Length];
        int last = -1;
        for (int i = 0; i < segmentLevels.Length; i++)
        {
            int n = segmentLevels[i];
            chain[i] = n == last && i > 0 ? chain[i - 1] : build(n);
            last = n;
        }
        return WithChain(mesh, chain);
    }

    static float Angle(int i, int segments) => i * (MathF.PI * 2f / segments);

    // Outward normal of a slanted side that narrows by `drop` over `height`.
    static Vector3 SlopeNormal(float angle, float drop, float height)
    {
        var n = new Vector3(MathF.Cos(angle) * height, drop, MathF.Sin(angle) * height);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments, Color? color)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, color);
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = Angle(i, segments);
            b.AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal, color);
        }
        for (int i = 0; i < segments; i++)
            b.AddTriangle(centre, first + i, first + (i + 1) % segments);
    }
}
