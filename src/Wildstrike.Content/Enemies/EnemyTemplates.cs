using System.Numerics;
using Wildstrike.Content.Players;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Enemies;

/// <summary>
/// The enemies of both maps, as templates: tag "Enemy", the kind's name (so "Buffalo" kills count on the
/// buffalo level), a rig under a character controller and motor, a status, the kit's enemy AI (bites,
/// charges or shots) and patrol AI with the super attack's target marker and selection ring, a health bar
/// over the head and a red dot on the mini-map.
/// <para>
/// <c>EnemyTemplates.Create(EnemyKind.Wolf)</c> gives a template for spawners (<c>spawnEnemy.enemy</c>,
/// <c>EnemySpawnerScript.EnemyData.Enemies</c>, <c>RespawnMonsterC.enemy</c>);
/// <c>EnemyTemplates.Place(EnemyKind.Guard, position, yaw)</c> puts one in the scene, feet at the position.
/// The numbers of every kind are in <see cref="Stats"/>.
/// </para>
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// One kind's numbers: status (health, attack, defence), speeds, how far it sees, its attack (how,
    /// reach, cool-down, the carrier's damage range) and the height of its health bar.
    /// </summary>
    public sealed record Stat(
        int Health, int Atk, int Def,
        float Walk, float Run, float Sight,
        EnemyAttackKind Attack, float Range, float Cooldown, int Damage, int DamageMax,
        float Scale = 1f);

    public static readonly IReadOnlyDictionary<EnemyKind, Stat> Stats = new Dictionary<EnemyKind, Stat>
    {
        //                          hp   atk def  walk run  sight  attack                   range cool  dmg max
        [EnemyKind.Hyena] = new(70, 3, 0, 2.2f, 6f, 18f, EnemyAttackKind.Melee, 1.9f, 1.6f, 4, 8),
        [EnemyKind.Buffalo] = new(160, 6, 3, 2f, 7f, 16f, EnemyAttackKind.Charge, 2.4f, 2.6f, 8, 14),
        [EnemyKind.Crocodile] = new(140, 7, 4, 1.2f, 4f, 10f, EnemyAttackKind.Melee, 2.3f, 2f, 9, 15),
        [EnemyKind.Wolf] = new(90, 5, 1, 2.4f, 7f, 20f, EnemyAttackKind.Melee, 1.9f, 1.3f, 5, 9),
        [EnemyKind.Rhino] = new(220, 8, 6, 1.8f, 7.5f, 16f, EnemyAttackKind.Charge, 2.6f, 3f, 10, 18),
        [EnemyKind.Cheetah] = new(100, 6, 1, 2.8f, 9.5f, 22f, EnemyAttackKind.Melee, 1.9f, 1.1f, 6, 10),
        [EnemyKind.Lion] = new(180, 9, 3, 2.2f, 7.5f, 20f, EnemyAttackKind.Melee, 2.2f, 1.5f, 9, 15),
        [EnemyKind.Insect] = new(60, 4, 2, 2f, 5.5f, 18f, EnemyAttackKind.Melee, 1.8f, 1.2f, 4, 7, Scale: 1.3f),
        [EnemyKind.Guard] = new(80, 4, 1, 2f, 5.5f, 16f, EnemyAttackKind.Melee, 1.8f, 1.4f, 5, 9),
        [EnemyKind.Dog] = new(60, 3, 0, 2.4f, 7f, 18f, EnemyAttackKind.Melee, 1.7f, 1.2f, 3, 7),
        [EnemyKind.Police] = new(110, 5, 2, 2f, 5.5f, 22f, EnemyAttackKind.Ranged, 12f, 1.8f, 6, 10),
        [EnemyKind.Hunter] = new(120, 6, 2, 2f, 5f, 24f, EnemyAttackKind.Ranged, 15f, 2.2f, 8, 13),
        [EnemyKind.Robo] = new(260, 10, 8, 1.6f, 4.5f, 18f, EnemyAttackKind.Melee, 2.2f, 1.8f, 12, 20, Scale: 1.15f),
    };

    public static readonly IReadOnlyList<EnemyKind> Jungle =
        [EnemyKind.Hyena, EnemyKind.Buffalo, EnemyKind.Crocodile, EnemyKind.Wolf, EnemyKind.Rhino, EnemyKind.Cheetah, EnemyKind.Lion, EnemyKind.Insect];

    public static readonly IReadOnlyList<EnemyKind> City = [EnemyKind.Guard, EnemyKind.Dog, EnemyKind.Police, EnemyKind.Hunter, EnemyKind.Robo];

    public static readonly Color MarkerColor = new(1f, 0.3f, 0.2f);
    public static readonly Color SelectionColor = new(1f, 0.85f, 0.2f);
    public static readonly Color MapDot = new(0.95f, 0.25f, 0.2f);

    /// <summary>The rig each kind wears.</summary>
    public static CharacterKind Rig(EnemyKind kind) => kind switch
    {
        EnemyKind.Hyena => CharacterKind.Hyena,
        EnemyKind.Buffalo => CharacterKind.Buffalo,
        EnemyKind.Crocodile => CharacterKind.Crocodile,
        EnemyKind.Wolf => CharacterKind.Wolf,
        EnemyKind.Rhino => CharacterKind.Rhino,
        EnemyKind.Cheetah => CharacterKind.Cheetah,
        EnemyKind.Lion => CharacterKind.Lion,
        EnemyKind.Insect => CharacterKind.Insect,
        EnemyKind.Guard => CharacterKind.Guard,
        EnemyKind.Dog => CharacterKind.Dog,
        EnemyKind.Police => CharacterKind.Police,
        EnemyKind.Hunter => CharacterKind.Hunter,
        _ => CharacterKind.Robo,
    };

    /// <summary>The template of <paramref name="kind"/>; <paramref name="popup"/> is the damage popup its hits show (the players' one when null).</summary>
    public static SceneObject Create(EnemyKind kind, SceneObject? popup = null)
    {
        var s = Stats[kind];
        var rig = Rig(kind);
        popup ??= PlayerCarriers.Popup;
        var t = SceneObject.Template(kind.ToString());
        t.Tag = "Enemy";
        float height = CharacterModels.Height(rig) * s.Scale;
        float length = CharacterModels.Length(rig) * s.Scale;
        bool upright = rig is CharacterKind.Guard or CharacterKind.Police or CharacterKind.Hunter or CharacterKind.Robo;
        float radius = upright ? 0.4f * s.Scale : Math.Clamp(length * 0.22f, 0.3f, 0.8f);
        t.AddComponent<CharacterController>(c =>
        {
            c.Radius = radius;
            c.Height = MathF.Max(height, radius * 2.2f);
            c.Center = new Vector3(0, MathF.Max(height, radius * 2.2f) * 0.5f, 0);
        });
        t.AddComponent<CharacterMotor>();
        t.AddComponent<StatusC>(st =>
        {
            st.characterName = CharacterModels.DisplayName(rig);
            st.maxHealth = st.health = s.Health;
            st.atk = s.Atk;
            st.def = s.Def;
            st.useKinetra = true;
        });
        var model = CharacterModels.Build(rig, t.Transform);
        if (s.Scale != 1f)
            model.Transform.LocalScale = new Vector3(s.Scale);

        var mouth = new SceneObject("AttackPoint", t.Transform);
        // A shot starts clear of the shooter's own body, or it would stop on it at once.
        float reach = s.Attack == EnemyAttackKind.Ranged ? radius + 0.5f : upright ? 0.5f : length * 0.45f;
        mouth.Transform.LocalPosition = new Vector3(0, height * (upright ? 0.7f : 0.55f), reach);
        var attack = s.Attack == EnemyAttackKind.Ranged ? Shot(kind, s, popup) : Strike(kind + "Bite", s, radius + 0.35f, popup);
        var canvas = OverheadBar.Build(t.Transform, height + 0.45f, width: 56f);
        var voices = AnimalVoices.Of(kind.ToString(), Pitch(rig));
        t.AddComponent<EnemyAI>(ai =>
        {
            ai.attackPrefab = attack;
            ai.attackPoint = mouth.Transform;
            ai.healthCanvas = canvas;
            ai.attackKind = s.Attack;
            ai.sightRadius = s.Sight;
            ai.loseRadius = MathF.Max(26f, s.Sight * 1.6f);
            ai.attackRange = s.Range;
            ai.attackCooldown = s.Cooldown;
            ai.attackDelay = s.Attack == EnemyAttackKind.Ranged ? 0.45f : 0.3f;
            ai.walkSpeed = s.Walk;
            ai.runSpeed = s.Run;
            ai.chargeSpeed = s.Run * 1.8f;
            ai.attackStates = [ClipNames.Attack1, ClipNames.Attack2];
            ai.attackVoice = upright ? voices.Swing : voices.Bite;
            ai.hurtVoice = voices.Hurt;
        });
        var marker = new SceneObject("TargetMarker", t.Transform);
        marker.Transform.LocalPosition = new Vector3(0, height + 0.9f, 0);
        marker.Transform.LocalScale = new Vector3(0.35f, 0.5f, 0.35f);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MarkerMesh;
            r.Material = MarkerMaterial;
            r.CullDistance = -1;
        });
        var ring = new SceneObject("SelectionEffect", t.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        ring.Transform.LocalScale = new Vector3(MathF.Max(radius * 2.4f, 1f), 1f, MathF.Max(radius * 2.4f, 1f));
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = RingMesh;
            r.Material = SelectionMaterial;
            r.CullDistance = -1;
        });
        t.AddComponent<PatrolAI>(p =>
        {
            p.targetMarker = marker;
            p.selectionEffect = ring;
            p.idleDuration = 2.5f;
            p.moveDuration = 2.5f;
            p.wanderRadius = 8f;
            p.walkSpeed = s.Walk;
            p.runSpeed = s.Run;
        });
        t.AddComponent<MiniMapMarker>(m => m.color = MapDot);
        return t;
    }

    /// <summary>Puts an enemy of <paramref name="kind"/> in the scene, feet at <paramref name="at"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Place(EnemyKind kind, Vector3 at, float yaw = 0, Transform? parent = null, SceneObject? popup = null)
    {
        var o = SceneObject.Instantiate(Create(kind, popup), at, Transform.FromEuler(0, yaw, 0), parent);
        o.Name = kind.ToString();
        return o;
    }

    static float Pitch(CharacterKind rig) => rig switch
    {
        CharacterKind.Buffalo or CharacterKind.Rhino or CharacterKind.Crocodile or CharacterKind.Robo => 0.7f,
        CharacterKind.Lion => 0.85f,
        CharacterKind.Dog or CharacterKind.Insect => 1.35f,
        CharacterKind.Guard or CharacterKind.Police or CharacterKind.Hunter => 1.15f,
        _ => 1f,
    };

    /// <summary>A bite, swipe or charge: a short-lived trigger sphere with the kind's damage.</summary>
    static SceneObject Strike(string name, Stat s, float radius, SceneObject popup)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = true;
        });
        t.AddComponent<BulletStatusC>(b =>
        {
            b.damage = s.Damage;
            b.damageMax = s.DamageMax;
            b.Popup = popup.Transform;
            b.flinch = true;
            b.hitEffect = PlayerEffects.HitSparks();
        });
        return t;
    }

    /// <summary>A shot: a glowing pellet flying from the gun at the target.</summary>
    static SceneObject Shot(EnemyKind kind, Stat s, SceneObject popup)
    {
        var t = SceneObject.Template(kind + "Shot");
        t.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.22f;
            c.IsTrigger = true;
        });
        t.AddComponent<BulletStatusC>(b =>
        {
            b.damage = s.Damage;
            b.damageMax = s.DamageMax;
            b.Popup = popup.Transform;
            b.flinch = true;
            b.hitEffect = PlayerEffects.HitSparks();
        });
        t.AddComponent<BulletShotC>(b =>
        {
            b.Speed = 22f;
            b.duration = s.Range * 1.6f / 22f;
        });
        t.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = PelletMesh;
            r.Material = kind == EnemyKind.Police ? PoliceShot : HunterShot;
            r.CullDistance = -1;
        });
        return t;
    }

    static readonly Mesh MarkerMesh = MeshFactory.Sphere(0.5f, 0);
    static readonly Mesh RingMesh = MeshFactory.Cylinder(0.5f, 0.05f, 20);
    static readonly Mesh PelletMesh = MeshFactory.Sphere(0.12f, 0);
    static readonly Material MarkerMaterial = Material.Glow(MarkerColor, "enemy target marker");
    static readonly Material SelectionMaterial = Material.Glow(SelectionColor, "enemy selection");
    static readonly Material PoliceShot = Material.Glow(new Color(0.5f, 0.8f, 1f), "police shot");
    static readonly Material HunterShot = Material.Glow(new Color(1f, 0.8f, 0.3f), "hunter dart");
}
