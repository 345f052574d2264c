using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>A character's marker on the mini-map; it removes itself (and its icon) on request.</summary>
public class MiniMapMarker : Behaviour
{
    /// <summary>The icon drawn on the mini-map, if the marker made one.</summary>
    public SceneObject? icon;

    public void DestroySelf()
    {
        Destroy(icon);
        icon = null;
        Destroy(this);
    }
}
