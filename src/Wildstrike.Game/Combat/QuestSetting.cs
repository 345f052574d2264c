namespace Wildstrike.Game.Combat;

/// <summary>Spawn settings of one quest.</summary>
[Serializable]
public class QuestSetting
{
    public int StopSpawing;
    public int SpawnTime;
}
