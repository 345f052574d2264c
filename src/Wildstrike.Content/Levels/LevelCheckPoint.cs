/*
 * Assembles a checkpoint as one tagged object that carries the trigger box, with the ring and beam
 * as its children. The marker added at the end watches the box and hides those children once the
 * box is disabled, so a new visual part must also be a child of this object to go out with them.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Content.Levels;

/// <summary>A checkpoint: a trigger volume tagged "CheckPoint" with a glowing ring and beam that go out once it is reached.</summary>
public static class LevelCheckPoint
{
    public const float Radius = 1.6f;

    public static SceneObject Build(Transform parent, Vector3 at, string name)
    {
        var o = new SceneObject(name, parent) { Tag = "CheckPoint" };
        o.Transform.Position = at;
        var volume = o.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(Radius * 2, 3f, Radius * 2);
            // Half the box's height of 3, so the volume reaches from the checkpoint's own position
            // up to 3 above it.
            c.Center = new Vector3(0, 1.5f, 0);
            c.IsTrigger = true;
        });
        var glow = Material.Glow(new Color(0.4f, 1f, 0.85f), "checkpoint");
        var ring = new SceneObject("Ring", o.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(Radius, 0.06f, 24);
            r.Material = glow;
        });
        var beam = new SceneObject("Beam", o.Transform);
        beam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        beam.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(0.18f, 3.2f, 10);
            r.Material = glow;
        });
        o.AddComponent<CheckPointMarker>(m => m.volume = volume);
        return o;
    }
}
