/*
 * Polls the stored character number on each update and rewrites the two texts only when it
 * changes.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;

namespace Wildstrike.Content.Menu;

/// <summary>Writes the chosen animal's name and feel (preference "Player") into its texts.</summary>
public sealed class ChosenAnimalPlate : Behaviour
{
    public Text? Name;
    public Text? Feel;
    public string[] Names = [];
    public string[] Feels = [];

    /// <summary>
    /// Starts at -1, which no accepted choice equals, so the first valid number is written.
    /// </summary>
    int shown = -1;

    protected override void OnUpdate()
    {
        int chosen = PreferenceStore.Current.GetInt(PreferenceKeys.Player);
        // A number outside Names is ignored, leaving the previous texts standing.
        if (chosen == shown || chosen < 0 || chosen >= Names.Length)
            return;
        shown = chosen;
        if (Name != null)
            Name.Value = Names[chosen];
        if (Feel != null && chosen < Feels.Length)
            Feel.Value = Feels[chosen];
    }
}
