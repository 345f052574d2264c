using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>
/// The kit's character motor, which moves a character through its controller. A dying enemy switches it
/// off so the corpse stops moving.
/// </summary>
public class CharacterMotor : Behaviour
{
    // Inputs and settings the player's movement controller feeds each frame (added by the player work; the kit owns the motion).
    public Vector3 inputMoveDirection;
    public bool inputJump;
    public float maxForwardSpeed = 6f;
    public float maxBackwardsSpeed = 6f;
    public bool grounded = true;
    public bool canControl = true;
    public bool freezeGravity;
}
