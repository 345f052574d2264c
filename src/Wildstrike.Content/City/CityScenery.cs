using System.Numerics;
using Wildstrike.Content.Creatures;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using static Wildstrike.Content.City.CityRegions;

namespace Wildstrike.Content.City;

/// <summary>
/// What stands in the city whatever the level: the closed blocks of buildings, the police station, the zoo's
/// fence with its three gates and its four pens, a few trees, and the pigeons and cats that wander about.
/// Every static piece is baked into a handful of meshes (the software renderer pays per draw) with one
/// plain box collider per building, pen or fence run.
/// </summary>
public static class CityScenery
{
    static readonly Color[] Walls =
    [
        Color.FromHex("#D8B48A"), Color.FromHex("#B9C4CF"), Color.FromHex("#D9D2C3"), Color.FromHex("#C98F74"),
        Color.FromHex("#9FB4A2"), Color.FromHex("#E1C97E"), Color.FromHex("#A7A3B8"),
    ];

    static readonly Color Roof = Color.FromHex("#5E6168");
    static readonly Color Glass = Color.FromHex("#5F86A8");
    static readonly Color Fence = Color.FromHex("#6E5A44");
    static readonly Color Leaves = Color.FromHex("#4E9A3E");
    static readonly Color Trunk = Color.FromHex("#7A5A3A");
    static readonly Color StationBlue = Color.FromHex("#3D5A9E");

