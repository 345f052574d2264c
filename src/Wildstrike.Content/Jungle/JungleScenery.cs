/*
 * Places the jungle's fixed scenery and builds its meshes and colliders. Build asks Trees for a
 * repeatable list, where IsWooded rejects spots too close to water, clearings, trails or anything
 * the level table places, then sorts the trees into map squares and bakes a near and a far mesh
 * for each. Boulders, den, lookout rocks, hive and tents follow, each with its own mesh under the
 * same root. What is drawn and what is solid are made separately here, so a change to a shape's
 * size or place usually needs the matching change to its collider. Random values come from Hash,
 * with a different salt for each use.
 */
using Wildstrike.Content.Levels;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using static Wildstrike.Content.Jungle.JungleRegions;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// The jungle's fixed scenery: trees everywhere but in the clearings and the water, a dense dark forest, sparse
/// acacias on the savanna, boulders, the den's rocks and cave, the four lookout rocks, the hive mound and the
/// old camp's tents. Trees are baked into one mesh per square of the map (a plainer one far away) and only
/// their trunks are solid, so the whole forest costs a few draws.
/// </summary>
public static class JungleScenery
{
    /// <summary>Side of one baked square of scenery.</summary>
    public const float ChunkSize = 40f;

    /// <summary>Beyond this distance a square shows half its trees, plainer.</summary>
    public const float FarDistance = 45f;

    /// <summary>Beyond this distance a square is not drawn (the fog has hidden it).</summary>
    public const float CullDistance = 150f;

    /// <summary>
    /// At is the foot of the trunk in world space, Yaw is in degrees, and Kind is an index into the
    /// array TreeMeshes returns.
    /// </summary>
    public readonly record struct Tree(Vector3 At, float Yaw, float Scale, int Kind);

    /// <summary>
    /// These values are positions in the array returned by TreeMeshes, so the two must keep the
    /// same order or trees get another kind's mesh.
    /// </summary>
    const int Palm = 0, Broad = 1, DarkTree = 2, Acacia = 3;

