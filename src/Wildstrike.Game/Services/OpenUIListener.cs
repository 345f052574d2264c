using Wildstrike.Engine;

namespace Wildstrike.Game.Services;

/// <summary>Tells the host when the panel it sits on opens and closes.</summary>
public class OpenUIListener : Behaviour
{
    public string uiName = "";

    protected override void OnEnable() => SendMsgAndroidUtil.Instance?.ClickOpenUIBtn(uiName, true);

    protected override void OnDisable() => SendMsgAndroidUtil.Instance?.ClickOpenUIBtn(uiName, false);
}
