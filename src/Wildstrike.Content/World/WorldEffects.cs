using System.Numerics;
using Wildstrike.Content.Players;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.World;

/// <summary>
/// The world's effects, as templates: the dust of a collapsing building, a vehicle's explosion, the smoke
/// of a wreck and the fire that burning scenery catches. One-shot effects remove themselves.
/// </summary>
public static class WorldEffects
{
    public static readonly Color DustColor = new(0.72f, 0.64f, 0.52f);
    public static readonly Color SmokeColor = new(0.22f, 0.21f, 0.2f);

    /// <summary>
    /// The level's dust-storm object: a billowing cloud that the collapse copies, switches on and removes
    /// five seconds later. Kept switched off itself.
    /// </summary>
    public static SceneObject DustStorm(Transform? parent = null)
    {
        var o = parent == null ? SceneObject.Template("DustStorm") : new SceneObject("DustStorm", parent);
        o.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.Duration = 2.5f;
            p.EmissionRate = 36;
            p.Bursts = [new ParticleBurst(0, 40)];
            p.StartLifetime = 2.2f;
            p.StartSpeed = 3.2f;
            p.StartSize = 1.6f;
            p.StartColor = DustColor;
            p.ColorOverLife = new ColorGradient(DustColor.WithAlpha(0.9f), DustColor.WithAlpha(0f));
            p.SizeOverLife = new LifeCurve(0.6f, 2.2f);
            p.Shape = EmitterShape.Cone;
            p.ConeAngle = 80f;
            p.ShapeRadius = 3f;
            p.GravityModifier = -0.05f;
            p.Drag = 1.2f;
            p.MaxParticles = 120;
            p.Material = Shapes.Shared("dust", () => Material.Glass(Color.White, "dust"));
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>A vehicle bursting: a ball of fire and a puff of dark smoke.</summary>
    public static SceneObject Explosion()
    {
        var root = PlayerEffects.Burst("Explosion", PlayerEffects.Fire, 60, 7f, 0.8f, 0.7f, gravity: -0.2f, radius: 0.8f);
        var smoke = PlayerEffects.Burst("ExplosionSmoke", SmokeColor, 30, 3f, 1.4f, 1.6f, EmitterShape.Cone, cone: 40f, gravity: -0.3f, radius: 0.8f);
        smoke.Transform.SetParent(root.Transform, worldPositionStays: false);
        smoke.Transform.LocalRotation = Transform.FromEuler(-90, 0, 0);
        return root;
    }

    /// <summary>Smoke rising from a wreck while it lasts, on a child of <paramref name="on"/>.</summary>
    public static SceneObject WreckSmoke(Transform on, float height)
    {
        var o = new SceneObject("WreckSmoke", on);
        o.Transform.LocalPosition = new Vector3(0, height, 0);
        o.Transform.LocalRotation = Transform.FromEuler(-90, 0, 0);
        PlayerEffects.Stream(o, SmokeColor, 14, 1.6f, 0.9f, 1.6f, EmitterShape.Cone, cone: 12f, gravity: -0.2f, radius: 0.4f, space: ParticleSpace.World);
        return o;
    }

    /// <summary>The fire that "CanBurn" scenery catches.</summary>
    public static SceneObject Fire() => PlayerEffects.Burning();
}
