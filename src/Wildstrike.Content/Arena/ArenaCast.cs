/*
 * Assembles the arena's fighters, their attacks and its crates from components, with the tuning
 * numbers set here. Popup, Strike and Hyena return templates, while YoungGorilla and Crate put a
 * live object at a given place. The popup template is made first and handed to the fighters, which
 * pass it to Strike for their own bite or punch. Within a fighter, child objects and attack
 * templates exist before the AI component that refers to them.
 */
using System.Numerics;
using Wildstrike.Content.Props;
using Wildstrike.Content.Rigs;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Arena;

/// <summary>
/// The arena's characters and attack templates: the tiger with its camera rig, hyenas with the enemy and
/// patrol AI, the young gorilla ally, their bites, claws and punches, the popup, and breakable crates.
/// </summary>
public static class ArenaCast
{
    /// <summary>The floating-text template every carrier of the arena shows its hits with.</summary>
    public static SceneObject Popup()
    {
        var t = SceneObject.Template("Popup");
        t.AddComponent<DamagePopup>(p =>
        {
            p.lifetime = 0.9f;
            p.riseSpeed = 1.4f;
            p.fontSize = 30f;
        });
        return t;
    }

    /// <summary>A short-lived trigger sphere with a carrier: a bite, a claw or a punch.</summary>
    public static SceneObject Strike(string name, int damage, int damageMax, float radius, SceneObject popup, bool flinch = true)
    {
        var t = SceneObject.Template(name);
        // A trigger reports overlaps without pushing bodies, so a strike can touch its target
        // without shoving it.
        t.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = true;
        });
        t.AddComponent<BulletStatusC>(b =>
        {
            // Callers give the smaller number first: 4 and 8 for the bite, 12 and 18 for the
            // punch.
            b.damage = damage;
            b.damageMax = damageMax;
            // The carrier refers to the popup by its Transform, not by the object itself.
            b.Popup = popup.Transform;
            b.flinch = flinch;
        });
        return t;
    }

    /// <summary>The hyena template: enemy AI that bites, patrol AI with its super-attack markers, health canvas, mini-map dot.</summary>
    public static SceneObject Hyena(SceneObject popup)
    {
        var t = SceneObject.Template("Hyena");
        t.Tag = "Enemy";
        // The centre is half the height, 1.1 / 2 = 0.55, which puts the bottom of the controller
        // at the root's origin. Change the two together, or the hyena floats or sinks.
        t.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.45f;
            c.Height = 1.1f;
            c.Center = new Vector3(0, 0.55f, 0);
        });
        t.AddComponent<CharacterMotor>();
        t.AddComponent<StatusC>(s =>
        {
            s.characterName = "Hyena";
            // Set in one assignment so that the hyena starts at full health.
            s.maxHealth = s.health = 70;
            s.atk = 3;
            s.useKinetra = true;
        });
        CharacterModels.Build(CharacterKind.Hyena, t.Transform);
        var mouth = new SceneObject("Mouth", t.Transform);
        // A bite of radius 0.75 centred here spans z 0.25 to 1.75, so it begins inside the body's
        // own radius of 0.45 and leaves no gap in front of it.
        mouth.Transform.LocalPosition = new Vector3(0, 0.7f, 1.0f);
        var bite = Strike("Bite", 4, 8, 0.75f, popup);
        var canvas = OverheadBar.Build(t.Transform, 1.55f, width: 56f);
        // The callback uses bite, mouth and canvas, so all three are built above. The attack range
        // of 1.9 goes with the mouth offset and bite radius; raising it alone would let the hyena
        // bite at targets the sphere may not reach.
        t.AddComponent<EnemyAI>(ai =>
        {
            ai.attackPrefab = bite;
            ai.attackPoint = mouth.Transform;
            ai.healthCanvas = canvas;
            ai.sightRadius = 18f;
            ai.attackRange = 1.9f;
            ai.attackCooldown = 1.6f;
            ai.attackDelay = 0.3f;
            ai.walkSpeed = 2.2f;
            ai.runSpeed = 6f;
            ai.attackStates = [ClipNames.Attack1, ClipNames.Attack2];
        });
        // Marker and ring are children of the root, so they move with the hyena. PatrolAI receives
        // both below and therefore comes after them.
        var marker = new SceneObject("TargetMarker", t.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        // The unequal scale stretches the sphere upright. At height 2.1 it floats clear of the
        // health bar at 1.55.
        marker.Transform.LocalScale = new Vector3(0.35f, 0.5f, 0.35f);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Sphere(0.5f, 0);
            r.Material = Material.Glow(new Color(1f, 0.3f, 0.2f), "target marker");
        });
        var ring = new SceneObject("SelectionEffect", t.Transform);
        // Raised slightly so that the flat disc does not lie in the plane of the floor and flicker
        // against it.
        ring.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(1.1f, 0.05f, 20);
            r.Material = Material.Glow(new Color(1f, 0.85f, 0.2f), "selection");
        });
        t.AddComponent<PatrolAI>(p =>
        {
            p.targetMarker = marker;
            p.selectionEffect = ring;
            p.idleDuration = 2.5f;
            p.moveDuration = 2.5f;
            p.wanderRadius = 8f;
        });
        t.AddComponent<MiniMapMarker>(m => m.color = new Color(0.95f, 0.25f, 0.2f));
        t.AddComponent<HitFlash>();
        return t;
    }

    /// <summary>The young gorilla that fights at the tiger's side.</summary>
    public static SceneObject YoungGorilla(Vector3 at, Transform master, SceneObject popup)
    {
        var o = new SceneObject("Young Gorilla") { Tag = "Ally" };
        // Placed before the components are added, so they are set up at the final position.
        o.Transform.Position = at;
        o.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.3f;
            // Half of the height again, 1.3 / 2, to keep the feet at the origin.
            c.Center = new Vector3(0, 0.65f, 0);
        });
        o.AddComponent<CharacterMotor>();
        o.AddComponent<StatusC>(s =>
        {
            s.characterName = "Young Gorilla";
            s.maxHealth = s.health = 300;
            s.atk = 9;
            s.def = 3;
            s.useKinetra = true;
        });
        var model = CharacterModels.Build(CharacterKind.Gorilla, o.Transform);
        // Only the model is scaled. Scaling the root would also shrink the controller, the fist
        // and the health bar, whose sizes are given for the finished, smaller body.
        model.Transform.LocalScale = new Vector3(0.62f);
        var fist = new SceneObject("Fist", o.Transform);
        // Attached to the root and not to the scaled model, so the offset holds in full: a punch
        // of radius 0.8 spans z 0.1 to 1.7.
        fist.Transform.LocalPosition = new Vector3(0, 0.7f, 0.9f);
        o.AddComponent<AllyAI>(a =>
        {
            a.master = master;
            // Softens the pack up and leaves the kills to the player.
            a.softenFraction = 0.4f;
            a.attackPrefab = Strike("Punch", 12, 18, 0.8f, popup);
            a.attackPoint = fist.Transform;
            // Same range as the hyena, but with a shorter cooldown (1.0 against 1.6) and a higher
            // running speed (7.5 against 6), so the ally can catch a hyena and strikes more often.
            a.attackRange = 1.9f;
            a.attackCooldown = 1.0f;
            a.attackDelay = 0.3f;
            a.walkSpeed = 2.5f;
            a.runSpeed = 7.5f;
            a.attackStates = [ClipNames.Attack1, ClipNames.Attack2, ClipNames.Attack3];
        });
        OverheadBar.Build(o.Transform, 1.45f, new Color(0.35f, 0.85f, 0.35f), 56f);
        // Green here and on the health bar sets the ally apart from the red dots of the hyenas.
        o.AddComponent<MiniMapMarker>(m => m.color = new Color(0.35f, 0.9f, 0.4f));
        o.AddComponent<HitFlash>();
        return o;
    }

    /// <summary>A crate of the world's props, scaled by <paramref name="size"/>: the player's side breaks it into pieces.</summary>
    public static SceneObject Crate(string name, Vector3 at, float yaw, float size)
    {
        // Place looks the prop up by its kind, "Crate"; the caller's name is only put on the
        // finished object afterwards.
        var o = PropTemplates.Place("Crate", at, yaw);
        o.Name = name;
        o.Transform.LocalScale = new Vector3(size);
        // The shadow's radius is a value of its own, so it is multiplied by the same factor as the
        // crate: a size of 2 doubles both. The prop must carry a BlobShadow, or this line throws.
        o.GetComponent<BlobShadow>()!.Radius *= size;
        return o;
    }
}
