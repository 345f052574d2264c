using Wildstrike.Engine;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Game.Frontend;

/// <summary>A testing aid: when <see cref="isDeleteData"/> is set, wipes every preference key as its scene starts.</summary>
public class DeleteAllData : Behaviour
{
    public bool isDeleteData;

    protected override void OnStart()
    {
        if (!isDeleteData)
            return;
        PreferenceStore.Current.DeleteAll();
        Log.Info("Every preference key deleted");
    }
}
