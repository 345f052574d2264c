using System.Numerics;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Tests.Rendering;

public sealed class LevelOfDetailTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 1);

    public void Dispose()
    {
        host.Dispose();
        RenderSettings.Reset();
    }

    static readonly float[] Thresholds = [0.16f, 0.065f, 0.03f];

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.16f, 0)] // on a threshold: the finer level
    [InlineData(0.1599f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.065f, 1)]
    [InlineData(0.064f, 2)]
    [InlineData(0.03f, 2)]
    [InlineData(0.0299f, 3)]
    [InlineData(0f, 3)]
    public void Pick_CountsTheThresholdsTheSizeIsUnder(float screenSize, int level) =>
        Assert.Equal(level, LevelOfDetail.Pick(screenSize, Thresholds));

    [Fact]
    public void ForLevel_ClampsPastTheLastLevelAndANullLevelDrawsNothing()
    {
        var full = MeshFactory.Sphere(1f, 2);
        var mid = full.ForLevel(1)!;
        full.SetLods(mid, null);
        Assert.Same(full, full.ForLevel(0));
        Assert.Same(mid, full.ForLevel(1));
        Assert.Null(full.ForLevel(2));
        Assert.Null(full.ForLevel(9));
        // An edited mesh no longer matches its coarser versions: they go.
        full.MarkChanged();
        Assert.Same(full, full.ForLevel(3));
    }

    [Fact]
    public void Combine_DropsPartsSmallAgainstTheWholeAndCoarsensTheRestLevelByLevel()
    {
        var ball = MeshFactory.Sphere(0.5f, 1);
        var mesh = MeshFactory.Combine(
        [
            new(ball, Matrix4x4.CreateScale(2f)),                                           // the whole: radius 1
            new(ball, Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0.5f, 0, 0)), // 30% of it
            new(ball, Matrix4x4.CreateScale(0.18f) * Matrix4x4.CreateTranslation(0, 0.9f, 0)), // 9%: kept at level 1
            new(ball, Matrix4x4.CreateScale(0.14f) * Matrix4x4.CreateTranslation(0, -0.9f, 0)), // 7%: dropped at once
        ]);
        Assert.Equal(4 * 42, mesh.VertexCount);
        // Level 1: the 7% part goes; parts under half the whole go to their level 1 (12), the whole keeps 42.
        Assert.Equal(42 + 12 + 12, mesh.ForLevel(1)!.VertexCount);
        // Level 2: the 9% part goes too; everything coarse.
        Assert.Equal(12 + 12, mesh.ForLevel(2)!.VertexCount);
        // The stand-in keeps the 30% part (over a quarter): nothing cheaper, so it is level 2's mesh.
        Assert.Same(mesh.ForLevel(2), mesh.ForLevel(LevelOfDetail.StandIn));
        Assert.All(mesh.Lods, l => Assert.Null(l!.Validate()));
    }

    SceneObject Model(Vector3 at)
    {
        var o = new SceneObject("model");
        o.Transform.Position = at;
        var part = new SceneObject("part", o.Transform);
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(0.5f, 2);
            r.Material = Material.Opaque(Color.White);
        });
        o.AddComponent<LodGroup>(g =>
        {
            g.Radius = 1f;
            g.CullDistance = 100f;
        });
        return o;
    }

    // A 60° camera at the origin looking along +Z: a radius-1 group spans 1 / (d tan 30°) of the view.
    static LodView From(Vector3 eye, int stamp = 0, bool lowDetail = false, bool orthographic = false) =>
        new(eye, 60f, orthographic, orthographicSize: 30f, lowDetail: lowDetail, stamp: stamp);

    [Theory]
    [InlineData(5f, 0)]
    [InlineData(15f, 1)]  // 0.115: between the first two thresholds
    [InlineData(40f, 2)]  // 0.043
    [InlineData(80f, 3)]  // 0.022: the stand-in
    [InlineData(100.9f, 3)] // its sphere still reaches inside the cull distance
    [InlineData(101.1f, -1)]
    public void Group_SwitchesTheWholeModelByItsSizeOnThePictureAndCullsItFarAway(float distance, int level)
    {
        RenderSettings.LodScreenSizes = Thresholds;
        SceneObject model = null!;
        host.Build(() => model = Model(new Vector3(0, 0, distance)));
        var part = model.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(model.GetComponent<LodGroup>(), part.LodGroup);
        Assert.Equal(level, LevelOfDetail.LevelOf(part, From(Vector3.Zero)));
        var expected = level < 0 ? null : part.Mesh!.ForLevel(level);
        Assert.Same(expected, LevelOfDetail.MeshFor(part, From(Vector3.Zero)));
    }

    [Fact]
    public void Group_WorksItsLevelOutOncePerViewAndAgainForTheNext()
    {
        RenderSettings.LodScreenSizes = Thresholds;
        SceneObject model = null!;
        host.Build(() => model = Model(new Vector3(0, 0, 5)));
        var group = model.GetComponent<LodGroup>()!;
        Assert.Equal(0, group.LevelFor(From(Vector3.Zero, stamp: 7)));
        // Moved away within the same view (another part asking): the level holds, parts never disagree.
        model.Transform.Position = new Vector3(0, 0, 80);
        Assert.Equal(0, group.LevelFor(From(Vector3.Zero, stamp: 7)));
        Assert.Equal(3, group.LevelFor(From(Vector3.Zero, stamp: 8)));
    }

    [Fact]
    public void LowDetailViews_LeaveCharactersToTheirMarkersAndDrawTheRestAtItsFarLevel()
    {
        RenderSettings.LodScreenSizes = Thresholds;
        SceneObject near = null!, loose = null!, far = null!;
        host.Build(() =>
        {
            near = Model(new Vector3(0, 0, 5));
            far = Model(new Vector3(0, 0, 300));
            loose = new SceneObject("rock");
            loose.Transform.Position = new Vector3(0, 0, 3);
            loose.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(1f, 1); r.Material = Material.Opaque(Color.White); });
        });
        var map = From(new Vector3(0, 80, 0), lowDetail: true, orthographic: true);
        // Near or far, a character is not drawn on the map: its marker's dot is.
        Assert.Equal(-1, LevelOfDetail.LevelOf(near.GetComponentInChildren<MeshRenderer>()!, map));
        Assert.Equal(-1, LevelOfDetail.LevelOf(far.GetComponentInChildren<MeshRenderer>()!, map));
        Assert.Null(LevelOfDetail.MeshFor(near.GetComponentInChildren<MeshRenderer>()!, map));
        // The same character 5 m from the main view is drawn whole.
        Assert.Equal(0, LevelOfDetail.LevelOf(near.GetComponentInChildren<MeshRenderer>()!, From(Vector3.Zero, stamp: 2)));
        // Scenery keeps its far level from above: a stand-in tree seen from straight up is a splinter.
        Assert.Equal(LevelOfDetail.LowDetailLevel, LevelOfDetail.LevelOf(loose.GetComponent<MeshRenderer>()!, map));
        // Without a group a renderer goes by its own bounds: 3 m away it is full detail for the main view.
        Assert.Equal(0, LevelOfDetail.LevelOf(loose.GetComponent<MeshRenderer>()!, From(Vector3.Zero)));
    }

    [Fact]
    public void RendererAddedUnderAGroupLater_JoinsIt()
    {
        SceneObject model = null!;
        MeshRenderer held = null!;
        host.Build(() => model = Model(Vector3.Zero));
        host.Build(() =>
        {
            var item = new SceneObject("held item", model.Transform.Find("part")!);
            held = item.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(0.2f); r.Material = Material.Opaque(Color.Red); });
        });
        Assert.Same(model.GetComponent<LodGroup>(), held.LodGroup);
    }

    // ---- scenery merged into chunks ----

    sealed class Breakable : Behaviour;

    static SceneObject Tree(Transform parent, Vector3 at, Material material, bool isStatic = true)
    {
        var o = new SceneObject("tree", parent) { IsStatic = isStatic };
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cone(1f, 4f, 10);
            r.Material = material;
            r.CastShadow = true;
        });
        o.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        return o;
    }

    [Fact]
    public void Merge_PutsStaticSceneryIntoOneMeshPerAreaAndMaterial_AndLeavesWhatCanChangeAlone()
    {
        var leaves = Material.Opaque(Color.Green, "leaves");
        var bark = Material.Opaque(Color.Brown, "bark");
        SceneObject root = null!, crate = null!, walker = null!, glass = null!, lone = null!;
        var trees = new List<SceneObject>();
        IReadOnlyList<MeshRenderer> chunks = null!;
        host.Build(() =>
        {
            root = new SceneObject("Scenery") { IsStatic = true };
            // Two areas 38 m apart, three trees each, plus one of another material in the first.
            foreach (var x in new[] { 2f, 5f, 8f, 40f, 43f, 46f })
                trees.Add(Tree(root.Transform, new Vector3(x, 0, 3), leaves));
            lone = Tree(root.Transform, new Vector3(4, 0, 8), bark);
            crate = Tree(root.Transform, new Vector3(6, 0, 6), leaves);
            crate.AddComponent<Breakable>();
            walker = Tree(root.Transform, new Vector3(7, 0, 7), leaves, isStatic: false);
            glass = Tree(root.Transform, new Vector3(3, 0, 7), Material.Glass(Color.White));
            chunks = SceneryChunks.Merge(root, 32f);
        });

        Assert.Equal(2, chunks.Count);
        Assert.All(trees, t => Assert.False(t.GetComponent<MeshRenderer>()!.Enabled));
        // Merged trees keep their colliders and their shadows.
        Assert.All(trees, t => Assert.True(t.GetComponent<SphereCollider>()!.Enabled));
        Assert.All(trees, t => Assert.NotNull(t.GetComponent<BlobShadow>()));
        // Alone in its material and area, the bark tree gains nothing from merging.
        foreach (var kept in new[] { crate, walker, glass, lone })
            Assert.True(kept.GetComponent<MeshRenderer>()!.Enabled, kept.Name);

        var first = chunks.Single(c => c.WorldBounds.Center.X < 32f);
        Assert.Equal(3 * trees[0].GetComponent<MeshRenderer>()!.Mesh!.VertexCount, first.Mesh!.VertexCount);
        // Its box holds every tree merged into it, where the tree stands.
        foreach (var t in trees.Take(3))
        {
            var b = t.GetComponent<MeshRenderer>()!.WorldBounds;
            Assert.True(first.WorldBounds.Contains(b.Min) && first.WorldBounds.Contains(b.Max), $"{b} outside {first.WorldBounds}");
        }
        Assert.True(chunks.All(c => c.WorldBounds.Intersects(first.WorldBounds) == (c == first)));
    }

    [Fact]
    public void MergedChunk_IsAsDetailedAsItsNearestPartNeeds()
    {
        MeshRenderer chunk = null!;
        host.Build(() =>
        {
            var root = new SceneObject("Scenery") { IsStatic = true };
            var leaves = Material.Opaque(Color.Green);
            // A row of trees 60 m long, all in one chunk.
            for (int i = 0; i < 4; i++)
                Tree(root.Transform, new Vector3(2 + i * 20, 0, 4), leaves);
            chunk = SceneryChunks.Merge(root, 64f).Single();
        });
        // 47 m from the first tree, 57 m from the chunk's centre: a tree (radius 2.45) at 47 m spans 0.09 of
        // the view, full detail; at 57 m it would span 0.075, the next level.
        Assert.Equal(0, LevelOfDetail.LevelOf(chunk, From(new Vector3(2, 2, -44))));
        Assert.Equal(LevelOfDetail.StandIn, LevelOfDetail.LevelOf(chunk, From(new Vector3(2, 2, -400))));
        Assert.True(chunk.Mesh!.ForLevel(LevelOfDetail.StandIn)!.VertexCount < chunk.Mesh.VertexCount);
    }
}
