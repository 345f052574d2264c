using System.Numerics;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Players;

/// <summary>
/// The three playable animals as templates: the Tiger (0), the Gorilla (1) and the Rex (2), chosen by the
/// stored "Player". Each carries its rig and animator, status, attack controller with a three-clip combo,
/// voices, attack template and three skills, movement with double jump and the dodge roll, the super attack
/// with its panels and buttons, aim modes and an obstruction detector, a camera rig template and its
/// interface.
/// <para>
/// A level scene creates the chosen player with <see cref="SpawnChosen"/> (or puts a <see cref="SpawnPlayerC"/>
/// made by <see cref="Spawner"/> where the player should appear) and gives the level controller the
/// returned player and its camera rig.
/// </para>
/// </summary>
public static class PlayerTemplates
{
    public const int Tiger = 0;
    public const int Gorilla = 1;
    public const int Rex = 2;

    public static readonly string[] Names = ["Tiger", "Gorilla", "Rex"];

    /// <summary>The stored choice, 0 to 2; anything else plays the Tiger.</summary>
    public static int Chosen()
    {
        int v = PreferenceStore.Current.GetInt(PreferenceKeys.Player);
        if (v is >= Tiger and <= Rex)
            return v;
        Log.InfoOnce("PlayerTemplates.choice:" + v, $"\"Player\" {v} names no character; playing the Tiger");
        return Tiger;
    }

    /// <summary>A new template of animal <paramref name="choice"/> (0 Tiger, 1 Gorilla, 2 Rex).</summary>
    public static SceneObject Create(int choice) => Build(Animal.Of(choice));

    /// <summary>
    /// Creates animal <paramref name="choice"/> in the running scene and returns it, with its camera rig
    /// already made (also while a scene is being built and creation waits), so the caller can use both.
    /// </summary>
    public static SceneObject Spawn(int choice, Vector3 position, Quaternion rotation)
    {
        var player = SceneObject.Instantiate(Create(choice), position, rotation);
        // Named after the animal: logs and searches read "Tiger", not a copy's name.
        player.Name = Animal.Of(choice).Name;
        var attacker = player.GetComponent<AttackTriggerC>()!;
        if (attacker.Maincam == null && attacker.MaincamPrefab != null)
            attacker.Maincam = SceneObject.Instantiate(attacker.MaincamPrefab, position, rotation).Transform;
        return player;
    }

    /// <summary>The orbit camera on the player's camera rig.</summary>
    public static OrbitCamera? OrbitOf(SceneObject player) =>
        player.GetComponent<AttackTriggerC>()?.Maincam?.SceneObject.GetComponent<OrbitCamera>();

    /// <summary>
    /// Creates the chosen animal, makes its camera rig the only main camera, and (unless the scene has
    /// them) adds the on-screen play controls. The level controller, if the scene has one, gets the player
    /// and its camera.
    /// </summary>
    public static SceneObject SpawnChosen(Vector3 position, Quaternion rotation, bool withControls = true)
    {
        if (withControls && SceneObject.Find(OnScreenControls.ObjectName) == null)
            OnScreenControls.Build();
        var player = Spawn(Chosen(), position, rotation);
        player.AddComponent<ChosenPlayerLink>();
        return player;
    }

    /// <summary>A spawn point for the chosen animal: it creates the player on its start (or moves one carried over).</summary>
    public static SceneObject Spawner(Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject("PlayerSpawn");
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        var template = Create(Chosen());
        o.AddComponent<SpawnPlayerC>(s => s.player = template);
        return o;
    }

    // ---- the animals ----

    /// <summary>What sets one animal apart.</summary>
    internal sealed class Animal
    {
        public required string Name;
        public required CharacterKind Kind;
        public required float VoicePitch;
        public required int Atk, Def, Matk, Mdef;
        public required float Walk, Sprint, JumpHeight;
        public required float Radius, Height;
        public required float AttackDelay, AttackSpeed;
        public required float Reach, SwingHeight, SwingRadius;
        public required int SwingMin, SwingMax;
        public required float CameraDistance, CameraHeight, CameraPitch;
        public required Func<AnimalVoices, AudioClip?[]> ComboVoices;
        public required Func<Animal, ClipSet, AnimalVoices, SkillSetting[]> Skills;

