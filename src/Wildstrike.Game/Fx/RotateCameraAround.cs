using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Fx;

/// <summary>Orbits a camera around a point about the world vertical, looking at it, <see cref="speed"/> degrees a second.</summary>
public class RotateCameraAround : Behaviour
{
    /// <summary>The camera; the main camera's object when unset on start.</summary>
    public SceneObject? cam;

    /// <summary>What it circles and looks at; this object when unset on start.</summary>
    public Transform? ObjectLookAt;

    public float speed = 10f;

    protected override void OnStart()
    {
        if (!cam.IsAlive())
            cam = SceneObject.FindWithTag("MainCamera");
        if (!ObjectLookAt.IsAlive())
            ObjectLookAt = Transform;
    }

    protected override void OnUpdate()
    {
        if (!cam.IsAlive() || !ObjectLookAt.IsAlive())
            return;
        var t = cam!.Transform;
        t.LookAt(ObjectLookAt!);
        t.RotateAround(ObjectLookAt!.Position, Vector3.UnitY, speed * Clock.DeltaTime);
    }
}
