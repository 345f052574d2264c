/*
 * Runs a character's temporary conditions, from the id a caller passes until the effect wears off.
 * ApplyAbnormalStat and ApplyBuff only pick and start a sequence; the sequence itself quits if its
 * flag is already set or, where one is made, a resistance roll fails. Stun, web and ice also set
 * the shared freeze flag, while buffs write a bonus and rerun CalculateStatus at both ends. The
 * helpers at the bottom attach effects and route clips to the animator or the legacy animation.
 */
using System.Collections;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Combat;

// Ailments and buffs: each is a timed sequence on the status component whose flag is its whole state.
public partial class StatusC
{
    /// <summary>Layer of the legacy clip an ailment plays, above every movement and attack clip.</summary>
    public const int AilmentClipLayer = 25;

    public const int PoisonId = 0;
    public const int SilenceId = 1;
    public const int StunId = 2;
    public const int WebId = 3;
    public const int IceId = 4;

    /// <summary>
    /// Buff ids are counted apart from ailment ids: 1 is silence for ApplyAbnormalStat but barrier
    /// for ApplyBuff.
    /// </summary>
    public const int BarrierId = 1;
    public const int MagicBarrierId = 2;
    public const int BraveId = 3;
    public const int FaithId = 4;

    const float PoisonTick = 0.7f;
    const float IceTick = 0.8f;

    /// <summary>Starts ailment <paramref name="statId"/> (0 poison … 4 iced); nothing takes hold while the player is frozen.</summary>
    public void ApplyAbnormalStat(int statId, float dur)
    {
        if (GlobalConditionC.freezePlayer)
            return;
        switch (statId)
        {
            case PoisonId:
                StartSequence(OnPoison(Ticks(dur)));
                break;
            case SilenceId:
                StartSequence(OnSilence(dur));
                break;
            case StunId:
                StartSequence(OnStun(dur));
                break;
            case WebId:
                StartSequence(OnWebbedUp(dur));
                break;
            case IceId:
                StartSequence(OnIced(Ticks(dur)));
                break;
        }
    }

    /// <summary>Starts buff <paramref name="statId"/> (1 barrier, 2 magic barrier, 3 bravery, 4 faith).</summary>
    public void ApplyBuff(int statId, float dur, int amount)
    {
        // Buffs start even while freezePlayer is set, as this method does not check it, and an id
        // outside 1 to 4 does nothing.
        switch (statId)
        {
            case BarrierId:
                StartSequence(OnBarrier(amount, dur));
                break;
            case MagicBarrierId:
                StartSequence(OnMagicBarrier(amount, dur));
                break;
            case BraveId:
                StartSequence(OnBrave(amount, dur));
                break;
            case FaithId:
                StartSequence(OnFaith(amount, dur));
                break;
        }
    }

    /// <summary>
    /// For poison and ice the duration is a count of ticks, not seconds: 2.9 floors to 2, which is
    /// about 1.4 seconds of poison or 1.6 of ice. NaN gives 0, so no tick runs.
    /// </summary>
    static int Ticks(float dur) => float.IsNaN(dur) ? 0 : (int)Math.Clamp(MathF.Floor(dur), int.MinValue, int.MaxValue);

    /// <summary>Chance is 100 − resistance; the ailment takes hold when the chance is at least 1 and a roll of 0 to 99 is at most it.</summary>
    static bool ResistanceRollPasses(int resist)
    {
        // A resistance of 30 gives a chance of 70, and rolls 0 to 70 pass, 71 of the 100. At 100
        // or more the chance falls below 1 and no roll is made.
        int chance = 100 - resist;
        return chance >= 1 && Rng.Range(0, 100) <= chance;
    }

    public IEnumerator OnPoison(int hurtTime)
    {
        if (poison)
            yield break;
        if (!ResistanceRollPasses(totalResist.poisonResist))
            yield break;
        poison = true;
        // Two percent of maximum health, fixed once for the whole poisoning. Integer division
        // truncates: 130 gives 2, and a maximum under 50 gives 0.
        int tickDamage = 2 * maxHealth / 100;
        if (hurtTime <= 0)
        {
            poison = false;
            yield break;
        }
        var wait = new WaitSeconds(PoisonTick);
        while (true)
        {
            // Each tick gets a fresh effect that lives for one wait and goes once the damage is
            // dealt. The damage follows the wait, so 3 ticks hurt at about 0.7, 1.4 and 2.1
            // seconds.
            var effect = AttachEffect(poisonEffect, ownRotation: true);
            yield return wait;
            // Poison wears a character down but never kills it.
            health = health - tickDamage > 1 ? health - tickDamage : 1;
            Destroy(effect);
            hurtTime--;
            if (hurtTime <= 0)
            {
                poison = false;
                yield break;
            }
        }
    }

    public IEnumerator OnSilence(float dur)
    {
        if (silence)
            yield break;
        if (!ResistanceRollPasses(totalResist.silenceResist))
            yield break;
        // Silence leaves freeze untouched; MagicSkill reads this flag and breaks off a cast before
        // the clip plays.
        silence = true;
        var effect = AttachEffect(silenceEffect, ownRotation: false);
        yield return Wait.Seconds(dur);
        Destroy(effect);
        silence = false;
    }

    public IEnumerator OnStun(float dur)
    {
        if (stun)
            yield break;
        if (!ResistanceRollPasses(totalResist.stunResist))
            yield break;
        stun = true;
        // freeze is shared with web and ice, whereas the stun flag guards against a second stun
        // alone.
        freeze = true;
        var effect = AttachEffect(stunEffect, ownRotation: true);
        PlayAilmentClip(stunAnimation, throughPlayerAnimation: true);
        yield return Wait.Seconds(dur);
        Destroy(effect);
        StopLegacyClip(stunAnimation);
        stun = false;
        freeze = false;
    }

