/*
 * Follows a rewarded video from the game's request through the desktop overlay and back to the
 * coin balance. The constructor adds the UI and bridge systems, then registers and loads a scene
 * holding only the bridge objects. Each test asks for the coins, advances the host around
 * HostOverlay.VideoSeconds and compares the balance with the one read at the start. The receiver's
 * static mark outlives a host, so it is cleared before and after each test.
 */
using System.Numerics;
using Wildstrike.Desktop.Host;
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;
using Wildstrike.Game.Services;

namespace Wildstrike.Desktop.Tests.Host;

/// <summary>
/// The game's own bridge components against the desktop host: a rewarded video asked for through
/// <see cref="SendMsgAndroidUtil.ClickWatchAdBtn"/>, shown by the desktop overlay, paid back through the
/// receiver object the overlay addresses.
/// </summary>
public sealed class RewardedVideoTests : IDisposable
{
    readonly HeadlessHost host = new();

    public RewardedVideoTests()
    {
        ReciveAndroidMsgUtil.mark = null;
        host.Runtime.AddSystem(new UiSystem());
        host.Runtime.AddSystem(new HostBridge(new DesktopHostHelperFactory()));
        // Registered before the load, which finds the scene by this name.
        Scenes.Register("RewardCheck", "bridge objects only", () => HostBridgeObjects.Build());
        host.LoadScene("RewardCheck");
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        ReciveAndroidMsgUtil.mark = null;
    }

    static int Coins => GameManager.Instance.GameBaseData.coins;

    /// <summary>
    /// The callback that adds the coins is handed over with the request and must run only when the
    /// host pays the reward back.
    /// </summary>
    void AskForFreeCoins() =>
        SendMsgAndroidUtil.Instance!.ClickWatchAdBtn("addCoins", () => GameManager.Instance.AddCoins(1000));

    void ClickClose()
    {
        // Gives the dialog a frame to be laid out before its rectangle is read.
        host.Step();
        var rect = HostOverlay.For(host.Runtime).Transform.FindDeep("Close")!.SceneObject.GetComponent<UiRect>()!.CanvasRect;
        var at = UiScaler.ToWindow(rect.Center, UiSystem.Of(host.Runtime).ScreenSize);
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        host.Step();
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        host.Step();
    }

    [Fact]
    public void AWatchedVideo_PaysItsRewardOnce_AfterTheCountdown()
    {
        int before = Coins;
        AskForFreeCoins();

        host.Advance(HostOverlay.VideoSeconds - 0.3f);
        Assert.Equal(before, Coins);

        // 0.5 − 0.3 puts the clock 0.2 s past the end of the video.
        host.Advance(0.5f);
        Assert.Equal(before + 1000, Coins);
        Assert.True(Log.Contains("有参奖励发放!"));
        // The new balance must also be in the saved preferences, not only in memory.
        Assert.Equal($"{{\"coins\":{before + 1000}}}", host.Runtime.Preferences.GetString("GameBaseData"));

        host.Advance(HostOverlay.VideoSeconds + 1);
        Assert.Equal(before + 1000, Coins);
    }

    [Fact]
    public void AClosedVideo_PaysNothing_AndTheRewardStillWaitsForAWatchedOne()
    {
        int before = Coins;
        AskForFreeCoins();
        host.Advance(2f);

        ClickClose();
        host.Advance(HostOverlay.VideoSeconds + 1);
        Assert.Equal(before, Coins);

        AskForFreeCoins();
        host.Advance(HostOverlay.VideoSeconds + 0.2f);
        // Two requests but one payment: the balance rises by 1000, not 2000, so the request left
        // from the closed video does not add its own.
        Assert.Equal(before + 1000, Coins);
    }
}
