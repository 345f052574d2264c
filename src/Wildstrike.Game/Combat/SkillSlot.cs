namespace Wildstrike.Game.Combat;

/// <summary>One slot of the kit's skill tree.</summary>
[Serializable]
public class SkillSlot
{
    public string skillName = "";
    public int skillId;
    public int[] unlockConditionId = [];
    public int unlockLevel = 1;
    public int skPointUse = 1;
    public bool learned;
    public bool locked;
}