        public static Animal Of(int choice) => choice switch
        {
            Gorilla => GorillaAnimal,
            Rex => RexAnimal,
            _ => TigerAnimal,
        };
    }

    static readonly Animal TigerAnimal = new()
    {
        Name = "Tiger",
        Kind = CharacterKind.Tiger,
        VoicePitch = 1f,
        Atk = 11, Def = 4, Matk = 10, Mdef = 4,
        Walk = 6.5f, Sprint = 13f, JumpHeight = 1.5f,
        Radius = 0.5f, Height = 1.3f,
        AttackDelay = 0.1f, AttackSpeed = 0.15f,
        Reach = 1.35f, SwingHeight = 0.6f, SwingRadius = 0.95f, SwingMin = 8, SwingMax = 14,
        CameraDistance = 5.5f, CameraHeight = 1.3f, CameraPitch = 14f,
        ComboVoices = v => [v.Swing, v.Swing, v.Bite],
        Skills = (a, clips, v) =>
        [
            Skill("Roar", clips[ClipNames.Skill], 20, 0.45f, 0.35f, whileAtk.Immobile, PlayerEffects.CastGlow(PlayerEffects.Roar),
                PlayerCarriers.Area("TigerRoar", 5f, 1f, 1f, 6, 12, AtkType.Magic, Elementala.Normal, PlayerEffects.RoarRing())),
            Skill("Pounce", clips[ClipNames.Special], 15, 0.35f, 0.25f, whileAtk.MeleeFwd, null,
                PlayerCarriers.Melee("TigerPounce", 1.6f, 0.6f, 1.15f, 14, 22)),
            Skill("Fire claw", clips[ClipNames.Attack2], 15, 0.25f, 0.3f, whileAtk.Immobile, PlayerEffects.CastGlow(PlayerEffects.Fire),
                PlayerCarriers.Projectile("TigerFireClaw", 18f, 18f, 0.55f, 0.7f, 10, 16, AtkType.Magic, Elementala.Fire,
                    PlayerCarriers.Ball(PlayerEffects.Fire, 0.32f), PlayerEffects.FireHit(), PlayerEffects.Burning())),
        ],
    };

    static readonly Animal GorillaAnimal = new()
    {
        Name = "Gorilla",
        Kind = CharacterKind.Gorilla,
        VoicePitch = 0.75f,
        Atk = 14, Def = 7, Matk = 9, Mdef = 6,
        Walk = 5.5f, Sprint = 11f, JumpHeight = 1.3f,
        Radius = 0.6f, Height = 1.8f,
        AttackDelay = 0.14f, AttackSpeed = 0.2f,
        Reach = 1.3f, SwingHeight = 0.9f, SwingRadius = 1f, SwingMin = 10, SwingMax = 17,
        CameraDistance = 6f, CameraHeight = 1.8f, CameraPitch = 15f,
        ComboVoices = v => [v.Swing, v.Swing, v.Bite],
        Skills = (a, clips, v) =>
        [
            Skill("Ground slam", clips[ClipNames.Special], 20, 0.55f, 0.35f, whileAtk.Immobile, PlayerEffects.CastGlow(PlayerEffects.Dust),
                PlayerCarriers.Area("GorillaSlam", 4.5f, 0.8f, 0.8f, 10, 18, AtkType.Magic, Elementala.Earth, PlayerEffects.DustRing(7f, 0.8f))),
            Skill("Boulder throw", clips[ClipNames.Skill], 15, 0.4f, 0.3f, whileAtk.Immobile, null,
                PlayerCarriers.Projectile("GorillaBoulder", 15f, 20f, 0.7f, 1.2f, 14, 22, AtkType.Physic, Elementala.Normal,
                    PlayerCarriers.Boulder(0.45f), PlayerEffects.DustRing(4f))),
            Skill("Call a young gorilla", clips[ClipNames.Skill], 35, 0.6f, 0.4f, whileAtk.Immobile, PlayerEffects.CastGlow(PlayerEffects.Super),
                PlayerCarriers.Summon("CallYoungGorilla", YoungGorilla(v))),
        ],
    };

