using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Players;

/// <summary>
/// The attack objects of the players: melee swings (a short-lived trigger in front of the attack point),
/// areas around the character, projectiles and cones. Every one carries a damage carrier that the attack
/// controller loads with the player's attack values.
/// </summary>
public static class PlayerCarriers
{
    static SceneObject? popup;

    /// <summary>Attacks that can deal this much or more are heavy blows.</summary>
    public const int HeavyDamage = 18;

    /// <summary>The damage popup every player carrier shows (the kit's popup draws itself over the hit).</summary>
    public static SceneObject Popup => popup ??= MakePopup();

    static SceneObject MakePopup()
    {
        var t = SceneObject.Template("DamagePopup");
        t.AddComponent<DamagePopup>(p =>
        {
            p.lifetime = 0.9f;
            p.riseSpeed = 1.6f;
            p.fontSize = 34f;
            p.textColor = new Color(1f, 0.95f, 0.6f);
        });
        return t;
    }

    static BulletStatusC Carrier(SceneObject t, int damage, int damageMax, AtkType type, Elementala element, bool flinch, bool penetrate, SceneObject? hitEffect)
    {
        t.AddComponent<HitShake>(h =>
        {
            h.amount = type == AtkType.Magic ? 0.1f : 0.07f;
            // The big skills land with a stop.
            h.heavy = damageMax >= HeavyDamage;
        });
        return t.AddComponent<BulletStatusC>(b =>
        {
            b.damage = damage;
            b.damageMax = damageMax;
            b.AttackType = type;
            b.element = element;
            b.flinch = flinch;
            b.penetrate = penetrate;
            b.Popup = Popup.Transform;
            b.hitEffect = hitEffect;
            b.variance = 15;
        });
    }

    static void Trigger(SceneObject t, float radius, Vector3 center) =>
        t.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = radius;
            c.Center = center;
        });

    /// <summary>A swing: a sphere of <paramref name="radius"/> at <paramref name="reach"/> in front, alive for a moment, ending on its first hit.</summary>
    public static SceneObject Melee(string name, float reach, float height, float radius, int damage, int damageMax)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<StrikeOffset>(o =>
        {
            o.forward = reach;
            o.up = height;
        });
        Trigger(t, radius, Vector3.Zero);
        Carrier(t, damage, damageMax, AtkType.Physic, Elementala.Normal, flinch: true, penetrate: false, PlayerEffects.HitSparks());
        t.AddComponent<Lifetime>(l => l.seconds = 0.18f);
        return t;
    }

    /// <summary>An area around the character (a roar, a slam, a sweep): it hits everything inside once.</summary>
    public static SceneObject Area(string name, float radius, float height, float forward, int damage, int damageMax, AtkType type, Elementala element, SceneObject effect, SceneObject? hitEffect = null)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<StrikeOffset>(o =>
        {
            o.forward = forward;
            o.up = height;
        });
        Trigger(t, radius, Vector3.Zero);
        var carrier = Carrier(t, damage, damageMax, type, element, flinch: true, penetrate: true, hitEffect ?? PlayerEffects.HitSparks());
        carrier.CastEffect = effect;
        t.AddComponent<Lifetime>(l => l.seconds = 0.25f);
        return t;
    }

    /// <summary>A projectile flying along the attack point's direction; it ends on its first enemy.</summary>
    public static SceneObject Projectile(string name, float speed, float range, float radius, float height, int damage, int damageMax, AtkType type, Elementala element, Action<SceneObject> look, SceneObject hitEffect, SceneObject? burn = null)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<StrikeOffset>(o =>
        {
            o.forward = 0.6f;
            o.up = height;
        });
        Trigger(t, radius, Vector3.Zero);
        var carrier = Carrier(t, damage, damageMax, type, element, flinch: true, penetrate: false, hitEffect);
        carrier.BurnEffect = burn;
        t.AddComponent<BulletShotC>(s =>
        {
            s.Speed = speed;
            s.duration = range / speed;
        });
        look(t);
        return t;
    }

    /// <summary>A cone of fire in front: a long trigger that burns everything in it for a moment.</summary>
    public static SceneObject FireCone(string name, float length, float width, float height, int damage, int damageMax)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<StrikeOffset>(o => o.up = height);
        t.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(width, height * 1.2f, length);
            b.Center = new Vector3(0, 0, length * 0.5f + 0.5f);
        });
        var carrier = Carrier(t, damage, damageMax, AtkType.Magic, Elementala.Fire, flinch: true, penetrate: true, PlayerEffects.FireHit());
        carrier.BurnEffect = PlayerEffects.Burning();
        var flames = new SceneObject("Flames", t.Transform);
        flames.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        // The cone's axis is the emitter's up: turn it to point forward.
        flames.Transform.LocalRotation = Transform.FromEuler(new Vector3(90, 0, 0));
        PlayerEffects.Stream(flames, PlayerEffects.Fire, 160, length * 2.2f, 0.45f, 0.45f, EmitterShape.Cone, cone: MathF.Atan(width * 0.5f / length) * 180f / MathF.PI, gravity: -0.3f, radius: 0.2f);
        t.AddComponent<Lifetime>(l => l.seconds = 0.5f);
        return t;
    }

    /// <summary>The skill object that calls a pet: it replaces the summoner's pet and goes away.</summary>
    public static SceneObject Summon(string name, SceneObject pet)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<BulletStatusC>(b => b.Popup = Popup.Transform);
        t.AddComponent<SpawnPetC>(s => s.petPrefab = pet);
        return t;
    }

    /// <summary>A glowing ball riding on a projectile.</summary>
    public static Action<SceneObject> Ball(Color color, float radius) => t =>
    {
        var ball = new SceneObject("Ball", t.Transform);
        ball.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshFactory.Sphere(radius, 1);
            m.Material = Material.Glow(color, t.Name + "Ball");
        });
        PlayerEffects.Stream(ball, color, 60, 0.6f, radius * 0.9f, 0.35f, EmitterShape.Sphere, radius: radius * 0.5f);
    };

    /// <summary>A rock riding on a projectile.</summary>
    public static Action<SceneObject> Boulder(float radius) => t =>
    {
        var rock = new SceneObject("Boulder", t.Transform);
        rock.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = MeshFactory.Sphere(radius, 1, new Color(0.5f, 0.47f, 0.43f));
            m.Material = Material.Opaque(new Color(0.55f, 0.5f, 0.45f), "Boulder");
            m.CastShadow = true;
        });
        rock.AddComponent<Spin>(s => s.degreesPerSecond = new Vector3(540, 90, 0));
    };
}