    /// <summary>A fixed hash in [0, 1): the same city every run.</summary>
    static float Hash(int i, int j, int salt)
    {
        uint h = (uint)(i * 73856093) ^ (uint)(j * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    public static void Build()
    {
        var root = new SceneObject("City Scenery") { IsStatic = true };
        Buildings(root);
        PoliceStation(root);
        ZooFenceAndPens(root);
        Trees(root);
        Wanderers(root);
    }

    /// <summary>Every closed block: four buildings of mixed heights, each a box with a roof slab and a band of windows.</summary>
    static void Buildings(SceneObject root)
    {
        var parts = new List<MeshFactory.Part>();
        var solids = new SceneObject("Buildings", root.Transform) { IsStatic = true };
        int n = 0;
        for (int i = 0; i < Blocks.Length; i++)
        {
            for (int j = 0; j < Blocks.Length; j++)
            {
                float cx = Blocks[i], cz = Blocks[j];
                if (IsOpenBlock(cx, cz))
                    continue;
                for (int k = 0; k < 4; k++)
                {
                    float ox = k % 2 == 0 ? -7f : 7f, oz = k < 2 ? -7f : 7f;
                    float w = 12f, d = 12f;
                    float h = 7f + MathF.Floor(Hash(i, j, k) * 5f) * 3.5f;
                    var at = new Vector3(cx + ox, 0, cz + oz);
                    var wall = Walls[(int)(Hash(i, j, k + 9) * Walls.Length) % Walls.Length];
                    parts.Add(new(MeshFactory.Box(1f), Matrix4x4.CreateScale(w, h, d) * Matrix4x4.CreateTranslation(at + new Vector3(0, h / 2, 0)), wall));
                    parts.Add(new(MeshFactory.Box(1f), Matrix4x4.CreateScale(w + 0.4f, 0.5f, d + 0.4f) * Matrix4x4.CreateTranslation(at + new Vector3(0, h + 0.25f, 0)), Roof));
                    // A band of windows on every side, floors of 3.5 units.
                    for (float y = 2.2f; y < h - 1f; y += 3.5f)
                        parts.Add(new(MeshFactory.Box(1f), Matrix4x4.CreateScale(w + 0.1f, 1.2f, d + 0.1f) * Matrix4x4.CreateTranslation(at + new Vector3(0, y, 0)), Glass));
                    var o = new SceneObject($"Building {++n}", solids.Transform) { IsStatic = true };
                    o.Transform.Position = at + new Vector3(0, h / 2, 0);
                    o.AddComponent<BoxCollider>(c => c.Size = new Vector3(w, h, d));
                }
            }
        }
        Bake(root, "Building Mesh", parts, castShadow: false);
    }

    /// <summary>The police station: a long blue-and-white block in the north-east of its block, its forecourt open to the roadblock.</summary>
    static void PoliceStation(SceneObject root)
    {
        var c = Station.Centre;
        var at = new Vector3(c.X + 5, 0, c.Y + 5);
        var size = new Vector3(18f, 9f, 18f);
        var parts = new List<MeshFactory.Part>
        {
            new(MeshFactory.Box(1f), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at + new Vector3(0, size.Y / 2, 0)), Color.FromHex("#E8E8EC")),
            new(MeshFactory.Box(1f), Matrix4x4.CreateScale(size.X + 0.2f, 1.6f, size.Z + 0.2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 3.2f, 0)), StationBlue),
            new(MeshFactory.Box(1f), Matrix4x4.CreateScale(size.X + 0.2f, 1.6f, size.Z + 0.2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 6.8f, 0)), StationBlue),
            new(MeshFactory.Box(1f), Matrix4x4.CreateScale(size.X + 0.6f, 0.6f, size.Z + 0.6f) * Matrix4x4.CreateTranslation(at + new Vector3(0, size.Y + 0.3f, 0)), Roof),
            // The blue lamp over the door, facing the crossing.
            new(MeshFactory.Box(1f), Matrix4x4.CreateScale(1.2f, 1.2f, 1.2f) * Matrix4x4.CreateTranslation(at + new Vector3(-size.X / 2 - 0.6f, 5f, -size.Z / 2 - 0.6f)), Color.FromHex("#4FA3FF")),
        };
        Bake(root, "Police Station", parts, castShadow: false);
        var o = new SceneObject("Police Station Solid", root.Transform) { IsStatic = true };
        o.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
        o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>The zoo's fence along its north and east sides, open at the three gates, and its four pens of low fencing with a tree and rocks each.</summary>
    static void ZooFenceAndPens(SceneObject root)
    {
        var parts = new List<MeshFactory.Part>();
        var solids = new SceneObject("Zoo", root.Transform) { IsStatic = true };
        float edge = -CityGround.WalkLimit - 1f;

        void Run(Vector3 a, Vector3 b, float height, string name)
        {
            var mid = (a + b) / 2;
            var len = Vector3.Distance(a, b);
            bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
            var size = alongX ? new Vector3(len, height, 0.4f) : new Vector3(0.4f, height, len);
            parts.Add(new(MeshFactory.Box(1f), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(mid + new Vector3(0, height / 2, 0)), Fence));
            var o = new SceneObject(name, solids.Transform) { IsStatic = true };
            o.Transform.Position = mid + new Vector3(0, height / 2, 0);
            o.AddComponent<BoxCollider>(c => c.Size = size);
        }

        // The north fence, broken by the two north gates; the east fence, broken by the east gate.
        float[] northCuts = [.. ZooGates.Where(g => g.Y == ZooFence).Select(g => g.X).Order()];
        float x0 = edge;
        foreach (var g in northCuts)
        {
            Run(new Vector3(x0, 0, ZooFence), new Vector3(g - GateHalf, 0, ZooFence), 2.4f, "Zoo Fence");
            x0 = g + GateHalf;
        }
        Run(new Vector3(x0, 0, ZooFence), new Vector3(ZooFence, 0, ZooFence), 2.4f, "Zoo Fence");
        float[] eastCuts = [.. ZooGates.Where(g => g.X == ZooFence).Select(g => g.Y).Order()];
        float z0 = edge;
        foreach (var g in eastCuts)
        {
            Run(new Vector3(ZooFence, 0, z0), new Vector3(ZooFence, 0, g - GateHalf), 2.4f, "Zoo Fence");
            z0 = g + GateHalf;
        }
        Run(new Vector3(ZooFence, 0, z0), new Vector3(ZooFence, 0, ZooFence), 2.4f, "Zoo Fence");
        // Gate posts with an arch bar, so the gates read as gates.
        foreach (var g in ZooGates)
        {
            bool north = g.Y == ZooFence;
            var across = north ? Vector3.UnitX : Vector3.UnitZ;
            var at = new Vector3(g.X, 0, g.Y);
            foreach (var s in new[] { -1f, 1f })
                parts.Add(new(MeshFactory.Box(1f), Matrix4x4.CreateScale(0.8f, 4.4f, 0.8f) * Matrix4x4.CreateTranslation(at + across * (GateHalf + 0.4f) * s + new Vector3(0, 2.2f, 0)), Color.FromHex("#8C3B2E")));
            var bar = north ? new Vector3(GateHalf * 2 + 1.6f, 0.7f, 0.6f) : new Vector3(0.6f, 0.7f, GateHalf * 2 + 1.6f);
            parts.Add(new(MeshFactory.Box(1f), Matrix4x4.CreateScale(bar) * Matrix4x4.CreateTranslation(at + new Vector3(0, 4.4f, 0)), Color.FromHex("#E0A93B")));
        }
        // The pens: a low fence all round (one solid box, nobody walks in) with a tree and two rocks inside.
        int pen = 0;
        foreach (var cx in Blocks.Where(b => b < -40))
        {
            foreach (var cz in Blocks.Where(b => b < -40))
            {
                pen++;
                var at = new Vector3(cx, 0, cz);
                foreach (var (dx, dz, alongX) in new[] { (0f, -10f, true), (0f, 10f, true), (-10f, 0f, false), (10f, 0f, false) })
                {
                    var size = alongX ? new Vector3(20f, 1.3f, 0.3f) : new Vector3(0.3f, 1.3f, 20f);
                    parts.Add(new(MeshFactory.Box(1f), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at + new Vector3(dx, 0.65f, dz)), Fence));
                }
                var o = new SceneObject($"Zoo Pen {pen}", solids.Transform) { IsStatic = true };
                o.Transform.Position = at + new Vector3(0, 1f, 0);
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(20.4f, 2f, 20.4f));
                Tree(parts, at + new Vector3(3, 0, 2), 1.2f);
                parts.Add(new(MeshFactory.Sphere(1f, 0), Matrix4x4.CreateScale(2.2f, 1.2f, 1.8f) * Matrix4x4.CreateTranslation(at + new Vector3(-4, 0.4f, -3)), Color.FromHex("#8F8A80")));
                parts.Add(new(MeshFactory.Sphere(1f, 0), Matrix4x4.CreateScale(1.4f, 0.9f, 1.2f) * Matrix4x4.CreateTranslation(at + new Vector3(-1, 0.3f, -5)), Color.FromHex("#8F8A80")));
                // A pool in every other pen.
                if (pen % 2 == 0)
                    parts.Add(new(MeshFactory.Disc(3f, 10), Matrix4x4.CreateTranslation(at + new Vector3(4, 0.06f, -4)), Color.FromHex("#4C95C8")));
            }
        }
        Bake(root, "Zoo Mesh", parts, castShadow: false);
    }

    /// <summary>Street trees on the pavements at the corners of the closed blocks; each has a trunk collider.</summary>
    static void Trees(SceneObject root)
    {
        var parts = new List<MeshFactory.Part>();
        var solids = new SceneObject("Street Trees", root.Transform) { IsStatic = true };
        int n = 0;
        foreach (var cx in Blocks)
        {
            foreach (var cz in Blocks)
            {
                if (IsOpenBlock(cx, cz) && !(cx == Houses.Centre.X && cz == Houses.Centre.Y))
                    continue;
                foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, 1f) })
                {
                    var at = new Vector3(cx + sx * (BlockHalf + 0.6f), 0, cz + sz * (BlockHalf + 0.6f));
                    Tree(parts, at, 1f);
                    var o = new SceneObject($"Street Tree {++n}", solids.Transform) { IsStatic = true };
                    o.Transform.Position = at + new Vector3(0, 1.5f, 0);
                    o.AddComponent<CapsuleCollider>(c =>
                    {
                        c.Radius = 0.35f;
                        c.Height = 3f;
                    });
                }
            }
        }
        Bake(root, "Street Tree Mesh", parts, castShadow: true);
    }

    static void Tree(List<MeshFactory.Part> parts, Vector3 at, float s)
    {
        parts.Add(new(MeshFactory.Cylinder(0.25f * s, 2.4f * s, 5), Matrix4x4.CreateTranslation(at + new Vector3(0, 1.2f * s, 0)), Trunk));
        parts.Add(new(MeshFactory.Sphere(1.6f * s, 0), Matrix4x4.CreateTranslation(at + new Vector3(0, 3.2f * s, 0)), Leaves));
    }

    /// <summary>Pigeons pecking round the market, cats on the lawns and in the plaza.</summary>
    static void Wanderers(SceneObject root)
    {
        var life = new SceneObject("Wanderers", root.Transform);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 2.39996f;
            var at = new Vector3(MathF.Cos(a) * (10f + i), 0.05f, MathF.Sin(a) * (10f + i));
            CreatureTemplates.Place(CreatureKind.Pigeon, at, i * 45f, life.Transform);
        }
        Vector2[] cats = [Houses.At(-6, 4), Houses.At(8, -6), Shops.At(-5, 6), Shops.At(7, -4), Market.At(-26, 26)];
        for (int i = 0; i < cats.Length; i++)
            CreatureTemplates.Place(CreatureKind.Cat, CityGround.OnGround(cats[i]), i * 70f, life.Transform);
    }

    /// <summary>Side of the squares the static meshes are baked in, so the renderer can skip the squares out of view.</summary>
    const float Chunk = 40f;

    static void Bake(SceneObject root, string name, List<MeshFactory.Part> parts, bool castShadow)
    {
        var material = Material.Opaque(Color.White, name.ToLowerInvariant());
        var squares = parts
            .GroupBy(p => ((int)MathF.Floor(p.Transform.M41 / Chunk), (int)MathF.Floor(p.Transform.M43 / Chunk)))
            .OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Item2);
        foreach (var square in squares)
        {
            var o = new SceneObject($"{name} {square.Key.Item1},{square.Key.Item2}", root.Transform) { IsStatic = true };
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Combine(square, name);
                r.Material = material;
                r.CastShadow = castShadow;
            });
        }
    }
}