    static readonly Animal RexAnimal = new()
    {
        Name = "Rex",
        Kind = CharacterKind.Rex,
        VoicePitch = 0.5f,
        Atk = 17, Def = 10, Matk = 12, Mdef = 8,
        Walk = 5f, Sprint = 10f, JumpHeight = 1.1f,
        Radius = 1f, Height = 3.4f,
        AttackDelay = 0.18f, AttackSpeed = 0.25f,
        Reach = 2.6f, SwingHeight = 1.6f, SwingRadius = 1.6f, SwingMin = 12, SwingMax = 20,
        CameraDistance = 11f, CameraHeight = 4.6f, CameraPitch = 24f,
        ComboVoices = v => [v.Bite, v.Swing, v.Swing],
        Skills = (a, clips, v) =>
        [
            Skill("Tail sweep", clips[ClipNames.Attack2], 15, 0.4f, 0.35f, whileAtk.Immobile, null,
                PlayerCarriers.Area("RexTailSweep", 5.5f, 1.2f, -0.5f, 12, 20, AtkType.Physic, Elementala.Normal, PlayerEffects.DustRing(6f, 1.2f))),
            Skill("Fire breath", clips[ClipNames.Skill], 25, 0.5f, 0.5f, whileAtk.Immobile, PlayerEffects.CastGlow(PlayerEffects.Fire),
                PlayerCarriers.FireCone("RexFireBreath", 8f, 4.5f, 2.4f, 10, 16)),
            Skill("Quake stomp", clips[ClipNames.Special], 30, 0.55f, 0.4f, whileAtk.Immobile, PlayerEffects.CastGlow(PlayerEffects.Dust),
                PlayerCarriers.Area("RexQuake", 7f, 0.8f, 0.5f, 12, 22, AtkType.Magic, Elementala.Earth, PlayerEffects.DustRing(11f, 0.8f))),
        ],
    };

    static SkillSetting Skill(string name, AnimationClip clip, int cost, float castTime, float delay, whileAtk movement, SceneObject? castEffect, SceneObject skillObject) => new()
    {
        skillName = name,
        skillPrefab = skillObject.Transform,
        skillAnimation = clip,
        manaCost = cost,
        castTime = castTime,
        skillDelay = delay,
        castEffect = castEffect,
        whileAttack = movement,
        description = name,
    };

    // ---- building a template ----

