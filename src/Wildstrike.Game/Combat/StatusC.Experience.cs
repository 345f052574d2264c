/*
 * Turns experience into levels and takes a character out of play once its health runs out. gainEXP
 * adds experience and, at the threshold, starts LevelUp as a sequence that raises the stats first
 * and then shows its popups spaced out in time. Death runs after the hit resolution has set the
 * dead flag; for an object tagged Enemy it goes through EnemyDeath, which switches components off
 * and credits the kill to the quest by way of KillCounts. Quest and manager are looked up in
 * OnStart and may be missing, so they are tested for being alive before use.
 */
using System.Collections;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Combat;

// Experience, level-up and death.
public partial class StatusC
{
    /// <summary>
    /// Seconds waited before each of the three level-up popups, so the last one appears 4.5 seconds
    /// after the stats rise.
    /// </summary>
    public const float LevelUpPopupGap = 1.5f;
    public const float CorpseDelay = 5f;

    public static readonly Color PopupYellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color PopupGreen = new(0f, 1f, 0f, 1f);
    public static readonly Color PopupGrey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Adds experience; reaching the threshold starts one level-up with the rest carried over.</summary>
    public void gainEXP(int gain)
    {
        exp += gain;
        GetComponent<StatusBarCanvas>()?.RefreshExperience();
        if (PopupTemplate() is { } template)
            ShowPopup(template, Decimal(gain), PopupGreen);
        // The remainder is taken against the old threshold, before LevelUp raises it. With exp 90,
        // maxExp 100 and a gain of 30, exp becomes 120 and 20 is carried over; afterwards maxExp
        // is 225. A remainder above the new threshold stays in exp until the next gain compares it
        // again.
        if (exp >= maxExp)
            StartSequence(LevelUp(exp - maxExp));
    }

    /// <summary>
    /// An iterator: calling it changes nothing until the sequence is run. All stats are changed and
    /// stored ahead of the first yield, so other code never sees a half-raised level during the
    /// waits.
    /// </summary>
    public IEnumerator LevelUp(int remainingEXP)
    {
        exp = 0;
        level += 1;
        maxMana += 5;
        maxExp += 125;
        maxHealth += 5;
        exp = remainingEXP;
        var prefs = PreferenceStore.Current;
        prefs.SetInt("Level", level);
        prefs.SetInt("HP", maxHealth);
        prefs.SetInt("MP", maxMana);
        prefs.SetInt("Exp", exp);
        prefs.SetInt("MaxExp", maxExp);
        // The refill comes after the ceilings were raised, so it reaches the new maximum.
        health = maxHealth;
        mana = maxMana;
        // Without a template there is no wait at all, and the experience bar is refreshed in the
        // same step.
        if (PopupTemplate() != null)
        {
            var gap = new WaitSeconds(LevelUpPopupGap);
            yield return gap;
            ShowPopupIfTemplate("Level Up +1", PopupYellow);
            yield return gap;
            ShowPopupIfTemplate("Health +5", PopupGreen);
            yield return gap;
            ShowPopupIfTemplate("Stamina +2", PopupGrey);
        }
        GetComponent<StatusBarCanvas>()?.RefreshExperience();
    }

    SceneObject? PopupTemplate() => manager.IsAlive() && manager!.PopUpsPrefab.IsAlive() ? manager.PopUpsPrefab : null;

    // The scene's popup template may have gone with its scene while the popups were waiting.
    void ShowPopupIfTemplate(string text, Color color)
    {
        if (PopupTemplate() is { } template)
            ShowPopup(template, text, color);
    }

    void ShowPopup(SceneObject template, string text, Color color)
    {
        var popup = Instantiate(template, Transform.Position, Transform.Rotation);
        var p = DamagePopup.On(popup);
        if (p == null)
            return;
        p.SetText(text);
        p.SetColor(color);
    }

