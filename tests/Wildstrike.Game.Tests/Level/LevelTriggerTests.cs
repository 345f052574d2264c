/*
 * Exercises what happens when the player touches things in a level, and the small interface pieces
 * beside it. Checkpoint and prop tests load a TestLevel through Playing, put a collider in the
 * scene and move the player into it, so the physics step reports the contact. Teleporter and food
 * tests call OnTriggerEnter directly and need no overlap. Tray and tip tests run game time to just
 * before and just after a deadline, because the behaviour under test is the delay.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Tests.Level;

/// <summary>The player's level triggers (checkpoints, props on the city map), teleporters, food, the objective tray and tips.</summary>
public sealed class LevelTriggerTests : IDisposable
{
    readonly RulesHost game = new();

    public LevelTriggerTests()
    {
        // Scenes are loaded by name, so the names are registered before a test runs; the
        // teleporter test relies on "Caves" being among them.
        foreach (var name in new[] { "MainMenu", "JungleLevelSelection", "CityLevelSelection", "Level1", "Caves" })
            Scenes.Register(name, "stand-in", () => new SceneObject(name + " root"));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Loads a level and starts play with a target of 99 kills for each level. Without an open
    /// target the level would complete as soon as StartGame runs, and the triggers would be tested
    /// in a finished level. The level number counts from 1, while the arrays indexed by quest count
    /// from 0.
    /// </summary>
    TestLevel Playing(int level, int scene = 0, int levels = 6)
    {
        var t = new TestLevel { Levels = levels, Kills = Enumerable.Repeat(99, levels).ToArray() };
        t.Load(game, level, scene);
        game.Step(2);
        t.Quest.StartGame();
        return t;
    }

    /// <summary>
    /// The trigger is a cube two units wide, so one placed at z = 30 reaches from 29 to 31. Tests
    /// keep points and waiting places at least ten units apart so that a move touches one volume at
    /// most.
    /// </summary>
    static SceneObject CheckPoint(Vector3 at)
    {
        var o = new SceneObject("CheckPoint") { Tag = "CheckPoint" };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2, 2, 2);
            c.IsTrigger = true;
        });
        return o;
    }

    /// <summary>
    /// Sets the position outright, without a path between, then runs three frames so that the
    /// contact at the new place is noticed before the caller asserts.
    /// </summary>
    void MovePlayer(TestLevel t, Vector3 to)
    {
        t.Player.Transform.Position = to;
        game.Step(3);
    }

    /// <summary>
    /// Columns are scene, level, expected effect and its seconds. The second row changes only the
    /// level and the third only the scene, so the heart effect is shown to need both.
    /// </summary>
    public static TheoryData<int, int, string, float> Effects => new()
    {
        // The jungle's fifth level: the mate's heart effect for ten seconds.
        { 0, 5, "HeartParticles", 10f },
        { 0, 4, "FindParticles", 1f },
        { 1, 5, "FindParticles", 1f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void ACheckpoint_CountsOnce_AndLightsItsEffectForItsTime(int scene, int level, string effect, float seconds)
    {
        var t = Playing(level, scene);
        var q = t.Quest;
        var lit = effect == "HeartParticles" ? q.HeartParticles! : q.FindParticles!;
        var other = effect == "HeartParticles" ? q.FindParticles! : q.HeartParticles!;
        var point = CheckPoint(new Vector3(0, 0, 30));
        // Starts outside the volume, so the count of 0 shows that the checkpoint's mere presence
        // does nothing.
        MovePlayer(t, new Vector3(0, 0, 10));
        Assert.Equal(0, q.checkPoints);

        MovePlayer(t, new Vector3(0, 0, 30));
        // Taken after the frames of the move, so it lies slightly later than the moment the effect
        // was lit; the margins below have to cover that gap.
        float litAt = RulesHost.Now;
        Assert.Equal(1, q.checkPoints);
        Assert.False(point.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(lit.ActiveSelf);
        Assert.False(other.ActiveSelf);

        // Out and back in: the spent volume does not count again.
        MovePlayer(t, new Vector3(0, 0, 10));
        MovePlayer(t, new Vector3(0, 0, 30));
        Assert.Equal(1, q.checkPoints);

        // Subtracts the time already used by walking out and back. If those moves took 0.1 s of a
        // one-second effect, this advances 0.85 s and stops 0.05 s before the end; the next 0.1 s
        // then crosses it.
        game.Advance(seconds - (RulesHost.Now - litAt) - 0.05f);
        Assert.True(lit.ActiveSelf);
        game.Advance(0.1f);
        Assert.False(lit.ActiveSelf);
    }

    [Fact]
    public void TheMatesCheckpoint_TurnsTheMateToThePlayer()
    {
        var t = Playing(level: 5);
        // Index 4 is the fifth level's quest object, and its first child is the mate.
        var mate = t.QuestObjects[4].Transform.GetChild(0);
        CheckPoint(new Vector3(20, 0, 0));

        MovePlayer(t, new Vector3(20, 0, 0));

        var towards = Vector3.Normalize(t.Player.Transform.Position - mate.Position);
        // A dot product above 0.999 allows an error of roughly two and a half degrees between the
        // mate's forward direction and the player.
        Assert.True(Vector3.Dot(mate.Forward, towards) > 0.999f, $"the mate looks along {mate.Forward}");
    }

    [Fact]
    public void TheLastCheckpointOfALevel_CompletesIt()
    {
        // Playing is not used here because its 99 kills would hold the level open after both
        // checkpoints. The first level asks for two checkpoints and nothing else.
        var t = new TestLevel { CheckPoints = [2, 0, 0] };
        t.Load(game, 1);
        game.Step(2);
        t.Quest.StartGame();
        CheckPoint(new Vector3(0, 0, 20));
        CheckPoint(new Vector3(0, 0, 40));

        MovePlayer(t, new Vector3(0, 0, 20));
        Assert.False(t.Quest.temp);
        MovePlayer(t, new Vector3(0, 0, 40));
        Assert.True(t.Quest.temp);
    }

    /// <summary>
    /// Starts kinematic and without gravity, so that being thrown shows up as both flags changing.
    /// With rigid set to false the prop has a collider and a destroyer but no body.
    /// </summary>
    static SceneObject Prop(Vector3 at, bool kinematic = true, bool rigid = true)
    {
        var o = new SceneObject("Bench") { Tag = "Props" };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        if (rigid)
            o.AddComponent<RigidBody>(b =>
            {
                b.Mass = 5f;
                b.IsKinematic = kinematic;
                b.UseGravity = false;
            });
        o.AddComponent<PropsDestroyer>();
        return o;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void RunningIntoAProp_ThrowsItAndBreaksIt_OnlyOnTheCityMap(int scene, bool thrown)
    {
        var t = Playing(level: 1, scene: scene);
        new SceneObject("Sounds").AddComponent<SoundManager>();
        var prop = Prop(new Vector3(0, 0.5f, 20));
        var body = prop.GetComponent<RigidBody>()!;
        game.Step();

        MovePlayer(t, new Vector3(0, 0.5f, 20));

        // On scene 1 the body must turn dynamic and gain gravity; on scene 0 both flags must keep
        // their starting values.
        Assert.Equal(thrown, !body.IsKinematic);
        Assert.Equal(thrown, body.UseGravity);
        // The destroyer takes the knocked prop's collider away once its delay has run.
        game.Advance(PropsDestroyer.ColliderDelay + 0.1f);
        Assert.Equal(thrown, !prop.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void APropWithoutARigidBody_IsLeftStanding_EvenInTheCity()
    {
        // Uses scene 1, where a prop with a body is thrown, so the missing body is the only reason
        // left for the prop to stay.
        var t = Playing(level: 1, scene: 1);
        var prop = Prop(new Vector3(0, 0.5f, 20), rigid: false);
        game.Step();

        MovePlayer(t, new Vector3(0, 0.5f, 20));
        game.Step(3);

        // Removal may be finished or merely scheduled, and either would mean that the prop had
        // been broken.
        Assert.False(prop.IsRemoved || prop.IsRemovalPending);
    }

    // ---- teleporters ----

    sealed class Mount : Behaviour
    {
        /// <summary>
        /// Counts DestroySelf calls, which is how the test sees that the teleporter told the mount
        /// to go.
        /// </summary>
        public int told;

        public void DestroySelf() => told++;
    }

    /// <summary>
    /// The four rows cover each combination of the two flags: the player is taken if mounts are
    /// allowed or if the player is not riding, and stays only in the last row.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    public void ATeleporter_TakesThePlayer_UnlessItIsClosedToMountsAndThePlayerRides(bool allowMountEnter, bool riding, bool taken)
    {
        var t = Playing(level: 1);
        var mount = new SceneObject("Horse") { Tag = "Mount" }.AddComponent<Mount>();
        var gate = new SceneObject("Gate").AddComponent<TeleporterC>(g =>
        {
            g.teleportToMap = "Caves";
            g.spawnPointName = "CaveMouth";
            g.allowMountEnter = allowMountEnter;
        });
        var playerBody = t.Player.SceneObject.AddComponent<CapsuleCollider>();
        // Riding is expressed through this shared static flag and not through the mount object.
        GlobalConditionC.freezePlayer = riding;

        gate.OnTriggerEnter(playerBody);
        // The mount is told whenever the player is taken, even when not riding. This and the spawn
        // point are set within the call, while the scene change is looked for after a step.
        Assert.Equal(taken ? 1 : 0, mount.told);
        Assert.Equal(taken ? "CaveMouth" : "", t.Player.spawnPointName);
        game.Step();

        Assert.Equal(taken ? "Caves" : TestLevel.SceneName, Scenes.ActiveName);
    }

    [Fact]
    public void ATeleporter_IgnoresAnyoneButThePlayer()
    {
        Playing(level: 1);
        // No map is configured, and the visitor is tagged "Enemy", so the active scene has to stay
        // the level's own.
        var gate = new SceneObject("Gate").AddComponent<TeleporterC>();
        var hyena = new SceneObject("Hyena") { Tag = "Enemy" }.AddComponent<SphereCollider>();

        gate.OnTriggerEnter(hyena);
        game.Step();

        Assert.Equal(TestLevel.SceneName, Scenes.ActiveName);
    }

    // ---- food ----

    [Theory]
    [InlineData("Player", 0, true)]
    [InlineData("Ally", 0, false)]
    [InlineData("Player", 2, false)]
    public void Food_PlaysItsEatingClip_WhenThePlayerTouchesIt(string tag, int storedQuest, bool eaten)
    {
        // Stored before the script is created, so the value is in place whenever the script reads
        // it. The third row keeps the player tag but stores 2, which must stop the eating.
        game.Prefs.SetInt("currentQuest", storedQuest);
        var food = new SceneObject("Food");
        var clips = food.AddComponent<LegacyAnimation>(a =>
        {
            // With automatic play off, a playing clip can only be the result of the touch.
            a.PlayAutomatically = false;
            a.AddClip(new AnimationClip(FoodScript.EatClip, 1f));
        });
        var script = food.AddComponent<FoodScript>();
        game.Step();
        var toucher = new SceneObject("Toucher") { Tag = tag }.AddComponent<SphereCollider>();

        script.OnTriggerEnter(toucher);

        // The script has to find the animation on its own object, also in the rows where nothing
        // is eaten.
        Assert.Same(clips, script.Eat);
        Assert.Equal(eaten, clips.IsPlaying(FoodScript.EatClip));
    }

    // ---- the objective tray ----

    [Fact]
    public void TheTray_SlidesAndShowsEachPressesImage_OneAndAHalfSecondsLater()
    {
        // Two separate sprite instances are needed because the assertions compare by reference.
        var open = Sprite.Generate("open", 2, 2, (_, _) => Color.White);
        var closed = Sprite.Generate("closed", 2, 2, (_, _) => Color.White);
        var tray = new SceneObject("Tray");
        var controller = new AnimatorController("tray");
        controller.AddState("Idle", null);
        controller.AddState("QuestSlide", new AnimationClip("out", 0.5f));
        controller.AddState("QuestSlideR", new AnimationClip("in", 0.5f));
        var animator = tray.AddComponent<Animator>(a => a.Controller = controller);
        var buttonObj = new SceneObject("Toggle");
        var image = buttonObj.AddComponent<Image>(i => i.Sprite = open);
        var button = buttonObj.AddComponent<Button>();
        var slider = tray.AddComponent<questOpenClose>(s =>
        {
            // Index 0 is the open picture and index 1 the closed one. The tray counts as open at
            // first, so the first press closes it.
            s.questTray = [open, closed];
            s.openCloseBtn = button;
        });
        game.Step();

        slider.OpenClose();
        game.Step();
        Assert.False(slider.isOpen);
        Assert.Equal("QuestSlide", animator.CurrentStateName);
        game.Advance(0.5f);
        // A second press before the first image change: each press sets its own image in turn.
        slider.OpenClose();
        game.Step();
        Assert.Equal("QuestSlideR", animator.CurrentStateName);
        // Leaving the single steps aside, the first press is at 0 s and the second at 0.5 s, so
        // their images are due at 1.5 s and 2 s. This stops at 1.45 s with the old image, the next
        // advance reaches 1.55 s and shows closed, and the last reaches 2.05 s and shows open.
        game.Advance(0.95f);
        Assert.Same(open, image.Sprite);
        game.Advance(0.1f);
        Assert.Same(closed, image.Sprite);
        game.Advance(0.5f);
        Assert.Same(open, image.Sprite);
        Assert.True(slider.isOpen);
    }

    // ---- tips ----

    [Fact]
    public void ATip_HidesAfterOneAndAHalfSecondsOfGameTime_AndStaysWhileTheGameIsStopped()
    {
        var tip = new SceneObject("Tip");
        tip.AddComponent<TipMessage>();
        game.Advance(1.4f);
        Assert.True(tip.ActiveSelf);
        // Brings the total to 1.55 s, just past the limit of 1.5 s.
        game.Advance(0.15f);
        Assert.False(tip.ActiveSelf);

        // Shown again while stopped: the count starts over and stands still.
        Clock.TimeScale = 0f;
        tip.SetActive(true);
        game.Advance(5f);
        Assert.True(tip.ActiveSelf);
        // Showing the tip again must have cleared the earlier count, and the five seconds at time
        // scale 0 must have added nothing.
        Assert.Equal(0f, tip.GetComponent<TipMessage>()!.time);
        Clock.TimeScale = 1f;
        game.Advance(1.4f);
        Assert.True(tip.ActiveSelf);
        game.Advance(0.15f);
        Assert.False(tip.ActiveSelf);
    }

    [Fact]
    public void ShowingATipAgain_RestartsItsCount()
    {
        var tip = new SceneObject("Tip");
        tip.AddComponent<TipMessage>();
        game.Advance(1f);
        tip.SetActive(false);
        tip.SetActive(true);
        // Without a restart the two advances would add up to 2 s and the tip would be gone.
        // Counted from the second showing it is only 1 s old, and the next 0.55 s takes it past
        // 1.5 s.
        game.Advance(1f);
        Assert.True(tip.ActiveSelf);
        game.Advance(0.55f);
        Assert.False(tip.ActiveSelf);
    }

    [Fact]
    public void FindablesAndTheGameController_FindWhatTheyHold()
    {
        var t = Playing(level: 1);
        var master = new SceneObject("Den") { Tag = "Master" };
        var findable = new SceneObject("Cub").AddComponent<Findable>();
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        // The lookups are checked after a frame, so the level, the player and the object tagged
        // "Master" must exist before this step.
        game.Step();

        Assert.Same(t.Quest, findable.Quest);
        Assert.False(findable.Temp);
        Assert.Same(t.Player.SceneObject, controller.Player);
        Assert.Same(master.Transform, controller.Master);
        Assert.Same(t.GamePlay, controller.gamePlay);
        Assert.Same(t.Quest, t.GamePlay.questManager);
        Assert.Same(t.GamePlay, GamePlay.ins);
        Assert.Same(t.GamePlay.SceneObject, t.GamePlay.mainModel);
    }
}
