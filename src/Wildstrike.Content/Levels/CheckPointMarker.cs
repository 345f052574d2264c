using Wildstrike.Engine;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Content.Levels;

/// <summary>Hides a checkpoint's marker once its volume is spent (the player's trigger handler disables it).</summary>
public sealed class CheckPointMarker : Behaviour
{
    public Collider? volume;

    protected override void OnUpdate()
    {
        if (volume == null || volume.Enabled)
            return;
        foreach (var child in Transform.Children)
            child.SceneObject.SetActive(false);
        Enabled = false;
    }
}
