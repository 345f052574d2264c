/*
 * On start, finds the object tagged Player, keeps it in a field and hands expGain to its StatusC;
 * if either is missing, nothing is granted.
 */
using Wildstrike.Engine;
using Wildstrike.Game.Combat;

namespace Wildstrike.Game.Player;

/// <summary>Gives the player <see cref="expGain"/> experience when it starts.</summary>
public class GainEXPC : Behaviour
{
    public int expGain = 20;
    public SceneObject? player;

    protected override void OnStart()
    {
        var found = SceneObject.FindWithTag("Player");
        if (found == null)
            return;
        player = found;
        found.GetComponent<StatusC>()?.gainEXP(expGain);
    }
}