    static SceneObject Build(Animal a)
    {
        var clips = CharacterModels.Clips(a.Kind);
        var voices = AnimalVoices.Of(a.Name, a.VoicePitch);
        var root = SceneObject.Template(a.Name);
        root.Tag = "Player";

        var model = CharacterModels.Build(a.Kind, root.Transform);
        var zoom = new SceneObject("CameraZoomPoint", root.Transform);
        zoom.Transform.LocalPosition = new Vector3(a.Radius + 0.45f, 0, 0);

        root.AddComponent<CharacterController>(c =>
        {
            c.Radius = a.Radius;
            c.Height = a.Height;
            c.Center = new Vector3(0, a.Height / 2, 0);
            c.StepOffset = MathF.Min(0.45f, a.Height * 0.25f);
        });
        root.AddComponent<CharacterMotor>(m =>
        {
            m.maxForwardSpeed = a.Walk;
            m.maxBackwardsSpeed = a.Walk * 0.7f;
            m.maxSidewaysSpeed = a.Walk * 0.8f;
            m.jumpHeight = a.JumpHeight;
        });
        root.AddComponent<AudioSource>();
        root.AddComponent<StatusC>(s =>
        {
            s.characterName = a.Name;
            s.level = 1;
            s.maxHealth = s.health = 200;
            s.maxMana = 100;
            s.mana = 100;
            s.atk = a.Atk;
            s.def = a.Def;
            s.matk = a.Matk;
            s.mdef = a.Mdef;
            s.Popup = PlayerCarriers.Popup;
            s.DeathAnimation = clips[ClipNames.Death];
        });
        root.AddComponent<StatusBarCanvas>();
        root.AddComponent<HitFlash>(f => f.color = new Color(1f, 0.45f, 0.4f));
        root.AddComponent<AttackTriggerC>(t =>
        {
            // The animator path, set here so the status component gets it on creation (the player's death
            // then offers the revive).
            t.useKinetra = true;
            t.mainModel = model;
            t.cameraZoomPoint = zoom.Transform;
            t.MaincamPrefab = CameraRig(a);
            t.attackPointPrefab = SceneObject.Template("AttackPoint");
            var swing = PlayerCarriers.Melee(a.Name + "Swing", a.Reach, a.SwingHeight, a.SwingRadius, a.SwingMin, a.SwingMax);
            // Plain swings are not heavy, however big the animal; the combo's last one is.
            if (swing.GetComponent<HitShake>() is { } feel)
                feel.heavy = false;
            t.attackPrefab = swing.Transform;
            t.atkDelay1 = a.AttackDelay;
            t.attackSpeed = a.AttackSpeed;
            t.attackCombo = [clips[ClipNames.Attack1], clips[ClipNames.Attack2], clips[ClipNames.Attack3]];
            t.hurt = clips[ClipNames.Hurt];
            t.specialAttackAnimation = clips[ClipNames.Special];
            t.sound.attackComboVoice = a.ComboVoices(voices);
            t.sound.magicCastVoice = voices.Roar;
            t.sound.hurtVoice = voices.Hurt;
            t.skill = a.Skills(a, clips, voices);
        });
        root.AddComponent<PlayerKinetraAnimationC>();
        root.AddComponent<PlayerInputControllerC>(m =>
        {
            m.mainModel = model;
            m.walkSpeed = a.Walk;
            m.walkBackSpeed = a.Walk * 0.7f;
            m.sprintSpeed = a.Sprint;
            m.doubleJump = true;
            m.useKinetra = true;
            m.dodgeRollSetting.canDodgeRoll = true;
            m.dodgeRollSetting.dodgeForward = clips[ClipNames.Dodge];
            m.dodgeRollSetting.dodgeLeft = clips[ClipNames.Dodge];
            m.dodgeRollSetting.dodgeRight = clips[ClipNames.Dodge];
            m.dodgeRollSetting.dodgeBack = clips[ClipNames.Dodge];
        });
        root.AddComponent<HitOnpoint>(h =>
        {
            h.CastEffect = PlayerEffects.SuperAura(root.Transform, a.Height);
            h.CastEffect.SetActive(false);
            h.SpecialAttackPrefab = PlayerEffects.SuperBurst();
        });
        root.AddComponent<SwitchAimModeC>(s =>
        {
            s.targetHeightNormal = a.CameraHeight;
            s.targetHeightRayCast = a.CameraHeight * 0.75f;
        });
        root.AddComponent<PlayerControls>();

        Obstruction(root, a);
        Triggers(root, model, a);
        PlayerHud.Build(root, a.Name);
        return root;
    }

