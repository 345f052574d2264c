/*
 * Looks up the player and master by tag once at start, then takes four component references from
 * the player's hierarchy; a later change of tag or components is not followed.
 */
using Wildstrike.Engine;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Level;

/// <summary>Holds references to the player, its master and its components, and to interface objects; nothing reads them yet.</summary>
public class GameController : Behaviour
{
    public SceneObject? Player;
    public Transform? Master;
    public GamePlay? gamePlay;
    public EnemyHealthDisplay? enemyHealth;
    public PlayerKinetraAnimationC? playerAnim;
    public AttackTriggerC? Attack;

    /// <summary>
    /// OnStart does not fill these interface and ally references, so each stays null unless it is
    /// set from outside.
    /// </summary>
    public SceneObject? RunBtn;
    public SceneObject? WalkBtn;
    public SceneObject? EnemyHealthBar;
    public SceneObject? EatBtn;
    public SceneObject? DrinkBtn;
    public SceneObject? PickBtn;
    public SceneObject? DropBtn;
    public SceneObject? EatBarPnl;
    public SceneObject? MateHealth;
    public SceneObject? EatBar;
    public SceneObject? SpecialAtk;
    public SceneObject? SpecialAtk2;
    public SceneObject? Ally;
    public SceneObject? AiFriend;
    public SceneObject? AllyHealthBar;

    protected override void OnStart()
    {
        Player = SceneObject.FindWithTag("Player");
        // Looked up before the player check, so Master is set even in a scene with no player.
        Master = SceneObject.FindWithTag("Master")?.Transform;
        if (Player == null)
            return;
        // GamePlay sits in the player's children and is found even while inactive; the three
        // lookups below search only the player's own object.
        gamePlay = Player.GetComponentInChildren<GamePlay>(includeInactive: true);
        enemyHealth = Player.GetComponent<EnemyHealthDisplay>();
        playerAnim = Player.GetComponent<PlayerKinetraAnimationC>();
        Attack = Player.GetComponent<AttackTriggerC>();
    }

    public void AssignOjects()
    {
    }
}
