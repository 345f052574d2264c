using System.Numerics;

namespace Wildstrike.Content.City;

/// <summary>
/// Where the city's places are (x east, z north, in world units). Streets run along x and z at every
/// multiple of 40 from -80 to 80; the blocks between them are 28 units square round centres at ±20, ±60 and
/// ±100. Most blocks hold closed buildings; the zoo, the market square, the lawns of the houses, the shopping
/// plaza and the police station's forecourt are open.
/// </summary>
public static class CityRegions
{
    /// <summary>A named place: its middle and the radius a level may spread over.</summary>
    public readonly record struct Region(string Name, Vector2 Centre, float Radius)
    {
        /// <summary>A point <paramref name="east"/> and <paramref name="north"/> units off the middle.</summary>
        public Vector2 At(float east, float north) => Centre + new Vector2(east, north);
    }

    /// <summary>Half a street's width, kerb to kerb.</summary>
    public const float StreetHalf = 6f;

    /// <summary>Half a block's width.</summary>
    public const float BlockHalf = 14f;

    /// <summary>The street lines, on both axes.</summary>
    public static readonly float[] Streets = [-80, -40, 0, 40, 80];

    /// <summary>The block centres, on both axes.</summary>
    public static readonly float[] Blocks = [-100, -60, -20, 20, 60, 100];

    /// <summary>The zoo the animals broke out of: four pens in the south-west, fenced, with three gates.</summary>
    public static readonly Region Zoo = new("Zoo", new(-80, -80), 30);

    /// <summary>The zoo fence's north and east sides (it meets the walls in the south and west).</summary>
    public const float ZooFence = -46f;

    /// <summary>The market square: the four middle blocks paved over, with the crossing in its middle.</summary>
    public static readonly Region Market = new("Market Square", new(0, 0), 30);

    /// <summary>The crossing in front of the police station, where the roadblock stands.</summary>
    public static readonly Region Roadblock = new("Roadblock", new(40, 40), 6);

    /// <summary>The police station's block; the station fills its north-east part.</summary>
    public static readonly Region Station = new("Police Station", new(60, 60), 14);

    /// <summary>The lawns of the houses in the north-west.</summary>
    public static readonly Region Houses = new("Houses", new(-60, 60), 14);

    /// <summary>The shopping plaza in the south-east.</summary>
    public static readonly Region Shops = new("Shopping Plaza", new(60, -60), 14);

    public static readonly Region[] All = [Zoo, Market, Roadblock, Station, Houses, Shops];

    /// <summary>The three gates out of the zoo: two in its north fence, one in its east fence.</summary>
    public static readonly Vector2[] ZooGates = [new(-98, ZooFence), new(-62, ZooFence), new(ZooFence, -80)];

    /// <summary>Half a gate's opening.</summary>
    public const float GateHalf = 4f;

    /// <summary>The city's traffic: a loop of streets round the middle of the map, clear of the zoo.</summary>
    public static readonly Vector2[] TrafficLoop = [new(-80, -40), new(80, -40), new(80, 80), new(-80, 80)];

    /// <summary>Whether a block is open ground rather than closed buildings.</summary>
    public static bool IsOpenBlock(float cx, float cz) =>
        (cx < -40 && cz < -40) // the zoo
        || (MathF.Abs(cx) < 40 && MathF.Abs(cz) < 40) // the market
        || (cx == Houses.Centre.X && cz == Houses.Centre.Y)
        || (cx == Shops.Centre.X && cz == Shops.Centre.Y)
        || (cx == Station.Centre.X && cz == Station.Centre.Y);
}
