/*
 * Sends physical and magic hits, heals and buffs to a StatusC built by a RulesHost, and checks the
 * returned text together with the fields left behind. Tests build their character through Target,
 * which applies the test's own settings, then attaches a DeathListener and names its method as the
 * death message, so that a death shows up as a count. Tests that need start-up to have run or a
 * buff to expire move time with game.Step or game.Advance; the others call the status methods
 * straight after creation.
 */
using Wildstrike.Engine;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Combat;

public sealed class HitResolutionTests : IDisposable
{
    readonly RulesHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Counts the message a dying character sends to itself.</summary>
    public sealed class DeathListener : Behaviour
    {
        public int deaths;

        public void OnDied() => deaths++;
    }

    StatusC Target(Action<StatusC>? configure = null, string tag = "Enemy")
    {
        var s = game.Character("Target", tag, configure);
        s.SceneObject.AddComponent<DeathListener>();
        // Must match the name of the listener's method, or deaths would go uncounted and the death
        // checks would fail.
        s.sendMsgWhenDead = "OnDied";
        return s;
    }

    /// <summary>
    /// The last column is checked twice: as the text the hit returns and as the loss from 1000
    /// health.
    /// </summary>
    public static TheoryData<bool, int, int, int, int, int, int, int, int, int> Hits => new()
    {
        // magic, amount, element, def, addDef, buffDef, mdef, addMdef, buffMdef, taken
        { false, 10, 0, 20, 0, 0, 0, 0, 0, 1 },       // defence above the hit: the minimum of 1
        { false, 1, 0, 0, 0, 0, 0, 0, 0, 1 },         // reduced 1 takes 1 (100 / 100)
        { false, 2, 0, 0, 0, 0, 0, 0, 0, 2 },
        { false, 50, 0, 10, 5, 5, 100, 100, 100, 30 }, // physical: def + addDef + buffDef, magic defence ignored
        { true, 50, 0, 100, 100, 100, 10, 5, 5, 30 },  // magic: mdef + addMdef + buffMdef, physical defence ignored
        { false, 150, 1, 0, 0, 0, 0, 0, 0, 75 },       // Fire at 50 %
        { false, 150, 2, 0, 0, 0, 0, 0, 0, 1 },        // Ice at 0 %: still 1
        { true, 150, 3, 0, 0, 0, 0, 0, 0, 49 },        // Earth at 33 %: 4950 / 100 truncated
        { false, 40, 4, 0, 0, 0, 0, 0, 0, 80 },        // Lightning at 200 %
        { false, 150, 0, 0, 0, 0, 0, 0, 0, 150 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hit_TakesDefenceThenElementPercent_WithAMinimumOfOne(
        bool magic, int amount, int element, int def, int addDef, int buffDef, int mdef, int addMdef, int buffMdef, int taken)
    {
        var s = Target(s =>
        {
            // 1000 is well above the largest loss in the table, 150, so no row kills and the
            // dead-character path stays out of play.
            s.maxHealth = s.health = 1000;
            s.def = def;
            s.addDef = addDef;
            s.buffDef = buffDef;
            s.mdef = mdef;
            s.addMdef = addMdef;
            s.buffMdef = buffMdef;
            // The position is the element number used in the rows: element 3 lets 33 percent
            // through, element 4 doubles the hit.
            int[] percent = [100, 50, 0, 33, 200];
            for (int i = 0; i < 5; i++)
                s.elementEffective[i].effective = percent[i];
        });

        string text = magic ? s.OnMagicDamage(amount, element) : s.OnDamage(amount, element);

        Assert.Equal(taken.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.Equal(1000 - taken, s.health);
        Assert.False(s.dead);
    }

    [Theory]
    [InlineData(true, true, 100, "Evaded")]
    [InlineData(true, false, 0, "Evaded")]
    [InlineData(false, true, 100, "Invulnerable")]
    [InlineData(false, true, 0, "Invulnerable")]
    [InlineData(false, false, 100, "Guard")]
    public void Refusals_AreTestedInTheirFixedOrder_AndTouchNothing(bool dodge, bool immortal, int autoGuard, string word)
    {
        // The rows fix the order dodge, immortal, guard: with all three set the answer is Evaded,
        // and with dodge off it is Invulnerable. Health 5 against a hit of 500 means that a hit
        // slipping past a refusal would kill.
        var s = Target(s =>
        {
            s.dodge = dodge;
            s.immortal = immortal;
            s.hiddenStatus.autoGuard = autoGuard;
            s.health = 5;
        });

        Assert.Equal(word, s.OnDamage(500, 0));
        Assert.Equal(word, s.OnMagicDamage(500, 0));
        Assert.Equal(5, s.health);
        Assert.False(s.dead);
        Assert.True(s.Enabled);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 200)]
    [InlineData(100, 200)]
    public void AutoGuard_BlocksNPlusOneRollsInAHundred(int autoGuard, int expectedGuards)
    {
        // Rolls run from 0 to 99 and block when they are at or below the value, so 99 already
        // covers them all and behaves like 100. At 0 none of the 200 hits is expected to be
        // guarded.
        var s = Target(s =>
        {
            s.hiddenStatus.autoGuard = autoGuard;
            // Enough health to outlast 200 hits of 1; a dead character answers with the amount and
            // would spoil the count.
            s.maxHealth = s.health = 100000;
        });

        int guards = Enumerable.Range(0, 200).Count(_ => s.OnDamage(1, 0) == "Guard");

        Assert.Equal(expectedGuards, guards);
    }

    [Fact]
    public void AutoGuard_BlocksExactlyTheRollsUpToItsValue()
    {
        var s = Target(s =>
        {
            s.hiddenStatus.autoGuard = 30;
            s.maxHealth = s.health = 100000;
        });
        for (int seed = 0; seed < 100; seed++)
        {
            // The first seeding peeks at the roll and the second rewinds the generator, so
            // OnDamage draws the same number. This holds only while the guard roll is the first
            // draw OnDamage makes. With 30, rolls 0 to 30 guard, and 31 does not.
            Rng.Seed(seed);
            bool expected = Rng.Range(0, 100) <= 30;
            Rng.Seed(seed);
            Assert.Equal(expected, s.OnDamage(1, 0) == "Guard");
        }
    }

    [Fact]
    public void HitOnADeadCharacter_AnswersTheIncomingAmount_AndChangesNothing()
    {
        // Health 3 against a hit of 10 kills at once and sends the single death message; the hits
        // that follow must not send another.
        var s = Target(s => s.health = 3);
        s.OnDamage(10, 0);
        var listener = s.GetComponent<DeathListener>()!;
        Assert.Equal(1, listener.deaths);

        Assert.Equal("250", s.OnDamage(250, 0));
        Assert.Equal("7", s.OnMagicDamage(7, 0));

        Assert.Equal(0, s.health);
        Assert.Equal(1, listener.deaths);
    }

    [Theory]
    [InlineData(false, 10, true)]
    [InlineData(false, 999, true)]
    [InlineData(true, 10, false)]
    [InlineData(true, 999, false)]
    public void KillingHit_SetsHealthToZero_AndOnlyAMagicKillDisablesThePlayersStatus(bool magic, int amount, bool enabledAfter)
    {
        // The Player tag matters here: with it a magic kill leaves the component disabled, while a
        // physical kill leaves it enabled.
        var s = Target(s => s.health = 10, tag: "Player");

        string text = magic ? s.OnMagicDamage(amount, 0) : s.OnDamage(amount, 0);

        // The text carries the full hit, 999, not the 10 health that was left, and health stops at
        // 0 instead of falling to -989.
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.Equal(0, s.health);
        Assert.True(s.dead);
        Assert.Equal(enabledAfter, s.Enabled);
        Assert.Equal(1, s.GetComponent<DeathListener>()!.deaths);
    }

    [Fact]
    public void HitLeavingOneHealth_DoesNotKill()
    {
        // One point above the killing boundary: 11 - 10 leaves 1, while health 10 would have died.
        var s = Target(s => s.health = 11);

        s.OnDamage(10, 0);

        Assert.Equal(1, s.health);
        Assert.False(s.dead);
        Assert.Equal(0, s.GetComponent<DeathListener>()!.deaths);
    }

    [Fact]
    public void Heal_StopsAtTheCeilings_IgnoresDeath_AndANegativeAmountHasNoFloor()
    {
        var s = Target(s =>
        {
            s.maxHealth = 50;
            s.health = 10;
            s.maxMana = 100;
            s.mana = 20.5f;
        });

        s.Heal(1000, 1000);
        Assert.Equal(50, s.health);
        Assert.Equal(100f, s.mana);

        // Only the upper side is capped: 50 - 80 gives -30 and 100 - 150 gives -50.
        s.Heal(-80, -150);
        Assert.Equal(-30, s.health);
        Assert.Equal(-50f, s.mana);

        // The dead flag does not stop a heal: -30 + 40 gives 10.
        s.dead = true;
        s.Heal(40, 0);
        Assert.Equal(10, s.health);
    }

    [Fact]
    public void Heal_BelowTheCeiling_AddsExactly()
    {
        var s = Target(s =>
        {
            s.maxHealth = 50;
            s.health = 10;
            s.mana = 20.5f;
        });

        // 10 + 39 lands one short of the ceiling of 50. maxMana keeps its default here, so the
        // mana check also needs that default to be at least 30.5.
        s.Heal(39, 10);

        Assert.Equal(49, s.health);
        Assert.Equal(30.5f, s.mana);
    }

    [Fact]
    public void CalculateStatus_CapsButNeverRaises_AndSumsAttackAndResistances()
    {
        var s = Target(s =>
        {
            s.maxHealth = 80;
            s.health = 120;
            s.maxMana = 30;
            s.mana = 31f;
            s.atk = 7;
            s.buffAtk = 3;
            s.weaponAtk = 5;
            s.matk = 2;
            s.buffMatk = 4;
            s.weaponMatk = 6;
            s.addDef = 9;
            s.statusResist.poisonResist = 60;
            s.eqResist.poisonResist = 40;
            s.statusResist.stunResist = 5;
            s.eqResist.webResist = 7;
            s.eqResist.silenceResist = 1;
        });

        // Attack is the sum of base, buff and weapon: 7 + 3 + 5 = 15, and for magic 2 + 4 + 6 =
        // 12. addDef is left as it was set. Each resistance adds the status and equipment parts,
        // so poison gives 60 + 40 = 100.
        s.CalculateStatus();

        Assert.Equal(80, s.health);
        Assert.Equal(30f, s.mana);
        Assert.Equal(15, s.addAtk);
        Assert.Equal(12, s.addMatk);
        Assert.Equal(9, s.addDef);
        Assert.Equal((100, 1, 5, 7), (s.totalResist.poisonResist, s.totalResist.silenceResist, s.totalResist.stunResist, s.totalResist.webResist));

        // Health below the ceiling of 80 must stay put, so recomputing is a cap and not a refill.
        s.health = 20;
        s.CalculateStatus();
        Assert.Equal(20, s.health);
    }

    [Fact]
    public void StartUp_RecomputesAndFindsThePlayer()
    {
        var player = game.Character("Hero", "Player");
        var s = Target(s =>
        {
            s.atk = 4;
            // A stale value that start-up has to overwrite: the sum is 4 with no buff or weapon
            // attack, not 99 + 4.
            s.addAtk = 99;
        });

        game.Step();

        Assert.True(s.HasStarted);
        Assert.Equal(4, s.addAtk);
        Assert.Same(player.SceneObject, s.player);
        Assert.Null(s.Quest);
        Assert.Null(s.manager);
    }

    [Fact]
    public void LevelBonus_AddedIntoAddAtk_IsLostOnTheNextRecomputation()
    {
        var s = Target(s => s.atk = 10);
        game.Step();
        // addAtk is a derived total, so anything added to it by hand lasts only until the next
        // recomputation. The buff triggers one and gives 10 + 5 = 15, without the 7; when its 2
        // seconds are over the total is back to 10.
        s.addAtk += 7;
        Assert.Equal(17, s.addAtk);

        s.ApplyBuff(StatusC.BraveId, 2f, 5);

        Assert.Equal(15, s.addAtk);
        game.Advance(2.1f);
        Assert.Equal(10, s.addAtk);
    }
}
