/*
 * Polls the shared coin count on update and rewrites the text only when the number differs from
 * the one last shown.
 */
using System.Globalization;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;

namespace Wildstrike.Content.Levels;

/// <summary>Shows the coin balance on its text ("1,250 coins").</summary>
public sealed class CoinBalance : Behaviour
{
    public Text? text;
    public string suffix = " coins";
    int shown = int.MinValue;

    /// <summary>
    /// Forgets the last number, so the next update writes the text again.
    /// </summary>
    protected override void OnEnable() => shown = int.MinValue;

    protected override void OnUpdate()
    {
        int coins = GameManager.Instance.GameBaseData.coins;
        if (coins == shown || text == null)
            return;
        shown = coins;
        text.Value = coins.ToString("N0", CultureInfo.InvariantCulture) + suffix;
    }
}
