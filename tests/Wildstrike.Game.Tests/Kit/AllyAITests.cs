/*
 * Runs an AllyAI in a KitScene with a master and sometimes enemies, and checks whom it follows,
 * whom it fights and when it stops. Ally and Master build the characters; the tests then advance
 * time, or use RunUntil to wait for a condition with a time limit, and read target, health and
 * distance to the master. The pull between staying near the master and fighting runs through
 * nearly all the cases, and softenFraction adds the rule of leaving weakened enemies to the
 * master.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Tests.Kit;

public sealed class AllyAITests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The ally has 200 health, so damage to it shows as anything below that. Tests that need no
    /// blows from it leave attack null; the others pass a carrier made by scene.Bite.
    /// </summary>
    AllyAI Ally(Vector3 feet, Transform? master, SceneObject? attack = null)
    {
        var o = scene.Character("Young Gorilla", "Ally", feet, health: 200);
        o.GetComponent<StatusC>()!.atk = 5;
        var fist = KitScene.Mouth(o);
        return o.AddComponent<AllyAI>(a =>
        {
            a.master = master;
            a.attackPrefab = attack;
            a.attackPoint = fist;
        });
    }

    SceneObject Master(Vector3 feet) => scene.Character("Tiger", "Player", feet);

    [Fact]
    public void Follows_ItsMaster_AndStopsNearIt()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(0, 0, -15), master.Transform);
        scene.Advance(4f);
        float gap = KitScene.Flat(ally.Transform.Position, master.Transform.Position);
        // The lower bound catches an ally that walks into its master; the upper one allows 0.2
        // beyond followDistance for where it comes to rest.
        Assert.InRange(gap, 1.0f, ally.followDistance + 0.2f);

        // The master walks off; the ally comes after it and settles again.
        master.Transform.Position = new Vector3(12, 0.1f, 0);
        scene.Advance(0.3f);
        // Checked only 0.3 s after the master moved, so the ally has to set off promptly; the
        // second check below is the one for settling.
        Assert.True(ally.GetComponent<CharacterMotor>()!.HorizontalSpeed > 1f);
        scene.Advance(4f);
        Assert.InRange(KitScene.Flat(ally.Transform.Position, master.Transform.Position), 1.0f, ally.followDistance + 0.2f);
        Assert.True(ally.GetComponent<CharacterMotor>()!.HorizontalSpeed < 0.2f);
    }

    [Fact]
    public void FarBehind_ItComesBackBesideTheMaster()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(0, 0, -3), master.Transform);
        scene.Step();
        // Two steps are far too short to walk 80 units, so being within 4 of the master afterwards
        // means it was placed there.
        ally.Transform.Position = new Vector3(0, 0.1f, -80);
        scene.Step(2);
        Assert.True(KitScene.Flat(ally.Transform.Position, master.Transform.Position) < 4f);
    }

    [Fact]
    public void FightsAnEnemyNearItsMaster_WithCarriersOnThePlayersSide()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform, scene.Bite(damage: 20));
        var enemy = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 7)).GetComponent<StatusC>()!;
        var masterStatus = master.GetComponent<StatusC>()!;
        // RunUntil ends at the first hit, so the target is read while the fight is still going on.
        Assert.True(scene.RunUntil(() => enemy.health < 100, 4f), "the ally never hit the enemy");
        Assert.Same(enemy.Transform, ally.target);
        // The master still has its full 100, so the ally's carriers passed it by while they hurt
        // the enemy.
        Assert.Equal(100, masterStatus.health);
        Assert.True(scene.RunUntil(() => enemy.dead, 8f), "the ally never finished the enemy");
        // With its enemy dead it goes back to its master.
        scene.Advance(4f);
        Assert.Null(ally.target);
        Assert.True(KitScene.Flat(ally.Transform.Position, master.Transform.Position) < ally.followDistance + 0.3f);
    }

    [Fact]
    public void IgnoresEnemiesFarFromItsMaster()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform, scene.Bite());
        var enemy = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 30)).GetComponent<StatusC>()!;
        scene.Advance(3f);
        // The enemy stands 30 units from the master. Checking its health as well rules out a blow
        // struck without a target being kept.
        Assert.Null(ally.target);
        Assert.Equal(100, enemy.health);
    }

    [Fact]
    public void ItsOwnDeath_SwitchesItOff_SoCarriersNoLongerMakeItFlinch()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform);
        scene.Step();
        // Far above the 200 health it was given, so one blow kills whatever its defence takes off;
        // the following step lets the ally notice.
        ally.GetComponent<StatusC>()!.OnDamage(10_000, 0);
        scene.Step();
        Assert.False(ally.Enabled);
    }

    [Fact]
    public void AnEnemysBite_HurtsTheAlly_AndMakesItFlinchThroughTheCarrier()
    {
        var master = Master(new Vector3(20, 0, 0));
        var ally = Ally(Vector3.Zero, master.Transform);
        // The master is 20 units away. A follow distance of 100 keeps the ally from walking off,
        // so it stays where the bite is placed.
        ally.followDistance = 100;
        var bite = scene.Bite(damage: 10, flinch: true);
        var hyena = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 1.6f), yaw: 180);
        scene.Step();
        // The hyena stands at z 1.6 facing the ally at the origin, and the offset of −0.8 puts the
        // carrier halfway between them, one unit up.
        var carrier = SceneObject.Instantiate(bite, hyena.Transform.Position + new Vector3(0, 1, -0.8f), hyena.Transform.Rotation).GetComponent<BulletStatusC>()!;
        // The carrier is told it belongs to the "Enemy" side, with the hyena as its owner, which
        // is what makes the ally a valid victim.
        carrier.Setting(0, 0, "Enemy", hyena);
        Assert.True(scene.RunUntil(() => ally.isFlinching, 0.5f));
        Assert.True(ally.GetComponent<StatusC>()!.health < 200);
    }

    [Fact]
    public void GoesAfterWhatAttacksItsMaster_EvenFromAFightWithANearerEnemy()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform, scene.Bite());
        // An idle hyena right beside the ally, and one further off that is after the master.
        var idle = scene.Enemy("Idle", new Vector3(-3, 0, 2), configure: ai => ai.sightRadius = 0.1f);
        var hunter = scene.Enemy("Hunter", new Vector3(6, 0, 6), configure: ai => ai.sightRadius = 30f);
        // The hunter must have picked the master before the ally can be expected to react to it,
        // so the half second starts only then.
        Assert.True(scene.RunUntil(() => hunter.followTarget == master.Transform, 1f));
        scene.Advance(0.5f);
        Assert.Same(hunter.Transform, ally.target);
        Assert.Null(idle.followTarget);
    }

    /// <summary>
    /// Each row holds the enemy's health, whether the master stands, and whether the ally should
    /// fight. The limit is inclusive: 0.4 × 100 = 40 is left alone, 41 is fought.
    /// </summary>
    public static TheoryData<int, bool, bool> Softened => new()
    {
        // Health of 100, left to the master at 40 or less while the master is there to finish it.
        { 41, true, true },
        { 40, true, false },
        { 10, true, false },
        // Without a master standing, the ally fights on to the end.
        { 40, false, true },
    };

    [Theory]
    [MemberData(nameof(Softened))]
    public void WithASoftenShare_LeavesWornDownEnemiesToItsMaster(int health, bool masterStands, bool fights)
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform, scene.Bite(damage: 1));
        ally.softenFraction = 0.4f;
        var enemy = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 5)).GetComponent<StatusC>()!;
        enemy.health = health;
        // Only the dead flag is set; the master's object stays in place, so the ally still has
        // something to follow.
        if (!masterStands)
            master.GetComponent<StatusC>()!.dead = true;
        scene.Advance(2.5f);
        // Fighting is judged by lost health, compared with the health the row started from.
        Assert.Equal(fights, enemy.health < health);
        if (!fights)
            Assert.Null(ally.target);
    }

    [Fact]
    public void AnEnemyWornDownMidFight_IsLeftAtOnce_AndTheAllyGoesBackToItsMaster()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform, scene.Bite(damage: 15));
        ally.softenFraction = 0.4f;
        var enemy = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 6)).GetComponent<StatusC>()!;
        Assert.True(scene.RunUntil(() => enemy.health <= 40, 10f), "the ally never wore it down");
        // Three more seconds would be ample for another blow, so an enemy still alive at the end
        // shows that the ally broke off.
        scene.Advance(3f);
        Assert.Null(ally.target);
        Assert.False(enemy.dead);
        // A range, because the blow that crosses the limit may land anywhere below it.
        Assert.InRange(enemy.health, 1, 40);
        Assert.True(KitScene.Flat(ally.Transform.Position, master.Transform.Position) < ally.followDistance + 0.3f);
    }
}
