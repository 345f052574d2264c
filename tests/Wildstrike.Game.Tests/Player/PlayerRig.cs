using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Player;

/// <summary>Notes the game time and the player's animator state whenever an attack or skill object is made.</summary>
public sealed class Stamp : Behaviour
{
    public static readonly List<(float time, string state, string name)> Made = [];

    protected override void OnCreate()
    {
        var animator = AttackTriggerC.ins?.mainModel?.GetComponent<Animator>();
        Made.Add((Clock.Time, animator?.CurrentStateName ?? "", SceneObject.Name));
    }
}

/// <summary>
/// A headless game with a test player: character controller, motor, status, attack controller (animator
/// path, a camera rig made from a template, an attack-point template), movement and animation components,
/// and a model whose animator has a state per clip. Built with deferred creation so the player's creation
/// wiring sees the level controller, like a scene built in the editor.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    public const float ClipLength = 0.6f;

    public readonly RulesHost Game;

    public PlayerRig(Action<AttackTriggerC>? configure = null, bool withQuest = true, Action<SceneObject>? extra = null, bool animatorPath = true)
    {
        Game = new RulesHost();
        Stamp.Made.Clear();
        Clips = ["attack1", "attack2", "attack3", "skill", "hurt", "jump", "dodge", "special"];
        foreach (var n in Clips)
            ClipByName[n] = new AnimationClip(n, ClipLength);
        HurtVoice = AudioClip.FromSamples("hurt", new float[8], 8000);
        CastVoice = AudioClip.FromSamples("cast", new float[8], 8000);
        SwingVoice = AudioClip.FromSamples("swing", new float[8], 8000);
        AttackTemplate = CarrierTemplate("Attack");
        SkillTemplate = CarrierTemplate("Skill");
        Game.Host.Build(() =>
        {
            if (withQuest)
            {
                var q = new SceneObject("Quest");
                Quest = q.AddComponent<QuestManager>();
            }
            Box("Ground", new Vector3(0, -1.5f, 0), new Vector3(400, 1, 400));
            Player = BuildPlayer(configure, extra, animatorPath);
        });
        // The level scene's references: its player and the player's own camera rig.
        if (Quest != null)
        {
            Quest.Player = Player.SceneObject;
            Quest.MainCam = Player.Maincam?.SceneObject;
        }
    }

    public string[] Clips { get; }

    public Dictionary<string, AnimationClip> ClipByName { get; } = [];

    public AudioClip HurtVoice { get; }

    public AudioClip CastVoice { get; }

    public AudioClip SwingVoice { get; }

    public SceneObject AttackTemplate { get; }

    public SceneObject SkillTemplate { get; }

    public QuestManager? Quest { get; private set; }

    public AttackTriggerC Player { get; private set; } = null!;

    public StatusC Status => Player.GetComponent<StatusC>()!;

    public CharacterMotor Motor => Player.GetComponent<CharacterMotor>()!;

    public CharacterController Controller => Player.GetComponent<CharacterController>()!;

    public PlayerInputControllerC Movement => Player.GetComponent<PlayerInputControllerC>()!;

    public Animator Animator => Player.mainModel!.GetComponent<Animator>()!;

    public ScriptedInput Input => Game.Host.Input;

    public OrbitCamera Orbit => Player.Orbit!;

    public static float Now => Clock.Time;

    public const float Frame = 1f / 60f;

    public void Step(int frames = 1) => Game.Step(frames);

    public void Advance(float seconds) => Game.Advance(seconds);

    /// <summary>How often <paramref name="clip"/> was played on the player's voice.</summary>
    public int Voices(AudioClip clip) =>
        ((SilentAudioBackend)AudioSystem.Of(Game.Runtime).Backend).Started.Count(v => v.Clip == clip);

    /// <summary>Presses a button for exactly one frame, after a frame with it up (so back-to-back taps are two presses).</summary>
    public void Tap(string input)
    {
        Step();
        Input.Tap(input);
        Step();
    }

    public static SceneObject CarrierTemplate(string name)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<BulletStatusC>();
        t.AddComponent<Stamp>();
        return t;
    }

    AnimatorController BuildController()
    {
        var c = new AnimatorController("TestPlayer")
            .AddFloat("horizontal")
            .AddFloat("vertical")
            .AddBool("jump")
            .AddBool("hurt")
            .AddBool("isRunning")
            .AddInt("weaponType");
        c.AddState("locomotion", new AnimationClip("locomotion", 1f, WrapMode.Loop));
        foreach (var n in Clips)
            c.AddState(n, ClipByName[n]);
        c.DefaultState = "locomotion";
        return c;
    }

    AttackTriggerC BuildPlayer(Action<AttackTriggerC>? configure, Action<SceneObject>? extra, bool animatorPath)
    {
        var rig = SceneObject.Template("CameraRig");
        rig.Tag = "MainCamera";
        rig.AddComponent<OrbitCamera>();
        rig.AddComponent<Camera>();
        rig.AddComponent<CameraShake>();
        var point = SceneObject.Template("AttackPoint");

        var root = new SceneObject("TestPlayer");
        root.AddComponent<CharacterController>();
        root.AddComponent<CharacterMotor>();
        root.AddComponent<AudioSource>();
        root.AddComponent<StatusC>(s =>
        {
            s.maxHealth = s.health = 200;
            s.maxMana = 100;
            s.mana = 100;
            s.atk = 10;
            s.matk = 10;
        });
        var model = new SceneObject("Model", root.Transform);
        var controller = BuildController();
        model.AddComponent<Animator>(a => a.Controller = controller);
        extra?.Invoke(root);
        var attacker = root.AddComponent<AttackTriggerC>(a =>
        {
            a.useKinetra = true;
            a.mainModel = model;
            a.MaincamPrefab = rig;
            a.attackPointPrefab = point;
            a.attackPrefab = AttackTemplate.Transform;
            a.attackCombo = [ClipByName["attack1"], ClipByName["attack2"], ClipByName["attack3"]];
            a.hurt = ClipByName["hurt"];
            a.specialAttackAnimation = ClipByName["special"];
            a.sound.hurtVoice = HurtVoice;
            a.sound.magicCastVoice = CastVoice;
            a.sound.attackComboVoice = [SwingVoice, SwingVoice, SwingVoice];
            a.skill[0].skillPrefab = SkillTemplate.Transform;
            a.skill[0].skillAnimation = ClipByName["skill"];
            configure?.Invoke(a);
        });
        if (animatorPath)
            root.AddComponent<PlayerKinetraAnimationC>();
        root.AddComponent<PlayerInputControllerC>(m => m.dodgeRollSetting.dodgeForward = ClipByName["dodge"]);
        return attacker;
    }

    /// <summary>Waits until the motor has the player standing on the rig's ground.</summary>
    public void StandOnGround() => Assert.True(Game.RunUntil(() => Controller.isGrounded && Motor.grounded, 1f));

    /// <summary>Lifts the player high above the ground, until the motor (which looks down now and then while standing) finds nothing below.</summary>
    public void LiftOffGround()
    {
        Player.Transform.Position += new Vector3(0, 20, 0);
        Assert.True(Game.RunUntil(() => !Controller.isGrounded && !Motor.grounded, 1f));
    }

    /// <summary>Stops the orbit camera, so a test can place the camera itself.</summary>
    public void HoldCamera() => Orbit.Enabled = false;

    /// <summary>A static box collider (ground, wall, prop) centred at <paramref name="at"/>.</summary>
    public static SceneObject Box(string name, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    public void Dispose()
    {
        Clock.TimeScale = 1f;
        AttackTriggerC.ins = null;
        PlayerKinetraAnimationC.isRunning = false;
        PlayerAnimationC.isRunning = false;
        SpawnPlayerC.onLoadGame = false;
        Stamp.Made.Clear();
        Game.Dispose();
    }
}
