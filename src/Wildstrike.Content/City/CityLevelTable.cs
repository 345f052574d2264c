/*
 * Holds plain data that is made once, when the class is first used, and builds no scene objects
 * itself. Places are mostly given as offsets from a region's centre, so Zoo.At(0, -14) becomes
 * (-80, -94), while the vehicle routes and spawner points are world coordinates. CityQuests.Rows
 * takes rows of this type and passes the targets, start and rule text on to the shared level
 * scene. Its Fill then turns each holding into objects under the level's quest object, in the
 * order the row lists them.
 */
using System.Numerics;
using Wildstrike.Content.Buildings;
using Wildstrike.Content.Vehicles;
using static Wildstrike.Content.City.CityLevel;
using static Wildstrike.Content.City.CityRegions;

namespace Wildstrike.Content.City;

/// <summary>
/// The city's 15 levels, one row each: number, objective, kill / destroy / checkpoint / score targets, the
/// player's start, the rule, enemy toughness, and what the quest object holds. Targets of 0 are met at once.
/// The first three levels are gentle; later ones bring more, harder enemies, and Robo is the toughest.
/// </summary>
public static class CityLevelTable
{
    /// <summary>
    /// The strings are passed unchanged through CityCast.Prop to PropTemplates.Place, so case and
    /// spaces matter. Prop k takes entry k % 6, so the 12 props of level 1 are two of each kind.
    /// </summary>
    static readonly string[] ZooStuff = ["Crate", "Bench", "trash bin", "welcome sign", "flowerbed", "Sign"];
    /// <summary>
    /// Order matters when a group's count is not a multiple of ten: level 6 places six props and
    /// gets only the first six kinds, while level 8 places 26, so the first six kinds appear three
    /// times and the last four twice.
    /// </summary>
    static readonly string[] Furniture = ["Bench", "StreetLight", "LetterBox", "trash bin", "BeverageMachine", "Sign", "Parasol", "table", "Chair", "flowerbed"];
    /// <summary>
    /// Six props over four kinds in level 9 give two signs, two bins, one street light and one
    /// crate.
    /// </summary>
    static readonly string[] Barriers = ["Sign", "trash bin", "StreetLight", "Crate"];

    /// <summary>The street south of the market, from the zoo's east gate to the shopping plaza.</summary>
    static readonly Vector2[] SouthStreet = [new(-30, -80), new(20, -80), new(75, -80)];

    /// <summary>The street east of the market, past the police crossing.</summary>
    static readonly Vector2[] EastStreet = [new(40, -28), new(40, 0), new(40, 28)];

    /// <summary>Where guards and officers come running from, round the market.</summary>
    static readonly Vector2[] MarketCorners = [new(-30, 30), new(30, 30), new(30, -30), new(-30, -30)];

    /// <summary>The streets leading to the police crossing.</summary>
    static readonly Vector2[] StationStreets = [new(40, 70), new(70, 40), new(40, 12)];

    /// <summary>
    /// Yaw is in degrees with 0 facing north, so the plaza levels start at (60, -40), north of its
    /// middle, and look south at it with 180.
    /// </summary>
    static Start S(Vector2 at, float yaw) => new(at, yaw);

    /// <summary>
    /// The kind must match an EnemyKind name exactly, case included: CityCast.Enemy parses it only
    /// when the quest is filled, so a misspelling compiles and throws then. A count of 1 names the
    /// enemy by its bare kind; larger packs are numbered from 1.
    /// </summary>
    static Pack Pack(string kind, int count, Vector2 at, float spread = 5f) => new(kind, count, at, spread);

