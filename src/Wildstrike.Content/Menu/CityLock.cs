using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;

namespace Wildstrike.Content.Menu;

/// <summary>Shows the city card's lock while the city is closed ("Unlock" other than 1).</summary>
public sealed class CityLock : Behaviour
{
    public SceneObject? LockBadge;

    protected override void OnEnable() => LockBadge?.SetActive(PreferenceStore.Current.GetInt(PreferenceKeys.Unlock) != 1);
}
