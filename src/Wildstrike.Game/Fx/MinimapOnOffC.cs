using Wildstrike.Engine;
using Wildstrike.Engine.Input;

namespace Wildstrike.Game.Fx;

/// <summary>Shows and hides the mini-map: the M key, once per press, or a button calling <see cref="OnOffCamera"/>.</summary>
public class MinimapOnOffC : Behaviour
{
    /// <summary>The mini-map camera or panel.</summary>
    public SceneObject? minimapCam;

    public void OnOffCamera()
    {
        if (minimapCam.IsAlive())
            minimapCam!.SetActive(!minimapCam.ActiveSelf);
    }

    protected override void OnUpdate()
    {
        if (TouchInput.GetKeyDown(InputNames.Map) && minimapCam.IsAlive())
            OnOffCamera();
    }
}
