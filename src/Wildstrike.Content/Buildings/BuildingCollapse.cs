using System.Numerics;
using Wildstrike.Content.Players;
using Wildstrike.Content.World;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.World;

namespace Wildstrike.Content.Buildings;

/// <summary>
/// What a building shows when its hit points run out, beside what <see cref="VehicleHealth"/> does: a ring
/// of dust at its foot, a lean as it sinks, its own crash when it carries no marker with the sound, and a
/// pile of rubble left where it stood.
/// </summary>
public sealed class BuildingCollapse : Behaviour
{
    public Mesh? rubble;

    /// <summary>Degrees per second the building leans while it sinks.</summary>
    public float lean = 9f;

    public bool collapsed;

    VehicleHealth? health;

    protected override void OnStart() => health = GetComponent<VehicleHealth>();

    protected override void OnUpdate()
    {
        if (collapsed || health == null || !health.temp)
            return;
        collapsed = true;
        var foot = Transform.Position;
        if (rubble != null)
        {
            var pile = new SceneObject(SceneObject.Name + " rubble") { IsStatic = true };
            pile.Transform.Position = foot;
            pile.Transform.Rotation = Transform.Rotation;
            Shapes.Draw(pile, rubble);
        }
        Instantiate(PlayerEffects.DustRing(7f), foot + new Vector3(0, 0.3f, 0), Quaternion.Identity);
        if (health.source == null)
            GetComponent<AudioSource>()?.Play();
        var body = GetComponent<RigidBody>();
        if (body != null && !body.IsKinematic)
        {
            var side = Transform.Right * (lean * MathF.PI / 180f);
            body.AngularVelocity = side;
        }
    }
}