    /// <summary>The camera rig: the main camera with the orbit camera, its shake and the listener.</summary>
    static SceneObject CameraRig(Animal a)
    {
        var rig = SceneObject.Template("MainCameraRig");
        rig.Tag = "MainCamera";
        rig.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.FarClipPlane = 400f;
        });
        rig.AddComponent<OrbitCamera>(o =>
        {
            o.distance = a.CameraDistance;
            o.targetHeight = a.CameraHeight;
            // The rex is tall: a steeper view keeps what it fights in sight over its back.
            o.pitch = a.CameraPitch;
        });
        rig.AddComponent<CameraShake>(s =>
        {
            s.duration = 0.3f;
            s.magnitude = 0.12f + a.Height * 0.03f;
        });
        // Allies, canopies and walls between the camera and the animal fade so it stays in sight.
        rig.AddComponent<SeeThrough>();
        rig.AddComponent<AudioListener>();
        return rig;
    }

    /// <summary>Detection points across the front of the body, low, middle and high, stopping the player at walls and buildings.</summary>
    static void Obstruction(SceneObject root, Animal a)
    {
        var parent = new SceneObject("ObstructionPoints", root.Transform);
        foreach (var h in new[] { 0.25f, 0.5f, 0.85f })
        {
            var p = new SceneObject("Point", parent.Transform);
            p.Transform.LocalPosition = new Vector3(0, a.Height * h, a.Radius + 0.05f);
        }
        parent.AddComponent<ObstructionDetector>(d =>
        {
            d.obstructionDistance = 0.6f;
            d.obstacleTags = ["Wall", "Building"];
        });
    }

    /// <summary>The level-trigger handler in the player's children, with the food it carries on the food level.</summary>
    static void Triggers(SceneObject root, SceneObject model, Animal a)
    {
        var head = model.Transform.FindDeep("head") ?? model.Transform;
        var food = new SceneObject("FoodInMouth", head);
        food.Transform.LocalPosition = new Vector3(0, -0.05f, 0.3f);
        food.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshFactory.Box(new Vector3(0.3f, 0.16f, 0.18f), new Color(0.75f, 0.25f, 0.2f));
            m.Material = Material.Opaque(new Color(0.8f, 0.3f, 0.25f), "Food");
        });
        food.SetActive(false);
        var triggers = new SceneObject("PlayerTriggers", root.Transform);
        // The handler's own volume meets checkpoints and props; it follows the player.
        triggers.AddComponent<SphereCollider>(c =>
        {
            c.Radius = a.Radius + 0.15f;
            c.Center = new Vector3(0, a.Height * 0.5f, 0);
            c.IsTrigger = true;
        });
        triggers.AddComponent<GamePlay>(g =>
        {
            g.PopUpsPrefab = PlayerCarriers.Popup;
            g.FoodInMouth = food.Transform;
        });
    }

    /// <summary>The Gorilla's summoned pet: a young gorilla that follows the player and fights beside it.</summary>
    static SceneObject YoungGorilla(AnimalVoices voices)
    {
        const float scale = 0.6f;
        var pet = SceneObject.Template("YoungGorilla");
        pet.Tag = "Ally";
        var model = CharacterModels.Build(CharacterKind.Gorilla, pet.Transform);
        model.Transform.LocalScale = new Vector3(scale);
        var point = new SceneObject("AttackPoint", pet.Transform);
        point.Transform.LocalPosition = new Vector3(0, 0.5f, 0.3f);
        pet.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.1f;
            c.Center = new Vector3(0, 0.55f, 0);
        });
        pet.AddComponent<CharacterMotor>(m => m.maxForwardSpeed = 5f);
        pet.AddComponent<AudioSource>(s => s.Spatial = true);
        pet.AddComponent<StatusC>(s =>
        {
            s.characterName = "Young gorilla";
            s.maxHealth = s.health = 80;
            s.atk = 7;
            s.def = 3;
            s.useKinetra = true;
        });
        pet.AddComponent<AllyAI>(ai =>
        {
            // Helps, and leaves the finishing blows to its summoner.
            ai.softenFraction = 0.4f;
            ai.attackPrefab = PlayerCarriers.Melee("YoungGorillaPunch", 0.9f, 0.5f, 0.7f, 5, 9);
            ai.attackPoint = point.Transform;
            ai.attackVoice = voices.Swing;
            ai.hurtVoice = voices.Hurt;
        });
        OverheadBar.Build(pet.Transform, 1.4f, new Color(0.35f, 0.85f, 0.35f), 56f);
        return pet;
    }
}
