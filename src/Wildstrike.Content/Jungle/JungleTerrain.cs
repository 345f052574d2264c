using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using static Wildstrike.Content.Jungle.JungleRegions;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// The jungle's ground: rolling hills flattened into the clearings of its regions, the river's bed from
/// the waterfall pool to the east edge, the plateau the waterfall drops from, the den's rim of earth and
/// the hills that close the map. The solid ground is a height field of the same function; invisible walls
/// keep everyone inside.
/// </summary>
public static class JungleTerrain
{
    public const float Size = 320f;
    public const float Half = Size / 2f;
    public const float Cell = 4f;

    /// <summary>How far from the middle anyone may walk, on either axis.</summary>
    public const float WalkLimit = 146f;

    /// <summary>The height of the river's water.</summary>
    public const float WaterLevel = -0.9f;

    /// <summary>Cells per drawn patch side: the ground is drawn in patches so the ones behind the camera are skipped.</summary>
    const int PatchCells = 20;

    /// <summary>The ground's height at (x, z).</summary>
    public static float Height(float x, float z)
    {
        float rolling = 0.9f + 1.0f * MathF.Sin(x * 0.045f + 0.4f) * MathF.Cos(z * 0.038f) + 0.45f * MathF.Sin(x * 0.09f - z * 0.07f);
        // Clearings are level enough to fight on.
        float flat = MathF.Max(MathF.Max(Weight(Den, x, z), Weight(Camp, x, z)), MathF.Max(Weight(NewCamp, x, z), Weight(Valley, x, z)));
        flat = MathF.Max(flat, 0.7f * Weight(Savanna, x, z));
        float h = rolling * (1f - flat) + 0.6f * flat;

        // The lookout hills rise gently towards the rocks, the hive sits on a low mound.
        h += 3.2f * Weight(Lookout, x, z, 2.2f);
        h += 1.2f * Weight(Hive, x, z, 1.8f);

        // The den's rim of earth, broken to the north where the way out is.
        float dd = Vector2.Distance(new Vector2(x, z), Den.Centre);
        float rim = SmoothStep(Den.Radius - 3f, Den.Radius + 1f, dd) * (1f - SmoothStep(Den.Radius + 4f, Den.Radius + 10f, dd));
        float north = SmoothStep(0.35f, 0.75f, (z - Den.Centre.Y) / MathF.Max(dd, 1f));
        h += 2.6f * rim * (1f - north);

        // The waterfall's plateau, with a steep cliff towards the pool.
        float dp = Vector2.Distance(new Vector2(x, z), PlateauCentre);
        h += PlateauHeight * (1f - SmoothStep(PlateauRadius - 3f, PlateauRadius + 4f, dp));

        // The river and the pool: level banks, then a bed a little deeper than the water.
        float dr = RiverDistance(x, z);
        float dw = Vector2.Distance(new Vector2(x, z), Waterfall.Centre);
        float bank = MathF.Min(SmoothStep(RiverHalfWidth + 2f, RiverHalfWidth + 16f, dr), SmoothStep(10f, 22f, dw));
        h = h * bank + 0.4f * (1f - bank);
        float bed = MathF.Max(1f - SmoothStep(RiverHalfWidth - 2f, RiverHalfWidth + 4f, dr), 1f - SmoothStep(8f, 14f, dw));
        h -= 2.6f * bed;

        // Hills close the map.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - 136f;
        if (edge > 0f)
            h += edge * edge * 0.06f;
        return h;
    }

    static readonly Color Grass = Color.FromHex("#69AC45");
    static readonly Color GrassDark = Color.FromHex("#4B8834");
    static readonly Color Earth = Color.FromHex("#A3805A");
    static readonly Color Sand = Color.FromHex("#CDB887");
    static readonly Color Gold = Color.FromHex("#C9B45C");
    static readonly Color ForestFloor = Color.FromHex("#2F5428");
    static readonly Color RiverBed = Color.FromHex("#5D7F8C");
    static readonly Color Rock = Color.FromHex("#857A68");
    static readonly Color DenFloor = Color.FromHex("#B39067");
    static readonly Color TrailEarth = Color.FromHex("#B09468");
    static readonly Color HiveGround = Color.FromHex("#B89A4E");

