/*
 * Tests the timed ailments and buffs a character can carry: poison, ice, silence, stun, web and
 * the four buffs. Each test makes a victim through RulesHost, applies an effect by id and advances
 * game time, then reads the flags, health, popups or animations. Effects run as sequences on the
 * runtime, so checks sit a little before or after the moment a tick or an end is due. Chance comes
 * from the shared Rng, which the resistance test seeds to foresee each roll.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Combat;

public sealed class AilmentTests : IDisposable
{
    readonly RulesHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A victim that is not configured has 100 health, which several tests below count on.
    /// </summary>
    StatusC Victim(Action<StatusC>? configure = null) => game.Character("Victim", "Enemy", configure);

    /// <summary>
    /// The length is cut to whole seconds and gives the number of ticks, so 3.9 means three. A tick
    /// takes two percent of maxHealth, cut to a whole number: 10 of 500, 20 of 1000, and nothing of
    /// 40, since 0.8 becomes 0. With 5 health left a tick of 10 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(500, 500, 3.9f, 3, 470)]
    [InlineData(40, 40, 3.9f, 3, 40)]
    [InlineData(500, 5, 2f, 2, 1)]
    [InlineData(1000, 1000, 1f, 1, 980)]
    public void Poison_TicksEvery0_7s_ForTheWholeSecondsOfItsLength_AndNeverKills(int maxHealth, int health, float dur, int ticks, int healthAfter)
    {
        var s = Victim(s =>
        {
            s.maxHealth = maxHealth;
            s.health = health;
        });

        s.ApplyAbnormalStat(StatusC.PoisonId, dur);
        Assert.True(s.poison);

        // Poison ends with its last tick, not when its length is up. Three ticks end at 2.1 s, so
        // it still runs at 2.05 and is gone at 2.15, well before 3.9.
        game.Advance(0.7f * ticks - 0.05f);
        Assert.True(s.poison);
        game.Advance(0.1f);

        Assert.False(s.poison);
        Assert.Equal(healthAfter, s.health);
        Assert.False(s.dead);
    }

    [Fact]
    public void Poison_EachTickTakesTwoPercentOfTheCeiling()
    {
        var s = Victim(s => s.maxHealth = s.health = 500);

        s.ApplyAbnormalStat(StatusC.PoisonId, 3.9f);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            game.Advance(0.7f);
            seen.Add(s.health);
        }

        Assert.Equal([490, 480, 470], seen);
    }

    [Fact]
    public void SecondPoison_WhileOneRuns_IsIgnored()
    {
        var s = Victim(s => s.maxHealth = s.health = 500);
        s.ApplyAbnormalStat(StatusC.PoisonId, 3f);
        game.Advance(0.75f);

        // Comes after the first tick. Had it replaced or extended the running poison, the flag
        // would still be set at 2.2 s; instead the first one finishes its three ticks, 500 to 470.
        s.ApplyAbnormalStat(StatusC.PoisonId, 10f);
        game.Advance(1.45f);

        Assert.False(s.poison);
        Assert.Equal(470, s.health);
        // Waits on to make sure the ignored poison was not queued to start later.
        game.Advance(3f);
        Assert.Equal(470, s.health);
    }

    [Fact]
    public void PoisonEffect_IsMadeAnewForEachTick_AsAChildOfTheCharacter()
    {
        var effect = SceneObject.Template("PoisonFx");
        var s = Victim(s =>
        {
            s.maxHealth = s.health = 500;
            s.poisonEffect = effect;
        });

        s.ApplyAbnormalStat(StatusC.PoisonId, 2f);
        var first = Assert.Single(s.Transform.Children).SceneObject;
        game.Advance(0.72f);
        // A removed effect may still be listed as a child while its removal is pending, so those
        // are left out of the count.
        var second = Assert.Single(s.Transform.Children, c => !c.SceneObject.IsRemovalPending).SceneObject;

        Assert.NotSame(first, second);
        Assert.True(first.IsRemoved);
        // Two seconds give two ticks, the last at 1.4 s; at 1.44 s no effect may be left behind.
        game.Advance(0.72f);
        Assert.Empty(s.Transform.Children);
    }

    [Theory]
    [InlineData(StatusC.PoisonId, 0.99f)]
    [InlineData(StatusC.PoisonId, 0f)]
    [InlineData(StatusC.PoisonId, -3f)]
    [InlineData(StatusC.IceId, 0.5f)]
    public void PoisonOrIce_ShorterThanASecond_EndsAtOnce(int statId, float dur)
    {
        var s = Victim();

        s.ApplyAbnormalStat(statId, dur);

        // No time is advanced before these checks: with zero whole seconds there are no ticks, and
        // the flags are already down when the call returns.
        Assert.False(s.poison);
        Assert.False(s.iced);
        Assert.False(s.freeze);
        Assert.Equal(100, s.health);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(50, 0)]
    [InlineData(100, 0)]
    [InlineData(60, 40)]
    [InlineData(150, 0)]
    [InlineData(-20, 0)]
    public void ResistanceRoll_TakesHoldWhenARollOf0To99IsAtMostTheChance(int own, int equipment)
    {
        var s = Victim(s =>
        {
            s.statusResist.silenceResist = own;
            s.eqResist.silenceResist = equipment;
        });
        s.CalculateStatus();
        // Own and equipment resistance add up, so 60 and 40 leave a chance of 0 just as 100 alone
        // does. The sum may also pass either end: 150 gives -50 and -20 gives 120.
        int chance = 100 - own - equipment;
        int holds = 0;

        for (int seed = 0; seed < 200; seed++)
        {
            bool expected = false;
            if (chance >= 1)
            {
                Rng.Seed(seed);
                // Foretells the outcome by drawing the same number the rule will draw. The
                // generator is seeded again with the same value below, so this holds only while
                // the resistance roll is the first draw in ApplyAbnormalStat.
                expected = Rng.Range(0, 100) <= chance;
            }
            Rng.Seed(seed);
            s.ApplyAbnormalStat(StatusC.SilenceId, 5f);
            Assert.Equal(expected, s.silence);
            if (s.silence)
                holds++;
            // Stopping the sequence also stops the code that would lower the flag, so it is
            // lowered by hand. Left up, it would spoil the next round.
            s.StopAllSequences();
            s.silence = false;
        }

        // Rolls go no higher than 99, so a chance of 99 or more holds all 200 times and one of 0
        // or less never does. For the values between, the count only has to show both outcomes.
        int expectedHolds = chance >= 99 ? 200 : chance <= 0 ? 0 : -1;
        if (expectedHolds >= 0)
            Assert.Equal(expectedHolds, holds);
        else
            Assert.InRange(holds, 1, 199);
    }

    [Fact]
    public void ResistanceOf1_StillAlwaysTakesHold()
    {
        // One point of resistance leaves a chance of 99, and the highest roll, 99, still counts as
        // a hit. Many rounds are run because a single one would prove little.
        var s = Victim(s => s.statusResist.stunResist = 1);
        s.CalculateStatus();
        for (int i = 0; i < 300; i++)
        {
            s.ApplyAbnormalStat(StatusC.StunId, 1f);
            Assert.True(s.stun);
            s.StopAllSequences();
            s.stun = false;
        }
    }

    [Fact]
    public void Ice_IsNeverResisted()
    {
        var s = Victim(s =>
        {
            s.statusResist = new Resist { poisonResist = 100, silenceResist = 100, stunResist = 100, webResist = 100 };
        });
        s.CalculateStatus();

        s.ApplyAbnormalStat(StatusC.IceId, 2f);
        // Poison and stun are the control: they fail under the same resistances, which shows these
        // are in force while ice gets through.
        s.ApplyAbnormalStat(StatusC.PoisonId, 5f);
        s.ApplyAbnormalStat(StatusC.StunId, 5f);

        Assert.True(s.iced);
        Assert.False(s.poison);
        Assert.False(s.stun);
    }

    [Fact]
    public void StunAndWeb_ShareFreeze_AndTheFirstToEndClearsIt()
    {
        var s = Victim();

        s.ApplyAbnormalStat(StatusC.StunId, 2f);
        s.ApplyAbnormalStat(StatusC.WebId, 5f);
        Assert.True(s.freeze);

        // The stun ends at 2 s and lowers the shared freeze flag, although the web runs until 5 s.
        // From here on the victim is webbed but not frozen.
        game.Advance(2.05f);
        Assert.False(s.stun);
        Assert.False(s.freeze);
        Assert.True(s.web);

        game.Advance(3f);
        Assert.False(s.web);
        Assert.False(s.freeze);
    }

    [Fact]
    public void Silence_LastsItsSeconds_WithItsEffectTurnedLikeTheCharacter()
    {
        var effect = SceneObject.Template("Hush");
        effect.Transform.Rotation = Transform.FromEuler(new(0, 90, 0));
        var s = Victim(s => s.silenceEffect = effect);
        s.Transform.Rotation = Transform.FromEuler(new(0, 30, 0));

        s.ApplyAbnormalStat(StatusC.SilenceId, 1.5f);
        var copy = Assert.Single(s.Transform.Children);

        // The template was turned by 90 degrees and the character by 30; the copy takes the
        // character's turn and drops its own.
        Assert.Equal(30f, copy.EulerAngles.Y, 2);
        game.Advance(1.45f);
        Assert.True(s.silence);
        game.Advance(0.1f);
        Assert.False(s.silence);
        Assert.True(copy.SceneObject.IsRemoved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ice_TicksEvery0_8s_OnlyWithAPopupTemplate_AndKeepsOneHealth(bool withPopup)
    {
        var popup = RulesHost.PopupTemplate();
        var s = Victim(s =>
        {
            s.health = 200;
            s.maxHealth = 200;
            if (withPopup)
                s.Popup = popup;
        });

        s.ApplyAbnormalStat(StatusC.IceId, 3.5f);
        Assert.True(s.iced);
        Assert.True(s.freeze);
        var times = new List<float>();
        var healths = new List<int>();
        int last = 0;
        // Polls as time runs and notes the moment the number of popups changes, as each ice tick
        // shows one. The run ends once the ice is gone; three ticks 0.8 s apart fit well inside
        // the five seconds.
        game.RunUntil(() =>
        {
            int n = RulesHost.Popups().Length;
            if (n != last)
            {
                times.Add(RulesHost.Now);
                last = n;
            }
            return !s.iced;
        }, 5f);

        Assert.False(s.freeze);
        Assert.True(Log.Contains("end"));
        if (withPopup)
        {
            Assert.Equal(3, times.Count);
            Assert.Equal(0.8f, times[1] - times[0], 1);
            Assert.Equal(0.8f, times[2] - times[1], 1);
            var texts = RulesHost.Popups().Select(p => p.text).ToArray();
            // Each tick's damage lies between 5 and 24. Three ticks take at most 72 of the 200
            // health, so the floor of one health cannot upset the sum checked next.
            Assert.All(texts, t => Assert.InRange(int.Parse(t, System.Globalization.CultureInfo.InvariantCulture), 5, 24));
            Assert.Equal(200 - texts.Sum(t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)), s.health);
            Assert.Equal(texts[^1], s.popDamage);
        }
        else
        {
            // Without a popup template the ice still holds the victim for its length but does no
            // damage.
            Assert.Empty(times);
            Assert.Equal(200, s.health);
        }
    }

    [Fact]
    public void IceTick_ShowsTheRefusalWord_WhenTheHitIsGuarded()
    {
        var s = Victim(s =>
        {
            s.Popup = RulesHost.PopupTemplate();
            // An autoGuard of 100 has each hit guarded. The popup then shows the word in place of
            // a number and no health is lost.
            s.hiddenStatus.autoGuard = 100;
        });

        s.ApplyAbnormalStat(StatusC.IceId, 2f);
        // Two seconds of ice mean two ticks, 0.8 s apart, and both have passed by now.
        game.Advance(1.7f);

        Assert.Equal(["Guard", "Guard"], RulesHost.Popups().Select(p => p.text));
        Assert.Equal(100, s.health);
    }

    [Fact]
    public void KillingIceTick_RunsDeath_ThenRaisesHealthBackToOne()
    {
        var s = Victim(s =>
        {
            s.Popup = RulesHost.PopupTemplate();
            // Less than the smallest tick of 5, so the first tick is certain to kill.
            s.health = 3;
        });

        s.ApplyAbnormalStat(StatusC.IceId, 1f);
        game.Advance(0.85f);

        Assert.True(s.dead);
        // The floor of one health is applied after the hit has already run the death, so the
        // character ends up dead and disabled with 1 health.
        Assert.Equal(1, s.health);
        Assert.False(s.Enabled);
    }

    [Fact]
    public void Ice_StopsThePatrol()
    {
        var s = Victim();
        // The starting values differ from those the ice sets, so each of the three checks below
        // can fail.
        var patrol = s.SceneObject.AddComponent<PatrolAI>(p =>
        {
            p.run = true;
            p.idleDuration = 7;
            p.moveDuration = 4;
        });

        s.ApplyAbnormalStat(StatusC.IceId, 1f);

        Assert.False(patrol.run);
        Assert.Equal(2f, patrol.idleDuration);
        Assert.Equal(0f, patrol.moveDuration);
    }

    [Fact]
    public void WhilePlayerIsFrozen_NoAilmentTakesHold_ButBuffsDo()
    {
        var s = Victim();
        // The static flag holds for the whole game, not for one character, and ApplyBuff does not
        // heed it.
        GlobalConditionC.freezePlayer = true;

        for (int id = 0; id <= 4; id++)
            s.ApplyAbnormalStat(id, 3f);
        s.ApplyBuff(StatusC.BarrierId, 3f, 10);

        Assert.False(s.poison || s.silence || s.stun || s.web || s.iced || s.freeze);
        Assert.True(s.barrier);
        Assert.Equal(10, s.buffDef);
    }

    [Theory]
    [InlineData(StatusC.BarrierId)]
    [InlineData(StatusC.MagicBarrierId)]
    [InlineData(StatusC.BraveId)]
    [InlineData(StatusC.FaithId)]
    public void Buff_RaisesItsValueForItsLength_AndASecondOneIsIgnored(int id)
    {
        // Base values are set so that Read can subtract them: addAtk and addMatk include the base
        // 10 and 4, while the two barriers are pure bonus. All four buffs can then be compared as
        // the same triple.
        var s = Victim(s =>
        {
            s.atk = 10;
            s.matk = 4;
        });
        s.CalculateStatus();
        (bool flag, int bonus, int effective) Read() => id switch
        {
            StatusC.BarrierId => (s.barrier, s.buffDef, s.buffDef),
            StatusC.MagicBarrierId => (s.mbarrier, s.buffMdef, s.buffMdef),
            StatusC.BraveId => (s.brave, s.buffAtk, s.addAtk - 10),
            _ => (s.faith, s.buffMatk, s.addMatk - 4),
        };

        s.ApplyBuff(id, 2f, 20);
        Assert.Equal((true, 20, 20), Read());
        game.Advance(1f);
        // If it counted, this buff would raise the bonus to 50 and last until 11 s. Instead the
        // first one ends at 2 s as planned, and the later checks find nothing left over.
        s.ApplyBuff(id, 10f, 50);
        Assert.Equal((true, 20, 20), Read());

        game.Advance(1.05f);
        Assert.Equal((false, 0, 0), Read());
        game.Advance(10f);
        Assert.Equal((false, 0, 0), Read());
    }

    [Fact]
    public void Barrier_LowersPhysicalHits_AndMagicBarrierMagicOnes()
    {
        var s = Victim(s => s.maxHealth = s.health = 1000);
        s.ApplyBuff(StatusC.BarrierId, 5f, 30);
        s.ApplyBuff(StatusC.MagicBarrierId, 5f, 10);

        // Each barrier takes its value off its own kind of hit: 50 - 30 leaves 20 for the physical
        // one and 50 - 10 leaves 40 for the magic one. The amount comes back as text.
        Assert.Equal("20", s.OnDamage(50, 0));
        Assert.Equal("40", s.OnMagicDamage(50, 0));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void UnknownAilmentOrBuff_DoesNothing(int id)
    {
        var s = Victim();

        s.ApplyAbnormalStat(id, 3f);
        s.ApplyBuff(id, 3f, 10);
        // Zero is used as an ailment id above, but it names no buff.
        s.ApplyBuff(0, 3f, 10);

        Assert.False(s.poison || s.silence || s.stun || s.web || s.iced || s.freeze);
        Assert.False(s.barrier || s.mbarrier || s.brave || s.faith);
        // An unknown id must not leave a sequence running in the background either, which the
        // flags alone would not show.
        Assert.Equal(0, game.Runtime.ActiveSequenceCount);
    }

    [Fact]
    public void Stun_OnTheLegacyPath_PlaysItsClipOnLayer25_AndStopsIt()
    {
        var model = new SceneObject("Model");
        var legacy = model.AddComponent<LegacyAnimation>();
        // The clip loops, so it would play on past its one second unless the end of the stun stops
        // it.
        var clip = new AnimationClip("Dizzy", 1f, WrapMode.Loop);
        var s = Victim(s =>
        {
            s.mainModel = model;
            s.stunAnimation = clip;
        });

        s.ApplyAbnormalStat(StatusC.StunId, 1f);

        Assert.True(legacy.IsPlaying("Dizzy"));
        Assert.Equal(StatusC.AilmentClipLayer, legacy["Dizzy"]!.Layer);
        game.Advance(1.05f);
        Assert.False(legacy.IsPlaying("Dizzy"));
    }

    [Fact]
    public void Web_OnTheAnimatorPath_PlaysItsStateThroughThePlayerAnimation()
    {
        var controller = new AnimatorController("Player");
        controller.AddState("Idle", null);
        controller.AddState("Webbed", null);
        var s = Victim(s =>
        {
            s.useKinetra = true;
            // The clip's name picks the animator state to play; the state of the same name in the
            // controller has no clip of its own.
            s.webbedUpAnimation = new AnimationClip("Webbed", 1f);
        });
        var animator = s.SceneObject.AddComponent<Animator>(a => a.Controller = controller);
        s.SceneObject.AddComponent<PlayerKinetraAnimationC>();

        s.ApplyAbnormalStat(StatusC.WebId, 1f);

        Assert.Equal("Webbed", animator.CurrentStateName);
    }
}
