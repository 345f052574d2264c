/*
 * Checks how a level gets its player and how a summoning skill makes a pet. The first class runs
 * SpawnPlayerC in a bare RulesHost, placing a spawner and perhaps an existing player, stepping,
 * then reading positions, cameras and the saved preferences. The second casts a summoning skill on
 * a full PlayerRig and follows the pet it leaves. In both, objects are set up first and the
 * behaviour under test happens in the frames stepped afterwards.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Player;

public sealed class SpawnPlayerTests : IDisposable
{
    readonly RulesHost game = new();

    public void Dispose()
    {
        // The flag is static, so a test that failed before the spawner cleared it would otherwise
        // pass it on to the next.
        SpawnPlayerC.onLoadGame = false;
        game.Dispose();
    }

    static SceneObject PlayerTemplate()
    {
        var t = SceneObject.Template("Hero");
        t.Tag = "Player";
        t.AddComponent<StatusC>(s => s.spawnPointName = "Gate");
        return t;
    }

    SpawnPlayerC Spawner(Vector3 at, SceneObject? template = null)
    {
        var o = new SceneObject("Spawner");
        o.Transform.Position = at;
        return o.AddComponent<SpawnPlayerC>(s => s.player = template);
    }

    /// <summary>
    /// Reads the position back from the preference store, which shows what was saved rather than
    /// where the object stands.
    /// </summary>
    static Vector3 Saved()
    {
        var p = PreferenceStore.Current;
        return new Vector3(p.GetFloat("PlayerX"), p.GetFloat("PlayerY"), p.GetFloat("PlayerZ"));
    }

    [Fact]
    public void WithNoPlayer_OneIsMadeAtTheSpawner_TheCameraFollowsIt_AndThePositionIsSaved()
    {
        var cam = new SceneObject("Cam") { Tag = "MainCamera" };
        var orbit = cam.AddComponent<OrbitCamera>();
        var spawner = Spawner(new Vector3(3, 1, 4), PlayerTemplate());
        game.Step();
        var made = spawner.Spawned!;
        Assert.Equal("Hero(Clone)", made.Name);
        Assert.Equal(new Vector3(3, 1, 4), made.Transform.Position);
        Assert.Same(made.Transform, orbit.target);
        Assert.Same(cam.Transform, spawner.mainCam);
        Assert.Equal(new Vector3(3, 1, 4), Saved());
        Assert.True(TouchInput.CursorLocked);
        Assert.False(TouchInput.CursorVisible);
    }

    /// <summary>
    /// The X value tells which place won: 1 is where the player already stood, 9 is the gate and 50
    /// the spawner. A missing gate or a game being loaded leaves the player at 1, and that position
    /// is the one saved.
    /// </summary>
    [Theory]
    [InlineData(true, false, 9f)]
    [InlineData(false, false, 1f)]
    [InlineData(true, true, 1f)]
    public void ACarriedOverPlayer_MovesToItsNamedSpawnPoint_UnlessLoadingOrMissing(bool pointExists, bool loading, float expectedX)
    {
        var player = new SceneObject("Hero") { Tag = "Player" };
        player.AddComponent<StatusC>(s => s.spawnPointName = "Gate");
        player.Transform.Position = new Vector3(1, 0, 0);
        if (pointExists)
        {
            var gate = new SceneObject("Gate");
            gate.Transform.Position = new Vector3(9, 0, 2);
            gate.Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 0));
        }
        SpawnPlayerC.onLoadGame = loading;
        Spawner(new Vector3(50, 0, 50), PlayerTemplate());
        game.Step();
        Assert.Equal(expectedX, player.Transform.Position.X);
        Assert.Equal(expectedX, Saved().X);
        Assert.False(SpawnPlayerC.onLoadGame);
        // The spawner was given a template too, so a single tagged object shows that no second
        // player was made.
        Assert.Single(SceneObject.FindAllWithTag("Player"));
    }

    [Fact]
    public void ACarriedOverPlayersOwnCamera_IsTheOnlyMainCameraLeft()
    {
        var player = new SceneObject("Hero") { Tag = "Player" };
        player.AddComponent<StatusC>();
        var own = new SceneObject("OwnRig") { Tag = "MainCamera" };
        // Naming this camera as the player's own is what sets it apart, since both cameras carry
        // the same tag.
        var attacker = player.AddComponent<AttackTriggerC>(a => a.Maincam = own.Transform);
        var other = new SceneObject("SceneCam") { Tag = "MainCamera" };
        Spawner(Vector3.Zero);
        game.Step(2);
        Assert.True(other.IsRemoved);
        Assert.False(own.IsRemoved);
        Assert.NotNull(attacker);
    }
}

public sealed class SpawnPetTests : IDisposable
{
    readonly PlayerRig rig;
    readonly SceneObject petTemplate;

    /// <summary>
    /// The templates come before the rig because its configure callback puts the summon into skill
    /// slot 0. That callback runs after the rig's default skill is assigned, so the summon replaces
    /// it. With no mana cost, two casts in a row cannot fail for lack of mana.
    /// </summary>
    public SpawnPetTests()
    {
        petTemplate = SceneObject.Template("YoungGorilla");
        petTemplate.Tag = "Ally";
        petTemplate.AddComponent<StatusC>(s =>
        {
            s.maxHealth = s.health = 50;
            s.useKinetra = true;
        });
        petTemplate.AddComponent<AllyAI>();
        var summon = SceneObject.Template("CallYoungGorilla");
        summon.AddComponent<BulletStatusC>();
        summon.AddComponent<SpawnPetC>(p => p.petPrefab = petTemplate);
        rig = new PlayerRig(a =>
        {
            a.skill[0].skillPrefab = summon.Transform;
            a.skill[0].manaCost = 0;
        });
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Objects waiting for removal are left out, so a pet on its way out is not counted as present.
    /// </summary>
    SceneObject[] Pets() => SceneObject.FindAllWithTag("Ally").Where(p => !p.IsRemovalPending).ToArray();

    /// <summary>
    /// Waits for the cast to end, then two more frames for the skill object to make the pet and be
    /// removed.
    /// </summary>
    void Summon()
    {
        rig.Tap("Fire2");
        Assert.True(rig.Game.RunUntil(() => !rig.Player.isCasting, 2f));
        rig.Step(2);
    }

    [Fact]
    public void ASummon_MakesAPetAboveTheSkillObject_FollowingThePlayer_AndTheSkillObjectGoes()
    {
        Summon();
        var pet = Assert.Single(Pets());
        Assert.Same(pet, rig.Player.pet);
        Assert.Same(rig.Player.Transform, pet.GetComponent<AllyAI>()!.master);
        Assert.Equal(rig.Player.attackPoint!.Position.Y + 0.3f, pet.Transform.Position.Y, 3);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<SpawnPetC>(), s => !s.SceneObject.IsRemovalPending);
    }

    /// <summary>
    /// The player's reference moves to the new pet at once, but the old one stays in the scene
    /// until its death has run, hence the 10 s before counting.
    /// </summary>
    [Fact]
    public void ASecondSummon_KillsTheFirstPetThroughItsDeath()
    {
        Summon();
        var first = rig.Player.pet!;
        Summon();
        Assert.NotSame(first, rig.Player.pet);
        // The first pet plays its death (its animator hears "isDead") and is removed after its corpse delay.
        rig.Advance(10f);
        Assert.True(first.IsRemoved);
        Assert.Single(Pets());
    }
}
