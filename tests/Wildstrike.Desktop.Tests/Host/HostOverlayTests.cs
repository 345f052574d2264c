/*
 * Runs the desktop host's dialogs inside a headless runtime: messages go in through the helper,
 * and rewards come back to a receiver object that records them. The constructor adds the UI and
 * bridge systems, builds the receiver under the name the bridge uses, and only then creates the
 * helper. Tests move time with the host and press dialog buttons through Click. A video lasts five
 * seconds, so waits such as 4.8 and 5.2 fall just before and just after its end.
 */
using System.Numerics;
using Wildstrike.Desktop.Host;
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Desktop.Tests.Host;

public sealed class HostOverlayTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly RewardReceiver receiver;
    readonly IHostHelper helper;

    public HostOverlayTests()
    {
        host.Runtime.AddSystem(new UiSystem());
        host.Runtime.AddSystem(new HostBridge(new DesktopHostHelperFactory()));
        RewardReceiver? r = null;
        // The component goes through a local because a readonly field cannot be assigned inside a
        // lambda. The object's name matters: rewards are addressed to it.
        host.Build(() => r = new SceneObject(HostBridge.ReceiverObjectName).AddComponent<RewardReceiver>());
        receiver = r!;
        helper = HostBridge.CreateHelper(HostBridge.HelperClassName);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    sealed class RewardReceiver : Behaviour
    {
        public List<string> Paid = [];

        /// <summary>
        /// No test calls this directly; the reward message arrives here through the receiver
        /// object, so the method's name is part of the contract.
        /// </summary>
        public void GetAndroidMsg(string text) => Paid.Add(text);
    }

    HostOverlay Overlay => HostOverlay.For(host.Runtime);

    /// <summary>Clicks a widget of the overlay where the player would: at the centre of its drawn rectangle.</summary>
    void Click(string widget)
    {
        // The player sees the dialog a frame after it opens.
        host.Step();
        // A widget name that is not in the overlay throws here, so a renamed button fails the test
        // at once.
        var rect = Overlay.Transform.FindDeep(widget)!.SceneObject.GetComponent<UiRect>()!.CanvasRect;
        // The rectangle is in canvas units while touches are in window pixels, so the centre is
        // converted with the current screen size.
        var at = UiScaler.ToWindow(rect.Center, UiSystem.Of(host.Runtime).ScreenSize);
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        // Press and release need a step each, or the UI would not see a touch begin in one frame
        // and end in a later one.
        host.Step();
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        host.Step();
    }

    [Fact]
    public void EveryMessage_IsLogged_AndOnlyRewardsAndExitOpenADialog()
    {
        helper.invoke("PauseGame");
        helper.invoke("LoadMainMenuScene");
        Assert.True(Log.Contains("Host: PauseGame"));
        Assert.True(Log.Contains("Host: LoadMainMenuScene"));
        Assert.DoesNotContain(host.Runtime.Objects, o => o.Name == HostOverlay.ObjectName);
        Assert.Throws<HostHelperUnavailableException>(() => HostBridge.CreateHelper("com.example.Other"));
    }

    [Fact]
    public void AVideoWatchedToItsEnd_PaysTheSameMessageOnce_AfterFiveSecondsOfRealTime()
    {
        helper.invoke("RewardaddCoins");
        Assert.Equal("RewardaddCoins", Overlay.PlayingReward);
        // Real time: a paused game does not hold the video up.
        Clock.TimeScale = 0;
        // Held from before the wait until after the dialog closes, so the same key shows both the
        // muting and its end.
        host.Input.Hold("a");
        host.Advance(4.8f);
        Assert.Empty(receiver.Paid);
        // While the dialog is up, the game hears nothing.
        Assert.False(TouchInput.GetKey("a"));
        // With 4.8 of 5 seconds gone, 0.2 remain and the countdown rounds up to 1.
        Assert.Equal("Reward in 1 s", Overlay.Transform.FindDeep("Countdown")!.SceneObject.GetComponent<Text>()!.Value);

        host.Advance(0.4f);
        Assert.Equal(["RewardaddCoins"], receiver.Paid);
        Assert.Null(Overlay.PlayingReward);
        Assert.False(Overlay.GetComponent<Canvas>()!.Enabled);
        Assert.True(TouchInput.GetKey("a"));
        // Longer than a whole video, so a second payment would have had time to arrive.
        host.Advance(6f);
        Assert.Single(receiver.Paid);
    }

    [Fact]
    public void ClosingTheVideo_ForfeitsTheReward_AndTheNextRequestPlaysAfresh()
    {
        helper.invoke("RewardResurgenceTiger");
        host.Advance(2f);
        Click("Close");
        Assert.Null(Overlay.PlayingReward);
        Assert.True(Log.Contains("closed early; no reward for RewardResurgenceTiger"));
        host.Advance(6f);
        Assert.Empty(receiver.Paid);

        helper.invoke("RewardResurgenceTiger");
        // Had the two seconds before the close been carried over, 2 + 4 = 6 would already have
        // paid. The reward comes only after 4 + 1.2 = 5.2 fresh seconds.
        host.Advance(4f);
        Assert.Empty(receiver.Paid);
        host.Advance(1.2f);
        Assert.Equal(["RewardResurgenceTiger"], receiver.Paid);
    }

    [Fact]
    public void TwoDifferentRewards_PlayOneAfterTheOther_AndARepeatWhileWaitingIsDropped()
    {
        helper.invoke("RewardaddCoins");
        helper.invoke("RewarddoubleReward");
        helper.invoke("RewardaddCoins");
        host.Advance(5.2f);
        // At 5.2 s the first video has paid and the second has already taken its place without a
        // new request.
        Assert.Equal(["RewardaddCoins"], receiver.Paid);
        Assert.Equal("RewarddoubleReward", Overlay.PlayingReward);
        host.Advance(5.2f);
        Assert.Equal(["RewardaddCoins", "RewarddoubleReward"], receiver.Paid);
    }

    [Fact]
    public void ExitGame_AsksFirst_NoStays_YesQuits()
    {
        helper.invoke("ExitGame");
        Assert.True(Overlay.AskingToQuit);
        Click("No");
        Assert.False(Overlay.AskingToQuit);
        Assert.False(host.Runtime.QuitRequested);

        // Asked again, to show that a refusal leaves the question usable.
        helper.invoke("ExitGame");
        Click("Yes");
        Assert.True(host.Runtime.QuitRequested);
    }
}
