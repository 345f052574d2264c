/*
 * Checks the bridge between the game and its host in both directions: helpers the game asks for by
 * class name, messages the host sends back to a named scene object, and web addresses handed to an
 * opener. HostBridge is called through static methods, but they depend on an instance added to the
 * runtime as a system, so each test adds one before it expects success. A recording factory and a
 * list stand in for the real host.
 */
using Wildstrike.Engine.Host;

namespace Wildstrike.Engine.Tests.Host;

public sealed class HostBridgeTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class RewardReceiver : Behaviour
    {
        public List<string> Paid = [];

        /// <summary>
        /// Nothing here calls this directly; messages reach it through the object that bears
        /// ReceiverObjectName.
        /// </summary>
        public void GetAndroidMsg(string text) => Paid.Add(text);
    }

    [Fact]
    public void WithoutABridgeOrWithAnUnknownClass_MakingAHelperFails()
    {
        Assert.Throws<HostHelperUnavailableException>(() => HostBridge.CreateHelper(HostBridge.HelperClassName));
        var factory = new RecordingHostHelperFactory();
        host.Runtime.AddSystem(new HostBridge(factory));
        Assert.Throws<HostHelperUnavailableException>(() => HostBridge.CreateHelper("com.example.Other"));
        Assert.Same(factory.Helper, HostBridge.CreateHelper(HostBridge.HelperClassName));
        // A factory that fails gives the caller the same exception as an absent bridge or an
        // unknown class, so callers have one case to handle.
        factory.Fail = true;
        Assert.Throws<HostHelperUnavailableException>(() => HostBridge.CreateHelper(HostBridge.HelperClassName));
    }

    [Fact]
    public void TheRecordingHelper_PaysTheLastReward_AndTheHostsCallArrivesInTheNextFrame()
    {
        var factory = new RecordingHostHelperFactory();
        host.Runtime.AddSystem(new HostBridge(factory));
        RewardReceiver? receiver = null;
        host.Build(() => receiver = new SceneObject(HostBridge.ReceiverObjectName).AddComponent<RewardReceiver>());
        var helper = HostBridge.CreateHelper(HostBridge.HelperClassName);
        helper.invoke("PauseGame");
        helper.invoke("RewardaddCoins");
        helper.invoke("ContinueGame");
        Assert.Equal(["PauseGame", "RewardaddCoins", "ContinueGame"], factory.Helper.Messages);

        // Pays for the last reward message, not the last message: ContinueGame came later and is
        // passed over. The payment arrives at once, without a frame.
        factory.Helper.PayReward();
        Assert.Equal(["RewardaddCoins"], receiver!.Paid);

        HostBridge.SendToGame(HostBridge.RewardMethod, "RewarddoubleReward");
        // Still one entry, because SendToGame holds its message until the next frame runs.
        Assert.Single(receiver.Paid);
        host.Step();
        Assert.Equal(["RewardaddCoins", "RewarddoubleReward"], receiver.Paid);
    }

    [Theory]
    [InlineData("https://example.org/games?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddresses_ReachTheOpener(string? url, bool opened)
    {
        var seen = new List<string>();
        host.Runtime.AddSystem(new HostBridge { UrlOpener = seen.Add });
        Assert.Equal(opened, HostBridge.OpenUrl(url));
        // A refused address must not reach the opener, and an accepted one must reach it once and
        // unchanged.
        Assert.Equal(opened ? [url!] : [], seen);
    }
}
