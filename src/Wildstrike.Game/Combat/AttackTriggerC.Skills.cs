using System.Collections;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Combat;

// Skills, hit reactions and the special attack of the player's attack controller.
public partial class AttackTriggerC
{
    /// <summary>Seconds a knock-back blocks input and shows the hurt overlay.</summary>
    public const float KnockBackTime = 0.5f;

    readonly WaitSeconds knockWait = new(KnockBackTime);

    /// <summary>The mana a cast of <paramref name="manaCost"/> takes with <paramref name="mpReduce"/> percent off.</summary>
    public static int SkillCost(int manaCost, int mpReduce) =>
        mpReduce > 0 ? unchecked(Math.Max(100 - mpReduce, 0) * manaCost / 100) : manaCost;

    /// <summary>One cast of skill slot <paramref name="skillID"/>: spends mana, plays the clip and effect, then creates the skill object.</summary>
    public IEnumerator MagicSkill(int skillID)
    {
        c = 0;
        var slot = skill[skillID];
        int cost = SkillCost(slot.manaCost, status?.hiddenStatus.mpReduce ?? 0);
        if (status == null || status.mana < cost)
            yield break;
        if (!string.IsNullOrEmpty(slot.sendMsg))
            SceneObject.SendMessage(slot.sendMsg, null, requireReceiver: false);
        status.mana -= cost;
        var clip = slot.skillAnimation;
        if (clip == null)
        {
            Log.Info("Please assign skill animation in Skill Animation");
            yield break;
        }
        str = status.addAtk;
        matk = status.addMatk;
        if (status.silence)
            yield break;
        if (sound.magicCastVoice is { } castVoice)
            PlayAsClip(castVoice);
        isCasting = true;
        switch (slot.whileAttack)
        {
            case whileAtk.MeleeFwd:
                SetControl(false);
                meleefwd = true;
                break;
            case whileAtk.Immobile:
                SetControl(false);
                break;
        }
        if (useKinetra)
            GetComponent<PlayerKinetraAnimationC>()?.AttackAnimation(clip.Name);
        else
        {
            var legacy = mainModel?.GetComponent<LegacyAnimation>();
            var state = legacy?[clip.Name];
            if (state != null)
                state.Layer = SkillLayer;
            legacy?.PlayQueued(clip.Name, QueueMode.PlayNow);
        }
        if (slot.castEffect != null)
        {
            castEff = Instantiate(slot.castEffect, Transform.Position, Transform.Rotation);
            castEff.Transform.SetParent(Transform, worldPositionStays: true);
        }
        nextFire = Clock.Time + slot.skillDelay;
        if (Orbit is { } cam)
            cam.lockOn = true;
        yield return Wait.Seconds(slot.castTime);
        if (aimingType == AimType.Normal && Orbit is { } camAfter)
            camAfter.lockOn = false;
        if (castEff.IsAlive())
            Destroy(castEff);
        SpawnCarrier(slot.skillPrefab, str, matk, addDrain: false);
        yield return Wait.Seconds(slot.skillDelay);
        isCasting = false;
        meleefwd = false;
        SetControl(true);
    }

    /// <summary>
    /// Hit reaction of the player; <paramref name="dir"/> is the direction of the hit. A carrier's hit arrives
    /// twice (its direct call and the "Flinch" message), so one hit plays this twice.
    /// </summary>
    public void Flinch(Vector3 dir)
    {
        if (sound.hurtVoice is { } voice && status != null && status.health > 0)
            PlayOnce(voice);
        if (GlobalConditionC.freezePlayer)
            return;
        knock = dir;
        flinchDirection = dir;
        if (SceneObject.ActiveInHierarchy)
            StartSequence(KnockBack());
        if (hurt != null)
        {
            if (useKinetra)
                CharacterAnimator()?.Play(hurt.Name);
            else
                mainModel?.GetComponent<LegacyAnimation>()?.PlayQueued(hurt.Name, QueueMode.PlayNow);
        }
        ShakeCamera();
        SetControl(true);
    }

    // The level controller's main camera; a scene without one (a test field, the arena) shakes the player's own rig.
    void ShakeCamera()
    {
        var cam = QM.IsAlive() && QM!.MainCam.IsAlive() ? QM.MainCam : Maincam.IsAlive() ? Maincam!.SceneObject : null;
        cam?.GetComponent<CameraShake>()?.Shake();
    }

    /// <summary>Blocks input and shows the hurt overlay for half a second; the first knock-back to end clears both.</summary>
    public IEnumerator KnockBack()
    {
        flinch = true;
        if (HurtPnl != null && !HurtPnl.ActiveSelf)
            HurtPnl.SetActive(true);
        yield return knockWait;
        if (HurtPnl != null && HurtPnl.ActiveSelf)
            HurtPnl.SetActive(false);
        flinch = false;
    }

    /// <summary>Plays the special-attack state and takes control away until the next writer gives it back.</summary>
    public void specialAttack()
    {
        if (specialAttackAnimation != null)
            CharacterAnimator()?.Play(specialAttackAnimation.Name);
        SetControl(false);
    }

    // The cast voice replaces what the character's voice was playing.
    void PlayAsClip(AudioClip clip)
    {
        var source = GetComponent<AudioSource>();
        if (source == null)
            return;
        source.Clip = clip;
        source.Play();
    }
}
