using System.Numerics;
using Wildstrike.Content.World;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.World;

namespace Wildstrike.Content.Vehicles;

/// <summary>
/// What a vehicle shows when its hit points run out, beside what <see cref="VehicleHealth"/> does: it
/// hops and twists from the blast, turns to a charred shell and smokes until its removal.
/// </summary>
public sealed class VehicleWreck : Behaviour
{
    public static readonly Color Charred = new(0.24f, 0.22f, 0.21f);

    public float hop = 5f;
    public float twist = 2.5f;

    /// <summary>Drag of the falling wreck once its collider is gone, so it sinks from sight instead of dropping.</summary>
    public float sinkDrag = 4f;

    public float smokeHeight = 1.4f;

    public bool wrecked;

    VehicleHealth? health;

    protected override void OnStart() => health = GetComponent<VehicleHealth>();

    protected override void OnUpdate()
    {
        if (wrecked || health == null || !health.temp)
            return;
        wrecked = true;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.SceneObject == SceneObject)
                r.Tint = Charred;
        WorldEffects.WreckSmoke(Transform, smokeHeight);
        var body = GetComponent<RigidBody>();
        if (body != null && !body.IsKinematic)
        {
            body.Drag = sinkDrag;
            body.Velocity += new Vector3(0, hop, 0);
            body.AngularVelocity += Transform.Forward * twist + Transform.Up * (twist * 0.5f);
        }
    }
}
