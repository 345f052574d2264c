using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's enemy-health display on an attacker: shows the health of the last character it hit. The
/// damage carrier tells it about every target.
/// </summary>
public class EnemyHealthDisplay : Behaviour
{
    public SceneObject? target;
    public string targetName = "";
    public int targetMaxHealth;

    /// <summary>Makes <paramref name="hit"/> the character whose health is shown.</summary>
    public void ShowTarget(int maxHealth, SceneObject hit, string hitName)
    {
        targetMaxHealth = maxHealth;
        target = hit;
        targetName = hitName;
    }
}