    /// <summary>Every tree of the map, placed on a jittered grid so the jungle is the same every run.</summary>
    public static List<Tree> Trees()
    {
        var trees = new List<Tree>();
        const float spacing = 9f;
        // 312 / 9 is 34.67, cut to 34, and the loops include n, so each pass tries 35 * 35 = 1225
        // spots.
        int n = (int)(2 * 156 / spacing);
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                // The shift is at most 0.5 * 9 * 0.8 = 3.6 units either way, less than half a
                // cell, so neighbours keep their order and cannot land on each other. A spot
                // pushed past -156 is dropped by IsWooded.
                float x = -156 + i * spacing + (Hash(i, j, 1) - 0.5f) * spacing * 0.8f;
                float z = -156 + j * spacing + (Hash(i, j, 2) - 0.5f) * spacing * 0.8f;
                TryTree(trees, x, z, Hash(i, j, 3), dense: false);
            }
        }
        // The dark forest is twice as thick.
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                // This grid sits half a cell off the first one, so its trees fall between those
                // already placed. The weight test below passes within 49.5 units of the forest's
                // middle, halfway between the radius of 45 and the end of the fade at 54.
                float x = -156 + (i + 0.5f) * spacing + (Hash(i, j, 4) - 0.5f) * spacing * 0.6f;
                float z = -156 + (j + 0.5f) * spacing + (Hash(i, j, 5) - 0.5f) * spacing * 0.6f;
                if (Weight(DarkForest, x, z, 1.2f) > 0.5f)
                    TryTree(trees, x, z, Hash(i, j, 6), dense: true);
            }
        }
        return trees;
    }

    /// <summary>
    /// The single random number pick decides whether a savanna tree survives, which kind it is, how
    /// big it is and which way it faces, so these traits are linked. Changing one threshold also
    /// shifts the sizes seen for that kind.
    /// </summary>
    static void TryTree(List<Tree> trees, float x, float z, float pick, bool dense)
    {
        if (!IsWooded(x, z))
            return;
        // A weight above 0.4 reaches about 52.7 units from the savanna's middle, a little past its
        // radius of 45.
        float savanna = Weight(Savanna, x, z, 1.3f);
        // The savanna keeps only a tree in ten, all acacias.
        if (savanna > 0.4f && pick > 0.1f)
            return;
        // The wider fade of 1.4 puts the 0.5 limit at 54 units, outside the 49.5 of the dense
        // pass, so each dense tree becomes a DarkTree and a thinner belt of them surrounds the
        // thick part.
        float forest = Weight(DarkForest, x, z, 1.4f);
        int kind = savanna > 0.4f ? Acacia : forest > 0.5f ? DarkTree : pick < 0.3f ? Palm : Broad;
        // Sparse trees range from 0.85 to 1.35 and dense ones from 1.05 to 1.55. As palms need a
        // pick below 0.3, they stay under 1.0, while sparse broad trees start there.
        float scale = (dense ? 1.05f : 0.85f) + pick * 0.5f;
        // The foot is sunk 0.1 so no gap shows on a slope. Seven turns spread the small picks over
        // many directions: acacias, with picks up to 0.1, still cover 252 degrees.
        trees.Add(new Tree(new Vector3(x, Height(x, z) - 0.1f, z), pick * 360f * 7f, scale, kind));
    }

    static float Height(float x, float z) => JungleTerrain.Height(x, z);

    /// <summary>Whether a tree may grow at (x, z): not in water, on the cliff, in a clearing, or on a rock.</summary>
    public static bool IsWooded(float x, float z)
    {
        if (MathF.Abs(x) > 156 || MathF.Abs(z) > 156)
            return false;
        // Keeps 11 units from the river's middle line, which leaves a bank of 5 beside the open
        // water.
        if (RiverDistance(x, z) < RiverHalfWidth + 5f)
            return false;
        var p = new Vector2(x, z);
        if (Vector2.Distance(p, Waterfall.Centre) < Waterfall.Radius + 4f)
            return false;
        // Only a ring from 31 to 45 units out is barred, which is the cliff's edge; trees may
        // still grow on the plateau's top.
        float dp = Vector2.Distance(p, PlateauCentre);
        if (MathF.Abs(dp - PlateauRadius) < 7f)
            return false;
        // The savanna is missing here because TryTree thins it instead, and the dark forest bars
        // only its inner 18 units. Boulders use this test too, so they may lie on the savanna.
        if (Vector2.Distance(p, Den.Centre) < Den.Radius + 3f
            || Vector2.Distance(p, Camp.Centre) < Camp.Radius + 2f
            || Vector2.Distance(p, NewCamp.Centre) < NewCamp.Radius + 2f
            || Vector2.Distance(p, Hive.Centre) < Hive.Radius + 2f
            || Vector2.Distance(p, Valley.Centre) < Valley.Radius
            || Vector2.Distance(p, DarkForest.Centre) < 18f)
            return false;
        foreach (var rock in LookoutRocks)
        {
            if (Vector2.Distance(p, rock) < 10f)
                return false;
        }
        foreach (var trail in Trails)
        {
            // Makes each trail 9 units wide, measured from its middle line.
            if (SegmentDistance(p, trail.A, trail.B) < 4.5f)
                return false;
        }
        foreach (var spot in LevelSpots.Value)
        {
            // Both sides are squared, which avoids a square root for each of the many level spots.
            if (Vector2.DistanceSquared(p, spot) < 5f * 5f)
                return false;
        }
        return true;
    }

    /// <summary>Where the levels put the player, enemies, props and checkpoints: nothing grows on them.</summary>
    static readonly Lazy<Vector2[]> LevelSpots = new(() =>
    {
        // Collected once, on the first IsWooded call, and reused for each later test. Any edit to
        // the level table can therefore add or remove trees and boulders.
        var spots = new List<Vector2>();
        foreach (var level in JungleLevelTable.Levels)
        {
            spots.Add(level.StartAt.At);
            foreach (var h in level.Holds)
            {
                // Handles the same holdings as JungleQuests.Fill. There is no default case, so a
                // new kind of holding gets no cleared ground until it is added here.
                switch (h)
                {
                    case JungleLevel.Pack p:
                        // Uses the same Scatter arguments as JungleQuests.Fill, so the cleared
                        // spots match where the enemies are put. The two calls must change
                        // together.
                        for (int k = 0; k < p.Count; k++)
                            spots.Add(LevelFilling.Scatter(p.At, p.Spread, k, p.Count));
                        break;
                    case JungleLevel.PropGroup p:
                        for (int k = 0; k < p.Count; k++)
                            spots.Add(LevelFilling.Scatter(p.At, p.Spread, k, p.Count));
                        break;
                    case JungleLevel.Goals g:
                        spots.AddRange(g.Points);
                        break;
                    case JungleLevel.Mate m:
                        spots.Add(m.At);
                        break;
                    case JungleLevel.Huts u:
                        spots.AddRange(JungleQuests.HutPlaces(u));
                        break;
                    case JungleLevel.Jeeps j:
                        spots.AddRange(j.Route);
                        break;
                    case JungleLevel.Waves w:
                        spots.AddRange(w.Points);
                        break;
                }
            }
        }
        return [.. spots];
    });

    /// <summary>Trodden trails between the regions, kept free of trees.</summary>
    public static readonly (Vector2 A, Vector2 B)[] Trails =
    [
        (Den.Centre, Valley.Centre), (Valley.Centre, new(4, 16)), (new(4, 16), Lookout.Centre), (Lookout.Centre, Hive.Centre),
        (Den.Centre, Camp.Centre), (Camp.Centre, new(72, -2)), (new(72, -2), NewCamp.Centre), (NewCamp.Centre, Savanna.Centre),
        (Valley.Centre, DarkForest.Centre), (Valley.Centre, new(-66, 44)), (new(-66, 44), Waterfall.Centre), (Lookout.Centre, Savanna.Centre),
    ];

    /// <summary>
    /// Projects p onto the line and clamps to the ends. For a = (0, 0) and b = (10, 0), the point
    /// (3, 4) gives t = 0.3 and distance 4, while (-3, 4) clamps to t = 0 and gives 5. The ends
    /// must differ, or the division is 0 / 0 and the result is NaN.
    /// </summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A stable pseudo-random 0..1 for a grid cell.</summary>
    static float Hash(int i, int j, int salt)
    {
        // The products may pass the int range, for i from 30 up in the first one, and rely on
        // wrapping round; in a checked context they would throw.
        uint h = (uint)(i * 73856093) ^ (uint)(j * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        // Keeps 24 bits, which a float holds exactly, and divides by 2^24, so the result can be 0
        // but never reaches 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Each call creates a new "Scenery" root with everything under it, so it is meant to run once
    /// per scene.
    /// </summary>
    public static void Build()
    {
        var root = new SceneObject("Scenery") { IsStatic = true };
        var trees = Trees();
        var near = TreeMeshes(detail: 1);
        var far = TreeMeshes(detail: 0);
        var material = Material.Opaque(Color.White, "trees");
        // The squares cover -160 to 160, slightly more than the 156 where trees end: 320 / 40
        // gives 8 a side, 64 in all. Rounding up keeps the edge covered if the size does not
        // divide evenly.
        int chunks = (int)MathF.Ceiling(2 * 160 / ChunkSize);
        var byChunk = new List<Tree>[chunks * chunks];
        foreach (var t in trees)
        {
            // A tree at x = 156 gives 316 / 40 = 7.9, so column 7. The clamp keeps the index
            // inside the array for a position on or past the border.
            int cx = Math.Clamp((int)((t.At.X + 160) / ChunkSize), 0, chunks - 1);
            int cz = Math.Clamp((int)((t.At.Z + 160) / ChunkSize), 0, chunks - 1);
            (byChunk[cz * chunks + cx] ??= []).Add(t);
        }
        var trunks = new SceneObject("Trunks", root.Transform) { IsStatic = true };
        for (int c = 0; c < byChunk.Length; c++)
        {
            // Squares without a tree were never given a list, so they get no object and no mesh.
            if (byChunk[c] is not { } list)
                continue;
            // Turns the index back into the square's middle: c = 9 is column 1, row 1, at (-100,
            // -100). Bake subtracts this point and the object stands on it, so the two cancel out
            // and each tree lands on its own spot.
            var centre = new Vector3(-160 + (c % chunks + 0.5f) * ChunkSize, 0, -160 + (c / chunks + 0.5f) * ChunkSize);
            var o = new SceneObject($"Trees {c % chunks},{c / chunks}", root.Transform) { IsStatic = true };
            o.Transform.Position = centre;
            // Both meshes share the same centre, so swapping them does not move any tree. The far
            // list keeps even positions, so five trees become three and a lone tree stays.
            var nearMesh = Bake(list, near, centre, $"trees {c}");
            // Far away, every other tree is enough: the fog thins the rest.
            var farMesh = Bake([.. list.Where((_, k) => k % 2 == 0)], far, centre, $"far trees {c}");
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = nearMesh;
                r.Material = material;
                r.CullDistance = CullDistance;
            });
            o.AddComponent<SceneryLod>(l =>
            {
                l.near = nearMesh;
                l.far = farMesh;
                // Adds half a square because its edge lies 20 units from its middle: with the
                // middle 65 away, the nearest edge is 45 away.
                l.farDistance = FarDistance + ChunkSize * 0.5f;
            });
            foreach (var t in list)
            {
                // These trees are already in the baked meshes, so they are still drawn; they just
                // get no collider.
                if (MathF.Abs(t.At.X) > JungleTerrain.WalkLimit || MathF.Abs(t.At.Z) > JungleTerrain.WalkLimit)
                    continue;
                var trunk = new SceneObject("tree", trunks.Transform) { IsStatic = true };
                trunk.Transform.Position = t.At;
                trunk.AddComponent<CapsuleCollider>(k =>
                {
                    // Palms have the thinner trunk. The centre is half the height, so the capsule
                    // starts at the foot: at scale 1.2 a broad tree gets radius 0.6, height 4.8
                    // and centre 2.4.
                    k.Radius = (t.Kind == Palm ? 0.3f : 0.5f) * t.Scale;
                    k.Height = 4f * t.Scale;
                    k.Center = new Vector3(0, 2f * t.Scale, 0);
                });
            }
        }
        Boulders(root);
        DenRocks(root);
        LookoutPillars(root);
        HiveMound(root);
        OldCamp(root);
    }

    /// <summary>
    /// The order matters: scale and turn happen round the tree's own foot, and only then is it
    /// moved. Moving first would scale and swing its offset from the centre as well.
    /// </summary>
    static Mesh Bake(List<Tree> list, Mesh[] kinds, Vector3 centre, string name) =>
        MeshFactory.Combine(list.Select(t => new MeshFactory.Part(kinds[t.Kind],
            Matrix4x4.CreateScale(t.Scale) * Matrix4x4.CreateRotationY(t.Yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(t.At - centre))), name);

    /// <summary>The four kinds of tree; detail 0 is the plainer far version.</summary>
    static Mesh[] TreeMeshes(int detail)
    {
        // The far version has fewer sides and, except for the acacia, loses its upper crown piece.
        int seg = detail == 0 ? 5 : 7;
        // Each trunk is raised by half its height, here 2.1 of 4.2, so that the foot is at y = 0,
        // which Bake and the trunk colliders count on.
        var palm = MeshFactory.Combine(
        [
            new(MeshFactory.Frustum(0.28f, 0.18f, 4.2f, seg), Matrix4x4.CreateTranslation(0, 2.1f, 0), Color.FromHex("#8A6239")),
            new(MeshFactory.Cone(2.4f, 1.1f, seg), Matrix4x4.CreateTranslation(0, 4.3f, 0), Color.FromHex("#3F9443")),
            .. detail == 0 ? Array.Empty<MeshFactory.Part>() : [new(MeshFactory.Cone(1.6f, 1.2f, seg), Matrix4x4.CreateTranslation(0, 4.9f, 0), Color.FromHex("#4FAB4C"))],
        ], "Palm");
        var broad = MeshFactory.Combine(
        [
            new(MeshFactory.Cylinder(0.4f, 3f, seg), Matrix4x4.CreateTranslation(0, 1.5f, 0), Color.FromHex("#6E4A2C")),
            new(MeshFactory.Sphere(2.2f, detail), Matrix4x4.CreateScale(1f, 0.75f, 1f) * Matrix4x4.CreateTranslation(0, 4f, 0), Color.FromHex("#2F7F3A")),
            .. detail == 0 ? Array.Empty<MeshFactory.Part>() : [new(MeshFactory.Sphere(1.5f, 1), Matrix4x4.CreateTranslation(1.2f, 4.8f, 0.4f), Color.FromHex("#3C9444"))],
        ], "Jungle Tree");
        // The lower crown reaches from 1.95 to 6.45 and the upper one from 4.8 to 8, so they
        // overlap and no trunk shows between them.
        var dark = MeshFactory.Combine(
        [
            new(MeshFactory.Cylinder(0.5f, 4.5f, seg), Matrix4x4.CreateTranslation(0, 2.25f, 0), Color.FromHex("#4A3320")),
            new(MeshFactory.Cone(2.8f, 4.5f, seg), Matrix4x4.CreateTranslation(0, 4.2f, 0), Color.FromHex("#1E4A26")),
            .. detail == 0 ? Array.Empty<MeshFactory.Part>() : [new(MeshFactory.Cone(2.1f, 3.2f, seg), Matrix4x4.CreateTranslation(0, 6.4f, 0), Color.FromHex("#24562C"))],
        ], "Dark Tree");
        var acacia = MeshFactory.Combine(
        [
            new(MeshFactory.Frustum(0.3f, 0.2f, 3.6f, seg), Matrix4x4.CreateTranslation(0, 1.8f, 0), Color.FromHex("#7A5634")),
            new(MeshFactory.Cylinder(2.8f, 0.7f, seg + 2), Matrix4x4.CreateTranslation(0, 3.9f, 0), Color.FromHex("#6E9A3C")),
        ], "Acacia");
        // Must follow the order of the Palm, Broad, DarkTree and Acacia constants.
        return [palm, broad, dark, acacia];
    }

    static readonly Material Stone = Material.Opaque(Color.White, "rock");

    /// <summary>Scattered boulders, baked into one mesh, each with a round collider.</summary>
    static void Boulders(SceneObject root)
    {
        var rock = MeshFactory.Sphere(1f, 0);
        var parts = new List<MeshFactory.Part>();
        var solids = new SceneObject("Boulders", root.Transform) { IsStatic = true };
        // Seventy tries, not seventy boulders: a spot that fails IsWooded is skipped and not tried
        // again elsewhere.
        for (int i = 0; i < 70; i++)
        {
            float x = -140 + Hash(i, 0, 11) * 280, z = -140 + Hash(i, 0, 12) * 280;
            if (!IsWooded(x, z))
                continue;
            float s = 0.7f + Hash(i, 0, 13) * 1.3f;
            // The flattened rock is 0.8 * s from middle to top, so lifting it by 0.2 * s buries
            // the lower 0.6 * s and leaves 1.0 * s showing.
            var at = new Vector3(x, Height(x, z) + 0.2f * s, z);
            parts.Add(new(rock, Matrix4x4.CreateScale(s * 1.3f, s * 0.8f, s) * Matrix4x4.CreateRotationY(i * 0.9f) * Matrix4x4.CreateTranslation(at), Color.FromHex("#8F8A80")));
            AddSolid(solids, "Rock", at, s * 0.85f);
        }
        // The parts already hold world positions, so this object stays at the origin. Moving it
        // would part the mesh from the colliders.
        var o = new SceneObject("Boulder Mesh", root.Transform) { IsStatic = true };
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Combine(parts, "Boulders");
            r.Material = Stone;
            r.CullDistance = -1f;
        });
    }

    /// <summary>The den: big rocks round its rim (open to the north) and the cave at its back.</summary>
    static void DenRocks(SceneObject root)
    {
        var den = new SceneObject("Den", root.Transform) { IsStatic = true };
        var rock = MeshFactory.Sphere(1f, 1);
        var parts = new List<MeshFactory.Part>();
        for (int i = 0; i < 16; i++)
        {
            // Sixteen steps of 22.5 degrees, offset by about 5.7. The sine passes 0.72 between
            // roughly 46 and 134 degrees, which skips steps 2 to 5 and leaves twelve rocks round a
            // northern opening.
            float a = i * MathF.Tau / 16 + 0.1f;
            // The gap faces north (+z).
            if (MathF.Sin(a) > 0.72f)
                continue;
            // Puts the rocks 24 to 26 units out, just beyond the clearing's radius of 22. In the
            // next line Centre.Y is the north axis, which is z in world space.
            float r = Den.Radius + 2f + Hash(i, 1, 21) * 2f;
            float x = Den.Centre.X + MathF.Cos(a) * r, z = Den.Centre.Y + MathF.Sin(a) * r;
            float s = 2f + Hash(i, 1, 22) * 1.4f;
            var at = new Vector3(x, Height(x, z) + 0.4f * s, z);
            parts.Add(new(rock, Matrix4x4.CreateScale(s * 1.2f, s, s) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(at), Color.FromHex("#8B7E6C")));
            AddSolid(den, "Rock", at, s * 0.9f);
        }
        // The cave: a dome of rock with a dark mouth facing the hollow.
        var cave = new Vector3(Den.Centre.X, Height(Den.Centre.X, Den.Centre.Y - 15) - 0.5f, Den.Centre.Y - 15);
        parts.Add(new(MeshFactory.Sphere(6f, 1), Matrix4x4.CreateScale(1.2f, 0.75f, 0.9f) * Matrix4x4.CreateTranslation(cave), Color.FromHex("#7D705F")));
        // The mouth reaches 4.6 + 1.2 = 5.8 units north of the cave's middle, past the dome's 5.4,
        // so the dark shape shows through the rock.
        parts.Add(new(MeshFactory.Sphere(2.4f, 1), Matrix4x4.CreateScale(1.2f, 1f, 0.5f) * Matrix4x4.CreateTranslation(cave + new Vector3(0, 1.2f, 4.6f)), Color.FromHex("#221A14")));
        // One solid sphere fills the cave, so the mouth is only for show. Its front ends 9.8 units
        // south of the den's middle, clear of the level 9 checkpoint at 6.
        AddSolid(den, "Cave", cave + new Vector3(0, 1, 0), 5.2f);
        var o = new SceneObject("Den Rocks", den.Transform) { IsStatic = true };
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Combine(parts, "Den Rocks");
            r.Material = Stone;
            r.CastShadow = true;
        });
    }

    /// <summary>Height of a lookout rock's flat top above the ground.</summary>
    public const float PillarHeight = 9f;

    /// <summary>The four lookout rocks: stacked pillars the checkpoints of the lookout level sit beside.</summary>
    static void LookoutPillars(SceneObject root)
    {
        var rocks = new SceneObject("Lookout Rocks", root.Transform) { IsStatic = true };
        for (int i = 0; i < LookoutRocks.Length; i++)
        {
            var p = LookoutRocks[i];
            var at = new Vector3(p.X, Height(p.X, p.Y) - 0.3f, p.Y);
            // The lower piece fills 0 to 5.4 and the upper one 5.4 to 9, so the stack ends at
            // PillarHeight. Changing their shares of 0.6 and 0.4 also means changing the offsets,
            // 0.3 and 0.8, which are the pieces' middles.
            var mesh = MeshFactory.Combine(
            [
                new(MeshFactory.Frustum(3.2f, 2.4f, PillarHeight * 0.6f, 7), Matrix4x4.CreateTranslation(0, PillarHeight * 0.3f, 0), Color.FromHex("#9A8C78")),
                new(MeshFactory.Frustum(2.4f, 1.9f, PillarHeight * 0.4f, 7), Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0.3f, PillarHeight * 0.8f, 0.2f), Color.FromHex("#A89A84")),
                new(MeshFactory.Sphere(1.6f, 0), Matrix4x4.CreateScale(1.4f, 0.7f, 1.1f) * Matrix4x4.CreateTranslation(2.8f, 0.6f, 1.4f), Color.FromHex("#8A7E6C")),
            ], "Lookout Rock");
            var o = new SceneObject($"Lookout Rock {i + 1}", rocks.Transform) { IsStatic = true };
            o.Transform.Position = at;
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = Stone;
                r.CastShadow = true;
                r.CullDistance = -1f;
            });
            o.AddComponent<CapsuleCollider>(c =>
            {
                // The level table puts each checkpoint 5 units from the rock's middle, 2 clear of
                // this radius. A wider collider would close in on those points.
                c.Radius = 3f;
                c.Height = PillarHeight + 2f;
                c.Center = new Vector3(0, PillarHeight * 0.5f, 0);
            });
        }
    }

    /// <summary>The hive: a tall mound of ochre clay with dark holes the insects swarm out of.</summary>
    static void HiveMound(SceneObject root)
    {
        // Sinks the base 0.4 into the ground so its rim does not hover where the terrain is
        // uneven.
        var at = JungleTerrain.OnGround(Hive.Centre, -0.4f);
        var clay = Color.FromHex("#B0874A");
        // The three main pieces overlap by about 0.05, as the first ends at 5 and the second
        // starts at 4.95, which keeps the seams closed.
        var parts = new List<MeshFactory.Part>
        {
            new(MeshFactory.Frustum(6.5f, 4.2f, 5f, 9), Matrix4x4.CreateTranslation(0, 2.5f, 0), clay),
            new(MeshFactory.Frustum(4.2f, 2.2f, 4.5f, 9), Matrix4x4.CreateTranslation(0, 7.2f, 0), Color.FromHex("#A47C42")),
            new(MeshFactory.Cone(2.2f, 3f, 9), Matrix4x4.CreateTranslation(0, 10.9f, 0), Color.FromHex("#98723C")),
            new(MeshFactory.Frustum(2.2f, 1.2f, 3.5f, 7), Matrix4x4.CreateTranslation(4.6f, 1.7f, 2f), clay),
            new(MeshFactory.Frustum(1.8f, 0.9f, 2.8f, 7), Matrix4x4.CreateTranslation(-4.2f, 1.4f, -2.6f), clay),
        };
        // Holes i and i + 3 share a height and face opposite ways. The heights are 1.8, 4.2 and
        // 6.6, and the radius shrinks from 6.3 to 3.9 as the mound narrows.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            float y = 1.8f + (i % 3) * 2.4f;
            float r = 6.3f - (i % 3) * 1.2f;
            // The turn points the flattened z axis outward, so each hole lies flat against the
            // wall. These are decoration only; the insects' starting points are HiveHoles in the
            // level table.
            parts.Add(new(MeshFactory.Sphere(0.7f, 0), Matrix4x4.CreateScale(1f, 0.8f, 0.4f) * Matrix4x4.CreateRotationY(-a + MathF.PI / 2) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, y, MathF.Sin(a) * r), Color.FromHex("#2A1C10")));
        }
        var o = new SceneObject("Hive Mound", root.Transform) { IsStatic = true };
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Combine(parts, "Hive Mound");
            r.Material = Stone;
            r.CastShadow = true;
            r.CullDistance = -1f;
        });
        o.AddComponent<CapsuleCollider>(c =>
        {
            // The spawn points in HiveHoles lie 10 units or more from the middle, outside this
            // radius, so insects do not start inside the mound.
            c.Radius = 6f;
            c.Height = 12f;
            c.Center = new Vector3(0, 5f, 0);
        });
    }

    /// <summary>The old camp's tents and fire ring, which stay whatever the level breaks.</summary>
    static void OldCamp(SceneObject root)
    {
        var camp = new SceneObject("Camp Tents", root.Transform) { IsStatic = true };
        var parts = new List<MeshFactory.Part>();
        // The last tent stands in the new camp but shares the mesh and parent of the others.
        Vector2[] tents = [Camp.At(-24, -2), Camp.At(-20, -16), Camp.At(14, -18), NewCamp.At(-12, -10)];
        foreach (var t in tents)
        {
            var at = JungleTerrain.OnGround(t, 0f);
            // A cone with four sides is a pyramid, turned here by 0.785 radians, about 45 degrees.
            parts.Add(new(MeshFactory.Cone(2.6f, 3f, 4), Matrix4x4.CreateRotationY(0.785f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 1.5f, 0)), Color.FromHex("#7E8A52")));
            AddSolid(camp, "Tent", at + new Vector3(0, 1, 0), 2f);
        }
        var fire = JungleTerrain.OnGround(Camp.At(0, 4), 0f);
        // Eight stones, 45 degrees apart, on a ring of radius 1.1. Neither they nor the flame get
        // a collider, so the player can walk through the fire.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            parts.Add(new(MeshFactory.Sphere(0.35f, 0), Matrix4x4.CreateTranslation(fire + new Vector3(MathF.Cos(a) * 1.1f, 0.15f, MathF.Sin(a) * 1.1f)), Color.FromHex("#77716A")));
        }
        parts.Add(new(MeshFactory.Cone(0.6f, 1.1f, 6), Matrix4x4.CreateTranslation(fire + new Vector3(0, 0.55f, 0)), Color.FromHex("#F08A2A")));
        var o = new SceneObject("Camp Mesh", camp.Transform) { IsStatic = true };
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Combine(parts, "Camp Tents");
            r.Material = Material.Opaque(Color.White, "tents");
            r.CastShadow = true;
        });
    }

    /// <summary>
    /// Adds an invisible round collider. The parents passed in stay at the origin, so the position
    /// is in world space, like the mesh parts it belongs to.
    /// </summary>
    static void AddSolid(SceneObject parent, string name, Vector3 at, float radius)
    {
        var o = new SceneObject(name, parent.Transform) { IsStatic = true };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(c => c.Radius = radius);
    }
}
