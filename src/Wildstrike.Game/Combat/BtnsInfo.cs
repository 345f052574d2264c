using Wildstrike.Engine;

namespace Wildstrike.Game.Combat;

/// <summary>One tutorial step: the control to point at, its pointing hand and the step's explanation.</summary>
[Serializable]
public class BtnsInfo
{
    public SceneObject? Obj;
    public SceneObject? animatedHand;
    public string info = "";
}
