using System.Collections;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;

namespace Wildstrike.Game.Frontend;

/// <summary>
/// The loading screen every level start passes through: it fills its bar, shows a tip and, after one
/// second, loads the chosen map's level scene ("Scene" 0 the jungle, 1 the city; anything else stays).
/// </summary>
#pragma warning disable CS8981 // the loading screen keeps its lower-case name
public class loading : Behaviour
#pragma warning restore CS8981
{
    public const string JungleScene = "Jungle";
    public const string CityScene = "City";

    public SceneObject? tipsPnl;
    public Image? LoadingBar;
    public Text? tipsTextField;
    public string[] Tips = [];

    protected override void OnStart() => StartSequence(LoadLevel());

    IEnumerator LoadLevel()
    {
        yield return Wait.Seconds(1f);
        int scene = PreferenceKeys.ReadInt(PreferenceKeys.Scene);
        if (scene == 0)
            Scenes.Load(JungleScene);
        else if (scene == 1)
            Scenes.Load(CityScene);
        else
            Log.Info($"\"Scene\" {scene} names no map; staying on the loading screen");
    }

    protected override void OnUpdate()
    {
        if (LoadingBar == null)
            return;
        // Tenths added in floats land on 0.9000001 after nine steps, which a plain "at most 0.9" test would
        // leave short of full; the small margin lets the tenth step happen and the clamp makes it exactly 1.
        if (LoadingBar.FillAmount <= 0.9f + 1e-4f)
            LoadingBar.FillAmount = MathF.Min(1f, LoadingBar.FillAmount + 0.1f);
    }

    /// <summary>Shows one of <see cref="Tips"/>, picked at random.</summary>
    public void showTips()
    {
        if (Tips.Length == 0 || tipsTextField == null)
            return;
        tipsTextField.Value = Tips[Rng.Range(0, Tips.Length)];
    }
}