    /// <summary>
    /// Takes the character out of play. Each call repeats every step; it does not look at <see cref="dead"/>,
    /// so the hit resolution only calls it once, on the killing hit.
    /// </summary>
    public void Death()
    {
        // Sent first, while the character's components are still as the hit left them.
        if (!string.IsNullOrEmpty(sendMsgWhenDead))
            SceneObject.SendMessage(sendMsgWhenDead, null, requireReceiver: false);
        bool isPlayer = CompareTag("Player");
        if (isPlayer)
        {
            if (Quest.IsAlive() && Quest!.pauseBtn != null)
                Quest.pauseBtn.Interactable = false;
            TouchInput.CursorLocked = false;
            var bar = GetComponent<StatusBarCanvas>();
            if (bar != null)
            {
                if (bar.healthBar != null)
                    bar.healthBar.FillAmount = 0;
                if (bar.healthText != null)
                    bar.healthText.Value = "";
            }
        }
        if (CompareTag("Enemy"))
            EnemyDeath();
        // With useKinetra the body stays to play its animation: a non-player is removed after
        // CorpseDelay, while the player's object is kept and the quest fails unless already
        // completed. Otherwise deathBody, if there is one, replaces the object at the same place.
        if (useKinetra)
        {
            CharacterAnimator()?.SetTrigger("isDead");
            if (!isPlayer)
                Destroy(SceneObject, CorpseDelay);
            else if (Quest.IsAlive() && !Quest!.isCompleted)
                Quest.QuestFail();
        }
        else if (deathBody.IsAlive())
        {
            Instantiate(deathBody!, Transform.Position, Transform.Rotation);
            Destroy(SceneObject);
        }
    }

    void EnemyDeath()
    {
        var marker = GetComponentInChildren<MiniMapMarker>() ?? GetComponentInParent<MiniMapMarker>();
        marker?.DestroySelf();
        var ai = GetComponent<EnemyAI>();
        if (ai != null)
        {
            ai.Enabled = false;
            if (ai.healthCanvas != null)
            {
                ai.healthCanvas.Enabled = false;
                var voice = ai.healthCanvas.GetComponent<AudioSource>();
                if (voice != null)
                    voice.Enabled = false;
            }
        }
        var controller = GetComponent<CharacterController>();
        if (controller != null)
            controller.Enabled = false;
        var motor = GetComponent<CharacterMotor>();
        if (motor != null)
            motor.Enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box != null)
            box.Enabled = false;
        var patrol = GetComponent<PatrolAI>();
        if (patrol != null)
            patrol.Enabled = false;
        Log.Info("enemy Dead");
        // Held in a local so that the count, the score and the final check all use the same quest.
        var quest = Quest.IsAlive() ? Quest : null;
        if (quest != null)
        {
            if (KillCounts(quest.C_Scene, quest.currentQuest, name, out bool anyEnemy))
            {
                if (anyEnemy && quest.C_Scene == 0)
                    Log.Info("enemy added");
                quest.enemyDead++;
            }
            // Score is granted for every enemy death, whether or not it counted towards the kill
            // target.
            quest.currentScore += Rng.Range(75, 150);
        }
        Enabled = false;
        // Must follow the kill count and score above, or the check would miss this kill.
        quest?.CheckQuestProgress();
    }

    /// <summary>
    /// The kill-counting table: whether an enemy named <paramref name="enemyName"/> counts towards the kill
    /// target of quest <paramref name="currentQuest"/> on map <paramref name="scene"/>. <paramref name="anyEnemy"/>
    /// tells that the level counts every enemy.
    /// </summary>
    public static bool KillCounts(int scene, int currentQuest, string enemyName, out bool anyEnemy)
    {
        anyEnemy = false;
        // A null word means every enemy counts: map 0 with quest 7 accepts any name, while map 0
        // with quest 6 needs "Buffalo" in it.
        string? word = scene switch
        {
            0 => currentQuest switch
            {
                6 => "Buffalo",
                9 => "Crocodile",
                11 => "Wolf",
                12 => "Rhino",
                13 => "Cheetah",
                14 => "Lion",
                _ => null,
            },
            1 => currentQuest switch
            {
                8 or 12 or 14 => "Police",
                5 or 10 => "Hunter",
                13 => "Robo",
                _ => null,
            },
            _ => "",
        };
        if (word == null)
        {
            anyEnemy = true;
            return true;
        }
        // An unknown map counts nobody.
        if (word.Length == 0)
            return false;
        // A case-sensitive substring match, so "Wolf 2" counts for "Wolf" but "wolf" does not.
        // Renaming enemy objects can therefore stop their kills from counting.
        return enemyName.Contains(word, StringComparison.Ordinal);
    }

    /// <summary>A disabled or removed character takes its mini-map marker with it.</summary>
    protected override void OnDisable()
    {
        var marker = GetComponentInParent<MiniMapMarker>();
        if (marker != null)
            Destroy(marker);
    }
}
