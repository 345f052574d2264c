/*
 * Drives the Tiger, Gorilla and Rex player templates through simulated keys and touches on a
 * headless host, and checks the health, mana, stamina, targets and camera rig that result. Most
 * tests build the scene with Player, place enemies, then alternate queued input with host.Step so
 * that the components get a frame in which to read it. Some of the state used here is static and
 * outlives a host, so the constructor and Dispose reset it around each test. Kills are counted
 * from the log, not from the enemies themselves.
 */
using System.Numerics;
using Wildstrike.Content.Players;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Tests.Players;

/// <summary>The three animals fought headless on a flat field against standing enemies, through their real controls.</summary>
public sealed class PlayerTemplateTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly UiSystem ui;

    public PlayerTemplateTests()
    {
        // The test class is constructed anew for each test case, so this runs before each one.
        // Kills counts log entries, and entries left by an earlier test would raise its result.
        Log.ClearRecent();
        GlobalConditionC.ResetShared();
        ui = host.Runtime.AddSystem(new UiSystem());
        host.Runtime.AddSystem(new AudioSystem(new SilentAudioBackend()));
        Clock.TimeScale = 1f;
    }

    public void Dispose()
    {
        // These statics would carry over into the next test, so they are put back even when an
        // assertion has ended this one early.
        Clock.TimeScale = 1f;
        AttackTriggerC.ins = null;
        PlayerKinetraAnimationC.isRunning = false;
        host.Dispose();
    }

    static SceneObject Ground()
    {
        var g = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0, the height at
        // which the tests place players and enemies.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(300, 1, 300));
        return g;
    }

    /// <summary>
    /// Builds a bare enemy with hit points and a PatrolAI but no EnemyAI. The half turn makes it
    /// face back towards a player at the origin when it is placed at positive z.
    /// </summary>
    static SceneObject Enemy(string name, Vector3 at, int health = 60)
    {
        var e = new SceneObject(name) { Tag = "Enemy" };
        e.Transform.Position = at;
        e.Transform.Rotation = Transform.FromEuler(0, 180, 0);
        e.AddComponent<CharacterController>(c =>
        {
            // A height of 1.4 around a centre at 0.7 spans y 0 to 1.4, so the object's position is
            // at its feet. The touch test aims at the same 0.7.
            c.Radius = 0.5f;
            c.Height = 1.4f;
            c.Center = new Vector3(0, 0.7f, 0);
        });
        e.AddComponent<StatusC>(s => s.maxHealth = s.health = health);
        // Both are children of the enemy, so they follow it. The targeting tests read the marker's
        // scale to see which enemy has the focus.
        var marker = new SceneObject("Marker", e.Transform);
        var picked = new SceneObject("Picked", e.Transform);
        e.AddComponent<PatrolAI>(p =>
        {
            p.targetMarker = marker;
            p.selectionEffect = picked;
        });
        return e;
    }

    /// <summary>
    /// Builds the ground and the chosen animal in one host.Build, then runs ten steps so that the
    /// player has started and settled before a test sends input. The callback has run by the time
    /// Build returns, which is why the result can be taken as non-null.
    /// </summary>
    SceneObject Player(int choice)
    {
        SceneObject? player = null;
        host.Build(() =>
        {
            Ground();
            player = PlayerTemplates.Spawn(choice, Vector3.Zero, Quaternion.Identity);
        });
        host.Step(10);
        return player!;
    }

    /// <summary>
    /// Depends on the wording of the message logged at a death, so a change to that text breaks the
    /// kill assertions without any change in combat.
    /// </summary>
    static int Kills() => Log.Count("enemy Dead");

    [Theory]
    [InlineData(PlayerTemplates.Tiger, "Tiger")]
    [InlineData(PlayerTemplates.Gorilla, "Gorilla")]
    [InlineData(PlayerTemplates.Rex, "Rex")]
    public void EachAnimal_IsAnimatorDriven_WithAStateForEveryClipItPlays(int choice, string name)
    {
        var p = Player(choice);
        Assert.Equal(name, p.Name);
        Assert.Equal("Player", p.Tag);
        var attack = p.GetComponent<AttackTriggerC>()!;
        var status = p.GetComponent<StatusC>()!;
        Assert.True(status.useKinetra);
        Assert.True(attack.useKinetra);
        Assert.Equal(200, status.health);
        Assert.Equal(100f, status.mana);
        Assert.False(attack.freeze);
        Assert.NotNull(attack.Maincam);
        Assert.Equal("MainCamera", attack.Maincam!.SceneObject.Tag);
        Assert.NotNull(attack.Maincam.SceneObject.GetComponent<CameraShake>());
        Assert.NotNull(attack.HurtPnl);
        Assert.True(p.GetComponent<PlayerInputControllerC>()!.doubleJump);

        var animator = attack.mainModel!.GetComponent<Animator>()!;
        // The names come from the clips the components hold, so a clip put on a template without
        // an animator state of the same name fails here, with that name as the message. The last
        // three are states given by literal name.
        var played = attack.attackCombo.Select(c => c!.Name)
            .Concat(attack.skill.Select(s => s.skillAnimation!.Name))
            .Append(attack.hurt!.Name)
            .Append(attack.specialAttackAnimation!.Name)
            .Append(p.GetComponent<PlayerInputControllerC>()!.dodgeRollSetting.dodgeForward!.Name)
            .Concat(["jump", "death", "revive"]);
        Assert.All(played, state => Assert.True(animator.HasState(state), state));
        Assert.Equal(3, attack.attackCombo.Length);
        Assert.All(attack.skill, s => Assert.NotNull(s.skillPrefab));
    }

    [Theory]
    [InlineData(PlayerTemplates.Tiger)]
    [InlineData(PlayerTemplates.Gorilla)]
    [InlineData(PlayerTemplates.Rex)]
    public void EachAnimal_KillsAnEnemyWithItsCombo(int choice)
    {
        var p = Player(choice);
        var status = p.GetComponent<StatusC>()!;
        var attack = p.GetComponent<AttackTriggerC>()!;
        // The distance is taken from the animal's own strike offset plus 0.3, so each one is
        // tested near its own reach and a changed reach needs no change here.
        float reach = attack.attackPrefab!.SceneObject.GetComponent<StrikeOffset>()!.forward;
        var enemy = Enemy("Hyena", new Vector3(0, 0, reach + 0.3f)).GetComponent<StatusC>()!;
        host.Step();
        host.Input.Hold("a");
        // The key stays held from here until the enemy is down. Stopping at the first loss of
        // health lets the camera be checked while its shake is still running.
        Assert.True(host.RunUntil(() => enemy.health < 60, 3f));
        // The blow is felt: the player's camera gives a short shake.
        Assert.True(attack.Maincam!.SceneObject.GetComponent<CameraShake>()!.IsShaking);
        Assert.True(host.RunUntil(() => enemy.health <= 0, 15f), $"enemy left at {enemy.health}");
        host.Input.Release("a");
        // Exactly one entry is expected: a death logged again by a later blow of the combo would
        // give 2.
        Assert.Equal(1, Kills());
        Assert.True(status.health > 0);
    }

    [Theory]
    [InlineData(PlayerTemplates.Tiger)]
    [InlineData(PlayerTemplates.Gorilla)]
    [InlineData(PlayerTemplates.Rex)]
    public void EachAnimal_CastsItsThreeSkills(int choice)
    {
        var p = Player(choice);
        var status = p.GetComponent<StatusC>()!;
        var attack = p.GetComponent<AttackTriggerC>()!;
        for (int slot = 0; slot < 3; slot++)
        {
            // Mana is refilled for each slot, so an earlier cast cannot leave too little for this
            // one and the cost below can be measured from exactly 100.
            status.mana = 100;
            // Slots count from 0 and keys from 1, so slot 2 is chosen with key "3". This key only
            // equips the skill; Fire2 casts it.
            host.Input.Tap((slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            host.Step(2);
            Assert.Equal(slot, attack.skillEquip);
            string skillName = attack.skill[slot].skillPrefab!.SceneObject.Name;
            host.Input.Tap("Fire2");
            host.Step();
            // Read one step after the key, so the cost has to be taken as the cast begins and not
            // when its effect appears.
            Assert.Equal(100f - attack.skill[slot].manaCost, status.mana);
            // A spawned copy is recognised by its prefab's name with "(Clone)" added. For the
            // gorilla's slot 2 a pet held by the attack component counts as well.
            Assert.True(host.RunUntil(() => SceneObject.Find(skillName + "(Clone)") != null || (slot == 2 && choice == PlayerTemplates.Gorilla && attack.pet != null), 3f), skillName);
            // The next slot is tried only once this cast is over, since the loop would otherwise
            // press keys in the middle of it.
            Assert.True(host.RunUntil(() => !attack.isCasting, 3f));
            host.Step(30);
        }
        if (choice == PlayerTemplates.Gorilla)
        {
            Assert.NotNull(attack.pet);
            Assert.Equal("Ally", attack.pet!.Tag);
            Assert.Same(p.Transform, attack.pet.GetComponent<AllyAI>()!.master);
        }
    }

    [Theory]
    [InlineData(PlayerTemplates.Tiger)]
    [InlineData(PlayerTemplates.Rex)]
    public void TheSuperAttack_StrikesThePickedEnemies(int choice)
    {
        var p = Player(choice);
        var a = Enemy("Hyena1", new Vector3(-3, 0, 12));
        var b = Enemy("Hyena2", new Vector3(3, 0, 12));
        host.Step();
        var super = p.GetComponent<HitOnpoint>()!;
        // The super key has two roles: the first press starts the choosing of targets, and the
        // second, further down, strikes those chosen.
        host.Input.Tap(PlayerControls.SuperKey);
        host.Step();
        Assert.True(super.GetTarget);
        var cam = p.GetComponent<AttackTriggerC>()!.Maincam!.SceneObject.GetComponent<Camera>()!;
        foreach (var e in new[] { a, b })
        {
            // Projecting the enemy's middle through the player's camera gives the touch point, so
            // the test does not depend on where the camera stands.
            var screen = cam.WorldToScreenPoint(e.Transform.Position + new Vector3(0, 0.7f, 0));
            host.Input.AddTouch(new Touch(0, new Vector2(screen.X, screen.Y), Vector2.Zero, TouchPhase.Began));
            host.Step();
            // The release gets a step of its own, so that the next touch, which reuses finger id
            // 0, begins as a new one.
            host.Input.ReleaseAll();
            host.Step();
        }
        Assert.Equal(2, super.noOfEnemies);
        Assert.True(super.attackBtn!.SceneObject.ActiveSelf);
        var hint = p.GetComponent<PlayerControls>()!.superHint!;
        Assert.True(hint.ActiveSelf);
        host.Input.Tap(PlayerControls.SuperKey);
        host.Step();
        Assert.True(super.CastEffect!.ActiveSelf);
        // The time scale coming back to 1 is taken as the end of the strike; the kills, the stored
        // value and the hint are checked only after it.
        Assert.True(host.RunUntil(() => Clock.TimeScale == 1f, 12f));
        Assert.Equal(2, Kills());
        // The default of 1 makes a missing key fail, so 0 must really have been stored.
        Assert.Equal(0, PreferenceStore.Current.GetInt("S_Atk", 1));
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void TheSuperAttack_IsChosenAndStruckByKeysAlone_NearestTheMiddleFirst()
    {
        var p = Player(PlayerTemplates.Tiger);
        // Ahead of the camera: one just off the middle, one further left, one far right.
        var near = Enemy("Near", new Vector3(0.6f, 0, 12));
        var left = Enemy("Left", new Vector3(-3.5f, 0, 12));
        var far = Enemy("Far", new Vector3(7f, 0, 12));
        host.Step();
        var super = p.GetComponent<HitOnpoint>()!;
        // A press and a frame without it, so the next press is a new one.
        void Tap(string key)
        {
            host.Input.Tap(key);
            host.Step(2);
        }

        Tap(PlayerControls.SuperKey);
        Assert.True(super.GetTarget);
        // All three stand at the same depth, so their sideways offsets of 0.6, 3.5 and 7 decide
        // the order, whichever side they are on.
        Assert.Equal([near, left, far], super.MarkedNearestCentre());
        // With no focus yet, the first press lands on the head of that order and the next one
        // moves to the second.
        Tap(InputNames.NextTarget);
        Assert.Same(near, super.focusedTarget);
        Tap(InputNames.NextTarget);
        Assert.Same(left, super.focusedTarget);
        var marker = left.GetComponent<PatrolAI>()!.targetMarker!;
        // The focus shows as the marker's scale, which must drop back to 1 as soon as the enemy is
        // picked.
        Assert.Equal(HitOnpoint.FocusScale, marker.Transform.LocalScale.X, 3);
        Tap(InputNames.PickTarget);
        Assert.Equal(left, super.EnemiesPicked[0]);
        Assert.Equal(1f, marker.Transform.LocalScale.X, 3);
        // With nothing chosen, the pick takes the marked enemy nearest the middle.
        Tap(InputNames.PickTarget);
        Assert.Equal(near, super.EnemiesPicked[1]);
        Assert.Equal(2, super.noOfEnemies);
        // Round again past the last: only the far one is still marked.
        Tap(InputNames.NextTarget);
        // Near and left are picked by now, so far is the only candidate: the first press reaches
        // it and the second wraps round to it again.
        Tap(InputNames.NextTarget);
        Assert.Same(far, super.focusedTarget);

        Tap(PlayerControls.SuperKey);
        Assert.True(super.CastEffect!.ActiveSelf);
        Assert.True(host.RunUntil(() => Clock.TimeScale == 1f, 12f));
        Assert.Equal(2, Kills());
        // The enemy that was focused but not picked must survive, and the end of the strike must
        // clear both the focus and its marker's enlarged scale.
        Assert.True(far.GetComponent<StatusC>()!.health > 0);
        Assert.Null(super.focusedTarget);
        Assert.Equal(1f, far.GetComponent<PatrolAI>()!.targetMarker!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TheDoubleJump_LiftsHigherThanTheJumpAlone_AndTheRollSpendsStamina()
    {
        var p = Player(PlayerTemplates.Tiger);
        var move = p.GetComponent<PlayerInputControllerC>()!;
        float ground = p.Transform.Position.Y;
        host.Input.Tap("Jump");
        host.Step(12);
        // Twelve steps after the first press the animal is still in the air, so this press counts
        // as the second jump.
        host.Input.Tap("Jump");
        host.Step();
        Assert.True(move.airJump);
        // The highest point is kept over 120 steps because the animal has come down again by the
        // end. It is measured from the starting height, so the 2.2 is pure lift.
        float peak = ground;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            peak = MathF.Max(peak, p.Transform.Position.Y);
        }
        Assert.True(peak - ground > 2.2f, $"peak {peak - ground}");
        Assert.False(move.airMove);

        host.Input.Tap(PlayerControls.DodgeKey);
        host.Step();
        Assert.True(move.dodging);
        Assert.Equal(75f, move.stamina);
    }

    [Fact]
    public void Spawn_WhileASceneIsBuilt_HandsBackThePlayerWithItsCameraRig()
    {
        OrbitCamera? orbit = null;
        SceneObject? player = null;
        host.Build(() =>
        {
            Ground();
            player = PlayerTemplates.Spawn(PlayerTemplates.Gorilla, new Vector3(2, 0.1f, 3), Quaternion.Identity);
            // Called inside the build, before any step has run, so the camera rig has to exist as
            // soon as Spawn returns.
            orbit = PlayerTemplates.OrbitOf(player);
            Assert.NotNull(orbit);
        });
        host.Step(2);
        Assert.Same(player!.Transform, orbit!.target);
        Assert.Same(player.Transform, orbit.targetBody);
        Assert.Single(SceneObject.FindAllWithTag("MainCamera"));
    }

    [Fact]
    public void SpawnChosen_PlaysTheStoredAnimal_WithItsCameraAsTheOnlyMainCamera()
    {
        SceneObject? player = null;
        QuestManager? quest = null;
        host.Build(() =>
        {
            Ground();
            // A rival camera with the same tag is there before the player, so the single match
            // found below shows that spawning leaves only the player's rig under that tag.
            new SceneObject("SceneCamera") { Tag = "MainCamera" }.AddComponent<Camera>();
            // SpawnChosen takes no animal as an argument and reads this preference, so it has to
            // be stored before the call.
            PreferenceStore.Current.SetInt("Player", PlayerTemplates.Rex);
            player = PlayerTemplates.SpawnChosen(Vector3.Zero, Quaternion.Identity);
            quest = new SceneObject("Quest").AddComponent<QuestManager>();
        });
        host.Step(2);
        Assert.Equal("Rex", player!.Name);
        var cams = SceneObject.FindAllWithTag("MainCamera");
        Assert.Single(cams);
        var rig = player.GetComponent<AttackTriggerC>()!.Maincam!.SceneObject;
        Assert.Same(rig, cams[0]);
        var controls = SceneObject.Find(OnScreenControls.ObjectName);
        Assert.NotNull(controls);
        // The level controller of the scene plays this player, shakes its camera and hides its controls.
        Assert.Same(player, quest!.Player);
        Assert.Same(rig, quest.MainCam);
        Assert.Same(controls, quest.GameBtns);
        Assert.Same(quest, player.GetComponent<AttackTriggerC>()!.QM);
    }
}
