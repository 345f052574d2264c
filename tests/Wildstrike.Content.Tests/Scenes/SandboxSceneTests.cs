/*
 * Plays the sandbox scene headless, with the user interface, a recording sound backend and a fake
 * host helper in place. The constructor loads the scene and runs one step, so each test starts
 * with the scene already running. Input goes in as touches or axis values, and results are read
 * from the panel, the recorded sounds, the helper's messages and the player's position.
 */
using System.Numerics;
using Wildstrike.Content.Sandbox;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;

namespace Wildstrike.Content.Tests.Scenes;

public sealed class SandboxSceneTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly RecordingHostHelperFactory hostFactory = new();
    readonly SilentAudioBackend sound = new();
    readonly UiSystem ui;

    public SandboxSceneTests()
    {
        GameScenes.RegisterAll();
        // The systems are added before the scene loads, so they are there when its components
        // start.
        ui = host.Runtime.AddSystem(new UiSystem());
        host.Runtime.AddSystem(new AudioSystem(sound));
        host.Runtime.AddSystem(new HostBridge(hostFactory));
        host.LoadScene(SandboxScene.SceneName);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sends a whole touch to the middle of the named widget, mapped from canvas to window
    /// coordinates. Began and Ended each get their own step, so the press and the release are seen
    /// in separate frames. The widget must exist, or the lookup throws.
    /// </summary>
    void Click(string widget)
    {
        var rect = SceneObject.Find(widget)!.GetComponent<UiRect>()!.CanvasRect;
        var at = UiScaler.ToWindow(rect.Center, ui.ScreenSize);
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        host.Step();
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        host.Step();
    }

    SandboxPanel Panel => SceneObject.FindObjectOfType<SandboxPanel>()!;

    [Fact]
    public void TheCountingButton_CountsEachClick_WithABlip_AndTheFountainHumsFromTheStart()
    {
        Click("CountButton");
        Click("CountButton");
        Assert.Equal(2, Panel.Clicks);
        Assert.Equal("Clicked 2×", Panel.CountLabel!.Value);
        Assert.Equal(2, sound.Started.Count(s => s.Clip.Name == "sandbox blip"));
        Assert.Contains(sound.Started, s => s.Clip.Name == "sandbox hum" && s.Settings.Loop);
        Assert.True(SceneObject.Find("Fountain")!.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void TheVideoButton_AsksTheHost_AndShowsRewardedWhenPaid()
    {
        Click("RewardButton");
        Assert.Equal([SandboxPanel.RewardMessage], hostFactory.Helper.Messages);
        Assert.Equal("watching…", Panel.RewardLabel!.Value);
        // The helper pays only when told to, so the waiting text can be checked before the reward
        // arrives.
        hostFactory.Helper.PayReward();
        Assert.Equal("rewarded", Panel.RewardLabel.Value);
    }

    [Fact]
    public void TheCapsuleWalks_ByTheAxes_AndStaysOnTheGround()
    {
        var player = SceneObject.FindWithTag("Player")!;
        var start = player.Transform.Position;
        host.Input.SetAxis(InputNames.Vertical, 1f);
        host.Advance(1f);
        var moved = player.Transform.Position;
        Assert.True(Vector3.Distance(start, moved) > 4f);
        // The walker's position rides 1 above the ground at its own x and z, so the expected
        // height is worked out from where it ended up.
        Assert.Equal(SandboxScene.Height(moved.X, moved.Z) + 1f, moved.Y, 3);

        // The on-screen jump button lifts it off the ground.
        var jump = SceneObject.Find("Jump")!.GetComponent<UiRect>()!.CanvasRect.Center;
        host.Input.AddTouch(new Touch(1, jump, Vector2.Zero, TouchPhase.Began));
        host.Step();
        host.Step(5);
        Assert.False(player.GetComponent<SandboxWalker>()!.Grounded);
    }
}
