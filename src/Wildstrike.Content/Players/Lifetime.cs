using Wildstrike.Engine;

namespace Wildstrike.Content.Players;

/// <summary>Removes its object <see cref="seconds"/> of game time after it starts: swings, areas and effects that hit nothing.</summary>
public sealed class Lifetime : Behaviour
{
    public float seconds = 0.3f;

    protected override void OnStart() => Destroy(SceneObject, seconds);
}
