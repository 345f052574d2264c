/*
 * Checks the city's level table against the loaded map, without playing the levels out. Places
 * turns a table row into points with a clearance radius, and the placement test looks for static
 * colliders around them. Other tests load a level through CityPlay and count the enemies or marked
 * targets under its quest object, comparing them with the row's targets. The last test reads only
 * the tables and guards how difficulty is spread.
 */
using Wildstrike.Content.Levels;
using System.Numerics;
using Wildstrike.Content.City;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.World;
using static Wildstrike.Content.City.CityLevel;

namespace Wildstrike.Content.Tests.City;

/// <summary>The city map and its level table: every level's places are open ground, every rule has something to count.</summary>
public sealed class CityMapTests
{
    /// <summary>
    /// The cases come from the table's length, so a row added to it is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, CityLevelTable.Levels.Length)];

    /// <summary>Every point a level puts the player, an enemy, a prop, a vehicle, a building or a checkpoint at.</summary>
    static IEnumerable<(string What, Vector2 At, float Radius)> Places(CityLevel level)
    {
        // The radius is the free space wanted around the point, from 0.6 for a pack member or prop
        // to 3 for a building.
        yield return ("start", level.StartAt.At, 0.9f);
        foreach (var h in level.Holds)
        {
            // There is no default case, so a new kind of hold yields no points and goes unchecked
            // until it gets a case here.
            switch (h)
            {
                case Pack p:
                    // Scatter is asked for member k of Count, so the points tested are the single
                    // members' places and not just the pack's centre.
                    for (int k = 0; k < p.Count; k++)
                        yield return (p.Kind, LevelFilling.Scatter(p.At, p.Spread, k, p.Count), 0.6f);
                    break;
                case PropGroup p:
                    // The kinds take turns: five props of two kinds come out as 0, 1, 0, 1, 0.
                    for (int k = 0; k < p.Count; k++)
                        yield return (p.Kinds[k % p.Kinds.Length], LevelFilling.Scatter(p.At, p.Spread, k, p.Count), 0.6f);
                    break;
                case Goals g:
                    foreach (var point in g.Points)
                        yield return ("checkpoint", point, 1f);
                    break;
                case Building b:
                    yield return (b.Kind.ToString(), b.At, 3f);
                    break;
                case Traffic t:
                    foreach (var point in t.Route)
                        yield return (t.Kind + " waypoint", point, 1.5f);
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
    public void EveryPlaceOfALevel_IsInsideTheWalls_AndClearOfBuildingsFencesAndTrees(int level)
    {
        using var play = new CityPlay(level);
        play.Host.Step(2);
        foreach (var (what, at, radius) in Places(CityLevelTable.Levels[level - 1]))
        {
            // The margin of 3 keeps places off the walls themselves, on both axes and in both
            // directions.
            Assert.True(MathF.Abs(at.X) < CityGround.WalkLimit - 3 && MathF.Abs(at.Y) < CityGround.WalkLimit - 3, $"level {level}: the {what} at {at} is outside the walls");
            // The sphere's centre is placed 0.4 further up than its radius, 1.3 for the start's
            // 0.9, to stay off the ground. Only static objects can block, so enemies and other
            // moving things standing at their own places do not fail the test; the ground's
            // collider is left out by name.
            var blocking = Physics.OverlapSphere(CityGround.OnGround(at, radius + 0.4f), radius)
                .Where(c => c.SceneObject.IsStatic && c.SceneObject.Name != "City Ground Solid")
                .Select(c => c.SceneObject.Name).ToArray();
            Assert.True(blocking.Length == 0, $"level {level}: the {what} at {at} is inside {string.Join(", ", blocking)}");
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void ALevelThatCountsOneKind_HoldsEnoughOfIt_AndOthersBeside(int level)
    {
        using var play = new CityPlay(level);
        var quest = play.Quest.Quest[level - 1]!;
        // Inactive objects are included, so enemies that are not switched on yet are counted too.
        var enemies = quest.GetComponentsInChildren<StatusC>(includeInactive: true)
            .Where(s => s.CompareTag("Enemy")).Select(s => s.SceneObject.Name).ToArray();
        // An enemy is counted only if its kill counts for this level and the level does not accept
        // any kind. The map is 1 for the city and the level index starts at zero.
        int counted = enemies.Count(n => StatusC.KillCounts(1, level - 1, n, out bool any) && !any);
        // Enemies still to come from waves are added by their limit, since they are not in the
        // scene at load.
        var spawned = CityLevelTable.Levels[level - 1].Holds.OfType<Waves>().Where(w => StatusC.KillCounts(1, level - 1, w.Kind, out _)).Sum(w => w.Limit);
        int target = CityLevelTable.Levels[level - 1].Kill;
        Assert.True(counted + spawned >= target, $"level {level}: {counted} enemies count and {spawned} more come, the target is {target}");
        // Without other kinds beside the counted one, the level's rule would make no difference to
        // the player.
        Assert.True(enemies.Length - counted > 0, $"level {level} holds only the counted kind: {string.Join(", ", enemies)}");
    }

    [Theory]
    [InlineData(7, "Vehicle", 2)]
    [InlineData(10, "Building", 2)]
    public void TheMarkedLevels_HoldExactlyTheirMarkedTargets_EachWithAPointer(int level, string tag, int marked)
    {
        using var play = new CityPlay(level);
        var quest = play.Quest.Quest[level - 1]!;
        var healths = quest.GetComponentsInChildren<VehicleHealth>(includeInactive: true).Where(h => h.CompareTag(tag)).ToArray();
        // Targets of the same tag may stand in the level without a pointer; only those with one
        // are counted, and their number must equal the row's destroy target.
        Assert.Equal(marked, healths.Count(h => h.PointingTarget != null));
        Assert.Equal(CityLevelTable.Levels[level - 1].Destroy, marked);
    }

    [Fact]
    public void TheFirstThreeLevels_AreGentle_AndRoboIsTheToughestEnemy()
    {
        var levels = CityLevelTable.Levels;
        // Other tests find a level's row at index level - 1, which holds only while the numbers
        // run from 1 to 15 in order.
        Assert.Equal(Enumerable.Range(1, 15), levels.Select(l => l.Number));
        // The toughest of the first three sets the bar, and each later level must lie strictly
        // above it.
        float gentle = levels.Take(3).Max(l => l.Tough);
        Assert.All(levels.Skip(3), l => Assert.True(l.Tough > gentle, $"level {l.Number} is as gentle as the first three"));
        Assert.All(levels.Take(3), l => Assert.True(l.Enemies().Sum(e => e.Count) <= 3));
        var stats = Enemies.EnemyTemplates.Stats;
        var robo = stats[Enemies.EnemyKind.Robo];
        // Robo is filtered out because the comparison is strict and it could not be below itself;
        // the others must be lower in both health and defence.
        Assert.All(Enemies.EnemyTemplates.City.Where(k => k != Enemies.EnemyKind.Robo), k => Assert.True(stats[k].Health < robo.Health && stats[k].Def < robo.Def, $"the {k} is as tough as Robo"));
    }
}
