using Wildstrike.Engine;

namespace Wildstrike.Game.Combat;

/// <summary>The skills the kit's skill window lists.</summary>
public class SkillDataC : Component
{
    public SkillSetting[] skill = [new(), new(), new()];
}
