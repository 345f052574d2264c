using Wildstrike.Engine;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Frontend;

/// <summary>Tells the host which scene has just started, so it can time its ads.</summary>
public class LoadSceneAds : Behaviour
{
    public string SceneName = "";

    protected override void OnStart() => SendMsgAndroidUtil.Instance?.LoadScene(SceneName);
}
