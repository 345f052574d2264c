/*
 * Plays a player character built by PlayerRig through skill casts and enemy hits, and checks mana,
 * animation, control, camera and voices along the way. A test makes its rig through Rig, lets
 * start-up run, then presses input with Tap or Hold and passes time with Advance or RunUntil.
 * Objects made by attacks are read from Stamp.Made, with their times. Hits arrive either through a
 * BulletStatusC contact in EnemyHit or by calling Flinch directly, and the two differ in how many
 * voices they play.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Player;

namespace Wildstrike.Game.Tests.Combat;

public sealed class SkillAndFlinchTests : IDisposable
{
    PlayerRig? rig;

    /// <summary>
    /// The rig is built on the first call and handed back unchanged afterwards, so the arguments
    /// count only on that first call.
    /// </summary>
    PlayerRig Rig(Action<AttackTriggerC>? configure = null, bool withQuest = true) => rig ??= new PlayerRig(configure, withQuest);

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Stamp.Made also receives the objects of plain attacks, so skills are told apart by the start
    /// of their name.
    /// </summary>
    int Skills() => Stamp.Made.Count(m => m.name.StartsWith("Skill"));

    [Theory]
    [InlineData(9f, 0, 9f, false)]
    [InlineData(10f, 0, 0f, true)]
    [InlineData(10f, 50, 5f, true)]
    [InlineData(10f, 25, 3f, true)]
    [InlineData(0f, 150, 0f, true)]
    [InlineData(0f, 100, 0f, true)]
    public void ACast_SpendsItsCost_LessTheReduction_OrIsRefused(float mana, int mpReduce, float manaAfter, bool cast)
    {
        var r = Rig();
        r.Step();
        // The skill costs 10. Mana 9 is refused, exactly 10 is enough, and a 25 percent reduction
        // makes the cost 7 and leaves 3. A reduction of 100 or more makes it free, so even an
        // empty bar can cast.
        r.Status.mana = mana;
        r.Status.hiddenStatus.mpReduce = mpReduce;
        r.Tap("Fire2");
        Assert.Equal(manaAfter, r.Status.mana);
        Assert.Equal(cast, r.Player.isCasting);
        // One second outlasts the whole cast, so a skill object would have appeared by now if one
        // was coming.
        r.Advance(1f);
        Assert.Equal(cast ? 1 : 0, Skills());
    }

    /// <summary>
    /// The fraction is dropped after the reduction: 10 at 25 percent off is 7.5 and costs 7, and 7
    /// at 33 percent off is 4.69 and costs 4. Reductions above 100 stop at a cost of 0, so a cast
    /// cannot give mana back.
    /// </summary>
    [Theory]
    [InlineData(10, 25, 7)]
    [InlineData(10, 50, 5)]
    [InlineData(10, 150, 0)]
    [InlineData(10, 0, 10)]
    [InlineData(7, 33, 4)]
    public void SkillCost_TruncatesThePercentage(int cost, int reduce, int expected) =>
        Assert.Equal(expected, AttackTriggerC.SkillCost(cost, reduce));

    [Fact]
    public void ACast_FollowsItsTimeline()
    {
        var r = Rig();
        r.Step();
        r.Tap("Fire2");
        // Taken right after the press, as the zero point for both intervals below.
        float began = PlayerRig.Now;
        Assert.Equal(90f, r.Status.mana);
        Assert.Equal("skill", r.Animator.CurrentStateName);
        Assert.True(r.Orbit.lockOn);
        Assert.False(r.Motor.canControl);
        Assert.Equal(1, r.Voices(r.CastVoice));
        Assert.True(r.Game.RunUntil(() => Skills() == 1, 1f));
        // The skill object comes at 0.5 s and the camera lock ends with it, but casting and the
        // loss of control last until 0.8 s. The upper bounds allow a few frames, because time
        // moves in whole frames.
        Assert.InRange(Stamp.Made[0].time - began, 0.5f, 0.5f + 2 * PlayerRig.Frame);
        Assert.False(r.Orbit.lockOn);
        Assert.True(r.Player.isCasting);
        Assert.True(r.Game.RunUntil(() => !r.Player.isCasting, 1f));
        Assert.InRange(PlayerRig.Now - began, 0.8f, 0.8f + 3 * PlayerRig.Frame);
        Assert.True(r.Motor.canControl);
    }

    [Fact]
    public void ASkill_IsHeldBackWhileASwingRuns_AndWhileSilenced()
    {
        var r = Rig();
        r.Step();
        // Starts a plain swing, which sets isCasting just as a skill does; the skill press that
        // follows is refused before any mana is taken.
        r.Input.Hold("a");
        r.Step();
        r.Input.Release("a");
        Assert.True(r.Player.isCasting);
        r.Tap("Fire2");
        Assert.Equal(100f, r.Status.mana);
        Assert.True(r.Game.RunUntil(() => !r.Player.isCasting, 1f));
        r.Status.silence = true;
        r.Tap("Fire2");
        Assert.Equal(100f, r.Status.mana);
        r.Status.silence = false;
        // Only this press pays: the balance ends at 90, so the two refused presses were not made
        // up for later.
        r.Tap("Fire2");
        Assert.Equal(90f, r.Status.mana);
    }

    [Fact]
    public void ASkill_IsHeldBackBeforeNextFire()
    {
        var r = Rig();
        r.Step();
        // The first press falls inside the 0.2 s wait and is dropped without cost; 0.25 s later
        // the wait is over and the same press works.
        r.Player.nextFire = PlayerRig.Now + 0.2f;
        r.Tap("Fire2");
        Assert.Equal(100f, r.Status.mana);
        r.Advance(0.25f);
        r.Tap("Fire2");
        Assert.Equal(90f, r.Status.mana);
    }

    [Fact]
    public void ASlotWithoutClip_CostsManaAndLogs_ButCastsNothing()
    {
        var r = Rig(a => a.skill[0].skillAnimation = null);
        r.Step();
        r.Tap("Fire2");
        Assert.True(Log.Contains("Please assign skill animation in Skill Animation"));
        // The cost is taken before the missing clip stops the cast, so the mana is gone although
        // nothing is made.
        Assert.Equal(90f, r.Status.mana);
        Assert.False(r.Player.isCasting);
        r.Advance(1f);
        Assert.Equal(0, Skills());
    }

    [Fact]
    public void ALungingCast_PushesForwardForTheWholeCast()
    {
        var r = Rig(a => a.skill[0].whileAttack = whileAtk.MeleeFwd);
        // The start position is read only after the player stands, because the distance below is
        // measured in all three axes and a fall would add to it.
        r.StandOnGround();
        var start = r.Player.Transform.Position;
        r.Tap("Fire2");
        Assert.True(r.Player.meleefwd);
        Assert.True(r.Game.RunUntil(() => !r.Player.isCasting, 2f));
        Assert.False(r.Player.meleefwd);
        float moved = Vector3.Distance(start, r.Player.Transform.Position);
        // A push of 5 units a second for the 0.8 s cast gives 4 units, with 0.15 allowed either
        // way.
        Assert.InRange(moved, 5f * 0.8f - 0.15f, 5f * 0.8f + 0.15f);
    }

    [Fact]
    public void ACastEffect_ShowsOnTheCharacterUntilTheSkillObjectIsMade()
    {
        var effect = SceneObject.Template("Glow");
        var r = Rig(a => a.skill[0].castEffect = effect);
        r.Step();
        r.Tap("Fire2");
        // Keeps hold of this very instance, so that its removal can be checked after the cast has
        // moved on.
        var shown = r.Player.castEff;
        Assert.NotNull(shown);
        Assert.Same(r.Player.Transform, shown!.Transform.Parent);
        Assert.True(r.Game.RunUntil(() => Skills() == 1, 1f));
        // One more frame lets the removal take effect before IsRemoved is read.
        r.Step();
        Assert.True(shown.IsRemoved);
    }

    [Fact]
    public void SendMsg_ReachesThePlayersComponentsWhenACastStarts()
    {
        // Borrows the death message name only because the listener counts it; nobody dies in this
        // test.
        var r = Rig(a => a.skill[0].sendMsg = "OnDied");
        var listener = r.Player.SceneObject.AddComponent<HitResolutionTests.DeathListener>();
        r.Step();
        r.Tap("Fire2");
        Assert.Equal(1, listener.deaths);
    }

    /// <summary>An enemy's melee hit on the player, through a real carrier's contact.</summary>
    void EnemyHit(PlayerRig r)
    {
        var hit = new SceneObject("EnemyBite");
        // One unit away along Z, so that the hit and the player do not share a position and a push
        // has a direction.
        hit.Transform.Position = r.Player.Transform.Position + new Vector3(0, 0, 1);
        var carrier = hit.AddComponent<BulletStatusC>(b => b.flinch = true);
        carrier.Setting(5, 5, "Enemy", null);
        // The contact is reported by hand, so the test does not depend on physics finding an
        // overlap in some later frame.
        carrier.OnTriggerEnter(r.Controller);
    }

    [Fact]
    public void OneHit_FlinchesTwice_TwoVoicesAndTwoKnockBacks_AndHalfASecondOfNoInput()
    {
        var r = Rig(a => a.HurtPnl = new SceneObject("HurtOverlay"));
        // Switched off first, so that finding it active after the hit proves that the flinch
        // turned it on.
        r.Player.HurtPnl!.SetActive(false);
        r.Step();
        EnemyHit(r);
        Assert.Equal(2, r.Voices(r.HurtVoice));
        Assert.True(r.Player.flinch);
        Assert.True(r.Player.HurtPnl.ActiveSelf);
        Assert.Equal("hurt", r.Animator.CurrentStateName);
        Assert.True(r.Quest!.MainCam!.GetComponent<CameraShake>()!.IsShaking);
        Assert.NotEqual(Vector3.Zero, r.Player.knock);

        float hitAt = PlayerRig.Now;
        // The attack button stays held from here on. Nothing may be made up to 0.45 s, and once
        // the flinch ends the held button attacks without a fresh press.
        r.Input.Hold("a");
        r.Game.RunUntil(() => PlayerRig.Now >= hitAt + 0.45f, 1f);
        Assert.Empty(Stamp.Made);
        Assert.True(r.Game.RunUntil(() => !r.Player.flinch, 0.2f));
        Assert.False(r.Player.HurtPnl.ActiveSelf);
        Assert.True(r.Game.RunUntil(() => Stamp.Made.Count == 1, 0.3f));
    }

    [Fact]
    public void ASecondHit_DuringAKnockBack_IsClearedByTheFirstToEnd()
    {
        var r = Rig();
        r.Step();
        EnemyHit(r);
        float first = PlayerRig.Now;
        r.Game.RunUntil(() => PlayerRig.Now >= first + 0.3f, 1f);
        // The second hit lands 0.3 s into the first knock-back. Both share one flinch flag, so the
        // first ending clears it at 0.5 s and not at 0.8 s. Each contact plays two voices, four in
        // all.
        EnemyHit(r);
        Assert.True(r.Player.flinch);
        Assert.True(r.Game.RunUntil(() => !r.Player.flinch, 0.5f));
        // Input comes back half a second after the first hit, not after the second.
        Assert.InRange(PlayerRig.Now - first, 0.5f, 0.5f + 2 * PlayerRig.Frame);
        Assert.Equal(4, r.Voices(r.HurtVoice));
    }

    [Fact]
    public void AHitWhilePlayerIsFrozen_PlaysTheVoiceOnly()
    {
        var r = Rig();
        r.Step();
        GlobalConditionC.freezePlayer = true;
        // Called directly, so one voice is expected where a contact gives two. The voice comes
        // before the freeze stops the rest: no push, no animation, no shake.
        r.Player.Flinch(Vector3.UnitX);
        Assert.Equal(1, r.Voices(r.HurtVoice));
        Assert.False(r.Player.flinch);
        Assert.Equal(Vector3.Zero, r.Player.knock);
        Assert.NotEqual("hurt", r.Animator.CurrentStateName);
        Assert.False(r.Quest!.MainCam!.GetComponent<CameraShake>()!.IsShaking);
    }

    [Fact]
    public void AHitOnAPlayerWithNoHealth_PlaysNoVoice_ButShakes()
    {
        var r = Rig();
        r.Step();
        // Zero health silences only the voice; the flinch and the shake still happen.
        r.Status.health = 0;
        r.Player.Flinch(Vector3.UnitX);
        Assert.Equal(0, r.Voices(r.HurtVoice));
        Assert.True(r.Player.flinch);
        Assert.True(r.Quest!.MainCam!.GetComponent<CameraShake>()!.IsShaking);
    }

    [Fact]
    public void AHit_WithoutALevelController_ShakesThePlayersOwnCamera()
    {
        var r = Rig(withQuest: false);
        r.Step();
        // Without a level controller there is no MainCam to reach through it, so the shake has to
        // fall back to the player's own Maincam.
        Assert.Null(r.Player.QM);
        r.Player.Flinch(Vector3.UnitX);
        Assert.True(r.Player.Maincam!.SceneObject.GetComponent<CameraShake>()!.IsShaking);
    }

    [Fact]
    public void AHit_GivesControlBackInTheMiddleOfACast()
    {
        var r = Rig();
        r.Step();
        r.Tap("Fire2");
        Assert.False(r.Motor.canControl);
        // The cast alone would keep control away until 0.8 s; the flinch returns it at once.
        r.Player.Flinch(Vector3.UnitX);
        Assert.True(r.Motor.canControl);
    }

    [Fact]
    public void SpecialAttack_PlaysItsStateAndTakesControl()
    {
        var r = Rig();
        r.Step();
        r.Player.specialAttack();
        Assert.Equal("special", r.Animator.CurrentStateName);
        Assert.False(r.Motor.canControl);
    }
}
