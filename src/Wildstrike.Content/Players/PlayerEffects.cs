using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Players;

/// <summary>
/// The particle effects of the players' attacks, as templates: hit sparks, swing trails, the roar's ring,
/// fire, dust and the super attack's aura and burst. Effects that play once remove themselves.
/// </summary>
public static class PlayerEffects
{
    public static readonly Color Spark = new(1f, 0.93f, 0.55f);
    public static readonly Color Fire = new(1f, 0.5f, 0.12f);
    public static readonly Color Ember = new(1f, 0.82f, 0.3f);
    public static readonly Color Dust = new(0.62f, 0.5f, 0.36f);
    public static readonly Color Roar = new(0.85f, 0.95f, 1f);
    public static readonly Color Super = new(1f, 0.85f, 0.25f);

    /// <summary>A one-shot burst of <paramref name="count"/> particles that removes itself after <paramref name="life"/> seconds.</summary>
    public static SceneObject Burst(string name, Color color, int count, float speed, float size, float lifetime,
        EmitterShape shape = EmitterShape.Sphere, float cone = 25f, float gravity = 0f, float radius = 0.1f, ParticleLook look = ParticleLook.Billboard)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.EmissionRate = 0;
            p.Bursts = [new ParticleBurst(0, count)];
            p.StartLifetime = lifetime;
            p.StartSpeed = speed;
            p.StartSize = size;
            p.StartColor = color;
            p.ColorOverLife = new ColorGradient(color, color.WithAlpha(0f));
            p.SizeOverLife = new LifeCurve(1f, 0.3f);
            p.Shape = shape;
            p.ConeAngle = cone;
            p.ShapeRadius = radius;
            p.GravityModifier = gravity;
            p.Drag = 1.5f;
            p.MaxParticles = Math.Max(count, 8);
            p.Look = look;
            p.Material = Material.Glow(color, name);
        });
        t.AddComponent<Lifetime>(l => l.seconds = lifetime * 1.3f + 0.15f);
        return t;
    }

    /// <summary>A steady stream while its object lives (a projectile's fire, a cast aura).</summary>
    public static void Stream(SceneObject on, Color color, float rate, float speed, float size, float lifetime,
        EmitterShape shape = EmitterShape.Sphere, float cone = 25f, float gravity = 0f, float radius = 0.2f, ParticleSpace space = ParticleSpace.World)
    {
        on.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.EmissionRate = rate;
            p.StartLifetime = lifetime;
            p.StartSpeed = speed;
            p.StartSize = size;
            p.StartColor = color;
            p.ColorOverLife = new ColorGradient(color, color.WithAlpha(0f));
            p.SizeOverLife = new LifeCurve(1f, 0.2f);
            p.Shape = shape;
            p.ConeAngle = cone;
            p.ShapeRadius = radius;
            p.GravityModifier = gravity;
            p.SimulationSpace = space;
            p.MaxParticles = (int)MathF.Ceiling(rate * lifetime * 1.5f) + 4;
            p.Material = Material.Glow(color, on.Name + "Fx");
        });
    }

    /// <summary>Sparks where a swing lands.</summary>
    public static SceneObject HitSparks() => Burst("HitSparks", Spark, 18, 5f, 0.16f, 0.35f, gravity: 0.6f);

    /// <summary>Flames where fire lands.</summary>
    public static SceneObject FireHit() => Burst("FireHit", Fire, 26, 3.5f, 0.32f, 0.55f, gravity: -0.4f, radius: 0.3f);

    /// <summary>Flames that stay on burning scenery for a while.</summary>
    public static SceneObject Burning()
    {
        var t = SceneObject.Template("Burning");
        Stream(t, Fire, 30, 1.2f, 0.35f, 0.7f, EmitterShape.Cone, cone: 15f, gravity: -0.6f, radius: 0.4f);
        t.AddComponent<Lifetime>(l => l.seconds = 3f);
        return t;
    }

    /// <summary>A flat ring of dust kicked up by a slam or a stomp, <paramref name="drop"/> below where it is made (the ground under an area).</summary>
    public static SceneObject DustRing(float speed, float drop = 0f)
    {
        var ring = Burst("DustRing", Dust, 48, speed, 0.45f, 0.7f, EmitterShape.Cone, cone: 88f, gravity: 0.2f, radius: 0.5f, look: ParticleLook.Billboard);
        if (drop == 0f)
            return ring;
        // The burst rides on a child at ground level; the template root keeps its removal.
        var root = SceneObject.Template("DustRing");
        ring.Transform.SetParent(root.Transform, worldPositionStays: false);
        ring.Transform.LocalPosition = new Vector3(0, -drop, 0);
        root.AddComponent<Lifetime>(l => l.seconds = 1.2f);
        return root;
    }

    /// <summary>The roar's shock ring.</summary>
    public static SceneObject RoarRing() => Burst("RoarRing", Roar, 40, 9f, 0.3f, 0.45f, EmitterShape.Cone, cone: 85f, radius: 0.6f);

    /// <summary>A glow on the character while a skill is cast.</summary>
    public static SceneObject CastGlow(Color color)
    {
        var t = SceneObject.Template("CastGlow");
        Stream(t, color, 40, 1.5f, 0.22f, 0.5f, EmitterShape.Cone, cone: 20f, gravity: -0.5f, radius: 0.7f, space: ParticleSpace.Local);
        return t;
    }

    /// <summary>The golden aura around the player during the super attack (shown and hidden, never removed).</summary>
    public static SceneObject SuperAura(Transform parent, float height)
    {
        var o = new SceneObject("SuperAura", parent);
        o.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        Stream(o, Super, 60, 2.2f + height * 0.3f, 0.28f, 0.8f, EmitterShape.Cone, cone: 12f, gravity: -0.3f, radius: 0.5f + height * 0.25f, space: ParticleSpace.Local);
        return o;
    }

    /// <summary>The burst that starts the super attack.</summary>
    public static SceneObject SuperBurst() => Burst("SuperBurst", Super, 90, 11f, 0.4f, 0.8f, EmitterShape.Sphere, radius: 0.8f);
}
