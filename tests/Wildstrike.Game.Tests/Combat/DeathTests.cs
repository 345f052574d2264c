/*
 * Checks what follows when a character's health runs out, for enemies and for the player. A test
 * sets up a quest controller if it needs one, creates a character through the shared host and
 * steps once so that the status finds the controller. It then kills by damage or by calling Death
 * directly and reads the kill count, score, components and panels. Enemy deaths add to the quest's
 * count and score, while a player's death leads to the revive offer unless the quest is already
 * completed.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Combat;

public sealed class DeathTests : IDisposable
{
    readonly RulesHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A level controller outside play (no tutorial flag, so no quest loads) with the given map and quest.</summary>
    QuestManager Controller(int scene, int quest)
    {
        var obj = new SceneObject("Quest");
        var score = new SceneObject("Score").AddComponent<Text>();
        var revive = new SceneObject("Revive");
        // Hidden from the start, so that a test finding it active knows the death opened it.
        revive.SetActive(false);
        var pause = new SceneObject("Pause").AddComponent<Button>();
        var qm = obj.AddComponent<QuestManager>(q =>
        {
            q.CurrentScore = score;
            q.RevivePanel = revive;
            q.pauseBtn = pause;
        });
        qm.C_Scene = scene;
        qm.currentQuest = quest;
        return qm;
    }

    StatusC Enemy(string name, bool kinetra = false)
    {
        // The flag chooses how the body leaves: with it, the animator trigger and a timed removal;
        // without it, the legacy path, which swaps in a corpse if one is set.
        var s = game.Character(name, "Enemy", s => s.useKinetra = kinetra);
        return s;
    }

    /// <summary>
    /// Columns are scene, quest, enemy name and whether the kill counts. The rows show that a
    /// "(Clone)" suffix does not matter, that case does ("lion" fails where "Lion" counts), that
    /// "Robo" and "Robot" both pass, and that quests such as 0 take whatever name is given. The
    /// rows for scenes 2 and -1 expect no count.
    /// </summary>
    public static TheoryData<int, int, string, bool> KillTable => new()
    {
        { 0, 6, "Buffalo(Clone)", true },
        { 0, 6, "Hyena", false },
        { 0, 9, "BigCrocodile", true },
        { 0, 9, "Wolf", false },
        { 0, 11, "Wolf", true },
        { 0, 12, "Rhino", true },
        { 0, 13, "Cheetah", true },
        { 0, 14, "Lion", true },
        { 0, 14, "lion", false },
        { 0, 0, "Anything", true },
        { 0, 8, "Hyena", true },
        { 0, 20, "Insect", true },
        { 1, 8, "Police(Clone)", true },
        { 1, 12, "Police", true },
        { 1, 14, "Police", true },
        { 1, 14, "Guard", false },
        { 1, 5, "Hunter", true },
        { 1, 10, "Hunter", true },
        { 1, 10, "Police", false },
        { 1, 13, "Robo", true },
        { 1, 13, "Robot", true },
        { 1, 13, "Dog", false },
        { 1, 3, "Dog", true },
        { 1, 6, "Guard", true },
        { 1, 40, "Guard", true },
        { 2, 3, "Buffalo", false },
        { -1, 6, "Buffalo", false },
    };

    [Theory]
    [MemberData(nameof(KillTable))]
    public void EnemyDeath_CountsByTheKillTable_AlwaysScores_AndChecksProgress(int scene, int quest, string name, bool counts)
    {
        var qm = Controller(scene, quest);
        var enemy = Enemy(name);
        game.Step();
        Assert.Same(qm, enemy.Quest);

        enemy.OnDamage(1000, 0);

        Assert.Equal(counts ? 1 : 0, qm.enemyDead);
        // The score is given even when the kill does not count, so this range holds for each row.
        Assert.InRange(qm.currentScore, 75, 149);
        Assert.Equal(qm.currentScore.ToString(System.Globalization.CultureInfo.InvariantCulture), qm.CurrentScore!.Value);
        Assert.True(Log.Contains("enemy Dead"));
        // "enemy added" is expected only in scene 0, and only for a counted kill in a quest where
        // KillCounts reports any through its out value. Counted kills in scene 1 leave no such
        // line.
        Assert.Equal(scene == 0 && counts && StatusC.KillCounts(0, quest, "", out bool any) && any, Log.Contains("enemy added"));
    }

    [Fact]
    public void ScorePerEnemyDeath_CoversExactly75To149()
    {
        var seen = new HashSet<int>();
        var qm = Controller(0, 0);
        // 75 values over 1500 kills is about 20 hits each if the draw is even, so the chance of
        // missing one is very small.
        for (int i = 0; i < 1500; i++)
        {
            // Reset before each kill, so that currentScore afterwards is the score of that one
            // death and not a running sum.
            qm.currentScore = 0;
            var e = Enemy("Hyena");
            // No step runs in this loop, so the status has had no chance to find the controller
            // and is given it by hand.
            e.Quest = qm;
            e.Death();
            seen.Add(qm.currentScore);
        }

        Assert.Equal(75, seen.Min());
        Assert.Equal(149, seen.Max());
        // 149 - 75 + 1 = 75, so with the two ends already checked this count proves there are no
        // gaps between them.
        Assert.Equal(75, seen.Count);
    }

    [Fact]
    public void EnemyDeath_SwitchesOffAIMotorCollidersAndStatus_AndRemovesItsMarker()
    {
        Controller(0, 0);
        var e = Enemy("Wolf");
        var obj = e.SceneObject;
        var canvasObj = new SceneObject("HealthCanvas", obj.Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        // The audio source sits on the canvas object, not on the enemy, so death has to reach it
        // through the health canvas as well.
        var voice = canvasObj.AddComponent<AudioSource>();
        var ai = obj.AddComponent<EnemyAI>(a => a.healthCanvas = canvas);
        var motor = obj.AddComponent<CharacterMotor>();
        var patrol = obj.AddComponent<PatrolAI>();
        var box = obj.AddComponent<BoxCollider>();
        var controller = obj.AddComponent<CharacterController>();
        var markerObj = new SceneObject("Marker", obj.Transform);
        var marker = markerObj.AddComponent<MiniMapMarker>();
        game.Step();

        e.OnDamage(1000, 0);
        game.Step();

        Assert.All(new Component[] { ai, canvas, voice, motor, patrol, box, controller, e }, c => Assert.False(c.Enabled));
        Assert.True(marker.IsRemoved);
        // Without the animator path and without a corpse, the body stays where it fell.
        Assert.False(obj.IsRemoved);
        // Six seconds is past the five after which the animator path removes a body, so this shows
        // that no such timer runs here.
        game.Advance(6f);
        Assert.False(obj.IsRemoved);
    }

    [Fact]
    public void EnemyOnTheAnimatorPath_FiresIsDead_AndGoesFiveSecondsLater()
    {
        var controller = new AnimatorController("Enemy").AddTrigger("isDead");
        controller.AddState("Idle", null);
        var e = Enemy("Lion", kinetra: true);
        var animator = e.SceneObject.AddComponent<Animator>(a => a.Controller = controller);
        game.Step();

        e.Death();

        // Checked before another step, because the animator may consume a trigger once it updates.
        Assert.True(animator.IsTriggerSet("isDead"));
        // 4.9 s and then 5.1 s in total bracket the five-second removal from both sides.
        game.Advance(4.9f);
        Assert.False(e.SceneObject.IsRemoved);
        game.Advance(0.2f);
        Assert.True(e.SceneObject.IsRemoved);
    }

    [Fact]
    public void LegacyDeath_WithACorpse_SwapsTheCharacterForIt()
    {
        var corpse = SceneObject.Template("Corpse");
        var e = game.Character("Rhino", "Enemy", s => s.deathBody = corpse, position: new(3, 0, 4));
        game.Step();

        e.OnDamage(1000, 0);
        // The step lets the removal and the new body take effect before they are looked at.
        game.Step();

        Assert.True(e.SceneObject.IsRemoved);
        var body = Assert.Single(game.Runtime.Objects, o => o.Name == "Corpse(Clone)");
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), body.Transform.Position);
    }

    [Fact]
    public void DisablingTheStatus_RemovesTheMarkerOnTheCharacterOrAParent()
    {
        var parent = new SceneObject("Rig");
        var marker = parent.AddComponent<MiniMapMarker>();
        var child = new SceneObject("Body", parent.Transform);
        var s = child.AddComponent<StatusC>();
        game.Step();

        // No death is involved: switching the status off is enough to take the marker away, even
        // one found on a parent. Only the marker component goes; the parent object stays.
        s.Enabled = false;
        game.Step();

        Assert.True(marker.IsRemoved);
        Assert.False(parent.IsRemoved);
    }

    [Fact]
    public void PlayerDeath_LocksPause_EmptiesTheBar_AndOpensTheReviveOfferOnce()
    {
        var qm = Controller(0, 0);
        var hpBar = new SceneObject("Hp").AddComponent<Image>();
        var hpText = new SceneObject("HpText").AddComponent<Text>(t => t.Value = "20");
        var p = game.Character("Hero", "Player", s =>
        {
            // On the animator path the player's death opens the revive offer, which the checks
            // below depend on. Health of 20 makes the hit of 50 a killing one.
            s.useKinetra = true;
            s.health = 20;
        });
        p.SceneObject.AddComponent<StatusBarCanvas>(b =>
        {
            b.healthBar = hpBar;
            b.healthText = hpText;
        });
        // Both are set to the opposite of the expected result, so that the checks after the hit
        // can only pass if the death changed them.
        qm.pauseBtn!.Interactable = true;
        TouchInput.CursorLocked = true;
        game.Step();

        p.OnDamage(50, 0);

        Assert.False(qm.pauseBtn.Interactable);
        Assert.False(TouchInput.CursorLocked);
        Assert.Equal(0f, hpBar.FillAmount);
        Assert.Equal("", hpText.Value);
        Assert.True(qm.RevivePanel!.ActiveSelf);

        // Further hits on the dead player change nothing: the offer is not declined by them.
        p.OnDamage(50, 0);
        p.OnMagicDamage(50, 0);
        Assert.True(qm.RevivePanel.ActiveSelf);
        Assert.False(qm.Failed);
        // A player's death must not be counted as an enemy kill.
        Assert.Equal(0, qm.enemyDead);
    }

    [Fact]
    public void PlayerDeath_AfterCompletion_DoesNotFailTheQuest()
    {
        var qm = Controller(0, 0);
        // With the quest already won the player still dies, but the death neither opens the offer
        // nor marks the quest as failed.
        qm.isCompleted = true;
        var p = game.Character("Hero", "Player", s => s.useKinetra = true);
        game.Step();

        p.OnDamage(500, 0);

        Assert.True(p.dead);
        Assert.False(qm.RevivePanel!.ActiveSelf);
        Assert.False(qm.Failed);
    }

    [Fact]
    public void DirectDeath_AfterAKillingHit_CountsAgain()
    {
        var qm = Controller(1, 0);
        var e = Enemy("Guard");
        game.Step();

        e.OnDamage(1000, 0);
        e.Death();

        // The hit counts one kill and the direct call a second. Death does not look at whether the
        // character is already dead, so code that calls it directly must do so once per character.
        Assert.Equal(2, qm.enemyDead);
    }
}
