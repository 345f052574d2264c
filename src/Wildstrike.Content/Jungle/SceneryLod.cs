using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Jungle;

/// <summary>Shows a baked square of scenery in its plainer form when the camera is far from it.</summary>
public sealed class SceneryLod : Behaviour
{
    public Mesh? near;
    public Mesh? far;
    public float farDistance = 90f;

    MeshRenderer? shown;

    protected override void OnStart() => shown = GetComponent<MeshRenderer>();

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (shown == null || cam == null)
            return;
        var d = System.Numerics.Vector3.DistanceSquared(cam.Transform.Position, Transform.Position);
        var want = d > farDistance * farDistance ? far : near;
        if (want != null && shown.Mesh != want)
            shown.Mesh = want;
    }
}
