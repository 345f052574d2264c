/*
 * Checks the jungle's level table against the loaded map, without playing the levels out. Places
 * turns a row into points with a clearance radius; the placement test holds them against the
 * walls, the static colliders and the water level. Another test counts the enemies under a level's
 * quest object and compares them with the kill target. The last works on the table alone and
 * guards the rise in difficulty from level to level and over thirds of the map.
 */
using Wildstrike.Content.Levels;
using System.Numerics;
using Wildstrike.Content.Jungle;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using static Wildstrike.Content.Jungle.JungleLevel;

namespace Wildstrike.Content.Tests.Jungle;

/// <summary>The jungle map and its level table: every level's places are reachable, every rule has something to count.</summary>
public sealed class JungleMapTests
{
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, JungleLevelTable.Levels.Length)];

    /// <summary>Every point a level puts the player, an enemy, a prop or a checkpoint at.</summary>
    static IEnumerable<(string What, Vector2 At, float Radius)> Places(JungleLevel level)
    {
        // The third value is the clearance wanted around the point, used later as the radius of a
        // sphere query.
        yield return ("start", level.StartAt.At, 0.9f);
        foreach (var h in level.Holds)
        {
            // A hold of a type not listed here yields nothing, so a new type needs its own case
            // before its places are checked.
            switch (h)
            {
                case Pack p:
                    for (int k = 0; k < p.Count; k++)
                        yield return (p.Kind, LevelFilling.Scatter(p.At, p.Spread, k, p.Count), 0.6f);
                    break;
                case PropGroup p:
                    // Members walk through the kinds in turn and start over: with three kinds, the
                    // fourth prop is of the first kind again.
                    for (int k = 0; k < p.Count; k++)
                        yield return (p.Kinds[k % p.Kinds.Length], LevelFilling.Scatter(p.At, p.Spread, k, p.Count), 0.6f);
                    break;
                case Goals g:
                    foreach (var point in g.Points)
                        yield return ("checkpoint " + g.Marker, point, 1f);
                    break;
                case Mate m:
                    yield return ("mate", m.At, 1f);
                    break;
                case Huts u:
                    // Hut positions come from JungleQuests.HutPlaces and are not worked out again
                    // here, so test and level share one rule.
                    foreach (var at in JungleQuests.HutPlaces(u))
                        yield return ("hut", at, 2.5f);
                    break;
                case Jeeps j:
                    foreach (var point in j.Route)
                        yield return ("jeep waypoint", point, 1.5f);
                    break;
                case Waves w:
                    foreach (var point in w.Points)
                        yield return ("spawn point", point, 0.8f);
                    break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryPlaceOfALevel_IsInsideTheWalls_AndClearOfTreesAndRocks(int level)
    {
        using var play = new JunglePlay(level);
        play.Host.Step(2);
        var row = JungleLevelTable.Levels[level - 1];
        foreach (var (what, at, radius) in Places(row))
        {
            // Both coordinates must stay more than 3 units inside the walking limit, on either
            // side of the origin.
            Assert.True(MathF.Abs(at.X) < JungleTerrain.WalkLimit - 3 && MathF.Abs(at.Y) < JungleTerrain.WalkLimit - 3, $"level {level}: the {what} at {at} is outside the walls");
            // The height offset grows with the radius, 1.0 for a pack member's 0.6 and 2.9 for a
            // hut's 2.5, which leaves 0.4 between the sphere's lowest point and the ground below
            // its centre.
            var centre = JungleTerrain.OnGround(at, radius + 0.4f);
            var blocking = Physics.OverlapSphere(centre, radius)
                .Where(c => c.SceneObject.IsStatic && c.SceneObject.Name != "Jungle Ground")
                .Select(c => c.SceneObject.Name).ToArray();
            Assert.True(blocking.Length == 0, $"level {level}: the {what} at {at} is inside {string.Join(", ", blocking)}");
        }
        // The player starts on dry ground; only crocodiles wait in the water.
        Assert.True(JungleTerrain.Height(row.StartAt.At.X, row.StartAt.At.Y) > JungleTerrain.WaterLevel + 0.5f, $"level {level} starts in the water");
        // Crocodile packs are recognised by the start of their kind's name. For the others the
        // pack's centre must lie more than half a unit above the water.
        foreach (var p in row.Holds.OfType<Pack>().Where(p => !p.Kind.StartsWith("Crocodile", StringComparison.Ordinal)))
            Assert.True(JungleTerrain.Height(p.At.X, p.At.Y) > JungleTerrain.WaterLevel + 0.5f, $"level {level}: the {p.Kind} pack waits in the water");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void ALevelThatCountsOneKind_HoldsEnoughOfIt_AndOthersBeside(int level)
    {
        using var play = new JunglePlay(level);
        // The quest list counts from zero, so level 7 is entry 6; inactive enemies are included
        // because they may be switched on later.
        var enemies = play.Quest.Quest[level - 1]!.GetComponentsInChildren<StatusC>(includeInactive: true)
            .Where(s => s.CompareTag("Enemy")).Select(s => s.SceneObject.Name).ToArray();
        // KillCounts says whether a kill of this name counts on map 0, and sets any when the level
        // takes every kind. Those are left out, so the number covers only enemies that a one-kind
        // rule picks out.
        int counted = enemies.Count(n => StatusC.KillCounts(0, level - 1, n, out bool any) && !any);
        int others = enemies.Length - counted;
        int target = JungleLevelTable.Levels[level - 1].Kill;
        if (level == 11)
        {
            // The rampage counts every kill; its score target is what matters.
            Assert.True(enemies.Length > 0);
            return;
        }
        // With fewer matching enemies than the target, the level could not be won.
        Assert.True(counted >= target, $"level {level}: {counted} enemies count, the target is {target}");
        Assert.True(others > 0, $"level {level} holds only the counted kind: {string.Join(", ", enemies)}");
    }

    [Fact]
    public void TheFirstThreeLevels_AreGentle_AndTheEnemiesGrowTougherOverTheMap()
    {
        var levels = JungleLevelTable.Levels;
        // The exact length also supports the split into thirds below, which takes 7, 7 and the
        // remaining 8 levels.
        Assert.Equal(22, levels.Length);
        Assert.Equal(Enumerable.Range(1, 22), levels.Select(l => l.Number));
        float gentle = levels.Take(3).Max(l => l.Tough);
        Assert.All(levels.Skip(3), l => Assert.True(l.Tough > gentle, $"level {l.Number} is as gentle as the first three"));
        // No more than three enemies to face at the start; each third of the map brings more and tougher ones.
        Assert.All(levels.Take(3), l => Assert.True(l.Enemies().Sum(e => e.Count) <= 3));
        // Power is the average per level of enemy count times toughness, so the last group's extra
        // level gives it no advantage. Two levels with 2 enemies at 1.0 and 4 at 1.5 give (2 + 6)
        // / 2 = 4.
        float Power(IEnumerable<JungleLevel> ls) => ls.Sum(l => l.Enemies().Sum(e => e.Count) * l.Tough) / ls.Count();
        float first = Power(levels.Take(7)), middle = Power(levels.Skip(7).Take(7)), last = Power(levels.Skip(14));
        Assert.True(first < middle && middle < last, $"enemy power by thirds: {first}, {middle}, {last}");
        // A level may be slightly easier than the one before it: a drop of 0.05 passes, and the
        // extra 0.001 absorbs float rounding.
        for (int i = 1; i < levels.Length; i++)
            Assert.True(levels[i].Tough >= levels[i - 1].Tough - 0.051f, $"level {i + 1} is much gentler than level {i}");
    }
}
