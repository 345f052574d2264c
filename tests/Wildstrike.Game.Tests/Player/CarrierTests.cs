/*
 * Tests the object that carries an attack's damage: how it rolls the damage, what it does to
 * vehicles, buildings, props, scenery and characters, and how the projectile, sticking, child and
 * area components behave beside it. Helpers build a shooter, a carrier and a target inside a
 * shared RulesHost; most tests then call OnTriggerEnter by hand and read health, score, popups,
 * camera shake and pending removal. A carrier gets Setting first and a step afterwards, so its
 * total is fixed before Start runs. Pushes show up as velocity only after a further physics step.
 * The last test lets a projectile reach its target through a real contact.
 */
using System.Globalization;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;
using Wildstrike.Game.Services;
using Wildstrike.Game.Tests.Level;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Tests.Player;

public sealed class CarrierTests : IDisposable
{
    readonly RulesHost game = new();
    readonly SceneObject popup = RulesHost.PopupTemplate();
    readonly QuestManager quest;
    readonly CameraShake shake;

    /// <summary>
    /// The camera shake and the quest manager exist before any carrier starts, because Start picks
    /// up the quest manager and hits report their score and shake to these two.
    /// </summary>
    public CarrierTests()
    {
        var cam = new SceneObject("MainCamera") { Tag = "MainCamera" };
        shake = cam.AddComponent<CameraShake>();
        quest = new SceneObject("Quest").AddComponent<QuestManager>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>Counts "Flinch" messages and remembers their direction.</summary>
    public sealed class FlinchProbe : Behaviour
    {
        public List<Vector3> dirs = [];

        public void Flinch(Vector3 dir) => dirs.Add(dir);
    }

    /// <summary>
    /// Stands at z = -2, behind the carrier at z = 0 and away from the targets at z = 3 and 4, so a
    /// direction taken from the shooter can be told from one taken from the carrier.
    /// </summary>
    StatusC Shooter(string tag) => game.Character("Shooter", tag, s => s.maxHealth = 1000, position: new Vector3(0, 0, -2));

    /// <summary>
    /// Builds a carrier ready to hit. With strength 10 and the default base and spread, a physical
    /// total runs from 20 * 85 / 100 = 17 to 29 * 114 / 100 = 33; with magic 20 it runs from 25 to
    /// 44.
    /// </summary>
    BulletStatusC Carrier(Action<BulletStatusC>? configure = null, string shooterTag = "Player", StatusC? shooter = null)
    {
        var obj = new SceneObject("Swing");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var carrier = obj.AddComponent<BulletStatusC>(b =>
        {
            b.Popup = popup.Transform;
            configure?.Invoke(b);
        });
        // Setting comes before the step, so the total is drawn before Start. The step then runs
        // Start while no target exists yet, which leaves the hit itself to the test.
        carrier.Setting(10, 20, shooterTag, (shooter ?? Shooter(shooterTag)).SceneObject);
        game.Step();
        return carrier;
    }

    /// <summary>
    /// Reuses a collider the object already has and adds a box only when there is none, so calling
    /// it on a finished target does not give it a second body.
    /// </summary>
    static Collider Body(SceneObject obj) => obj.GetComponent<Collider>() ?? obj.AddComponent<BoxCollider>();

    /// <summary>
    /// Gravity is off on the rigid body, so any velocity measured later comes from the hit. Passing
    /// rigid: false leaves the body out, which matters because a carrier treats objects with a
    /// rigid body differently.
    /// </summary>
    SceneObject WorldObject(string name, string tag, bool rigid = true, bool isStatic = false)
    {
        var obj = new SceneObject(name) { Tag = tag, IsStatic = isStatic };
        obj.Transform.Position = new Vector3(0, 0, 3);
        if (rigid)
            obj.AddComponent<RigidBody>(b => b.UseGravity = false);
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    StatusC CharacterTarget(string tag, Action<StatusC>? configure = null)
    {
        var s = game.Character("Target", tag, s =>
        {
            // Health starts full at 1000, far above the usual totals, so a target survives the hit
            // and the damage can be read as 1000 minus what is left.
            s.maxHealth = s.health = 1000;
            configure?.Invoke(s);
        }, position: new Vector3(0, 1, 4));
        s.SceneObject.AddComponent<BoxCollider>();
        s.SceneObject.AddComponent<FlinchProbe>();
        return s;
    }

    /// <summary>The body's velocity once the physics has stepped with what was pushed into it.</summary>
    Vector3 VelocityAfterAStep(RigidBody body)
    {
        // Waits up to 0.1 seconds for the push to turn into velocity. If nothing was pushed the
        // wait runs out and zero is returned, which the tests for "no push" rely on.
        game.RunUntil(() => body.Velocity != Vector3.Zero, 0.1f);
        return body.Velocity;
    }

    /// <summary>
    /// The tolerance grows with the expected length: 0.001 for vectors up to length 1, and 0.02 for
    /// one of length 20.
    /// </summary>
    static void AssertAlong(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f * Math.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares direction but not strength. The length is checked first, since normalizing a zero
    /// vector gives no usable direction; a dot product above 0.999 allows a deviation of about 2.5
    /// degrees.
    /// </summary>
    static void AssertParallel(Vector3 direction, Vector3 actual)
    {
        Assert.True(actual.Length() > 1e-4f, "no turn");
        Assert.True(Vector3.Dot(Vector3.Normalize(direction), Vector3.Normalize(actual)) > 0.999f, $"turned about {actual}");
    }

    static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    // ---- Setting ----

    [Fact]
    public void Setting_DrawsABaseAndASpread_IntoTheTotal()
    {
        var seen = new HashSet<int>();
        // Each seed is used twice: once to draw base and spread here, once to let Setting draw the
        // same pair. This works only while Setting draws the base first and the spread second. The
        // many seeds make sure that both extremes turn up.
        for (int seed = 0; seed < 3000; seed++)
        {
            var c = new SceneObject("Hit").AddComponent<BulletStatusC>();
            Rng.Seed(seed);
            int b = Rng.Range(10, 20);
            int spread = Rng.Range(85, 115);
            Rng.Seed(seed);

            c.Setting(5, 99, "Player", null);

            Assert.Equal((5 + b) * spread / 100, c.totalDamage);
            seen.Add(c.totalDamage);
            SceneObject.Destroy(c.SceneObject);
        }

        // Upper bounds are exclusive and the division truncates. The lowest is (5 + 10) * 85 / 100
        // = 12, the highest (5 + 19) * 114 / 100 = 27.
        Assert.Equal(12, seen.Min());
        Assert.Equal(27, seen.Max());
    }

    /// <summary>
    /// A base range of 0 to 1 yields only 0, and a variance of 1 leaves a spread of 99 or 100. The
    /// total is therefore 6 or 7 from strength 7, and 39 or 40 from magic 40, so the two sources
    /// cannot be confused.
    /// </summary>
    [Theory]
    [InlineData(AtkType.Physic, 7)]
    [InlineData(AtkType.Magic, 40)]
    public void Setting_TakesStrengthForPhysicalAttacks_AndMagicForMagicOnes(AtkType type, int used)
    {
        var owner = new SceneObject("Owner");
        var c = new SceneObject("Hit").AddComponent<BulletStatusC>(b =>
        {
            b.AttackType = type;
            b.damage = 0;
            b.damageMax = 1;
            b.variance = 1;
        });

        c.Setting(7, 40, "Enemy", owner);

        Assert.Equal((used, "Enemy"), (c.playerAttack, c.shooterTag));
        Assert.Same(owner, c.shooter);
        Assert.InRange(c.totalDamage, used * 99 / 100, used * 100 / 100);
    }

    [Fact]
    public void Setting_RunsBeforeStart_SoAnUnclampedVarianceEntersTheTotal()
    {
        // A seed whose spread draw lies beyond what a clamped variance of 100 allows (at most 199).
        int seed = Enumerable.Range(0, 1000).First(i =>
        {
            Rng.Seed(i);
            // Uses up the base draw, which comes before the spread. Without it the spread seen
            // here would not be the one Setting gets.
            Rng.Range(0, 1);
            return Rng.Range(-200, 400) >= 300;
        });
        Rng.Seed(seed);
        Rng.Range(0, 1);
        int spread = Rng.Range(-200, 400);
        var c = new SceneObject("Hit").AddComponent<BulletStatusC>(b =>
        {
            b.variance = 300;
            b.damage = 0;
            b.damageMax = 1;
        });

        // Rewinds the generator to the chosen seed right before Setting, so that its draws repeat
        // the two made above.
        Rng.Seed(seed);
        c.Setting(100, 0, "Player", null);
        Assert.Equal(100 * spread / 100, c.totalDamage);
        Assert.True(c.totalDamage >= 300);
        // Start clamps the variance to 100 in this step, after the total was already drawn with
        // 300. A spread of 300 or more on an attack of 100 gives a total of at least 300.
        game.Step();

        Assert.Equal(100, c.variance);
        Assert.Same(quest, c.Quest);
    }

    /// <summary>
    /// The kept range is 1 to 100 with both ends included: -5 rises to 1, 250 falls to 100, and 1,
    /// 50 and 100 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(1, 1)]
    [InlineData(50, 50)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]
    public void Start_ClampsTheVariance(int variance, int clamped)
    {
        var c = new SceneObject("Hit").AddComponent<BulletStatusC>(b => b.variance = variance);
        game.Step();

        Assert.Equal(clamped, c.variance);
    }

    [Fact]
    public void Start_SpawnsTheCastEffect_WithItsOwnRotation()
    {
        var fx = SceneObject.Template("Cast");
        // The carrier itself is left unrotated, so a yaw of 70 on the copy must come from the
        // template, while the position comes from the carrier.
        fx.Transform.Rotation = Transform.FromEuler(new(0, 70, 0));
        var c = new SceneObject("Hit").AddComponent<BulletStatusC>(b => b.CastEffect = fx);
        c.Transform.Position = new Vector3(2, 0, 0);
        game.Step();

        var copy = Assert.Single(game.Runtime.Objects, o => o.Name == "Cast(Clone)");
        Assert.Equal(new Vector3(2, 0, 0), copy.Transform.Position);
        Assert.Equal(70f, copy.Transform.EulerAngles.Y, 2);
    }

    // ---- stage 1 ----

    [Theory]
    [InlineData(AtkType.Physic, 500f, false)]
    [InlineData(AtkType.Magic, 750f, true)]
    public void VehicleHit_StopsItsPatrol_PushesAlongTheAttackersFacing_DamagesScoresAndShakes(AtkType type, float push, bool effect)
    {
        var fx = SceneObject.Template("Spark");
        var burn = SceneObject.Template("Burn");
        var shooter = Shooter("Player");
        // The shooter faces along x while the carrier and the car are lined up along z, so the
        // push shows that the attacker's facing decides and not the line of impact.
        shooter.Transform.Rotation = Transform.FromEuler(new(0, 90, 0));
        var c = Carrier(b =>
        {
            b.AttackType = type;
            b.hitEffect = fx;
            b.BurnEffect = burn;
        }, shooter: shooter);
        var car = WorldObject("Jeep", "Vehicle");
        var patrol = car.AddComponent<MyPatrollingAIScript>();
        var health = car.AddComponent<VehicleHealth>(v => v.Health = 30);

        c.OnTriggerEnter(Body(car));

        var body = car.GetComponent<RigidBody>()!;
        Assert.False(patrol.Enabled);
        // The damage lies between 10 and 19 for both attack types. It is not the carrier's own
        // total, which would be 25 to 44 for the magic case.
        int d = 30 - health.Health;
        Assert.InRange(d, 10, 19);
        Assert.Equal(d, quest.currentScore);
        var shown = Assert.Single(RulesHost.Popups());
        Assert.Equal(("-" + d, new Color(1, 0, 0, 1)), (shown.text, shown.textColor));
        // The hit effect is set in both cases but is spawned only by the magic attack. The burn
        // effect appears in both, as a child of the car.
        Assert.Equal(effect, game.Runtime.Objects.Any(o => o.Name == "Spark(Clone)"));
        Assert.Single(car.Transform.Children, ch => ch.SceneObject.Name == "Burn(Clone)");
        Assert.True(shake.IsShaking);
        Assert.True(c.SceneObject.IsRemovalPending);
        var facing = shooter.Transform.Forward;
        // The push acts as a force during one fixed step, so the speed gained is the push times
        // the step length: 500 or 750 times FixedDeltaTime.
        AssertAlong(facing * push * Clock.FixedDeltaTime, VelocityAfterAStep(body));
        AssertParallel(facing, body.AngularVelocity);
    }

    [Fact]
    public void VehicleHit_WithoutAHitEffect_NeitherPushesNorDamages_ButRemovesTheCarrier()
    {
        // No hitEffect is configured. For a vehicle that skips the push, damage, score and popup,
        // yet the patrol is still stopped and the carrier still used up.
        var c = Carrier();
        var car = WorldObject("Jeep", "Vehicle");
        var patrol = car.AddComponent<MyPatrollingAIScript>();
        var health = car.AddComponent<VehicleHealth>(v => v.Health = 30);

        c.OnTriggerEnter(Body(car));

        Assert.False(patrol.Enabled);
        Assert.Equal(30, health.Health);
        Assert.Equal(0, quest.currentScore);
        Assert.Empty(RulesHost.Popups());
        Assert.True(c.SceneObject.IsRemovalPending);
        // The helper waits its full 0.1 seconds here, so a late push would be noticed too.
        Assert.Equal(Vector3.Zero, VelocityAfterAStep(car.GetComponent<RigidBody>()!));
    }

    [Fact]
    public void VehicleHit_ThatEmptiesItsHealth_RunsItsDestruction()
    {
        var c = Carrier(b => b.hitEffect = SceneObject.Template("Spark"));
        var car = WorldObject("Van", "Vehicle");
        // Health 5 lies below the smallest vehicle damage of 10, so whatever is drawn the hit
        // empties it.
        var health = car.AddComponent<VehicleHealth>(v => v.Health = 5);

        c.OnTriggerEnter(Body(car));

        Assert.True(health.temp);
    }

    [Fact]
    public void BuildingHit_BurnsDamagesScoresAndShakes_WithoutAPush()
    {
        // Only a burn effect is set. Unlike a vehicle, a building takes its damage without a
        // hitEffect.
        var c = Carrier(b => b.BurnEffect = SceneObject.Template("Burn"));
        var hut = WorldObject("Hut", "Building");
        var health = hut.AddComponent<VehicleHealth>(v => v.Health = 100);

        c.OnTriggerEnter(Body(hut));

        int d = 100 - health.Health;
        Assert.InRange(d, 10, 19);
        Assert.Equal(d, quest.currentScore);
        Assert.Equal("-" + d, Assert.Single(RulesHost.Popups()).text);
        // The single child is the burn effect, attached to the building it was spawned on.
        Assert.Single(hut.Transform.Children);
        Assert.Equal(Vector3.Zero, VelocityAfterAStep(hut.GetComponent<RigidBody>()!));
        Assert.True(shake.IsShaking);
        Assert.True(c.SceneObject.IsRemovalPending);
    }

    [Fact]
    public void PropHit_KnocksAKinematicPropLoose_Along_TheAttackersFacing()
    {
        var shooter = Shooter("Player");
        shooter.Transform.Rotation = Transform.FromEuler(new(0, -40, 0));
        var c = Carrier(shooter: shooter);
        var bench = WorldObject("Bench", "Props");
        var body = bench.GetComponent<RigidBody>()!;
        // A kinematic body does not react to forces, so the hit has to switch this off before its
        // push can move the bench.
        body.IsKinematic = true;

        c.OnTriggerEnter(Body(bench));

        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.True(shake.IsShaking);
        Assert.True(c.SceneObject.IsRemovalPending);
        var v = VelocityAfterAStep(body);
        var facing = shooter.Transform.Forward * 1200f * Clock.FixedDeltaTime;
        // Only x and z are compared, because the hit also turns gravity on and that adds a
        // vertical speed of its own.
        AssertAlong(new Vector3(facing.X, 0, facing.Z), new Vector3(v.X, 0, v.Z));
        AssertParallel(shooter.Transform.Forward, body.AngularVelocity);
    }

    [Fact]
    public void PropHit_BreaksAPropWithADestroyer_IntoPieces()
    {
        var c = Carrier();
        var crate = WorldObject("Crate", "Props");
        var look = crate.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(1f));
        crate.AddComponent<PropsDestroyer>();

        c.OnTriggerEnter(Body(crate));
        // The fracture is given two steps to hide the renderer and create its fragments before
        // they are checked.
        game.Step(2);

        // Fractured: hidden and in pieces, the prop itself left in place.
        Assert.False(look.Enabled);
        Assert.True(MeshFracture.Instance.LiveFragments > 0);
        Assert.False(crate.IsRemoved);
    }

    [Fact]
    public void AnyOtherRigidBody_RemovesEvenAPenetratingCarrier_AndAnEnemyIsStillHit()
    {
        var c = Carrier(b => b.penetrate = true);
        var enemy = CharacterTarget("Enemy");
        // The added rigid body is what makes the difference: a penetrating carrier survives
        // enemies without one. The enemy's lost health shows that the character hit still runs
        // although the carrier is already marked for removal.
        enemy.SceneObject.AddComponent<RigidBody>();

        c.OnTriggerEnter(Body(enemy.SceneObject));

        Assert.True(enemy.health < 1000);
        Assert.True(c.SceneObject.IsRemovalPending);
    }

    [Fact]
    public void MagicBurn_OnStaticScenery_ScoresTwoToNine_AndKeepsTheCarrier()
    {
        var c = Carrier(b =>
        {
            b.AttackType = AtkType.Magic;
            b.BurnEffect = SceneObject.Template("Burn");
        });
        // Static and without a rigid body, so neither the vehicle, building and prop branches nor
        // the removal on rigid bodies applies, and the carrier stays.
        var wall = WorldObject("Rock", "Untagged", rigid: false, isStatic: true);

        c.OnTriggerEnter(Body(wall));

        var shown = Assert.Single(RulesHost.Popups());
        Assert.StartsWith("+", shown.text);
        // Drops the leading plus sign before parsing. The same number must arrive in the score.
        int n = Number(shown.text[1..]);
        Assert.InRange(n, 2, 9);
        Assert.Equal(new Color(0, 1, 0, 1), shown.textColor);
        Assert.Equal(n, quest.currentScore);
        Assert.True(Log.Contains("1"));
        // The burn effect stands free in the scene here, whereas on vehicles and buildings it
        // becomes a child of the object hit.
        Assert.Single(game.Runtime.Objects, o => o.Name == "Burn(Clone)" && o.Transform.Parent == null);
        Assert.False(c.SceneObject.IsRemovalPending);
    }

    [Theory]
    [InlineData("Vehicle")]
    [InlineData("Building")]
    [InlineData("Props")]
    public void EnemyCarriers_LeaveWorldObjectsAlone(string tag)
    {
        // The hitEffect is set on purpose: without it a vehicle would keep its health anyway, and
        // the test would not show that the shooter's side is the reason.
        var c = Carrier(b => b.hitEffect = SceneObject.Template("Spark"), shooterTag: "Enemy");
        var thing = WorldObject("Thing", tag);
        var health = thing.AddComponent<VehicleHealth>(v => v.Health = 50);

        c.OnTriggerEnter(Body(thing));

        Assert.Equal(50, health.Health);
        Assert.Equal(Vector3.Zero, VelocityAfterAStep(thing.GetComponent<RigidBody>()!));
        Assert.False(c.SceneObject.IsRemovalPending);
    }

    // ---- stage 2 ----

    [Theory]
    [InlineData(AtkType.Physic, 2)]
    [InlineData(AtkType.Magic, 1)]
    public void PlayersCarrier_HitsAnEnemy_ThroughTheHitOfItsKind(AtkType type, int elementUsed)
    {
        var shooter = Shooter("Player");
        var display = shooter.SceneObject.AddComponent<EnemyHealthDisplay>();
        var c = Carrier(b =>
        {
            b.AttackType = type;
            b.element = (Elementala)elementUsed;
            b.hitEffect = SceneObject.Template("Spark");
        }, shooter: shooter);
        var enemy = CharacterTarget("Enemy", s =>
        {
            // The defences tell the two kinds of hit apart. A physical hit meets 1000 defence and
            // ends at 1, even with its element at 200 percent. A magic total of 30 would become
            // (30 - 5) * 2 = 50.
            s.def = 1000;
            s.mdef = 5;
            s.elementEffective[elementUsed].effective = 200;
        });
        int expected = type == AtkType.Physic ? 1 : (c.totalDamage - 5) * 2;

        c.OnTriggerEnter(Body(enemy.SceneObject));

        Assert.Equal(1000 - expected, enemy.health);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), c.popDamage);
        var shown = Assert.Single(RulesHost.Popups());
        Assert.Equal(c.popDamage, shown.text);
        // On an enemy the popup appears at the target; the test for an enemy's carrier expects it
        // at the carrier instead.
        Assert.Equal(enemy.Transform.Position, shown.Transform.Position);
        Assert.Equal((1000, "Target"), (display.targetMaxHealth, display.targetName));
        Assert.Same(enemy.SceneObject, display.target);
        Assert.Single(game.Runtime.Objects, o => o.Name == "Spark(Clone)");
        // The carrier's flinch flag was left off, so the hit must deal its damage without sending
        // the message.
        Assert.Empty(enemy.GetComponent<FlinchProbe>()!.dirs);
        Assert.True(c.SceneObject.IsRemovalPending);
    }

