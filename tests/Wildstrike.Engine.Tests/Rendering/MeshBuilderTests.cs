/*
 * Checks that a MeshBuilder can be cleared and used again with nothing left over. One builder
 * makes a red two-triangle mesh, is cleared, then makes an uncoloured triangle that is compared
 * array by array with the same triangle from a new builder. The first mesh is read last, to show
 * that the later work left it alone.
 */
using System.Numerics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    [Fact]
    public void AClearedBuilder_MakesTheNextMeshAsAFreshOneWould()
    {
        var reused = new MeshBuilder();
        // Only the reused builder reserves room, so spare capacity must not show up as extra
        // entries in its second mesh.
        reused.Reserve(64);
        reused.AddFlatTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, Color.Red);
        reused.AddFlatTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, Color.Red);
        var coloured = reused.ToMesh("first");
        reused.Clear();
        // Uncoloured this time: the colours of the mesh before must not carry over.
        reused.AddFlatTriangle(Vector3.UnitY, Vector3.UnitY + Vector3.UnitX, Vector3.UnitY + Vector3.UnitZ, Vector3.UnitY);
        var second = reused.ToMesh("second");

        var fresh = new MeshBuilder();
        fresh.AddFlatTriangle(Vector3.UnitY, Vector3.UnitY + Vector3.UnitX, Vector3.UnitY + Vector3.UnitZ, Vector3.UnitY);
        var expected = fresh.ToMesh("expected");

        Assert.Equal(expected.Vertices, second.Vertices);
        Assert.Equal(expected.Normals, second.Normals);
        Assert.Equal(expected.Indices, second.Indices);
        Assert.Null(second.Colors);
        // The first mesh keeps its own arrays after the builder is reused.
        Assert.Equal(6, coloured.VertexCount);
        Assert.All(coloured.Colors!, c => Assert.Equal(Color.Red, c));
    }
}
