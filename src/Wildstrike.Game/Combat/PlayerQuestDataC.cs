using Wildstrike.Engine;

namespace Wildstrike.Game.Combat;

/// <summary>Per-quest spawn settings, kept with the level data; no component reads them.</summary>
public class PlayerQuestDataC : Component
{
    public QuestSetting[] MyQuest = [new(), new(), new()];
}
