using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using static Wildstrike.Content.City.CityRegions;

namespace Wildstrike.Content.City;

/// <summary>
/// The city's ground: one flat slab of asphalt with the pavements, the zoo's grass, the market's paving and
/// the lane markings laid on it as flat quads, all baked into one mesh; a box below it is the solid ground
/// and invisible walls keep everyone inside.
/// </summary>
public static class CityGround
{
    public const float Size = 248f;
    public const float Half = Size / 2f;

    /// <summary>How far from the middle anyone may walk, on either axis.</summary>
    public const float WalkLimit = 118f;

    /// <summary>The ground is flat.</summary>
    public static float Height(float x, float z) => 0f;

    public static Vector3 OnGround(Vector2 p, float lift = 0.05f) => new(p.X, lift, p.Y);

    static readonly Color Asphalt = Color.FromHex("#545A62");
    static readonly Color Pavement = Color.FromHex("#A9A59C");
    static readonly Color Paving = Color.FromHex("#CDB994");
    static readonly Color Grass = Color.FromHex("#6FAE4C");
    static readonly Color ZooPath = Color.FromHex("#C9AE7E");
    static readonly Color Lawn = Color.FromHex("#7DBB55");
    static readonly Color Marking = Color.FromHex("#EDE8D8");

    public static void Build()
    {
        var parts = new List<MeshFactory.Part>();
        void Quad(float x0, float z0, float x1, float z1, float y, Color c) =>
            parts.Add(new(MeshFactory.Plane(1, 1), Matrix4x4.CreateScale(x1 - x0, 1, z1 - z0) * Matrix4x4.CreateTranslation((x0 + x1) / 2, y, (z0 + z1) / 2), c));

        Quad(-Half, -Half, Half, Half, 0f, Asphalt);
        // The zoo: grass with sandy paths where the streets would be.
        Quad(-Half, -Half, ZooFence, ZooFence, 0.02f, ZooPath);
        foreach (var cx in Blocks.Where(b => b < -40))
            foreach (var cz in Blocks.Where(b => b < -40))
                Quad(cx - 10, cz - 10, cx + 10, cz + 10, 0.04f, Grass);
        // The market: paved from kerb to kerb round its four blocks.
        Quad(-34, -34, 34, 34, 0.02f, Paving);
        foreach (var cx in Blocks)
        {
            foreach (var cz in Blocks)
            {
                if (cx < -40 && cz < -40 || MathF.Abs(cx) < 40 && MathF.Abs(cz) < 40)
                    continue;
                Quad(cx - BlockHalf - 2, cz - BlockHalf - 2, cx + BlockHalf + 2, cz + BlockHalf + 2, 0.02f, Pavement);
                if (cx == Houses.Centre.X && cz == Houses.Centre.Y)
                    Quad(cx - BlockHalf + 1, cz - BlockHalf + 1, cx + BlockHalf - 1, cz + BlockHalf - 1, 0.04f, Lawn);
            }
        }
        // Dashed middle lines between the crossings, outside the zoo and the market.
        foreach (var s in Streets)
        {
            for (float t = -Half + 4; t < Half - 6; t += 8f)
            {
                if (Streets.Any(c => MathF.Abs(t + 1.5f - c) < StreetHalf + 2))
                    continue;
                if (!InZooOrMarket(s, t))
                    Quad(s - 0.15f, t, s + 0.15f, t + 3f, 0.03f, Marking);
                if (!InZooOrMarket(t, s))
                    Quad(t, s - 0.15f, t + 3f, s + 0.15f, 0.03f, Marking);
            }
        }

        var ground = new SceneObject("City Ground") { IsStatic = true };
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Combine(parts, "City Ground");
            r.Material = Material.Opaque(Color.White, "city ground");
            r.CullDistance = -1f;
        });
        var solid = new SceneObject("City Ground Solid") { IsStatic = true };
        solid.Transform.Position = new Vector3(0, -1f, 0);
        solid.AddComponent<BoxCollider>(c => c.Size = new Vector3(Size, 2f, Size));
        Walls();
    }

    static bool InZooOrMarket(float x, float z) => (x < ZooFence && z < ZooFence) || (MathF.Abs(x) < 34 && MathF.Abs(z) < 34);

    /// <summary>Invisible walls round the city's edge.</summary>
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
