/*
 * Supplies one set of rows to two readers. JungleQuests.Rows turns each row into a quest and fills
 * it with the row's holdings in their listed order, while JungleScenery reads the same starts and
 * holdings to keep trees and boulders off those spots, so moving a target here also moves a gap in
 * the forest. Positions are offsets from the middles in JungleRegions or plain world (x, z) pairs;
 * the terrain height is added later. The prop lists, loops and dens come before the row array
 * because static fields are initialised in text order, and the rows would otherwise capture nulls.
 */
using System.Numerics;
using static Wildstrike.Content.Jungle.JungleLevel;
using static Wildstrike.Content.Jungle.JungleRegions;

namespace Wildstrike.Content.Jungle;

/// <summary>
/// The jungle's 22 levels, one row each: number, objective, kill / destroy / checkpoint / score targets, the
/// player's start, the rule, enemy toughness, and what the quest object holds. Targets of 0 are met at once.
/// The first three levels are gentle; later ones bring more, harder enemies.
/// </summary>
public static class JungleLevelTable
{
    /// <summary>
    /// One kind only, so the index k % 1 is 0 for each prop and the whole group is crates.
    /// </summary>
    static readonly string[] Crates = ["Crate"];
    /// <summary>
    /// JungleQuests walks this list in order and starts again at its end, so a repeated name makes
    /// that prop more common. With the 14 props of level 6, "Crate" comes up at 0, 4, 6, 10 and 12,
    /// which gives 5 crates. The list must not be empty, as its length is the divisor.
    /// </summary>
    static readonly string[] CampStuff = ["Crate", "firewood", "table", "Chair", "Crate", "Bench"];
    /// <summary>
    /// Taken in the same repeating order as CampStuff. The 16 props of level 11 go through the nine
    /// entries once and then the first seven again, which gives four crates and a single trash bin.
    /// </summary>
    static readonly string[] Rampage = ["Crate", "firewood", "Parasol", "table", "Chair", "Sign", "Crate", "welcome sign", "trash bin"];

    /// <summary>The jeeps' loop round the old camp.</summary>
    static readonly Vector2[] CampLoop = [Camp.At(-24, -24), Camp.At(24, -24), Camp.At(30, 12), Camp.At(-6, 30), Camp.At(-30, 8)];

    /// <summary>The jeeps' loop round the new camp.</summary>
    static readonly Vector2[] NewCampLoop = [NewCamp.At(-20, -18), NewCamp.At(20, -18), NewCamp.At(22, 18), NewCamp.At(-20, 16)];

    /// <summary>Where hyenas come from while the player runs between the lookout rocks.</summary>
    static readonly Vector2[] LookoutDens = [Lookout.At(-38, -10), Lookout.At(40, -30), Lookout.At(10, 44)];

    /// <summary>The holes of the hive the insects swarm out of.</summary>
    static readonly Vector2[] HiveHoles = [Hive.At(-8, -8), Hive.At(9, -6), Hive.At(0, 10), Hive.At(-10, 5)];

    /// <summary>Each lookout rock's foot, on the side facing the middle of the four.</summary>
    static Vector2[] RockFeet() => [.. LookoutRocks.Select(r => r + Vector2.Normalize(Lookout.Centre - r) * 5f)];

    /// <summary>
    /// Shortens the rows. The point is a ground position (x, z); JungleQuests puts the start 0.1
    /// above the terrain there.
    /// </summary>
    static Start S(Vector2 at, float yaw) => new(at, yaw);

    /// <summary>
    /// The first word of the kind picks the template and the whole text names a single enemy, so
    /// "Insect Queen" is built from "Insect". Size scales the model, and its square multiplies the
    /// row's toughness: the queen of level 22 gets 1.25 * 1.8 * 1.8 = 4.05. At the default size of
    /// 1 the toughness is the row's own.
    /// </summary>
    static Pack Pack(string kind, int count, Vector2 at, float spread = 6f, float size = 1f) => new(kind, count, at, spread, size);

