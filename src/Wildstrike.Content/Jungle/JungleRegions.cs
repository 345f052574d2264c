using System.Numerics;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// Where the jungle's places are (x east, z north, in world units). The terrain shapes itself around them,
/// the scenery keeps out of their clearings, and the level table puts its starts and targets in them.
/// </summary>
public static class JungleRegions
{
    /// <summary>A named place: its middle and the radius of its clearing.</summary>
    public readonly record struct Region(string Name, Vector2 Centre, float Radius)
    {
        /// <summary>A point <paramref name="east"/> and <paramref name="north"/> units off the middle.</summary>
        public Vector2 At(float east, float north) => Centre + new Vector2(east, north);

        public bool Contains(Vector2 p) => Vector2.Distance(p, Centre) <= Radius;
    }

    /// <summary>The family's den: a rocky hollow with a cave, open to the north.</summary>
    public static readonly Region Den = new("Den", new(0, -100), 22);

    /// <summary>The poachers' camp: huts, crates and jeeps on packed earth east of the den.</summary>
    public static readonly Region Camp = new("Camp", new(85, -55), 28);

    /// <summary>The poachers' new camp on the edge of the savanna.</summary>
    public static readonly Region NewCamp = new("New Camp", new(112, 38), 20);

    /// <summary>Open golden grass in the north-east.</summary>
    public static readonly Region Savanna = new("Savanna", new(85, 95), 45);

    /// <summary>Dense, dark trees in the west, with a clearing in the middle.</summary>
    public static readonly Region DarkForest = new("Dark Forest", new(-95, -45), 45);

    /// <summary>The pool at the foot of the waterfall, where the river starts.</summary>
    public static readonly Region Waterfall = new("Waterfall", new(-92, 70), 16);

    /// <summary>Four rock pillars on the northern hills.</summary>
    public static readonly Region Lookout = new("Lookout Rocks", new(10, 82), 34);

    /// <summary>The giant insects' hive mound in the far north-west.</summary>
    public static readonly Region Hive = new("Hive", new(-55, 122), 24);

    /// <summary>The valley between the den and the river, where herds pass.</summary>
    public static readonly Region Valley = new("Valley", new(-30, -40), 26);

    public static readonly Region[] All = [Den, Camp, NewCamp, Savanna, DarkForest, Waterfall, Lookout, Hive, Valley];

    /// <summary>The four lookout rocks, each a pillar the player climbs to the foot of.</summary>
    public static readonly Vector2[] LookoutRocks = [new(-18, 70), new(22, 62), new(40, 96), new(-2, 108)];

    /// <summary>The river's course from the waterfall pool to the east edge of the map.</summary>
    public static readonly Vector2[] River =
    [
        new(-92, 70), new(-66, 44), new(-32, 26), new(4, 16), new(40, 6), new(72, -2), new(110, -8), new(170, -16),
    ];

    /// <summary>The top of the waterfall cliff: a plateau of this radius around its middle.</summary>
    public static readonly Vector2 PlateauCentre = new(-125, 105);

    public const float PlateauRadius = 38f;

    public const float PlateauHeight = 14f;

    /// <summary>Half the river's width of open water.</summary>
    public const float RiverHalfWidth = 6f;

    /// <summary>The distance from (x, z) to the river's middle line.</summary>
    public static float RiverDistance(float x, float z)
    {
        var p = new Vector2(x, z);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < River.Length; i++)
        {
            var a = River[i];
            var ab = River[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>The nearest point on the river's middle line to <paramref name="p"/>.</summary>
    public static Vector2 NearestOnRiver(Vector2 p)
    {
        float best = float.MaxValue;
        var at = River[0];
        for (int i = 0; i + 1 < River.Length; i++)
        {
            var a = River[i];
            var ab = River[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var q = a + ab * t;
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                at = q;
            }
        }
        return at;
    }

    /// <summary>1 inside a region's clearing, fading to 0 at <paramref name="fade"/> times its radius.</summary>
    public static float Weight(Region r, float x, float z, float fade = 1.4f)
    {
        float d = Vector2.Distance(new Vector2(x, z), r.Centre);
        return 1f - SmoothStep(r.Radius, r.Radius * fade, d);
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
