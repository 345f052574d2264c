using Wildstrike.Engine;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Player;

/// <summary>A marker that only remembers the level controller.</summary>
public class Arrow : Behaviour
{
    public int counter;
    public QuestManager? Quests;
    public bool temp;

    protected override void OnStart()
    {
        Quests = SceneObject.FindObjectOfType<QuestManager>();
        counter = 0;
    }
}
