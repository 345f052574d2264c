using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's ally AI: a companion that follows its master and fights enemies. Damage carriers read only
/// whether it is enabled (a disabled ally is not sent "Flinch").
/// </summary>
public class AllyAI : Behaviour
{
}
