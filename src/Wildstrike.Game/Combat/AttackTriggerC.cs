using System.Collections;
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Combat;

/// <summary>How the attack point is aimed.</summary>
public enum AimType
{
    /// <summary>The attack point takes the orbit camera's aim rotation.</summary>
    Normal = 0,

    /// <summary>The attack point looks at what the screen centre points at.</summary>
    Raycast = 1,
}

/// <summary>
/// The player's attack controller. On creation it wires the player into the scene (tag, camera rig, attack
/// point); each frame it reads the attack and skill controls, keeps the attack point aimed and runs melee
/// combos: each swing plays a clip of the combo and then creates an attack object at the attack point,
/// loaded with the player's attack values. Skills, hit reactions and the special attack are in the other
/// part of this class.
/// </summary>
public partial class AttackTriggerC : Behaviour
{
    /// <summary>Voices of the player's attacks.</summary>
    [Serializable]
    public class AtkSound
    {
        /// <summary>Entry i is played at the start of swing i.</summary>
        public AudioClip?[] attackComboVoice = new AudioClip?[3];
        public AudioClip? magicCastVoice;
        public AudioClip? hurtVoice;
    }

    /// <summary>Forward push of a lunging swing or cast, in units per second.</summary>
    public const float MeleePush = 5f;

    /// <summary>Seconds a swing lunges forward.</summary>
    public const float MeleeDashTime = 0.2f;

    /// <summary>A gap this long past <see cref="nextFire"/> starts the combo over.</summary>
    public const float ComboResetGap = 0.5f;

    /// <summary>The animator path cuts this much off the pause after a combo's last clip.</summary>
    public const float AnimatorPauseTrim = 0.3f;

    public const int ComboLayer = 15;
    public const int SkillLayer = 16;

    /// <summary>The last created controller.</summary>
    public static AttackTriggerC? ins;

    public SceneObject? mainModel;
    public QuestManager? QM;
    public GamePlay? gameplay;
    public Transform? attackPoint;
    public Transform? cameraZoomPoint;
    public Transform? attackPrefab;
    public bool useKinetra;
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public AimType aimingType = AimType.Normal;
    public bool atkDelay;
    public bool freeze;
    public int skillIconSize = 80;
    public bool trig;
    public float attackSpeed = 0.15f;
    public float nextFire;
    public float atkDelay1 = 0.1f;
    public AnimationClip?[] attackCombo = new AnimationClip?[3];
    public float attackAnimationSpeed = 1.0f;
    public SkillSetting[] skill = [new(), new(), new()];
    public SceneObject? SpecialAttack;
    public bool isAttacking;
    public AnimationClip? hurt;
    public AnimationClip? specialAttackAnimation;
    public bool meleefwd;
    public bool callMade;
    public bool isCasting;
    public int c;
    public int conCombo;
    public Transform? Maincam;
    public SceneObject? MaincamPrefab;
    public SceneObject? attackPointPrefab;
    public int str;
    public int matk;
    public Sprite? aimIcon;
    public int aimIconSize = 40;
    public bool flinch;
    public int skillEquip;
    public Vector3 knock;
    public AtkSound sound = new();
    public SceneObject? pet;
    public SceneObject? castEff;
    public Sprite? braveIcon;
    public Sprite? barrierIcon;
    public Sprite? faithIcon;
    public Sprite? magicBarrierIcon;
    public int currentAttackId;
    public SceneObject? HurtPnl;

    /// <summary>Direction of the last hit that made the player flinch (the same as <see cref="knock"/>).</summary>
    public Vector3 flinchDirection;

    StatusC? status;
    CharacterMotor? motor;
    CharacterController? controller;
    OrbitCamera? orbit;

    readonly WaitSeconds dashWait = new(MeleeDashTime);

    /// <summary>The orbit camera on <see cref="Maincam"/>, if the rig has one.</summary>
    public OrbitCamera? Orbit => orbit.IsAlive() ? orbit : orbit = FindOrbit();

