using Wildstrike.Engine;

namespace Wildstrike.Game.Player;

/// <summary>A secondary carrier made by another carrier: it deals the damage of its master, for the master's side.</summary>
public class BulletChildGetDamageC : Behaviour
{
    public SceneObject? master;

    protected override void OnStart()
    {
        var from = master.IsAlive() ? master!.GetComponent<BulletStatusC>() : null;
        var own = GetComponent<BulletStatusC>();
        if (from == null || own == null)
            return;
        own.totalDamage = from.totalDamage;
        own.shooterTag = from.shooterTag;
    }
}
