using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's character motor, which moves a character through its controller. A dying enemy switches it
/// off so the corpse stops moving.
/// </summary>
public class CharacterMotor : Behaviour
{
}
