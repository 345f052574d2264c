/*
 * Tests the meshes that MeshFactory makes, together with the Mesh and Bounds behaviour they depend
 * on. The closed solids are named in Solids and built by Make, so each theory runs over the same
 * shapes and measures them with the shared helpers for facing, watertightness and volume. Those
 * helpers also check the coarser levels. Terrain, height maps, planes, combined, flat and custom
 * meshes have their own tests, as do refused data and editing in place. Winding matters
 * throughout: a triangle faces the side that (c - a) × (b - a) points to.
 */
using System.Numerics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    // Closed, convex primitives centred on the origin, with their expected half-size and volume range.
    public static TheoryData<string> Solids => ["box", "sphere0", "sphere1", "sphere2", "cylinder", "cone", "frustum", "capsule", "capsuleShort"];

    /// <summary>
    /// Builds a solid by name with its expected half-size and volume range. The upper volume of a
    /// round shape is near that of the true one, 4π/3 ≈ 4.19 for a unit sphere, because flat faces
    /// inscribed in it can only lose volume. The 0.951 is sin 72°, the furthest a 10-sided ring
    /// reaches in Z when a corner lies on the X axis. "capsuleShort" asks for a height below its
    /// diameter and is expected to come out a full diameter tall, 0.5 each way. A name added to
    /// Solids needs an arm here, or its tests throw.
    /// </summary>
    static (Mesh mesh, Vector3 extents, float minVolume, float maxVolume) Make(string name) => name switch
    {
        "box" => (MeshFactory.Box(new Vector3(2, 4, 6)), new(1, 2, 3), 48f, 48f),
        "sphere0" => (MeshFactory.Sphere(1f, 0), new(0.851f, 0.851f, 0.851f), 2.5f, 4.19f),
        "sphere1" => (MeshFactory.Sphere(1f, 1), new(1, 1, 1), 3.5f, 4.19f),
        "sphere2" => (MeshFactory.Sphere(1f, 2), new(1, 1, 1), 4.0f, 4.19f),
        // A 10-sided prism inscribed in the circle: area 10/2 sin(36°) r².
        "cylinder" => (MeshFactory.Cylinder(1f, 2f, 10), new(1, 1, 0.951f), 5.87f, 5.88f),
        "cone" => (MeshFactory.Cone(1f, 3f, 10), new(1, 1.5f, 0.951f), 2.93f, 2.94f),
        "frustum" => (MeshFactory.Frustum(1f, 0.5f, 2f, 12), new(1, 1, 1), 3.5f, 3.7f),
        "capsule" => (MeshFactory.Capsule(0.5f, 2f, 10, 3), new(0.5f, 1f, 0.476f), 1.1f, 1.31f),
        "capsuleShort" => (MeshFactory.Capsule(0.5f, 0.5f, 8, 2), new(0.5f, 0.5f, 0.5f), 0.3f, 0.53f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_IsDrawableWithUnitNormals(string name)
    {
        var (mesh, _, _, _) = Make(name);
        Assert.Null(mesh.Validate());
        Assert.True(mesh.TriangleCount > 0);
        foreach (var n in mesh.Normals)
            Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_FacesPointOutwardAndAgreeWithTheirNormals(string name)
        => AssertFacesOutward(Make(name).mesh, name);

    /// <summary>
    /// Works only for convex shapes around the origin: there the direction from the origin to a
    /// triangle's centre is also roughly outward, so its dot product with the face normal must be
    /// positive. A concave or off-centre mesh could fail this while being wound correctly.
    /// </summary>
    static void AssertFacesOutward(Mesh mesh, string name)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            var face = Mesh.FaceNormal(a, b, c);
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0, $"{name}: triangle {t / 3} faces inward");
            // The sum of the three corner normals is left unscaled because only the sign of the
            // dot product is tested. Smooth normals may lean away from the face, but not to its
            // far side.
            var vertexNormals = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{name}: triangle {t / 3} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_IsWatertightWithConsistentWinding(string name)
    {
        // Each edge, by position, is walked once in each direction by its two triangles: a hole or a
        // triangle wound the wrong way breaks that.
        AssertWatertight(Make(name).mesh, name);
    }

    /// <summary>
    /// Counts each triangle side as a directed pair of positions. In a closed, consistently wound
    /// surface, p→q occurs once and q→p once, from the neighbouring triangle.
    /// </summary>
    static void AssertWatertight(Mesh mesh, string name)
    {
        var directed = new Dictionary<(Vector3, Vector3), int>();
        // Edges are matched by position and not by index, since vertices at one point may be split
        // to carry different normals. Rounding first lets points that differ by float noise share
        // a dictionary key.
        var v = mesh.Vertices.Select(Snap).ToArray();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the loop: k = 0, 1, 2 gives the sides 0→1, 1→2 and 2→0.
                var edge = (v[idx[t + k]], v[idx[t + (k + 1) % 3]]);
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }
        foreach (var ((p, q), count) in directed)
        {
            // A count of 2 means two triangles run along the edge in the same direction, so one is
            // flipped or duplicated.
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((q, p)), $"{name}: edge {p}→{q} has no opposite");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_EveryCoarserLevelIsStillAClosedOutwardSolidWithinTheFullOne(string name)
    {
        var (mesh, _, _, _) = Make(name);
        // Starts as the full mesh, so level 1 is measured against it and each later level against
        // the one before.
        var previous = mesh;
        for (int level = 1; level <= mesh.LodCount; level++)
        {
            var coarse = mesh.ForLevel(level)!;
            string label = $"{name} level {level}";
            Assert.Null(coarse.Validate());
            // Equality is allowed because a level may have nothing cheaper to offer than the one
            // before it.
            Assert.True(coarse.VertexCount <= previous.VertexCount, $"{label}: {coarse.VertexCount} vertices after {previous.VertexCount}");
            AssertFacesOutward(coarse, label);
            AssertWatertight(coarse, label);
            // Culling goes by the full mesh's box: a coarse level may reach a little further round (fewer
            // sides inscribed in the same circle), never noticeably out of it.
            var grown = new Bounds(mesh.Bounds.Center, mesh.Bounds.Extents * 1.06f);
            Assert.All(coarse.Vertices, p => Assert.True(grown.Contains(p), $"{label}: {p} is outside {mesh.Bounds}"));
            previous = coarse;
        }
        // Round things get coarser levels; only the cheapest shapes are left as they are.
        if (name is not ("sphere0" or "capsuleShort"))
            Assert.True(mesh.ForLevel(LevelOfDetail.StandIn)!.VertexCount < mesh.VertexCount, $"{name} has no cheaper level");
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_HasTheRightBoundsAndVolume(string name)
    {
        var (mesh, extents, minVolume, maxVolume) = Make(name);
        AssertClose(Vector3.Zero, mesh.Bounds.Center, 0.01f);
        AssertClose(extents, mesh.Bounds.Extents, 0.01f);
        // The 0.1% of slack on each side gives the box, whose range is the single value 48, room
        // for rounding. An inward-wound mesh would come out negative and fail too.
        Assert.InRange(SignedVolume(mesh), minVolume * 0.999f, maxVolume * 1.001f);
    }

    [Fact]
    public void Terrain_SamplesTheHeightFunctionRelativeToItsCorner()
    {
        static float H(float x, float z) => 0.3f * x + MathF.Sin(z * 0.5f);
        // The corner is at (10, 20), the size 8 by 4 and the grid 4 by 2 cells. That makes 5 × 3
        // vertices and two triangles per cell. Vertex positions start from zero at the corner
        // while heights are sampled in world coordinates, so the check below adds 10 and 20 back.
        var mesh = MeshFactory.Terrain(H, 10, 20, 8, 4, 4, 2);
        Assert.Equal(5 * 3, mesh.VertexCount);
        Assert.Equal(4 * 2 * 2, mesh.TriangleCount);
        Assert.Null(mesh.Validate());
        foreach (var p in mesh.Vertices)
            Assert.Equal(H(p.X + 10, p.Z + 20), p.Y, 4);
        // Y is zeroed on both sides because the height range depends on H; only the footprint is
        // being checked.
        AssertClose(new Vector3(0, 0, 0), new Vector3(mesh.Bounds.Min.X, 0, mesh.Bounds.Min.Z), 1e-4f);
        AssertClose(new Vector3(8, 0, 4), new Vector3(mesh.Bounds.Max.X, 0, mesh.Bounds.Max.Z), 1e-4f);
    }

    /// <summary>
    /// The expected counts are (cells + 1)² for the full, halved and quartered grids. With 8 cells
    /// they are 9² = 81, 5² = 25 and 3² = 9. With 7, the half rounds up to 4 cells and the quarter
    /// to 2, giving 25 and 9 again.
    /// </summary>
    [Theory]
    [InlineData(8, 81, 25, 9)]
    [InlineData(7, 64, 25, 9)] // odd: the coarse grids round their cell count up and still span the patch
    [InlineData(1, 4, 4, 4)]   // one cell has nothing coarser: every level is the mesh itself
    public void Terrain_CoarserLevelsSampleTheSameGroundOverFewerCells_AndNeighboursStillMeet(int cells, int full, int half, int quarter)
    {
        static float H(float x, float z) => 2f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f);
        var left = MeshFactory.Terrain(H, 0, 0, 14, 14, cells, cells);
        var right = MeshFactory.Terrain(H, 14, 0, 14, 14, cells, cells);
        Assert.Equal(full, left.VertexCount);
        // Terrain keeps its full grid at level 1, as the very same object; thinning begins at
        // level 2.
        Assert.Same(left, left.ForLevel(1));
        Assert.Equal(half, left.ForLevel(2)!.VertexCount);
        Assert.Equal(quarter, left.ForLevel(LevelOfDetail.StandIn)!.VertexCount);
        for (int level = 2; level <= LevelOfDetail.StandIn; level++)
        {
            var a = left.ForLevel(level)!;
            var b = right.ForLevel(level)!;
            Assert.Null(a.Validate());
            // On the ground itself, and over the whole patch.
            foreach (var p in a.Vertices)
                Assert.Equal(H(p.X, p.Z), p.Y, 4);
            AssertClose(left.Bounds.Min with { Y = 0 }, a.Bounds.Min with { Y = 0 }, 1e-4f);
            AssertClose(left.Bounds.Max with { Y = 0 }, a.Bounds.Max with { Y = 0 }, 1e-4f);
            // The shared edge at x = 14: the same points from both sides, so no crack between patches.
            var fromLeft = a.Vertices.Where(p => MathF.Abs(p.X - 14f) < 1e-3f).Select(p => (MathF.Round(p.Z, 3), MathF.Round(p.Y, 3))).Order().ToArray();
            // The right patch counts X from its own corner, so the shared edge is at 0 here and at
            // 14 on the left. Rounding and sorting make the comparison independent of float noise
            // and vertex order.
            var fromRight = b.Vertices.Where(p => MathF.Abs(p.X) < 1e-3f).Select(p => (MathF.Round(p.Z, 3), MathF.Round(p.Y, 3))).Order().ToArray();
            Assert.Equal(fromLeft, fromRight);
            // Two empty lists would compare equal, so this proves that edge points were really
            // found.
            Assert.NotEmpty(fromLeft);
        }
    }

    [Fact]
    public void Terrain_FacesUpAndNeighbouringChunksShareEdgeNormals()
    {
        static float H(float x, float z) => 2f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f);
        var left = MeshFactory.Terrain(H, 0, 0, 16, 16, 8, 8);
        var right = MeshFactory.Terrain(H, 16, 0, 16, 16, 8, 8);
        var v = left.Vertices;
        var idx = left.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            Assert.True(Mesh.FaceNormal(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]).Y > 0, "terrain triangle faces down");
        for (int j = 0; j <= 8; j++)
        {
            // Vertices run along X first, nine to a row for eight cells. In row j = 2 the
            // right-hand end is index 26 and the left-hand end is index 18.
            int leftEdge = j * 9 + 8, rightEdge = j * 9;
            Assert.Equal(left.Vertices[leftEdge].Y, right.Vertices[rightEdge].Y, 5);
            // Equal normals keep the lighting continuous over the seam. Averaging just a patch's
            // own triangles would generally give the two sides different values.
            AssertClose(left.Normals[leftEdge], right.Normals[rightEdge], 1e-5f);
        }
    }

    [Fact]
    public void Heightmap_TakesHeightsFromTheGrid()
    {
        // The first index runs along X and the second along Z. With a spacing of 2, the vertex at
        // X = 4, Z = 2 must take h[2, 1], which is 5.
        var h = new float[3, 2] { { 0, 1 }, { 2, 3 }, { 4, 5 } };
        var mesh = MeshFactory.Heightmap(h, 2f);
        Assert.Equal(6, mesh.VertexCount);
        foreach (var p in mesh.Vertices)
            Assert.Equal(h[(int)(p.X / 2), (int)(p.Z / 2)], p.Y);
        // A single row of samples has no second row to form a cell with, so it is refused.
        Assert.Throws<ArgumentException>(() => MeshFactory.Heightmap(new float[1, 4], 1f));
    }

    [Fact]
    public void Plane_FacesUpAcrossItsCells()
    {
        var mesh = MeshFactory.Plane(4, 2, 4, 2);
        Assert.Equal(16, mesh.TriangleCount);
        // The plane is centred on the origin, unlike terrain, which starts at its corner, so its
        // extents are half of 4 and half of 2.
        AssertClose(Vector3.Zero, mesh.Bounds.Center, 1e-5f);
        AssertClose(new Vector3(2, 0, 1), mesh.Bounds.Extents, 1e-5f);
        Assert.All(mesh.Normals, n => AssertClose(Vector3.UnitY, n, 1e-5f));
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            Assert.True(Mesh.FaceNormal(v[mesh.Indices[t]], v[mesh.Indices[t + 1]], v[mesh.Indices[t + 2]]).Y > 0.99f);
    }

    [Fact]
    public void Combine_MovesTintsAndKeepsMirroredPartsFacingOutward()
    {
        // Each box has 24 vertices, four for each of six faces, so the red part fills indices 0 to
        // 23 and the blue one starts at 24.
        var box = MeshFactory.Box(1f);
        var mesh = MeshFactory.Combine(
        [
            new(box, Matrix4x4.CreateTranslation(5, 0, 0), Color.Red),
            new(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0), Color.Blue),
        ]);
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(Color.Red, mesh.Colors![0]);
        Assert.Equal(Color.Blue, mesh.Colors![24]);
        AssertClose(new Vector3(-5.5f, -0.5f, -0.5f), mesh.Bounds.Min, 1e-5f);
        AssertClose(new Vector3(5.5f, 0.5f, 0.5f), mesh.Bounds.Max, 1e-5f);
        // Two unit boxes: volume 2 only if the mirrored one still winds outward.
        Assert.Equal(2f, SignedVolume(mesh), 3);
        foreach (var part in new[] { -5f, 5f })
        {
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
                var centre = (a + b + c) / 3f;
                // The boxes lie wholly on opposite sides of X = 0, so the sign of a triangle's
                // centre tells which one it belongs to.
                if (MathF.Sign(centre.X) != MathF.Sign(part))
                    continue;
                // Measured from the box's own centre, since the outward test means nothing from
                // the origin for a part moved 5 units away. Scaling X by -1 turns triangles inside
                // out unless their index order is reversed as well.
                Assert.True(Vector3.Dot(Mesh.FaceNormal(a, b, c), centre - new Vector3(part, 0, 0)) > 0);
                // Box faces are flat, so one corner's normal must match the face almost exactly;
                // this catches normals that were not mirrored with the positions.
                Assert.True(Vector3.Dot(Mesh.FaceNormal(a, b, c), mesh.Normals[mesh.Indices[t]]) > 0.99f);
            }
        }
    }

    [Fact]
    public void Flat_GivesEachTriangleItsOwnVerticesAndFaceNormal()
    {
        var sphere = MeshFactory.Sphere(1f, 1);
        var flat = MeshFactory.Flat(sphere);
        Assert.Equal(sphere.TriangleCount * 3, flat.VertexCount);
        Assert.Equal(SignedVolume(sphere), SignedVolume(flat), 4);
        for (int t = 0; t < flat.Indices.Length; t += 3)
        {
            // Vertices are read directly by t, without going through the indices, so this also
            // relies on the flat mesh storing its corners in triangle order.
            var n = Mesh.FaceNormal(flat.Vertices[t], flat.Vertices[t + 1], flat.Vertices[t + 2]);
            for (int k = 0; k < 3; k++)
                AssertClose(n, flat.Normals[t + k], 1e-5f);
        }
    }

    [Fact]
    public void Custom_ComputesOutwardNormalsWhenNoneAreGiven()
    {
        // A tetrahedron wound outward under the engine's rule.
        Vector3[] v = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        // The face 0, 1, 2 lies in the plane z = 0. With a at the origin, b on X and c on Y, (c -
        // a) × (b - a) is Y × X = -Z, away from the fourth corner.
        int[] faces = [0, 3, 1, 0, 1, 2, 0, 2, 3, 1, 3, 2];
        var smooth = MeshFactory.Custom(v, faces);
        Assert.True(SignedVolume(smooth) > 0);
        // The mean of the four corners, which is inside the solid, so the direction from it to a
        // corner is outward.
        var centre = new Vector3(0.25f);
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Dot(smooth.Normals[i], v[i] - centre) > 0, $"vertex {i} normal points inward");
        var flat = MeshFactory.Custom(v, faces, flat: true);
        Assert.Equal(12, flat.VertexCount);
        // Flat shading gives each face three vertices of its own, so index 3 is the first corner
        // of the second face, the one that looks down -Z.
        AssertClose(new Vector3(0, 0, -1), flat.Normals[3], 1e-5f);
    }

    /// <summary>
    /// Each row breaks a single rule and keeps the others, so the message must name that problem:
    /// an incomplete triangle, an index past the end, a negative index, or a normal count that
    /// differs from the vertex count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 3, 3, "not a whole number")]
    [InlineData(new[] { 0, 1, 3 }, 3, 3, "index 3 is outside")]
    [InlineData(new[] { 0, 1, -1 }, 3, 3, "index -1 is outside")]
    [InlineData(new[] { 0, 1, 2 }, 3, 2, "2 normals for 3 vertices")]
    public void SetData_RefusesArraysThatCannotBeDrawn(int[] indices, int vertices, int normals, string problem)
    {
        var mesh = new Mesh("bad");
        var e = Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[vertices], new Vector3[normals], indices));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Editing_RaisesTheVersionAndRefreshesBounds()
    {
        var mesh = MeshFactory.Box(1f);
        int before = mesh.Version;
        Assert.Equal(0.5f, mesh.Bounds.Max.X);
        // Writing into the array goes unseen by the mesh: the bounds keep their old maximum of 0.5
        // until MarkChanged is called, which recomputes them and raises the version.
        mesh.Vertices[0] = new Vector3(10, 0, 0);
        Assert.Equal(0.5f, mesh.Bounds.Max.X);
        mesh.MarkChanged();
        Assert.True(mesh.Version > before);
        Assert.Equal(10f, mesh.Bounds.Max.X);
        int edited = mesh.Version;
        // Assigning a whole colour array raises the version by itself, with no MarkChanged call.
        mesh.Colors = new Color[mesh.VertexCount];
        Assert.True(mesh.Version > edited);
    }

    [Fact]
    public void BoundsTransform_CoversTheRotatedAndMovedBox()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(1, 2, 3));
        // The rotation applies first, then the move. A quarter turn about Y swaps the X and Z
        // half-sizes, so (1, 2, 3) becomes (3, 2, 1), still positive.
        var m = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var w = b.Transform(m);
        AssertClose(new Vector3(10, 0, 0), w.Center, 1e-4f);
        AssertClose(new Vector3(3, 2, 1), w.Extents, 1e-4f);
    }

    /// <summary>
    /// Four decimals absorb float noise while keeping the distinct vertices of these unit-sized
    /// shapes apart.
    /// </summary>
    static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    // Divergence theorem over the triangles: positive only when every face winds outward.
    static float SignedVolume(Mesh mesh)
    {
        double vol = 0;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            // Adds the signed volume of the tetrahedron between the origin and the triangle. For a
            // unit box each of 12 triangles gives 0.5 × 1 / 6 = 1/12, so the sum is 1. The order c
            // before b matches the engine's winding; swapping them would flip the sign.
            vol += Vector3.Dot(a, Vector3.Cross(c - a, b - a)) / 6.0;
        }
        return (float)vol;
    }

    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
