using System.Collections;
using Wildstrike.Engine;

namespace Wildstrike.Game.World;

/// <summary>Breaks a prop when a hit or the player's body knocks it over.</summary>
public class PropsDestroyer : Behaviour
{
    /// <summary>Starts the prop's destruction and returns at once; <paramref name="explode"/> asks for fragments.</summary>
    public void DestroyProp(bool explode) => StartSequence(DestroyNow(explode));

    IEnumerator DestroyNow(bool explode)
    {
        yield return null;
        Destroy(SceneObject);
    }
}