    protected override void OnCreate()
    {
        if (mainModel == null)
            mainModel = SceneObject;
        ins = this;
        status = GetComponent<StatusC>();
        motor = GetComponent<CharacterMotor>();
        controller = GetComponent<CharacterController>();
        if (status != null)
        {
            status.mainModel = mainModel;
            status.useKinetra = useKinetra;
        }
        else
            Log.InfoOnce($"AttackTriggerC.nostatus:{SceneObject.Id}", $"AttackTriggerC on '{name}' needs a StatusC on the same object");
        SceneObject.Tag = "Player";
        QM = SceneObject.FindObjectOfType<QuestManager>();
        if (gameplay == null)
            gameplay = GetComponent<GamePlay>();
        if (Maincam == null && MaincamPrefab != null)
            Maincam = Instantiate(MaincamPrefab, Transform.Position, Transform.Rotation).Transform;
        orbit = FindOrbit();
        if (orbit != null)
        {
            orbit.target = cameraZoomPoint != null && aimingType != AimType.Normal ? cameraZoomPoint : Transform;
            orbit.targetBody = Transform;
        }
        if (status != null)
        {
            str = status.addAtk;
            matk = status.addMatk;
        }
        if (!useKinetra && attackCombo.Length > 0)
        {
            var legacy = mainModel.GetComponent<LegacyAnimation>();
            foreach (var clip in attackCombo)
            {
                if (clip == null)
                    break;
                var state = legacy?[clip.Name];
                if (state != null)
                    state.Layer = ComboLayer;
            }
        }
        if (attackPoint == null)
        {
            if (attackPointPrefab == null)
            {
                Log.Info("Please assign Attack Point");
                freeze = true;
                return;
            }
            var point = Instantiate(attackPointPrefab, Transform.Position, Transform.Rotation);
            point.Transform.SetParent(Transform, worldPositionStays: true);
            attackPoint = point.Transform;
        }
        if (!useKinetra)
        {
            var legacyPlayer = GetComponent<PlayerAnimationC>();
            if (legacyPlayer != null)
                hurt = legacyPlayer.hurt;
        }
        if (aimingType == AimType.Raycast && orbit != null)
            orbit.lockOn = true;
        var miniMap = SceneObject.FindWithTag("MiniMap");
        var map = miniMap?.GetComponent<MiniMap>();
        if (map != null)
            map.target = mainModel;
    }

    OrbitCamera? FindOrbit() =>
        Maincam.IsAlive() ? Maincam!.SceneObject.GetComponent<OrbitCamera>() ?? Maincam.SceneObject.GetComponentInChildren<OrbitCamera>() : null;

    protected override void OnUpdate()
    {
        if (freeze || atkDelay || Clock.TimeScale == 0 || flinch)
            return;
        if (status != null && status.freeze)
            return;
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer)
            return;
        if (meleefwd && controller != null)
            controller.Move(Transform.Forward * MeleePush * Clock.DeltaTime);
        if (aimingType == AimType.Raycast)
            Aiming();
        else if (attackPoint != null && Orbit is { } cam)
            attackPoint.Rotation = cam.aimRotation;