    /// <summary>
    /// The four numbers after the objective are the kill, destroy, checkpoint and score targets, in
    /// that order. The holdings have to be able to meet them: each checkpoint target equals the
    /// number of points in the row's Goals, and where the rule names one animal, its pack is one
    /// larger than the kill target, such as 5 buffalo for 4 kills. Level 19 asks for 12 kills but
    /// its packs hold 6 + 4 = 10, so at least two must come from its waves.
    /// </summary>
    public static readonly JungleLevel[] Levels =
    [
        new(1, "Welcome to the jungle! Defeat 3 hyenas near your den.", 3, 0, 0, 0, S(Den.At(0, -2), 0), "any enemy counts", 0.6f, [Pack("Hyena", 3, Den.At(0, 14), 5)]),
        new(2, "Poachers left their camp unguarded. Smash 6 of their crates.", 0, 6, 0, 0, S(Camp.At(0, -22), 0), "props count on this level", 0.6f, [new PropGroup(Crates, 8, Camp.At(0, -6), 7)]),
        new(3, "Your cubs wandered off. Find all 3 of them.", 0, 0, 3, 0, S(Den.At(0, 0), 0), "", 0.6f, [new Goals("cub", [Den.At(-8, 14), Den.At(22, 40), Valley.At(-6, -2)])]),
        new(4, "Poacher jeeps roam the trails. Wreck 2 of them.", 0, 2, 0, 0, S(Camp.At(-36, -20), 60), "vehicles count on this level", 0.8f, [new Jeeps(3, CampLoop, false), Pack("Hyena", 2, Camp.At(10, 6))]),
        new(5, "Your mate waits by the waterfall. Go and find her.", 0, 0, 1, 0, S(new(-52, 22), -40), "heart effect; the mate turns to you", 0.8f, [new Mate(Waterfall.At(-14, -15), 120), new Goals("mate", [Waterfall.At(-11, -13)]), Pack("Hyena", 2, new(-82, 40), 4)]),
        new(6, "Tear the poachers' camp apart: destroy 10 objects.", 0, 10, 0, 0, S(Camp.At(0, -24), 0), "props count on this level", 0.85f, [new PropGroup(CampStuff, 14, Camp.At(0, -2), 11), Pack("Hyena", 3, Camp.At(6, 12))]),
        new(7, "A buffalo herd charges through the valley. Defeat 4 buffalo.", 4, 0, 0, 0, S(Valley.At(0, -18), 0), "only Buffalo count", 0.9f, [Pack("Buffalo", 5, Valley.At(0, 8), 7), Pack("Hyena", 2, Valley.At(12, -4))]),
        new(8, "Prove your strength: defeat 6 enemies and make 800 points.", 6, 0, 0, 800, S(Savanna.At(0, -36), 0), "", 0.9f, [Pack("Hyena", 5, Savanna.At(-6, -14)), Pack("Buffalo", 3, Savanna.At(8, -10)), new PropGroup(Crates, 6, Savanna.At(0, -24), 6)]),
        new(9, "Carry the food to your cubs at the den.", 0, 0, 1, 0, S(Valley.At(14, 6), 160), "food shown in the mouth", 0.95f, [new Goals("cubs", [Den.At(0, -6)]), Pack("Hyena", 2, Den.At(12, 34), 4)]),
        new(10, "Crocodiles lurk in the river. Defeat 3 and burn down the poachers' hut.", 3, 1, 0, 0, S(new(58, -22), 40), "only Crocodile count; the marked hut counts", 0.95f, [Pack("Crocodile", 4, new(76, -3), 6), Pack("Hyena", 2, new(66, -26), 4), new Huts(1, new(80, -22), 0, true), new Huts(1, new(94, -26), 20, false)]),
        new(11, "Rampage! Make 1500 points.", 0, 0, 0, 1500, S(Camp.At(0, -26), 0), "", 1.0f, [new PropGroup(Rampage, 16, Camp.At(0, -4), 12), new Huts(3, Camp.At(2, 14), 0, false), Pack("Hyena", 4, Camp.At(-10, 4)), new Waves("Hyena", 12f, 4, [Camp.At(-26, 0), Camp.At(26, 0)])]),
        new(12, "A wolf pack hunts in the dark forest. Defeat 5 wolves.", 5, 0, 0, 0, S(DarkForest.At(16, -2), -90), "only Wolf count", 1.0f, [Pack("Wolf", 6, DarkForest.At(-4, 2), 7), Pack("Hyena", 3, DarkForest.At(2, -10), 5)]),
        new(13, "Rhinos block the trail. Defeat 3 rhinos.", 3, 0, 0, 0, S(Savanna.At(-24, -30), 20), "only Rhino count", 1.0f, [Pack("Rhino", 4, Savanna.At(-14, -10), 7), Pack("Buffalo", 2, Savanna.At(-26, -6)), Pack("Hyena", 2, Savanna.At(-4, -20))]),
        new(14, "The fastest hunters of the savanna: defeat 3 cheetahs.", 3, 0, 0, 0, S(Savanna.At(0, -30), 0), "only Cheetah count", 1.0f, [Pack("Cheetah", 4, Savanna.At(0, -6), 8), Pack("Hyena", 3, Savanna.At(-10, -14)), Pack("Lion", 1, Savanna.At(12, -2), 2)]),
        new(15, "The lion king wants your land. Defeat 4 lions.", 4, 0, 0, 0, S(Savanna.At(-34, 0), 90), "only Lion count", 1.0f, [Pack("Lion", 5, Savanna.At(-12, 6), 7), Pack("Cheetah", 2, Savanna.At(-18, 16)), Pack("Hyena", 2, Savanna.At(-20, -6))]),
        new(16, "Reach the 4 lookout rocks before the hyenas catch you.", 0, 0, 4, 0, S(Lookout.At(0, -30), 0), "", 1.05f, [new Goals("rock", RockFeet()), new Waves("Hyena", 5f, 8, LookoutDens)]),
        new(17, "Defeat 10 enemies.", 10, 0, 0, 0, S(Valley.At(0, -20), 0), "", 1.1f, [Pack("Hyena", 5, Valley.At(-6, 4), 7), Pack("Wolf", 3, Valley.At(8, 10)), Pack("Buffalo", 2, Valley.At(0, 14)), new Waves("Hyena", 9f, 4, [Valley.At(-24, 12), Valley.At(24, 12)])]),
        new(18, "Smash the new camp: make 2000 points.", 0, 0, 0, 2000, S(NewCamp.At(0, -26), 0), "", 1.1f, [new PropGroup(Rampage, 18, NewCamp.At(0, -4), 11), new Huts(3, NewCamp.At(0, 12), 0, false), new Jeeps(2, NewCampLoop, false), Pack("Hyena", 4, NewCamp.At(8, 2)), new Waves("Hyena", 12f, 4, [NewCamp.At(-24, 0), NewCamp.At(24, 0)])]),
        new(19, "Defeat 12 enemies.", 12, 0, 0, 0, S(DarkForest.At(16, 0), -90), "", 1.15f, [Pack("Wolf", 6, DarkForest.At(-4, 0), 7), Pack("Hyena", 4, DarkForest.At(4, -8)), new Waves("Hyena", 8f, 6, [DarkForest.At(-14, 12), DarkForest.At(-14, -12)])]),
        new(20, "Make 3000 points.", 0, 0, 0, 3000, S(Camp.At(0, -26), 0), "", 1.15f, [new PropGroup(Rampage, 22, Camp.At(0, -4), 13), new Huts(4, Camp.At(0, 16), 0, false), new Jeeps(3, CampLoop, false), Pack("Hyena", 6, Camp.At(-8, 6)), new Waves("Hyena", 10f, 4, [Camp.At(-26, 0), Camp.At(26, 0)])]),
        new(21, "Giant insects swarm out of the hive. Defeat 8 of them.", 8, 0, 0, 0, S(Hive.At(0, -30), 0), "insect collider rule", 1.2f, [new Waves("Insect", 2.5f, 12, HiveHoles)]),
        new(22, "The hive queen awakens. Defeat 12 insects to save the jungle.", 12, 0, 0, 0, S(Hive.At(0, -30), 0), "insect collider rule; last level", 1.25f, [new Waves("Insect", 1.6f, 18, HiveHoles), Pack("Insect Queen", 1, Hive.At(0, -12), 0, 1.8f)]),
    ];
}
