using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Game.Kit;

/// <summary>The kit's orbit camera on a camera rig: orbits its target and turns the character it follows.</summary>
public class OrbitCamera : Behaviour
{
    // The settings the player's attack controller, aim modes and spawner write (added by the player work; the kit owns the orbit).
    public Transform? target;
    public Transform? targetBody;
    public float targetHeight = 1.6f;
    public bool lockOn;
    public Quaternion aimRotation = Quaternion.Identity;
}
