using Wildstrike.Engine;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Players;

/// <summary>
/// The player template's bindings of controls to operations, and its bars: the super-attack control (key
/// "super": choose targets; while choosing, strike at the picks, or cancel with none), the dodge key
/// ("dodge") and the on-screen roll button roll forward; the mana and stamina bars follow the player, and
/// the choosing hint shows while targets are being picked.
/// </summary>
public sealed class PlayerControls : Behaviour
{
    public const string SuperKey = "super";
    public const string DodgeKey = "dodge";

    public Image? manaBar;
    public Image? staminaBar;
    public SceneObject? superHint;

    HitOnpoint? super;
    PlayerInputControllerC? movement;
    StatusC? status;

    protected override void OnStart()
    {
        super = GetComponent<HitOnpoint>();
        movement = GetComponent<PlayerInputControllerC>();
        status = GetComponent<StatusC>();
    }

    protected override void OnUpdate()
    {
        if (super != null)
        {
            if (TouchInput.GetKeyDown(SuperKey))
                SuperControl(super);
            bool choosing = Choosing(super) && !Attacking(super);
            if (superHint != null && superHint.ActiveSelf != choosing)
                superHint.SetActive(choosing);
        }
        if (movement != null && TouchInput.GetKeyDown(DodgeKey) && Clock.TimeScale > 0)
            movement.RollForward();
        if (manaBar != null && status != null)
            manaBar.FillAmount = status.maxMana > 0 ? status.mana / status.maxMana : 0;
        if (staminaBar != null && movement != null)
            staminaBar.FillAmount = movement.maxStamina > 0 ? movement.stamina / movement.maxStamina : 0;
    }

    /// <summary>One press of the super-attack control.</summary>
    void SuperControl(HitOnpoint s)
    {
        // The attack itself is running: the control waits for it to end.
        if (Attacking(s))
            return;
        if (s.WatchVideoMsg != null && s.WatchVideoMsg.ActiveSelf)
            return;
        if (!Choosing(s))
            s.GetTargets();
        else if (s.noOfEnemies > 0)
            s.BeginSuperAttack();
        else
            s.CancelAttack();
    }

    static bool Choosing(HitOnpoint s) => s.GetTarget || (s.attackBtn != null && s.attackBtn.SceneObject.ActiveSelf);

    // The cast effect shows exactly while the attack runs.
    static bool Attacking(HitOnpoint s) => s.CastEffect != null && s.CastEffect.ActiveSelf;
}
