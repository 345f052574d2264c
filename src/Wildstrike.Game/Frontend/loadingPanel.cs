using Wildstrike.Engine;
using Wildstrike.Game.Services;

namespace Wildstrike.Game.Frontend;

/// <summary>
/// The main menu's splash overlay: it stays for <see cref="Seconds"/>, then removes its object. Whenever
/// it goes away (on time, skipped by a click, or because the scene is left) the host hears that the menu
/// is ready.
/// </summary>
public class loadingPanel : Behaviour
{
    public const float Seconds = 7f;
    public const string HostSceneName = "MainMenuScene";

    bool told;
    SendMsgAndroidUtil? sender;

    protected override void OnStart()
    {
        Clock.TimeScale = 1f;
        // Kept for leaving the scene: the sender's object may be taken down before this one.
        sender = SendMsgAndroidUtil.Instance;
        Destroy(SceneObject, Seconds);
    }

    /// <summary>Takes the splash away now (a click on it).</summary>
    public void Skip() => Destroy(SceneObject);

    protected override void OnDisable()
    {
        // Disabling comes once per removal; a splash that is hidden and shown again must not tell twice.
        if (told)
            return;
        told = true;
        (SendMsgAndroidUtil.Instance ?? sender)?.LoadScene(HostSceneName);
    }
}
