using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Storage;

namespace Wildstrike.Game.Level;

/// <summary>A food item: the player touching it plays its eating clip.</summary>
public class FoodScript : Behaviour, ITriggerHandler
{
    public const string EatClip = "Kang|IdleB";

    public LegacyAnimation? Eat;

    protected override void OnStart() => Eat = GetComponent<LegacyAnimation>();

    public void OnTriggerEnter(Collider other)
    {
        // Nothing writes "currentQuest", so it reads 0 and every touch plays the clip.
        if (other.CompareTag("Player") && PreferenceStore.Current.GetInt("currentQuest") == 0)
            Eat?.Play(EatClip);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