    [Fact]
    public void FlinchingHitOnAnEnemy_TellsItsAI_AndSendsFlinch_AwayFromTheCarrier()
    {
        var c = Carrier(b => b.flinch = true);
        var enemy = CharacterTarget("Enemy");
        var ai = enemy.SceneObject.AddComponent<EnemyAI>();

        c.OnTriggerEnter(Body(enemy.SceneObject));

        // The target stands at (0, 1, 4) and the carrier at (0, 1, 0), so the direction from
        // carrier to target is (0, 0, 1). The AI field and the message must both carry it.
        var away = Vector3.Normalize(new Vector3(0, 0, 4));
        Assert.Equal(away, ai.flinchDirection);
        Assert.Equal([away], enemy.GetComponent<FlinchProbe>()!.dirs);
    }

    [Fact]
    public void PenetratingCarrier_SurvivesCharacterHits()
    {
        // These enemies have no rigid body, so penetrate decides alone whether the carrier stays.
        // One carrier can then damage two characters in a row.
        var c = Carrier(b => b.penetrate = true);
        var a = CharacterTarget("Enemy");
        var b2 = CharacterTarget("Enemy");

        c.OnTriggerEnter(Body(a.SceneObject));
        c.OnTriggerEnter(Body(b2.SceneObject));

        Assert.True(a.health < 1000 && b2.health < 1000);
        Assert.False(c.SceneObject.IsRemovalPending);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Ally")]
    public void EnemysCarrier_HitsThePlayerSide_WithAPopupAtTheCarrier(string tag)
    {
        var c = Carrier(b => b.flinch = true, shooterTag: "Enemy");
        var target = CharacterTarget(tag);
        // On the player's side the flinch direction is stored in AttackTriggerC, where the enemy
        // test finds it in EnemyAI.
        var attack = target.SceneObject.AddComponent<AttackTriggerC>();

        c.OnTriggerEnter(Body(target.SceneObject));

        int taken = 1000 - target.health;
        Assert.True(taken > 0);
        var shown = Assert.Single(RulesHost.Popups());
        Assert.Equal((taken.ToString(CultureInfo.InvariantCulture), c.Transform.Position), (shown.text, shown.Transform.Position));
        var away = Vector3.Normalize(new Vector3(0, 0, 4));
        Assert.Equal(away, attack.flinchDirection);
        Assert.Equal([away], target.GetComponent<FlinchProbe>()!.dirs);
        Assert.True(c.SceneObject.IsRemovalPending);
    }

    [Fact]
    public void EnemysCarrier_OnASleepingAlly_DamagesWithoutFlinch()
    {
        var c = Carrier(b => b.flinch = true, shooterTag: "Enemy");
        var ally = CharacterTarget("Ally");
        // The carrier asks for a flinch and the probe would record one, so an empty list means
        // that the disabled AllyAI held it back while the damage went through.
        ally.SceneObject.AddComponent<AllyAI>().Enabled = false;

        c.OnTriggerEnter(Body(ally.SceneObject));

        Assert.True(ally.health < 1000);
        Assert.Empty(ally.GetComponent<FlinchProbe>()!.dirs);
    }

    /// <summary>
    /// Two pairs share a side and one is an enemy hit by an "Ally" shooter. That last one also does
    /// nothing: a carrier reaches enemies when its shooter tag is "Player".
    /// </summary>
    [Theory]
    [InlineData("Player", "Player")]
    [InlineData("Player", "Ally")]
    [InlineData("Enemy", "Enemy")]
    [InlineData("Ally", "Enemy")]
    public void OtherPairings_HitNoCharacter(string shooterTag, string targetTag)
    {
        var c = Carrier(shooterTag: shooterTag);
        var target = CharacterTarget(targetTag);

        c.OnTriggerEnter(Body(target.SceneObject));

        Assert.Equal(1000, target.health);
        Assert.False(c.SceneObject.IsRemovalPending);
        Assert.Empty(RulesHost.Popups());
    }

    // ---- drain ----

    [Theory]
    [InlineData(10, 5, 1)]
    [InlineData(10, 250, 25)]
    [InlineData(10, 10, 1)]
    [InlineData(50, 3, 1)]
    [InlineData(50, 2, 1)]
    [InlineData(1, 100, 1)]
    [InlineData(100, 37, 37)]
    public void Drain_HealsAPercentOfTheDamageDealt_AtLeastOne(int drain, int dealt, int heal)
    {
        // Whole-number percent with a floor of 1: 10 percent of 250 is 25, 50 percent of 3 is cut
        // to 1, and 10 percent of 5 would be 0 but is raised to 1.
        Assert.Equal(heal, BulletStatusC.DrainAmount(drain, dealt));
    }

    [Fact]
    public void Drain_HealsTheAttacker_WithAGreenPopupAboveIt()
    {
        var shooter = Shooter("Player");
        shooter.health = 100;
        var c = Carrier(b => b.drainHp = 10, shooter: shooter);
        // Overwrites the drawn total so the sums are exact: 250 damage at 10 percent heals 25,
        // which takes the shooter from 100 to 125.
        c.totalDamage = 250;
        var enemy = CharacterTarget("Enemy");

        c.OnTriggerEnter(Body(enemy.SceneObject));

        Assert.Equal("250", c.popDamage);
        Assert.Equal(125, shooter.health);
        // The damage popup is created first and the heal popup second, hence index 1.
        var heal = RulesHost.Popups()[1];
        Assert.Equal(("25", new Color(0, 1, 0, 1)), (heal.text, heal.textColor));
        Assert.Equal(shooter.Transform.Position + new Vector3(0, 0.75f, 0), heal.Transform.Position);
    }

    [Theory]
    [InlineData("Guard")]
    [InlineData("Evaded")]
    [InlineData("Invulnerable")]
    public void RefusedHit_ShowsItsWord_AndDrainsNothing(string word)
    {
        var shooter = Shooter("Enemy");
        shooter.health = 100;
        // Draining 100 percent with the shooter at 100 of 1000 health would make any healing from
        // a refused hit visible.
        var c = Carrier(b => b.drainHp = 100, shooterTag: "Enemy", shooter: shooter);
        var player = CharacterTarget("Player", s =>
        {
            // Just one of the three defences is on per case, so the word shown can be traced to
            // the one that refused the hit.
            s.hiddenStatus.autoGuard = word == "Guard" ? 100 : 0;
            s.dodge = word == "Evaded";
            s.immortal = word == "Invulnerable";
        });

        c.OnTriggerEnter(Body(player.SceneObject));

        Assert.Equal(word, Assert.Single(RulesHost.Popups()).text);
        Assert.Equal(100, shooter.health);
        Assert.Equal(1000, player.health);
    }

    // ---- companions ----

    [Fact]
    public void Projectile_FliesAlongItsRotation_AndEndsAfterItsDuration()
    {
        var obj = new SceneObject("Arrow");
        obj.Transform.Rotation = Transform.FromEuler(new(0, 90, 0));
        var body = obj.AddComponent<RigidBody>();
        // The effect is set on the carrier alone. The projectile component has to fetch it from
        // there, as the check after the first step shows.
        obj.AddComponent<BulletStatusC>(b => b.hitEffect = SceneObject.Template("Spark"));
        var shot = obj.AddComponent<BulletShotC>(s =>
        {
            s.Speed = 6;
            s.duration = 0.5f;
        });
        // Start runs in this step and makes the body kinematic, so the flight is measured from the
        // position afterwards.
        game.Step();
        Assert.True(body.IsKinematic);
        Assert.NotNull(shot.hitEffect);
        var before = obj.Transform.Position;

        game.Step(6);

        // Six steps of 1/60 second at speed 6 cover 0.6 units. With a yaw of 90 degrees the
        // movement is along x, and z stays unchanged.
        Assert.Equal(6 * 6f / 60f, obj.Transform.Position.X - before.X, 3);
        Assert.Equal(0f, obj.Transform.Position.Z - before.Z, 3);
        game.Advance(0.5f);
        Assert.True(obj.IsRemoved);
    }

    [Fact]
    public void Projectile_StopsAtTheFirstEnemy_EvenWhenItsCarrierPenetrates()
    {
        var obj = new SceneObject("Arrow");
        obj.AddComponent<BulletStatusC>(b =>
        {
            // Penetration on the carrier does not keep the projectile alive: BulletShotC ends the
            // flight at the first enemy by itself.
            b.penetrate = true;
            b.hitEffect = SceneObject.Template("Spark");
        });
        var shot = obj.AddComponent<BulletShotC>();
        game.Step();
        var wolf = WorldObject("Wolf", "Enemy", rigid: false);
        wolf.Transform.Position = new Vector3(4, 0, 4);

        // An untagged object is passed through, which shows that the enemy tag and not the mere
        // contact stops the arrow.
        shot.OnTriggerEnter(Body(WorldObject("Tree", "Untagged", rigid: false)));
        Assert.False(obj.IsRemovalPending);
        shot.OnTriggerEnter(Body(wolf));

        Assert.True(obj.IsRemovalPending);
        Assert.Equal(new Vector3(4, 0, 4), Assert.Single(game.Runtime.Objects, o => o.Name == "Spark(Clone)").Transform.Position);
    }

    [Fact]
    public void StickingAttack_FollowsItsShooter_AtTheShootersDepth_AndWallsStopIt()
    {
        var shooter = Shooter("Player");
        shooter.Transform.Position = new Vector3(0, 0, 7);
        var obj = new SceneObject("Beam");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var carrier = obj.AddComponent<BulletStatusC>();
        // The shooter must be known before the first step, because that is when the beam attaches
        // itself to the shooter found on its carrier.
        carrier.Setting(1, 1, "Player", shooter.SceneObject);
        var stick = obj.AddComponent<BulletSetParentC>(s =>
        {
            s.setRotation = true;
            s.rotationSetTo = new Vector3(0, 180, 0);
        });
        game.Step();

        Assert.Same(shooter.Transform, obj.Transform.Parent);
        // x and y stay at the beam's own 1 and 2, and z changes from 3 to the shooter's 7. These
        // are world coordinates, although the beam is now a child.
        Assert.Equal(new Vector3(1, 2, 7), obj.Transform.Position);
        Assert.Equal(180f, obj.Transform.EulerAngles.Y, 1);

        stick.OnTriggerEnter(Body(WorldObject("Fence", "Untagged", rigid: false)));
        Assert.False(obj.IsRemovalPending);
        stick.OnTriggerEnter(Body(WorldObject("Wall", "Wall", rigid: false)));
        Assert.True(obj.IsRemovalPending);
    }

    [Fact]
    public void PenetratingStickingAttack_IgnoresWalls_AndEndsAfterItsDuration()
    {
        var obj = new SceneObject("Beam");
        obj.AddComponent<BulletStatusC>();
        var stick = obj.AddComponent<BulletSetParentC>(s =>
        {
            // This is the flag of BulletSetParentC itself; the one on the carrier is left alone.
            // Setting is not called either, so the beam has no shooter to follow.
            s.penetrate = true;
            s.duration = 0.3f;
        });
        game.Step();

        stick.OnTriggerEnter(Body(WorldObject("Wall", "Wall", rigid: false)));
        Assert.False(obj.IsRemovalPending);
        // Together with the step above this passes the duration of 0.3 seconds, so the timer still
        // ends a beam that walls cannot stop.
        game.Advance(0.35f);
        Assert.True(obj.IsRemoved);
    }

    [Fact]
    public void ChildCarrier_CopiesItsMastersDamageAndSide()
    {
        // The master has drawn its damage by the time it is returned. The child never gets a
        // Setting call, so its total and side can only come from the master.
        var master = Carrier(shooterTag: "Enemy");
        var obj = new SceneObject("Shard");
        var own = obj.AddComponent<BulletStatusC>();
        obj.AddComponent<BulletChildGetDamageC>(b => b.master = master.SceneObject);

        game.Step();

        Assert.Equal((master.totalDamage, "Enemy"), (own.totalDamage, own.shooterTag));
    }

    [Fact]
    public void DamageArea_HurtsOnlyThePlayer()
    {
        var area = new SceneObject("Lava").AddComponent<DamageAreaC>();
        var player = CharacterTarget("Player", s => s.elementEffective[0].effective = 50);
        var enemy = CharacterTarget("Enemy");

        area.OnTriggerEnter(Body(player.SceneObject));
        area.OnTriggerEnter(Body(enemy.SceneObject));

        // With its element at 50 percent the player loses 25 health; the enemy in the same area
        // loses nothing.
        Assert.Equal(975, player.health);
        Assert.Equal(1000, enemy.health);
    }

    [Fact]
    public void TestBullet_CreepsAFixedStepPerFrame_AndTakesACubeWithIt()
    {
        var obj = new SceneObject("Bullet");
        var bullet = obj.AddComponent<Bullet>();
        game.Step();
        var start = obj.Transform.Position;
        game.Step(10);
        // Ten steps move it 1 unit, which is 0.1 per step along z.
        Assert.Equal(1f, obj.Transform.Position.Z - start.Z, 3);

        var other = WorldObject("Sphere", "Untagged", rigid: false);
        bullet.OnTriggerEnter(Body(other));
        Assert.False(obj.IsRemovalPending);
        // Sphere and cube share the tag "Untagged" and differ in their name, so the name decides
        // which of them is destroyed along with the bullet.
        var cube = WorldObject("Cube", "Untagged", rigid: false);
        bullet.OnTriggerEnter(Body(cube));
        game.Step();
        Assert.True(cube.IsRemoved && obj.IsRemoved);
    }

    [Fact]
    public void TestBullet_GoesAfterTenSeconds()
    {
        var obj = new SceneObject("Bullet");
        obj.AddComponent<Bullet>();
        // The two advances bracket the limit: still present after 9.9 seconds, gone by 10.1.
        game.Advance(9.9f);
        Assert.False(obj.IsRemoved);
        game.Advance(0.2f);
        Assert.True(obj.IsRemoved);
    }

    [Fact]
    public void ArrowMarker_RemembersTheLevelController()
    {
        // The counter starts at 9 so that a 0 after the step proves that it was reset and did not
        // merely keep a default.
        var arrow = new SceneObject("Arrow").AddComponent<Arrow>(a => a.counter = 9);
        game.Step();

        Assert.Same(quest, arrow.Quests);
        Assert.Equal(0, arrow.counter);
    }

    // ---- sounds and real contacts ----

    string[] PlayedSounds() =>
        ((SilentAudioBackend)AudioSystem.Of(game.Runtime).Backend).Started.Select(v => v.Clip.Name).ToArray();

    /// <summary>
    /// Call this before the hit so that the sounds have a manager to play them. The audio source is
    /// added to the object ahead of the manager, and Assign then fills in the clips.
    /// </summary>
    void SoundManagerInScene()
    {
        var obj = new SceneObject("Sound");
        obj.AddComponent<AudioSource>();
        ImpactSounds.Assign(obj.AddComponent<SoundManager>());
    }

    /// <summary>
    /// Crate and bench share the tag "Props", so their names choose between metal and wood. A
    /// vehicle hit plays its sound twice, and the order of the array counts.
    /// </summary>
    [Theory]
    [InlineData("Jeep", "Vehicle", new[] { "CarHit", "CarHit" })]
    [InlineData("Hut", "Building", new[] { "BuildingHit" })]
    [InlineData("Crate", "Props", new[] { "Metal" })]
    [InlineData("Bench", "Props", new[] { "Wood" })]
    public void WorldHits_PlayTheImpactSoundOfTheirTagOrName(string name, string tag, string[] sounds)
    {
        SoundManagerInScene();
        // The hitEffect is needed for the vehicle case, where much of the hit is skipped without
        // it.
        var c = Carrier(b => b.hitEffect = SceneObject.Template("Spark"));
        var thing = WorldObject(name, tag);
        thing.AddComponent<VehicleHealth>(v => v.Health = 100);

        c.OnTriggerEnter(Body(thing));

        Assert.Equal(sounds, PlayedSounds());
    }

    [Fact]
    public void FlyingProjectile_HitsAnEnemyThroughARealTriggerContact()
    {
        // The enemy has a collider but no rigid body. The projectile brings the body and the
        // trigger, so the physics reports the contact and no handler is called by hand.
        var enemy = CharacterTarget("Enemy");
        enemy.Transform.Position = new Vector3(0, 1, 6);
        var obj = new SceneObject("Fireball");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.AddComponent<RigidBody>(b => b.UseGravity = false);
        obj.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        var carrier = obj.AddComponent<BulletStatusC>(b => b.Popup = popup.Transform);
        obj.AddComponent<BulletShotC>(s => s.Speed = 20);
        carrier.Setting(10, 0, "Player", Shooter("Player").SceneObject);

        // Six units at speed 20 take about 0.3 seconds, so one second is ample. The limit makes a
        // missed contact fail the test instead of running on.
        Assert.True(game.RunUntil(() => obj.IsRemoved, 1f));

        Assert.True(enemy.health < 1000);
        // Carrier and projectile components both react to this contact, yet the enemy must be hit
        // once, with a single popup.
        Assert.Equal(carrier.popDamage, Assert.Single(RulesHost.Popups()).text);
    }
}
