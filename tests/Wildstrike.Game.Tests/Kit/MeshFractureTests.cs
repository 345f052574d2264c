/*
 * Checks how MeshFracture turns an object's visible meshes into flying pieces: how many there are,
 * how far and high they go, how they land, fade and disappear, and that the result is repeatable.
 * Tests build a box or a crate, step the scene once, call Fracture on the shared instance and
 * follow the returned pieces over later frames. The broken object is hidden rather than removed,
 * and the pieces have their own lifetime. Settings such as usePhysics and lifetime are changed on
 * the instance before the break that should use them.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class MeshFractureTests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The body spans 0.5 either side of its centre and the lid sits on top from 0.5 to 0.6, so the
    /// visible shape is 1.1 wide, 1.1 high and centred 0.05 above the object's origin.
    /// </summary>
    static SceneObject Crate(Vector3 at)
    {
        var o = new SceneObject("Crate") { Tag = "Props" };
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(1f);
            r.Material = Material.Opaque(new Color(0.8f, 0.5f, 0.3f));
        });
        o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>();
        // A lid on a child: every visible mesh of the object breaks.
        var lid = new SceneObject("Lid", o.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        lid.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(new Vector3(1.1f, 0.1f, 1.1f)); r.Material = Material.Opaque(Color.Brown); });
        return o;
    }

    /// <summary>
    /// The count follows 16 × size², held between 4 and 32. Size 1.25 gives 16 × 1.5625 = 25; size
    /// 0.3 gives about 1.4 and is raised to 4; size 3 gives 144 and is cut to 32.
    /// </summary>
    public static TheoryData<float, int> Sizes => new()
    {
        // A pebble gets the fewest pieces; a metre crate the set number; a hut is capped.
        { 0.3f, 4 },
        { 0.5f, 4 },
        { 1f, 16 },
        { 1.25f, 25 },
        { 3f, 32 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PiecesGrowWithTheObject_BetweenTheFewestAndTheMost(float size, int pieces)
    {
        var o = new SceneObject("Block");
        o.Transform.LocalScale = new Vector3(size);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(1f);
            r.Material = Material.Opaque(Color.White);
        });
        scene.Step();
        Assert.Equal(pieces, MeshFracture.Instance.Fracture(o).Count);
    }

    /// <summary>
    /// Raising the centre by half the size stands the block on the floor, whose top is at Y 0, so
    /// the block's own top is at Y = size. The x offset keeps several breaks in one scene apart.
    /// </summary>
    IReadOnlyList<SceneObject> Break(float size, float x = 0)
    {
        var o = new SceneObject("Block");
        o.Transform.Position = new Vector3(x, size / 2, 0);
        o.Transform.LocalScale = new Vector3(size);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(1f);
            r.Material = Material.Opaque(Color.White);
        });
        scene.Step();
        return MeshFracture.Instance.Fracture(o);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void NoPieceRisesHigherThanTheObjectAboveItsTop(float size)
    {
        var pieces = Break(size);
        float highest = 0;
        // Ninety frames are a second and a half, long enough to take in the peak of the flight and
        // not just the launch.
        for (int i = 0; i < 90; i++)
        {
            scene.Step();
            foreach (var p in pieces)
                highest = MathF.Max(highest, p.Transform.Position.Y);
        }
        // The top pieces do go up, but none climbs past the cap above the top (give or take a tenth of
        // the object: a piece's origin swings round its middle as it tumbles).
        Assert.InRange(highest, size * 0.8f, size + MeshFracture.Instance.maxRise * size + size * 0.1f);
    }

    [Fact]
    public void ASmallThingsPiecesScatterLessThanABigOnes()
    {
        // Averages how much farther each piece is from the block's middle after a quarter of a
        // second. Subtracting the starting distance matters, since a big block's pieces begin
        // farther out anyway.
        float Spread(IReadOnlyList<SceneObject> pieces, float x)
        {
            // ToArray takes the distances now; a lazy query would be evaluated after the pieces
            // had moved and the spread would come out as zero.
            var starts = pieces.Select(p => KitScene.Flat(p.Transform.Position, new Vector3(x, 0, 0))).ToArray();
            scene.Advance(0.25f);
            return pieces.Select((p, i) => KitScene.Flat(p.Transform.Position, new Vector3(x, 0, 0)) - starts[i]).Average();
        }
        float small = Spread(Break(0.5f), 0);
        float big = Spread(Break(2f, 20), 20);
        Assert.True(small > 0.1f, $"small pieces did not fly ({small})");
        // The big block is four times the size, but only a clearly wider scatter is demanded, not
        // a proportional one.
        Assert.True(big > small * 1.8f, $"big {big}, small {small}");
    }

    [Fact]
    public void Fracture_HidesTheObject_AndThrowsItsPiecesApartAsRigidBodies()
    {
        var crate = Crate(new Vector3(0, 0.5f, 0));
        scene.Step();
        var fracture = MeshFracture.Instance;
        // Pieces get no rigid body unless this is switched on before the break; the light-piece
        // test below relies on that default.
        fracture.usePhysics = true;
        var pieces = fracture.Fracture(crate);

        // The crate with its lid is 1.1 m across: 16 pieces a square metre of face, so 16 × 1.1² ≈ 19.
        Assert.Equal(19, pieces.Count);
        Assert.All(crate.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        Assert.False(crate.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(crate.IsRemoved);
        // The pieces together are the crate: about its size, around its middle, in its colours.
        var box = pieces.Select(p => p.GetComponent<MeshRenderer>()!.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        Assert.InRange(box.Size.X, 1.0f, 1.15f);
        Assert.InRange(box.Center.Y, 0.45f, 0.65f);
        Assert.Contains(pieces, p => p.GetComponent<MeshRenderer>()!.Mesh!.Colors!.Any(c => MathF.Abs(c.R - 0.8f) < 0.01f));
        Assert.All(pieces, p => Assert.Equal(SceneObject.IgnoreRaycastLayer, p.Layer));

        var starts = pieces.Select(p => p.Transform.Position).ToArray();
        scene.Advance(0.3f);
        for (int i = 0; i < pieces.Count; i++)
        {
            var moved = pieces[i].Transform.Position - starts[i];
            var outward = starts[i] - box.Center;
            Assert.True(moved.Length() > 0.3f, $"piece {i} did not fly");
            // Height is dropped from both vectors so that falling does not affect the result. The
            // small negative allowance covers pieces that start near the middle, where the outward
            // direction is almost nothing.
            Assert.True(Vector3.Dot(moved with { Y = 0 }, outward with { Y = 0 }) >= -0.05f, $"piece {i} flew inward");
        }
        Assert.NotNull(pieces[0].GetComponent<RigidBody>());
    }

    [Fact]
    public void LightPieces_FlyOut_BounceOnTheGroundBelow_AndComeToRestOnIt_WithNoBodies()
    {
        // On a table a metre up: the ground below the crate is the table's top, not the floor.
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0, 0.5f, 0);
        // The table's top is at Y 1, which is also the underside of the crate's body. It reaches 3
        // units each way, so pieces have room to scatter and still land on it.
        table.AddComponent<BoxCollider>(b => b.Size = new Vector3(6, 1, 6));
        var crate = Crate(new Vector3(0, 1.5f, 0));
        scene.Step();
        var fracture = MeshFracture.Instance;
        var pieces = fracture.Fracture(crate);
        Assert.All(pieces, p => Assert.Null(p.GetComponent<RigidBody>()));
        Assert.All(pieces, p => Assert.Null(p.GetComponent<Collider>()));
        var starts = pieces.Select(p => p.Transform.Position).ToArray();
        // Positions and rotations are copied before the first frame, as they are the baseline for
        // the checks on flight, tumbling and scatter.
        var rotations = pieces.Select(p => p.Transform.Rotation).ToArray();
        float highest = 0;
        for (int f = 0; f < 30; f++)
        {
            scene.Step();
            highest = MathF.Max(highest, pieces.Max(p => p.Transform.Position.Y));
        }
        Assert.True(highest > starts.Max(p => p.Y), "they fly up before they fall");
        Assert.All(pieces.Select((p, i) => (p, i)), x => Assert.NotEqual(rotations[x.i], x.p.Transform.Rotation));
        scene.Advance(2.2f);
        var rest = pieces.Select(p => p.Transform.Position).ToArray();
        // Resting heights start at the table's top; a piece that took the floor as its ground
        // would end up near Y 0 and fail.
        Assert.All(rest, p => Assert.InRange(p.Y, 1f, 1.35f));
        Assert.All(rest.Select((p, i) => (p, i)), x => Assert.True(new Vector2(x.p.X - starts[x.i].X, x.p.Z - starts[x.i].Z).Length() > 0.3f));
        scene.Step(5);
        // Exact equality is intended: a piece at rest must no longer be moved at all, not even by
        // a tiny drift.
        Assert.All(pieces.Select((p, i) => (p, i)), x => Assert.Equal(rest[x.i], x.p.Transform.Position));
    }

    [Fact]
    public void Pieces_FadeAfterTheirLifetime_AndAreGone()
    {
        var crate = Crate(new Vector3(0, 0.5f, 0));
        scene.Step();
        var fracture = MeshFracture.Instance;
        fracture.lifetime = 1f;
        fracture.fadeTime = 0.5f;
        var pieces = fracture.Fracture(crate);
        // Held from the start because fading shows as falling alpha on the piece's material.
        var material = pieces[0].GetComponent<MeshRenderer>()!.Material!;
        scene.Advance(0.9f);
        Assert.Equal(1f, material.Color.A);
        Assert.Equal(pieces.Count, fracture.LiveFragments);
        // Brings the total to 1.25 s, halfway through the fade that runs from 1 s to 1.5 s, so
        // alpha should be near 0.5. The next advance reaches 1.65 s, past the end.
        scene.Advance(0.35f);
        Assert.True(material.Transparent);
        Assert.InRange(material.Color.A, 0.2f, 0.8f);
        scene.Advance(0.4f);
        Assert.All(pieces, p => Assert.True(p.IsRemoved));
        Assert.Equal(0, fracture.LiveFragments);
        // The object stays, hidden.
        Assert.False(crate.IsRemoved);
    }

    [Fact]
    public void Fracturing_IsTheSameEveryTime_AndUsesNoRandomness()
    {
        var a = Crate(new Vector3(-5, 0.5f, 0));
        var b = Crate(new Vector3(5, 0.5f, 0));
        scene.Step();
        // Reads the first value after seeding, then seeds again so the sequence restarts. If
        // either break drew even one number, the next value would no longer match.
        Rng.Seed(7);
        float before = Rng.Value;
        Rng.Seed(7);
        var pa = MeshFracture.Instance.Fracture(a);
        var pb = MeshFracture.Instance.Fracture(b);
        Assert.Equal(before, Rng.Value);
        Assert.Equal(pa.Count, pb.Count);
        for (int i = 0; i < pa.Count; i++)
            Assert.True(Vector3.Distance(pa[i].Transform.Position + new Vector3(10, 0, 0), pb[i].Transform.Position) < 1e-4f);
    }

    [Fact]
    public void ABreakAfterABiggerOne_MakesTheSamePiecesAsTheFirstBreak()
    {
        // The working room is kept between breaks: a hut's 32 pieces must leave nothing behind in a crate's 16.
        var first = Crate(new Vector3(-5, 0.5f, 0));
        var hut = new SceneObject("Hut");
        // At scale 3 the piece count hits its upper limit, so this break fills more of the kept
        // working room than a crate does.
        hut.Transform.LocalScale = new Vector3(3f);
        hut.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(1f);
            r.Material = Material.Opaque(Color.White);
        });
        // In the same place: where a cube's equal edges split depends on rounding, so elsewhere could differ.
        var later = Crate(new Vector3(-5, 0.5f, 0));
        scene.Step();
        var pa = MeshFracture.Instance.Fracture(first);
        Assert.Equal(32, MeshFracture.Instance.Fracture(hut).Count);
        var pb = MeshFracture.Instance.Fracture(later);

        Assert.Equal(pa.Count, pb.Count);
        for (int i = 0; i < pa.Count; i++)
        {
            var ma = pa[i].GetComponent<MeshRenderer>()!.Mesh!;
            var mb = pb[i].GetComponent<MeshRenderer>()!.Mesh!;
            // Lengths are compared first, so a leftover or missing vertex shows up as a count and
            // not as a long array mismatch.
            Assert.Equal(ma.Vertices.Length, mb.Vertices.Length);
            Assert.Equal(ma.Indices, mb.Indices);
            Assert.Equal(ma.Colors, mb.Colors);
            // Compared exactly and in order, since the same input in the same place must repeat
            // the same arithmetic.
            Assert.Equal(ma.Vertices, mb.Vertices);
        }
    }

    [Fact]
    public void NothingVisible_NothingToBreak()
    {
        var empty = new SceneObject("Sign");
        // An object with no mesh, and null, both give an empty list and do not throw, so callers
        // can loop over the result without checking first.
        Assert.Empty(MeshFracture.Instance.Fracture(empty));
        Assert.Empty(MeshFracture.Instance.Fracture(null));
    }
}
