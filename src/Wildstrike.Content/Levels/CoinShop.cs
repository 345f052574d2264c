/*
 * Runs a shop overlay whose purchases act at once on the current player's components. Open and
 * Close switch the overlay and tell the quest manager, while IsOpen reads the overlay's own active
 * state, so there is no separate flag to keep in step. Buy makes its checks, applies the effect,
 * then takes the coins, and reports every outcome except a bad index through Say.
 */
using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Core;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Levels;

/// <summary>
/// The shop overlay: a few things for the fight, paid in coins through <see cref="GameManager.AddCoins"/>.
/// Opening it hides the level's interface (the controller's <c>GoToShop</c>); play goes on behind it.
/// </summary>
public sealed class CoinShop : Behaviour
{
    public const string NotEnoughCoins = "Not enough coins";

    /// <summary>One thing on sale.</summary>
    public sealed record Item(string Name, string Text, int Price);

    /// <summary>
    /// Buy takes a position in this array and switches on Name, so a renamed or new entry needs a
    /// matching case there.
    /// </summary>
    public static readonly Item[] Items =
    [
        new("Health", "Health potion: back to full health", 300),
        new("Mana", "Mana potion: back to full mana", 200),
        new("Super", "One more super attack", 500),
    ];

    public QuestManager? quest;
    public SceneObject? overlay;
    public Text? message;

    public bool IsOpen => overlay.IsAlive() && overlay!.ActiveSelf;

    public void Open()
    {
        if (IsOpen)
            return;
        quest?.GoToShop();
        if (message != null)
            message.Value = "";
        overlay?.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        overlay!.SetActive(false);
        quest?.CloseShop();
    }

    /// <summary>Buys item <paramref name="index"/> of <see cref="Items"/>; false (and a message) when the coins fall short or it would do nothing.</summary>
    public bool Buy(int index)
    {
        if (index < 0 || index >= Items.Length)
            return false;
        var item = Items[index];
        var player = quest.IsAlive() ? quest!.Player : null;
        var status = player != null ? player.GetComponent<StatusC>() : null;
        if (status == null || status.dead)
            return Say("Nothing to use it on now");
        // A balance equal to the price is enough: 300 coins buy the health potion, 299 do not.
        if (GameManager.Instance.GameBaseData.coins < item.Price)
            return Say(NotEnoughCoins);
        switch (item.Name)
        {
            case "Health":
                if (status.health >= status.maxHealth)
                    return Say("Health is already full");
                status.health = status.maxHealth;
                break;
            case "Mana":
                if (status.mana >= status.maxMana)
                    return Say("Mana is already full");
                status.mana = status.maxMana;
                break;
            case "Super":
                var super = player!.GetComponent<HitOnpoint>();
                if (super == null)
                    return Say("Nothing to use it on now");
                super.UpdateAttacks(1);
                break;
        }
        // Reached only once the effect has been applied; each refusal above returns earlier, so a
        // refused purchase takes no coins.
        GameManager.Instance.AddCoins(-item.Price);
        Say("Bought: " + item.Text.ToLowerInvariant() + " (-" + item.Price.ToString(CultureInfo.InvariantCulture) + ")");
        return true;
    }

    /// <summary>
    /// The result is always false, so a refusal can show its message and leave Buy in one
    /// statement; a completed purchase ignores it and returns true itself.
    /// </summary>
    bool Say(string text)
    {
        if (message != null)
            message.Value = text;
        Log.Info("Shop: " + text);
        return false;
    }
}