    /// <summary>The ground's colour at a point: grass, camp earth, savanna gold, dark forest floor, sand by the water.</summary>
    public static Color GroundColour(Vector3 p, Vector3 n)
    {
        float x = p.X, z = p.Z;
        float patch = 0.5f + 0.5f * MathF.Sin(x * 0.21f + 0.7f) * MathF.Cos(z * 0.17f);
        var c = Color.Lerp(Grass, GrassDark, patch);
        c = Color.Lerp(c, Gold, Weight(Savanna, x, z, 1.6f) * (0.75f + 0.25f * patch));
        c = Color.Lerp(c, ForestFloor, Weight(DarkForest, x, z, 1.5f) * 0.85f);
        c = Color.Lerp(c, HiveGround, Weight(Hive, x, z) * 0.8f);
        c = Color.Lerp(c, Earth, MathF.Max(Weight(Camp, x, z, 1.2f), Weight(NewCamp, x, z, 1.2f)) * (0.6f + 0.4f * patch));
        c = Color.Lerp(c, DenFloor, Weight(Den, x, z, 1.1f) * (0.55f + 0.2f * patch));
        // Trodden trails between the regions.
        float trail = float.MaxValue;
        foreach (var (a, b) in JungleScenery.Trails)
            trail = MathF.Min(trail, JungleScenery.SegmentDistance(new Vector2(x, z), a, b));
        c = Color.Lerp(c, TrailEarth, (1f - SmoothStep(1.2f, 3.2f, trail)) * 0.55f);
        float dr = MathF.Min(RiverDistance(x, z), Vector2.Distance(new Vector2(x, z), Waterfall.Centre) - 5f);
        c = Color.Lerp(c, Sand, 1f - SmoothStep(RiverHalfWidth, RiverHalfWidth + 6f, dr));
        if (p.Y < WaterLevel + 0.3f)
            c = Color.Lerp(c, RiverBed, Math.Clamp(WaterLevel + 0.3f - p.Y, 0f, 1f));
        if (n.Y < 0.8f)
            c = Color.Lerp(c, Rock, Math.Clamp((0.8f - n.Y) * 5f, 0f, 1f));
        return c;
    }

    /// <summary>A point a little above the ground at (x, z), for characters and props to settle onto.</summary>
    public static Vector3 OnGround(Vector2 p, float lift = 0.05f) => new(p.X, Height(p.X, p.Y) + lift, p.Y);