    public IEnumerator OnWebbedUp(float dur)
    {
        if (web)
            yield break;
        if (!ResistanceRollPasses(totalResist.webResist))
            yield break;
        web = true;
        freeze = true;
        var effect = AttachEffect(webbedUpEffect, ownRotation: false);
        PlayAilmentClip(webbedUpAnimation, throughPlayerAnimation: true);
        yield return Wait.Seconds(dur);
        Destroy(effect);
        StopLegacyClip(webbedUpAnimation);
        web = false;
        freeze = false;
    }

    public IEnumerator OnIced(int hurtTime)
    {
        if (iced)
            yield break;
        // No resistance roll comes first, so here only ice that is already running keeps a new one
        // from taking hold.
        iced = true;
        freeze = true;
        PlayAilmentClip(icedUpAnimation, throughPlayerAnimation: false);
        var patrol = GetComponent<PatrolAI>();
        if (patrol != null)
        {
            patrol.run = false;
            patrol.idleDuration = 2f;
            patrol.moveDuration = 0f;
        }
        var wait = new WaitSeconds(IceTick);
        while (hurtTime >= 1)
        {
            yield return wait;
            if (Popup != null)
            {
                // The raw hit is 5 to 24, as the upper bound is excluded. The popup shows what
                // OnMagicDamage returns rather than this roll.
                int hit = Rng.Range(5, 25);
                popDamage = OnMagicDamage(hit, (int)Elementala.Ice);
                var popup = Instantiate(Popup, Transform.Position, Transform.Rotation);
                DamagePopup.On(popup)?.SetText(popDamage);
            }
            // The ice keeps its victim at 1 health at least, even after a killing tick.
            if (health <= 1)
                health = 1;
            hurtTime--;
        }
        iced = false;
        freeze = false;
        Log.Info("end");
        StopLegacyClip(icedUpAnimation);
    }

    public IEnumerator OnBarrier(int amount, float dur)
    {
        if (barrier)
            yield break;
        barrier = true;
        // The bonus is set before CalculateStatus and zeroed before the second call, so each
        // recalculation works from the current value.
        buffDef = amount;
        CalculateStatus();
        yield return Wait.Seconds(dur);
        buffDef = 0;
        barrier = false;
        CalculateStatus();
    }

    public IEnumerator OnMagicBarrier(int amount, float dur)
    {
        if (mbarrier)
            yield break;
        mbarrier = true;
        buffMdef = amount;
        CalculateStatus();
        yield return Wait.Seconds(dur);
        buffMdef = 0;
        mbarrier = false;
        CalculateStatus();
    }

    public IEnumerator OnBrave(int amount, float dur)
    {
        if (brave)
            yield break;
        brave = true;
        // The amount replaces buffAtk rather than adding to it, which is enough because the brave
        // flag admits one sequence at a time.
        buffAtk = amount;
        CalculateStatus();
        yield return Wait.Seconds(dur);
        buffAtk = 0;
        brave = false;
        CalculateStatus();
    }

    public IEnumerator OnFaith(int amount, float dur)
    {
        if (faith)
            yield break;
        faith = true;
        buffMatk = amount;
        CalculateStatus();
        yield return Wait.Seconds(dur);
        buffMatk = 0;
        faith = false;
        CalculateStatus();
    }

    /// <summary>A copy of <paramref name="template"/> at the character, as its child so it follows; null without a template.</summary>
    SceneObject? AttachEffect(SceneObject? template, bool ownRotation)
    {
        if (template == null || template.IsRemoved)
            return null;
        // With ownRotation the effect keeps the template's rotation; otherwise it takes the one
        // the character has at that moment.
        var rotation = ownRotation ? template.Transform.Rotation : Transform.Rotation;
        return Instantiate(template, Transform.Position, rotation, Transform);
    }

    void PlayAilmentClip(AnimationClip? clip, bool throughPlayerAnimation)
    {
        if (clip == null)
            return;
        if (useKinetra)
        {
            // Stun and web go through the player's animation component; ice passes false and plays
            // directly on the animator.
            if (throughPlayerAnimation)
                GetComponent<PlayerKinetraAnimationC>()?.PlayAnim(clip.Name);
            else
                CharacterAnimator()?.Play(clip.Name);
            return;
        }
        var legacy = LegacyOnModel();
        if (legacy == null)
            return;
        // The clip is added on its first use and its state reused afterwards. The layer is set
        // before Play so the clip starts above movement and attack clips.
        var state = legacy[clip.Name] ?? legacy.AddClip(clip);
        state.Layer = AilmentClipLayer;
        legacy.Play(state.Name);
    }

    void StopLegacyClip(AnimationClip? clip)
    {
        // With useKinetra this does nothing, so only clips on the legacy animation are stopped
        // when an ailment ends.
        if (clip == null || useKinetra)
            return;
        LegacyOnModel()?.Stop(clip.Name);
    }

    /// <summary>
    /// A missing or removed model gives null, which the callers take as nothing to play or stop.
    /// </summary>
    LegacyAnimation? LegacyOnModel() => mainModel.IsAlive() ? mainModel!.GetComponent<LegacyAnimation>() : null;

    /// <summary>The character's animator: on its own object, else on its model below it.</summary>
    Animator? CharacterAnimator() => GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
}
