using Wildstrike.Engine;

namespace Wildstrike.Game.Level;

/// <summary>Marks a findable object and holds the scene's level controller for whoever needs it.</summary>
public class Findable : Behaviour
{
    public bool Temp;
    public QuestManager? Quest;

    protected override void OnStart() => Quest = SceneObject.FindObjectOfType<QuestManager>();
}