    /// <summary>Builds the ground, its collider, the water, the waterfall and the walls at the edge.</summary>
    public static void Build()
    {
        int cells = (int)(Size / Cell);
        var ground = new SceneObject("Jungle Ground") { IsStatic = true };
        ground.Transform.Position = new Vector3(-Half, 0, -Half);
        var solid = CollisionMesh.Heightfield(cells, cells, Cell, (i, j) => Height(-Half + i * Cell, -Half + j * Cell), "jungle ground");
        ground.AddComponent<MeshCollider>(c => c.Mesh = solid);
        var material = Material.Opaque(Color.White, "jungle ground");
        for (int pz = 0; pz < cells; pz += PatchCells)
        {
            for (int px = 0; px < cells; px += PatchCells)
            {
                float x0 = -Half + px * Cell, z0 = -Half + pz * Cell;
                var patch = new SceneObject($"Ground {px / PatchCells},{pz / PatchCells}", ground.Transform) { IsStatic = true };
                patch.Transform.Position = new Vector3(x0, 0, z0);
                var mesh = MeshFactory.Terrain(Height, x0, z0, PatchCells * Cell, PatchCells * Cell, PatchCells, PatchCells, GroundColour);
                patch.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                    r.CullDistance = -1f;
                });
            }
        }
        Water();
        WaterfallSheet();
        Walls();
    }

    /// <summary>The water: a ribbon along the river and a disc for the pool, at one level.</summary>
    static void Water()
    {
        var b = new MeshBuilder();
        float w = RiverHalfWidth + 3.5f;
        int prev = -1;
        for (int i = 0; i < River.Length; i++)
        {
            var dir = i + 1 < River.Length ? River[i + 1] - River[i] : River[i] - River[i - 1];
            if (i > 0 && i + 1 < River.Length)
                dir = River[i + 1] - River[i - 1];
            dir = Vector2.Normalize(dir);
            var side = new Vector2(-dir.Y, dir.X) * w;
            int l = b.AddVertex(new Vector3(River[i].X + side.X, WaterLevel, River[i].Y + side.Y), Vector3.UnitY);
            int r = b.AddVertex(new Vector3(River[i].X - side.X, WaterLevel, River[i].Y - side.Y), Vector3.UnitY);
            if (prev >= 0)
            {
                b.AddTriangle(prev, prev + 1, r);
                b.AddTriangle(prev, r, l);
            }
            prev = l;
        }
        const int segments = 20;
        int centre = b.AddVertex(new Vector3(Waterfall.Centre.X, WaterLevel, Waterfall.Centre.Y), Vector3.UnitY);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            int p0 = b.AddVertex(new Vector3(Waterfall.Centre.X + MathF.Cos(a0) * 14f, WaterLevel, Waterfall.Centre.Y + MathF.Sin(a0) * 14f), Vector3.UnitY);
            int p1 = b.AddVertex(new Vector3(Waterfall.Centre.X + MathF.Cos(a1) * 14f, WaterLevel, Waterfall.Centre.Y + MathF.Sin(a1) * 14f), Vector3.UnitY);
            b.AddTriangle(centre, p0, p1);
        }
        var water = new SceneObject("River") { IsStatic = true };
        water.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = b.ToMesh("River");
            r.Material = new Material(Color.FromHex("#3E8FC4").WithAlpha(0.72f), Shading.Smooth) { Name = "river", Transparent = true };
            r.CullDistance = -1f;
        });
    }

    /// <summary>Where the waterfall leaves the plateau: the rim point facing the pool.</summary>
    public static Vector2 WaterfallLip => PlateauCentre + Vector2.Normalize(Waterfall.Centre - PlateauCentre) * (PlateauRadius - 1f);

    /// <summary>A sheet of falling water from the plateau's lip into the pool, with foam at its foot.</summary>
    static void WaterfallSheet()
    {
        var lip = WaterfallLip;
        var toPool = Vector2.Normalize(Waterfall.Centre - PlateauCentre);
        float top = Height(lip.X, lip.Y) + 0.3f;
        var foot = lip + toPool * 7.5f;
        var across = new Vector2(-toPool.Y, toPool.X) * 4.5f;
        var b = new MeshBuilder();
        const int rows = 6;
        var normal = new Vector3(toPool.X, 0.2f, toPool.Y);
        for (int k = 0; k <= rows; k++)
        {
            float t = (float)k / rows;
            // The sheet bows outward as it falls.
            var at = Vector2.Lerp(lip, foot, t * t * 0.6f + t * 0.4f);
            float y = top + (WaterLevel - top) * t;
            var shade = Color.Lerp(Color.FromHex("#CFEAF8"), Color.FromHex("#8CC6EA"), t);
            b.AddVertex(new Vector3(at.X + across.X, y, at.Y + across.Y), normal, shade);
            b.AddVertex(new Vector3(at.X - across.X, y, at.Y - across.Y), normal, shade);
            if (k > 0)
            {
                int a = (k - 1) * 2;
                b.AddTriangle(a, a + 1, a + 3);
                b.AddTriangle(a, a + 3, a + 2);
            }
        }
        var fall = new SceneObject("Waterfall") { IsStatic = true };
        fall.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = b.ToMesh("Waterfall");
            r.Material = new Material(Color.White.WithAlpha(0.82f), Shading.Smooth) { Name = "waterfall", Transparent = true, DoubleSided = true };
            r.CullDistance = -1f;
        });
        var foam = new SceneObject("Foam") { IsStatic = true };
        foam.Transform.Position = new Vector3(foot.X, WaterLevel + 0.05f, foot.Y);
        foam.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Disc(5.5f, 14);
            r.Material = new Material(Color.White.WithAlpha(0.7f), Shading.Smooth) { Name = "foam", Transparent = true };
        });
    }

    /// <summary>Invisible walls at the foot of the closing hills.</summary>
    static void Walls()
    {
        var root = new SceneObject("Walls") { IsStatic = true };
        for (int side = 0; side < 4; side++)
        {
            var wall = new SceneObject("Wall", root.Transform) { IsStatic = true, Tag = "Wall" };
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            wall.Transform.Position = alongX ? new Vector3(0, 10, sign * (WalkLimit + 1f)) : new Vector3(sign * (WalkLimit + 1f), 10, 0);
            wall.AddComponent<BoxCollider>(c => c.Size = alongX ? new Vector3(Size, 40, 2) : new Vector3(2, 40, Size));
        }
    }
}