        float now = Clock.Time;
        if (TouchInput.GetKey("a") && now > nextFire && !isCasting)
        {
            if (now > nextFire + ComboResetGap)
                c = 0;
            if (attackCombo.Length > 0)
            {
                conCombo++;
                StartSequence(AttackCombo());
            }
        }
        if (TouchInput.GetButtonDown("Fire2") && now > nextFire && !isCasting
            && skillEquip >= 0 && skillEquip < skill.Length && skill[skillEquip].skillPrefab != null
            && !(status?.silence ?? false))
            StartSequence(MagicSkill(skillEquip));
        if (!isCasting)
        {
            for (int slot = 0; slot < 3; slot++)
            {
                if (TouchInput.GetKeyDown(SlotKey(slot)) && slot < skill.Length && skill[slot].skillPrefab != null)
                    skillEquip = slot;
            }
        }
    }

    static string SlotKey(int slot) => slot switch
    {
        0 => "1",
        1 => "2",
        _ => "3",
    };

    /// <summary>Aims the attack point by a ray through the centre of the screen.</summary>
    public void Aiming()
    {
        if (attackPoint == null)
            return;
        var cam = Maincam.IsAlive() ? Maincam!.SceneObject.GetComponentInChildren<Camera>() : null;
        if (cam == null)
            return;
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers))
        {
            if (Orbit is { } orbitCam)
                attackPoint.Rotation = orbitCam.aimRotation;
            return;
        }
        if (hit.Collider.tag is "Enemy" or "Building" or "Props" or "Vehicle")
            attackPoint.LookAt(hit.Point);
    }

    /// <summary>One combo run: it serves <see cref="conCombo"/> swing requests, carrying <see cref="c"/> on from run to run.</summary>
    public IEnumerator AttackCombo()
    {
        if (c >= attackCombo.Length)
            c = 0;
        float pause = 0;
        var first = attackCombo[c];
        if (first == null)
        {
            Log.Info("Please assign attack animation in Attack Combo");
            yield break;
        }
        if (status != null)
        {
            str = status.addAtk;
            matk = status.addMatk;
        }
        isCasting = true;
        switch (whileAttack)
        {
            case whileAtk.MeleeFwd:
                SetControl(false);
                StartSequence(MeleeDash());
                break;
            case whileAtk.Immobile:
                SetControl(false);
                isAttacking = true;
                break;
        }
        var voices = sound.attackComboVoice;
        if (c < voices.Length && voices[c] is { } voice)
            PlayOnce(voice);

        while (true)
        {
            // Swing check.
            if (conCombo <= 0)
            {
                isCasting = false;
                SetControl(true);
                isAttacking = false;
                yield break;
            }
            var clip = attackCombo[c];
            if (clip != null)
            {
                if (useKinetra)
                {
                    GetComponent<PlayerKinetraAnimationC>()?.AttackAnimation(clip.Name);
                    pause = clip.Length - AnimatorPauseTrim;
                }
                else
                {
                    var state = mainModel?.GetComponent<LegacyAnimation>()?.PlayQueued(clip.Name, QueueMode.PlayNow);
                    if (state != null)
                        state.Speed = attackAnimationSpeed;
                    pause = clip.Length;
                }
            }
            yield return Wait.Seconds(atkDelay1);

            // Hit.
            c++;
            nextFire = Clock.Time + attackSpeed;
            SpawnCarrier(attackPrefab, str, matk, addDrain: true);
            conCombo--;
            if (c < attackCombo.Length)
            {
                yield return Wait.Seconds(attackSpeed);
                continue;
            }
            c = 0;
            atkDelay = true;
            yield return Wait.Seconds(pause);
            atkDelay = false;
        }
    }

    /// <summary>The forward lunge of a swing.</summary>
    public IEnumerator MeleeDash()
    {
        meleefwd = true;
        yield return dashWait;
        meleefwd = false;
    }

    /// <summary>Set by the inventory when a weapon is equipped: 2 walks free, 1 stands still, anything else lunges.</summary>
    public void WhileAttackSet(int watk)
    {
        whileAttack = watk switch
        {
            2 => whileAtk.WalkFree,
            1 => whileAtk.Immobile,
            _ => whileAtk.MeleeFwd,
        };
    }

    /// <summary>Creates an attack or skill object at the attack point and loads its carrier with the player's values.</summary>
    SceneObject? SpawnCarrier(Transform? template, int physical, int magic, bool addDrain)
    {
        if (template == null || attackPoint == null)
        {
            if (template == null)
                Log.InfoOnce($"AttackTriggerC.noprefab:{SceneObject.Id}", $"'{name}' has no attack template to create");
            return null;
        }
        var obj = Instantiate(template.SceneObject, attackPoint.Position, attackPoint.Rotation);
        var carrier = obj.GetComponent<BulletStatusC>() ?? obj.GetComponentInChildren<BulletStatusC>();
        if (carrier != null)
        {
            carrier.Setting(physical, magic, "Player", SceneObject);
            if (addDrain && status != null && status.hiddenStatus.drainTouch > 0)
                carrier.drainHp += status.hiddenStatus.drainTouch;
        }
        return obj;
    }

    void SetControl(bool on)
    {
        if (motor != null)
            motor.canControl = on;
    }

    void PlayOnce(AudioClip clip) => GetComponent<AudioSource>()?.PlayOneShot(clip);

    /// <summary>The animator the clips play on: the model's, else one below the character.</summary>
    Animator? CharacterAnimator() =>
        mainModel?.GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
}