    /// <summary>
    /// Static fields initialise in textual order, so this table must stay below the arrays it uses,
    /// or its rows would capture null. The four numbers after the objective are kill, destroy,
    /// checkpoint and score targets, and each needs enough in the holdings to be reachable. Level
    /// 13 asks for 8 officers but its pack has 7, so at least one must come from the spawner, which
    /// brings up to 4; level 15 needs three or more from its spawner. Level 3's target of 3 matches
    /// the length of ZooGates. Rows share the arrays, so editing MarketCorners changes levels 8 and
    /// 15.
    /// </summary>
    public static readonly CityLevel[] Levels =
    [
        new(1, "You broke out of the zoo! Cause chaos: make 500 points.", 0, 0, 0, 500, S(Zoo.At(0, -14), 0), "", 0.6f, [new PropGroup(ZooStuff, 12, Zoo.At(0, 0), 6), Pack("Guard", 2, Zoo.At(0, 10), 3)]),
        new(2, "Knock the street furniture over: make 800 points.", 0, 0, 0, 800, S(Market.At(0, -22), 0), "props give score, not a count, here", 0.6f, [new PropGroup(Furniture, 20, Market.At(0, 0), 16), Pack("Dog", 2, Market.At(8, 12), 3)]),
        new(3, "Find the 3 gates out of the zoo district.", 0, 0, 3, 0, S(Zoo.At(0, 0), 0), "", 0.6f, [new Goals(ZooGates), Pack("Guard", 1, Zoo.At(0, 18), 0), Pack("Dog", 1, Zoo.At(18, 0), 0)]),
        new(4, "Cars everywhere! Wreck 3 of them.", 0, 3, 0, 0, S(new(0, -66), 180), "vehicles count on this level", 0.8f, [new Traffic(VehicleKind.Car, 4, SouthStreet, false), Pack("Guard", 2, new(20, -78), 3)]),
        new(5, "Guards are after you. Defeat 5 of them.", 5, 0, 0, 0, S(Market.At(0, -24), 0), "any enemy counts", 0.85f, [Pack("Guard", 5, Market.At(0, 4), 8), Pack("Dog", 2, Market.At(-10, 14), 3)]),
        new(6, "Hunters came to catch you. Defeat 4 hunters.", 4, 0, 0, 0, S(Shops.At(0, 20), 180), "only Hunter count", 0.9f, [Pack("Hunter", 5, Shops.At(0, -2), 7), Pack("Dog", 2, Shops.At(6, 6), 2), new PropGroup(Furniture, 6, Shops.At(0, 8), 6)]),
        new(7, "Destroy the 2 marked police vans.", 0, 2, 0, 0, S(Market.At(26, 0), 90), "marked vehicles count", 0.9f, [new Traffic(VehicleKind.PoliceVan, 2, EastStreet, true), new Traffic(VehicleKind.Car, 1, EastStreet, false), Pack("Police", 2, new(40, -10), 3)]),
        new(8, "Make 2000 points in the market square.", 0, 0, 0, 2000, S(Market.At(0, -24), 0), "", 0.95f, [new PropGroup(Furniture, 26, Market.At(0, 0), 18), Pack("Guard", 5, Market.At(6, 8), 7), new Waves("Guard", 10f, 6, MarketCorners)]),
        new(9, "The police set up a roadblock. Defeat 5 officers.", 5, 0, 0, 0, S(Roadblock.At(0, -26), 0), "only Police count", 0.95f, [Pack("Police", 6, Roadblock.At(0, 4), 4), Pack("Guard", 2, Roadblock.At(-12, -4), 2), new Traffic(VehicleKind.PoliceVan, 1, [Roadblock.At(16, 0)], false), new PropGroup(Barriers, 6, Roadblock.At(0, -6), 4)]),
        new(10, "Bring down the 2 marked buildings.", 0, 2, 0, 0, S(Houses.At(0, -20), 0), "marked buildings count", 1.0f, [new Building(BuildingKind.House, Houses.At(-6, 6), 0, true), new Building(BuildingKind.Shop, Houses.At(6, -4), 0, true), Pack("Guard", 3, Houses.At(0, -12), 4), Pack("Dog", 2, Houses.At(8, 8), 2)]),
        new(11, "More hunters arrived. Defeat 6 of them.", 6, 0, 0, 0, S(Zoo.At(0, -20), 0), "only Hunter count", 1.05f, [Pack("Hunter", 7, Zoo.At(0, 4), 8), Pack("Guard", 3, Zoo.At(0, 20), 3)]),
        new(12, "Defeat 8 enemies and make 2500 points.", 8, 0, 0, 2500, S(Shops.At(0, 20), 180), "", 1.05f, [Pack("Guard", 5, Shops.At(0, 2), 7), Pack("Dog", 3, Shops.At(-7, -4), 2), Pack("Police", 2, Shops.At(8, -4), 2), new PropGroup(Furniture, 14, Shops.At(0, 6), 7), new Building(BuildingKind.Shop, Shops.At(0, -11), 0, false)]),
        new(13, "The police are back in force. Defeat 8 officers.", 8, 0, 0, 0, S(Roadblock.At(0, -26), 0), "only Police count", 1.1f, [Pack("Police", 7, Roadblock.At(0, 4), 5), Pack("Dog", 2, Roadblock.At(-10, -2), 2), new Waves("Police", 9f, 4, StationStreets)]),
        new(14, "The city sent its robots. Destroy 4 robots.", 4, 0, 0, 0, S(Market.At(0, -24), 0), "only Robo count", 1.15f, [Pack("Robo", 5, Market.At(0, 6), 8), Pack("Guard", 3, Market.At(-10, -6), 3)]),
        new(15, "Final showdown: defeat 10 police officers.", 10, 0, 0, 0, S(Market.At(0, -24), 0), "only Police count; last level", 1.2f, [Pack("Police", 7, Market.At(0, 6), 9), Pack("Robo", 1, Market.At(0, 18), 0), Pack("Dog", 2, Market.At(-8, -8), 2), new Waves("Police", 8f, 6, MarketCorners)]),
    ];
}
