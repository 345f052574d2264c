/*
 * Plays the super attack from start to finish: GetTargets opens a slow-motion selection, touches
 * pick enemies, and BeginSuperAttack strikes the picks in turn or CancelAttack drops them. The
 * constructor wires HitOnpoint to a small HUD and lines up six enemies before a fixed camera, so a
 * test can aim by turning that camera. The clock scale shows the phase: 0.15 while choosing, 0.7
 * while striking and 1 once finished, which is what the tests wait for. Attacks left are kept in
 * the preference store under S_Atk.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Tests.Player;

public sealed class SuperAttackTests : IDisposable
{
    readonly PlayerRig rig;
    readonly HitOnpoint super;
    readonly Button attackBtn;
    readonly SceneObject message;
    readonly SceneObject controls;
    readonly Text stock;
    readonly List<SceneObject> enemies = [];

    public SuperAttackTests()
    {
        rig = new PlayerRig(extra: root => root.AddComponent<HitOnpoint>());
        super = rig.Player.GetComponent<HitOnpoint>()!;
        var canvas = new SceneObject("Hud");
        canvas.AddComponent<Canvas>();
        var btn = new SceneObject("SuperAttackGo", canvas.Transform);
        attackBtn = btn.AddComponent<Button>();
        // Starts hidden, like the message and the glow below, so finding it active later proves
        // the component switched it on.
        btn.SetActive(false);
        super.attackBtn = attackBtn;
        message = new SceneObject("WatchVideoMsg", canvas.Transform);
        message.SetActive(false);
        super.WatchVideoMsg = message;
        stock = new SceneObject("AttacksLeft", canvas.Transform).AddComponent<Text>();
        super.AttackLeftText = stock;
        super.CastEffect = new SceneObject("SuperGlow", rig.Player.Transform);
        super.CastEffect.SetActive(false);
        controls = new SceneObject("GameBtns");
        rig.Quest!.GameBtns = controls;
        // The camera stands at the origin; enemies stand side by side ahead of it.
        rig.Player.Transform.Position = new Vector3(0, 0, -30);
        // The orbit camera has to stop before the camera is placed, or it could move it again on
        // the next frame.
        rig.HoldCamera();
        var cam = rig.Player.Maincam!;
        cam.Position = Vector3.Zero;
        cam.Rotation = Quaternion.Identity;
        // X runs -10, -6, -2, 2, 6, 10 at depth 15. The boxes are one unit wide, so the gaps
        // between them keep a centred tap on a single enemy.
        for (int i = 0; i < 6; i++)
            enemies.Add(Enemy("Hyena" + i, new Vector3(4 * i - 10, 0, 15)));
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Both effects begin inactive: the marker shows that an enemy can be picked, the selection
    /// effect that it has been.
    /// </summary>
    SceneObject Enemy(string name, Vector3 at)
    {
        var e = new SceneObject(name) { Tag = "Enemy" };
        e.Transform.Position = at;
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 1));
        e.AddComponent<StatusC>(s => s.maxHealth = s.health = 100);
        var marker = new SceneObject("Marker", e.Transform);
        marker.SetActive(false);
        var selected = new SceneObject("Selected", e.Transform);
        selected.SetActive(false);
        e.AddComponent<PatrolAI>(p =>
        {
            p.targetMarker = marker;
            p.selectionEffect = selected;
        });
        return e;
    }

    PatrolAI Patrol(int i) => enemies[i].GetComponent<PatrolAI>()!;

    /// <summary>A tap in the middle of the screen with the camera turned to enemy <paramref name="i"/>.</summary>
    void TapOn(int i)
    {
        // Turning the camera puts the enemy under the middle of the screen, so the same touch
        // point serves for each target.
        var cam = rig.Player.Maincam!;
        cam.LookAt(enemies[i].Transform.Position);
        rig.Input.AddTouch(new Touch(0, new Vector2(640, 360), Vector2.Zero, TouchPhase.Began));
        rig.Step();
        // Releasing and stepping once more ends this touch, so the next call counts as a new tap.
        rig.Input.ReleaseAll();
        rig.Step();
    }

    /// <summary>
    /// Counts deaths from the log, whether by an ordinary blow or by the super attack, so tests
    /// that use both must add them up.
    /// </summary>
    int Kills => Log.Count("enemy Dead");

    [Fact]
    public void AFreshGame_HasOneAttack_UsingItLeavesZero_AndTheNextPressOffersAnother()
    {
        Assert.Equal(1, super.AttackLeft);
        Assert.Equal("1", stock.Value);
        // Opening the selection slows time, hides the game buttons, takes the Player tag away and
        // marks the enemies. The end of the attack must undo the first three.
        super.GetTargets();
        Assert.True(super.GetTarget);
        Assert.Equal(0.15f, Clock.TimeScale, 3);
        Assert.False(controls.ActiveSelf);
        Assert.Equal("Untagged", rig.Player.tag);
        Assert.All(enemies, e => Assert.True(e.GetComponent<PatrolAI>()!.targetMarker!.ActiveSelf));
        TapOn(0);
        Assert.True(attackBtn.SceneObject.ActiveSelf);
        super.BeginSuperAttack();
        // The use is saved as the attack begins, not when it ends. The fallback of 1 means a
        // missing key would fail here.
        Assert.Equal(0, PreferenceStore.Current.GetInt("S_Atk", 1));
        Assert.Equal(0.7f, Clock.TimeScale, 3);
        Assert.True(rig.Game.RunUntil(() => Clock.TimeScale == 1f, 10f));
        Assert.Equal(1, Kills);
        Assert.Equal("0", stock.Value);
        Assert.True(controls.ActiveSelf);
        Assert.Equal("Player", rig.Player.tag);

        // With none left the same call shows the message instead of opening a selection, so no
        // enemy is marked.
        super.GetTargets();
        Assert.True(message.ActiveSelf);
        Assert.False(super.GetTarget);
        Assert.False(Patrol(1).targetMarker!.ActiveSelf);
        // Grants one attack and saves it, then swaps the message for the game buttons.
        super.watchVideo();
        Assert.Equal(1, super.AttackLeft);
        Assert.Equal(1, PreferenceStore.Current.GetInt("S_Atk", 1));
        Assert.False(message.ActiveSelf);
        Assert.True(controls.ActiveSelf);
    }

    /// <summary>
    /// Each pick swaps the enemy's marker for its selection effect. A fifth tap on a valid enemy
    /// adds nothing but closes the selection.
    /// </summary>
    [Fact]
    public void FourPicksAreTaken_AndAFifthValidTapEndsSelection()
    {
        super.GetTargets();
        for (int i = 0; i < 4; i++)
            TapOn(i);
        Assert.Equal(4, super.noOfEnemies);
        Assert.Equal(enemies.Take(4), super.EnemiesPicked);
        Assert.All(Enumerable.Range(0, 4), i =>
        {
            Assert.False(Patrol(i).targetMarker!.ActiveSelf);
            Assert.True(Patrol(i).selectionEffect!.ActiveSelf);
        });
        TapOn(4);
        Assert.False(super.GetTarget);
        Assert.Equal(4, super.noOfEnemies);
        // Enemy 5 was never tapped, so its marker going out shows that closing clears the rest.
        // Time stays slow because the attack itself has not begun.
        Assert.False(Patrol(5).targetMarker!.ActiveSelf);
        Assert.Equal(0.15f, Clock.TimeScale, 3);
        Assert.True(attackBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APickedEnemyCannotBePickedTwice_AndTapsOnNothingAreIgnored()
    {
        super.GetTargets();
        TapOn(0);
        TapOn(0);
        Assert.Equal(1, super.noOfEnemies);
        var cam = rig.Player.Maincam!;
        // Looks straight up, where there is no enemy, so the touch meets nothing.
        cam.LookAt(new Vector3(0, 50, 0));
        rig.Input.AddTouch(new Touch(0, new Vector2(640, 360), Vector2.Zero, TouchPhase.Began));
        rig.Step();
        Assert.Equal(1, super.noOfEnemies);
    }

    [Fact]
    public void ATap_PicksWhatIsUnderIt_CountingWindowPixelsFromTheTop()
    {
        // Stands four units above the row and between the enemies at X -2 and 2, so the mirrored
        // point below the centre falls in a gap.
        var raised = Enemy("RaisedHyena", new Vector3(0, 4, 15));
        rig.Step();
        var cam = rig.Player.Maincam!;
        cam.Rotation = Quaternion.Identity;
        super.GetTargets();
        var screen = cam.SceneObject.GetComponent<Camera>()!.WorldToScreenPoint(raised.Transform.Position);
        Assert.True(screen.Y < 320, "the raised enemy shows in the upper half");
        // The mirrored point, as if touches counted from the bottom: nothing there.
        rig.Input.AddTouch(new Touch(0, new Vector2(screen.X, Screen.Height - screen.Y), Vector2.Zero, TouchPhase.Began));
        rig.Step();
        rig.Input.ReleaseAll();
        rig.Step();
        Assert.Equal(0, super.noOfEnemies);
        // The same X with the true height picks the enemy, so the miss before came from the
        // vertical direction alone.
        rig.Input.AddTouch(new Touch(0, new Vector2(screen.X, screen.Y), Vector2.Zero, TouchPhase.Began));
        rig.Step();
        Assert.Same(raised, super.EnemiesPicked[0]);
    }

    /// <summary>
    /// The two rows differ only in the blocker's parent: under the player it counts as the player's
    /// own body and the tap goes through, on its own it stops the tap.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ATapPastThePlayersOwnBody_StillPicks_ButAnotherObjectInTheWayBlocks(bool ownBody, int picks)
    {
        // A big body halfway between the camera and the first enemy, in the tap's line of sight.
        var blocker = new SceneObject("Body", ownBody ? rig.Player.Transform : null);
        // Setting the world position keeps the body at (-5, 0, 7.5) in both rows, although the
        // player stands at Z -30.
        blocker.Transform.Position = Vector3.Lerp(Vector3.Zero, enemies[0].Transform.Position, 0.5f);
        blocker.AddComponent<BoxCollider>(b => b.Size = new Vector3(3, 3, 3));
        rig.Step();
        super.GetTargets();
        TapOn(0);
        Assert.Equal(picks, super.noOfEnemies);
    }

    [Fact]
    public void TwoPicks_TakeThreeAndAHalfSecondsOfGameTime()
    {
        super.GetTargets();
        TapOn(0);
        TapOn(1);
        // Measured in game time, which runs at 0.7 during the attack, so 3.5 s here is about 5 s
        // of real time.
        double began = Clock.Time;
        super.BeginSuperAttack();
        Assert.True(rig.Game.RunUntil(() => Clock.TimeScale == 1f, 20f));
        Assert.InRange(Clock.Time - began, 3.5, 3.5 + 0.07);
        Assert.Equal(2, Kills);
        Assert.Equal(0, super.noOfEnemies);
        // The pick slots stay in place and are emptied to null, so the next selection starts
        // clean.
        Assert.All(super.EnemiesPicked, Assert.Null);
        Assert.False(super.CastEffect!.ActiveSelf);
    }

    [Fact]
    public void AnEnemyDestroyedBeforeItsTurn_IsSkippedWithoutWaiting()
    {
        super.GetTargets();
        TapOn(0);
        TapOn(1);
        TapOn(2);
        SceneObject.Destroy(enemies[1]);
        // Lets the removal take effect, so the attack meets an enemy that is gone.
        rig.Step();
        double began = Clock.Time;
        super.BeginSuperAttack();
        Assert.True(rig.Game.RunUntil(() => Clock.TimeScale == 1f, 20f));
        // Three picks with one gone take the same 3.5 s as two picks, so the lost one costs no
        // time.
        Assert.InRange(Clock.Time - began, 3.5, 3.5 + 0.07);
        Assert.Equal(2, Kills);
    }

    [Fact]
    public void AnEnemyKilledBeforeItsTurn_IsNotKilledAndCountedAgain()
    {
        super.GetTargets();
        TapOn(0);
        TapOn(1);
        var first = enemies[0].GetComponent<StatusC>()!;
        // 1000 damage against 100 health kills at once and logs the first death.
        first.OnDamage(1000, 0);
        Assert.Equal(1, Kills);
        super.BeginSuperAttack();
        Assert.True(rig.Game.RunUntil(() => Clock.TimeScale == 1f, 20f));
        // One death from the blow and one from the second pick; striking the first enemy again
        // would make three.
        Assert.Equal(2, Kills);
    }

    [Fact]
    public void AfterACancelledSelection_ALaterAttackStrikesOnlyItsOwnPicks()
    {
        // One more on top of the fresh game's single attack makes two. Cancelling costs nothing
        // and the later attack uses one, which leaves the 1 checked at the end.
        super.UpdateAttacks(1);
        super.GetTargets();
        TapOn(0);
        TapOn(1);
        // Cancelling restores normal time, empties the picks and clears both effects on the
        // enemies, including the two already picked.
        super.CancelAttack();
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(super.GetTarget);
        Assert.Equal(0, super.noOfEnemies);
        Assert.False(attackBtn.SceneObject.ActiveSelf);
        Assert.All(enemies, e =>
        {
            Assert.False(e.GetComponent<PatrolAI>()!.targetMarker!.ActiveSelf);
            Assert.False(e.GetComponent<PatrolAI>()!.selectionEffect!.ActiveSelf);
        });
        super.GetTargets();
        TapOn(3);
        super.BeginSuperAttack();
        Assert.True(rig.Game.RunUntil(() => Clock.TimeScale == 1f, 20f));
        Assert.Equal(1, Kills);
        // A struck enemy ends with its status component disabled, so enemy 0 still being enabled
        // shows that the cancelled pick was dropped.
        Assert.False(enemies[3].GetComponent<StatusC>()!.Enabled);
        Assert.True(enemies[0].GetComponent<StatusC>()!.Enabled);
        Assert.Equal(1, PreferenceStore.Current.GetInt("S_Atk", 1));
    }

    [Fact]
    public void TheAttack_PlaysTheFirstSkillsStateAndTheSpecialEffect()
    {
        var fx = SceneObject.Template("SuperBurst");
        super.SpecialAttackPrefab = fx;
        super.GetTargets();
        TapOn(0);
        super.BeginSuperAttack();
        // No frame is stepped since the attack began, so the state, the glow and the effect must
        // all start within the call itself.
        Assert.Equal("skill", rig.Animator.CurrentStateName);
        Assert.True(super.CastEffect!.ActiveSelf);
        Assert.NotNull(SceneObject.Find("SuperBurst(Clone)"));
    }

    [Fact]
    public void OnlyLivingEnemiesAreMarked_AndABodyCannotBePicked()
    {
        // One killed by a blow, one killed by an earlier super attack, both still lying in the scene.
        var byBlow = enemies[1].GetComponent<StatusC>()!;
        byBlow.OnDamage(10_000, 0);
        super.GetTargets();
        TapOn(3);
        super.BeginSuperAttack();
        Assert.True(rig.Game.RunUntil(() => Clock.TimeScale == 1f, 10f));
        var bySuper = enemies[3].GetComponent<StatusC>()!;
        Assert.True(byBlow.dead && bySuper.dead, "the super attack's kill counts as dead");
        // Both bodies must still be in the scene, or the missing markers below would prove nothing
        // about skipping the dead.
        Assert.False(enemies[1].IsRemoved || enemies[3].IsRemoved);

        // The first attack used up the single one a fresh game has, so another is needed to select
        // again.
        super.UpdateAttacks(1);
        super.GetTargets();
        Assert.False(Patrol(1).targetMarker!.ActiveSelf);
        Assert.False(Patrol(3).targetMarker!.ActiveSelf);
        Assert.All(new[] { 0, 2, 4, 5 }, i => Assert.True(Patrol(i).targetMarker!.ActiveSelf));
        // A tap on a body picks nothing.
        TapOn(1);
        Assert.Equal(0, super.noOfEnemies);
        // The tap on the body left the selection open, so a living enemy can still be picked.
        TapOn(2);
        Assert.Equal(1, super.noOfEnemies);
    }
}
