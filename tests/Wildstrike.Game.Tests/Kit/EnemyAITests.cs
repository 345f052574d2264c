/*
 * Drives an enemy brain through a headless scene and checks how it picks, keeps and drops a
 * target, closes in, winds up a bite, and reacts to a flinch, to being disabled and to death.
 * Tests place an enemy at or near the origin through KitScene.Enemy, usually add a hero down the
 * +Z axis, run frames, then read followTarget, positions and the hero's health. Damage comes from
 * a spawned attack object, so a hit needs both a finished wind-up and a live carrier in reach.
 * Set-up must precede the frames, because the brain only acts as the scene steps.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Kit;

public sealed class EnemyAITests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no enemy, hero or carrier
    /// leaks from one case into the next.
    /// </summary>
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The yaw of 180 turns the hero back towards an enemy at the origin. The status is returned
    /// rather than the object because the tests mostly watch health; Character adds a StatusC to
    /// whatever it builds, which is why the null-forgiving operator holds.
    /// </summary>
    StatusC Hero(Vector3 feet, string tag = "Player", int health = 100) =>
        scene.Character("Hero", tag, feet, yaw: 180, health: health).GetComponent<StatusC>()!;

    /// <summary>
    /// Counts attack objects in play. Those already marked for removal are left out, so a spent
    /// bite does not count while it waits to be cleared. The bite template carries a BulletStatusC
    /// too, yet tests holding one expect 0, so the count must cover spawned copies only.
    /// </summary>
    static int Carriers() => SceneObject.FindObjectsOfType<BulletStatusC>().Count(c => !c.SceneObject.IsRemovalPending);

    [Theory]
    [InlineData("Player", 8f, true)]
    [InlineData("Untagged", 8f, false)]
    [InlineData("Ally", 8f, false)]
    [InlineData("Enemy", 8f, false)]
    [InlineData("Player", 20f, false)] // beyond the sight radius
    public void PicksItsTarget_OnlyAmongPlayerTaggedObjects_WithinSight(string tag, float distance, bool chases)
    {
        // With sight at 14, a distance of 8 is inside and 20 is outside, so in the 8-unit rows
        // only the tag decides the outcome.
        var enemy = scene.Enemy("Hyena", Vector3.Zero, configure: ai => ai.sightRadius = 14);
        var hero = Hero(new Vector3(0, 0, distance), tag);
        scene.Advance(1f);
        if (chases)
        {
            Assert.Same(hero.Transform, enemy.followTarget);
            Assert.True(enemy.Transform.Position.Z > 1.5f, "it ran toward the target");
        }
        else
        {
            Assert.Null(enemy.followTarget);
            // The last argument is a precision of one decimal place, which lets the body settle
            // slightly without counting as a chase.
            Assert.Equal(0, enemy.Transform.Position.Z, 1);
        }
    }

    [Fact]
    public void ChoosesTheNearestPlayer()
    {
        // The nearer hero, 6 units against 10, is created second and stands off to the side, so
        // neither creation order nor being straight ahead could give the right answer by chance.
        var enemy = scene.Enemy("Hyena", Vector3.Zero);
        Hero(new Vector3(0, 0, 10));
        var near = Hero(new Vector3(6, 0, 0));
        scene.Advance(0.5f);
        Assert.Same(near.Transform, enemy.followTarget);
    }

    [Fact]
    public void DropsATargetThatIsUntagged_AtOnce_AndStaysOffUntilItIsTaggedAgain()
    {
        var enemy = scene.Enemy("Hyena", Vector3.Zero);
        var hero = Hero(new Vector3(0, 0, 10));
        scene.Advance(0.5f);
        Assert.Same(hero.Transform, enemy.followTarget);

        // What the level controller's TagPlayer(false) does: untag, then clear the follow target.
        hero.SceneObject.Tag = "Untagged";
        // Only the tag has changed, so the brain itself has to notice and clear followTarget
        // within this single frame.
        scene.Step();
        Assert.Null(enemy.followTarget);
        scene.Advance(1f);
        Assert.Null(enemy.followTarget);
        // The reference position is taken a full second after the target was lost, so that
        // coasting to a halt is not mistaken for a chase.
        var standing = enemy.Transform.Position;
        scene.Advance(1f);
        Assert.True(KitScene.Flat(standing, enemy.Transform.Position) < 0.05f, "no chase while untagged");

        hero.SceneObject.Tag = "Player";
        scene.Advance(0.5f);
        Assert.Same(hero.Transform, enemy.followTarget);
    }

    [Fact]
    public void GivesUpATargetThatRunsBeyondTheLoseRadius()
    {
        // At a run speed of 0.01 the enemy stays practically at the origin, so the hero's Z is the
        // gap: 10 at first, then 25, past the lose radius of 20.
        var enemy = scene.Enemy("Hyena", Vector3.Zero, configure: ai => { ai.runSpeed = 0.01f; ai.loseRadius = 20; });
        var hero = Hero(new Vector3(0, 0, 10));
        scene.Advance(0.5f);
        Assert.NotNull(enemy.followTarget);
        hero.Transform.Position = new Vector3(0, 0, 25);
        scene.Step(2);
        Assert.Null(enemy.followTarget);
    }

    [Fact]
    public void InRange_BitesThroughARealCarrier_ThatDamagesTheTargetsStatusAndShowsThePopup()
    {
        var bite = scene.Bite(damage: 10);
        // The cool-down of 10 s outlasts the whole test, so a second bite would break the last
        // check. The delay of 0.2 s leaves room to see that nothing lands in the first 0.1 s.
        var enemy = scene.Enemy("Hyena", Vector3.Zero, attack: bite, configure: ai => { ai.attackCooldown = 10; ai.attackDelay = 0.2f; });
        enemy.GetComponent<StatusC>()!.atk = 5;
        // The bite is centred 1 unit ahead with a radius of 0.9, so it reaches Z 1.9. The hero's
        // capsule, radius 0.5, begins at 1.3, which puts it in reach without any running.
        var hero = Hero(new Vector3(0, 0, 1.8f));

        scene.Advance(0.1f);
        Assert.Equal(100, hero.health);
        Assert.True(scene.RunUntil(() => hero.health < 100, 1.5f));
        // Attack 5 plus a base of 10, with a 1 % spread.
        Assert.InRange(100 - hero.health, 14, 15);
        var popup = Assert.Single(RulesHost.Popups());
        Assert.Equal((100 - hero.health).ToString(), popup.text);

        // The carrier spoke for the enemy's side and is gone after the hit.
        scene.Step();
        Assert.Equal(0, Carriers());
        // One bite per cool-down.
        scene.Advance(2f);
        Assert.InRange(100 - hero.health, 14, 15);
    }

    [Fact]
    public void Bites_DoNotHurtOtherEnemies()
    {
        // The wide radius is deliberate. The bite's centre is at Z 1 and the other enemy is about
        // 1.6 away on the ground, well inside 2.5, so it must be spared by its side and not by a
        // miss.
        var bite = scene.Bite(damage: 10, radius: 2.5f);
        var enemy = scene.Enemy("Hyena", Vector3.Zero, attack: bite);
        var friend = scene.Character("Other Hyena", "Enemy", new Vector3(1.5f, 0, 0.5f)).GetComponent<StatusC>()!;
        var hero = Hero(new Vector3(0, 0, 1.8f));
        Assert.True(scene.RunUntil(() => hero.health < 100, 2f));
        Assert.Equal(100, friend.health);
    }

    [Theory]
    [InlineData(EnemyAttackKind.Melee, 7f)]
    [InlineData(EnemyAttackKind.Charge, 7f)]
    [InlineData(EnemyAttackKind.Ranged, 11f)]
    public void EachAttackKind_ClosesInAndLandsOnTheTarget(EnemyAttackKind kind, float distance)
    {
        // Each starting distance exceeds that kind's range (7 against 2, 11 against 9), so the
        // enemy has to approach before it can attack.
        SceneObject attack = kind == EnemyAttackKind.Ranged ? Shot() : scene.Bite(damage: 10);
        var enemy = scene.Enemy("Hunter", Vector3.Zero, attack: attack, configure: ai =>
        {
            ai.attackKind = kind;
            ai.attackRange = kind == EnemyAttackKind.Ranged ? 9f : 2f;
            // A shot has about 8 units to cross from the attack point, roughly 0.3 s at speed 25,
            // which is longer than the 0.25 s given to the close attacks.
            ai.attackLifetime = kind == EnemyAttackKind.Ranged ? 0 : 0.25f;
        });
        var hero = Hero(new Vector3(0, 0, distance));
        Assert.True(scene.RunUntil(() => hero.health < 100, 4f), $"{kind} never landed");
        float gap = KitScene.Flat(enemy.Transform.Position, hero.Transform.Position);
        if (kind == EnemyAttackKind.Ranged)
            Assert.InRange(gap, 8.5f, 9.5f); // it shoots from its range instead of walking up
    }

    /// <summary>A projectile: a small trigger that flies along its rotation.</summary>
    SceneObject Shot()
    {
        // Reuses the bite's trigger and carrier, so a projectile deals damage by the same path.
        // The body is kinematic so that BulletShotC moves it and gravity does not.
        var t = scene.Bite(damage: 10, radius: 0.3f);
        t.AddComponent<RigidBody>(b => b.IsKinematic = true);
        t.AddComponent<BulletShotC>(s => { s.Speed = 25; s.duration = 2; });
        return t;
    }

    [Fact]
    public void APack_RingsItsPrey_AndTheRestWaitTheirTurn_InsteadOfPilingOnIt()
    {
        var bite = scene.Bite();
        var pack = new List<EnemyAI>();
        // The pack comes from one side, three abreast.
        for (int i = 0; i < 12; i++)
            pack.Add(scene.Enemy($"Hyena {i}", new Vector3((i % 3 - 1) * 1.6f, 0, -(i / 3) * 1.6f), attack: bite));
        // The huge health pool keeps the prey alive through six seconds of bites; if it died, the
        // ring would have nothing to form around.
        var hero = Hero(new Vector3(0, 0, 8), health: 100_000);
        scene.Advance(6f);
        var at = hero.Transform.Position;
        // Kept in the same order as the pack, because the waiting enemies are picked out below by
        // index.
        float[] gaps = pack.Select(e => KitScene.Flat(e.Transform.Position, at)).ToArray();
        int close = gaps.Count(g => g <= 2.3f);
        // With 12 in the pack, at most 9 close means that at least 3 must be holding back.
        Assert.InRange(close, 3, 9);
        Assert.All(gaps, g => Assert.True(g < 6f, "everyone came close"));
        // Nobody stands inside another.
        for (int i = 0; i < pack.Count; i++)
            for (int j = i + 1; j < pack.Count; j++)
                Assert.True(KitScene.Flat(pack[i].Transform.Position, pack[j].Transform.Position) > 0.85f);
        // The waiting ones stand still rather than shoving.
        var waiting = pack.Where((e, i) => gaps[i] > 2.3f).ToArray();
        Assert.NotEmpty(waiting);
        Assert.All(waiting, e => Assert.True(e.GetComponent<CharacterMotor>()!.HorizontalSpeed < 1f));
        Assert.True(hero.health < 100_000);
    }

    [Fact]
    public void Flinch_CancelsAWindUp_AndPushesTheEnemyAlongTheHit()
    {
        var bite = scene.Bite();
        // The half-second wind-up gives RunUntil time to catch isAttacking before the bite
        // appears.
        var enemy = scene.Enemy("Hyena", Vector3.Zero, attack: bite, configure: ai => { ai.attackDelay = 0.5f; ai.knockbackDistance = 0.6f; });
        Hero(new Vector3(0, 0, 1.8f));
        Assert.True(scene.RunUntil(() => enemy.isAttacking, 1f));
        var before = enemy.Transform.Position;
        enemy.Flinch(new Vector3(0, 0, -1));
        Assert.True(enemy.isFlinching);
        Assert.False(enemy.isAttacking);
        Assert.Equal(new Vector3(0, 0, -1), enemy.flinchDirection);
        scene.Advance(0.3f);
        // The push runs towards -Z, so the earlier Z minus the later one is positive, and should
        // be near the configured 0.6.
        Assert.InRange(before.Z - enemy.Transform.Position.Z, 0.4f, 0.8f);
        Assert.Equal(0, Carriers());
        scene.Advance(0.1f);
        Assert.False(enemy.isFlinching);
    }

    [Fact]
    public void Flinch_FromOutOfSight_MakesItLookWiderForThePlayer()
    {
        var enemy = scene.Enemy("Hyena", Vector3.Zero, configure: ai => ai.sightRadius = 10);
        var hero = Hero(new Vector3(0, 0, 16));
        scene.Advance(0.5f);
        Assert.Null(enemy.followTarget);
        enemy.Flinch(new Vector3(0, 0, -1));
        // No frame runs between the hit and this check, so Flinch must find the hero, 16 away
        // against a sight of 10, during the call itself.
        Assert.Same(hero.Transform, enemy.followTarget);
    }

    [Fact]
    public void SwitchedOff_InTheMiddleOfASwing_NoAttackObjectAppears()
    {
        var bite = scene.Bite();
        var enemy = scene.Enemy("Hyena", Vector3.Zero, attack: bite, configure: ai => ai.attackDelay = 0.5f);
        var hero = Hero(new Vector3(0, 0, 1.8f));
        Assert.True(scene.RunUntil(() => enemy.isAttacking, 1f));
        enemy.Enabled = false;
        // Twice the attack delay, so a swing that survived the switch-off would have spawned its
        // bite by now.
        scene.Advance(1f);
        Assert.Equal(0, Carriers());
        Assert.Equal(100, hero.health);
    }

    [Fact]
    public void ItsDeath_StopsIt_AndItNeverAttacksAgain()
    {
        var bite = scene.Bite();
        var enemy = scene.Enemy("Hyena", Vector3.Zero, attack: bite);
        var status = enemy.GetComponent<StatusC>()!;
        // Six units away, the hero is seen but not yet bitten, so the enemy is killed while still
        // running and has to shed that motion too.
        var hero = Hero(new Vector3(0, 0, 6));
        scene.Advance(0.3f);
        // The damage far exceeds the default health of 100. The brain must be disabled by the time
        // the call returns, as no frame runs before the check.
        status.OnDamage(1000, 0);
        Assert.False(enemy.Enabled);
        var at = enemy.Transform.Position;
        scene.Advance(2f);
        Assert.Equal(100, hero.health);
        Assert.True(KitScene.Flat(at, enemy.Transform.Position) < 0.05f);
    }
}
