/*
 * Checks the timed screens between scenes: the loading screen, which fills a bar, shows a tip and
 * then loads the chosen map, and the splash, which removes itself after a set time. Both fixtures
 * are built in code and run on a host whose frames and seconds are advanced by the test, so no
 * real time passes. Messages to the platform host go through HostBridge into a recording helper,
 * where the tests count them.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Services;
using Wildstrike.Game.Tests.Core;

namespace Wildstrike.Game.Tests.Frontend;

public sealed class LoadingScreenTests : IDisposable
{
    /// <summary>
    /// The texts are all different, so the number of distinct tips shown can be counted with a set.
    /// </summary>
    static readonly string[] Tips = ["one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven"];

    readonly SavedGameHost game = new();
    readonly RecordingHostHelperFactory host = new();

    /// <summary>
    /// The bridge is added before any scene loads, so messages sent during a scene's start-up are
    /// recorded too.
    /// </summary>
    public LoadingScreenTests()
    {
        game.Runtime.AddSystem(new HostBridge(host));
        Scenes.Register("LoadingFixture", "loading screen under test", () =>
        {
            HostBridgeObjects.Build();
            new SceneObject("Ads").AddComponent<LoadSceneAds>(a => a.SceneName = "Loading");
            // The bar and the tip text are created before the loading component because its
            // initialiser takes references to them.
            var bar = new SceneObject("Bar").AddComponent<Image>(i =>
            {
                i.FillMethod = FillMethod.Horizontal;
                i.FillAmount = 0;
            });
            var tip = new SceneObject("Tip").AddComponent<Text>();
            new SceneObject("Loading").AddComponent<loading>(l =>
            {
                l.LoadingBar = bar;
                l.tipsTextField = tip;
                l.Tips = Tips;
            });
        });
        Scenes.Register("SplashFixture", "splash under test", () =>
        {
            HostBridgeObjects.Build();
            new SceneObject("Splash").AddComponent<loadingPanel>();
        });
        foreach (var name in new[] { "Jungle", "City", "Elsewhere" })
            Scenes.Register(name, "empty stand-in", () => { });
    }

    public void Dispose() => game.Dispose();

    static loading Screen => SceneObject.FindObjectOfType<loading>()!;

    /// <summary>
    /// A null case leaves the "Scene" key unset, which counts as the jungle. Value 2 names no map,
    /// so the screen stays where it is.
    /// </summary>
    [Theory]
    [InlineData(null, "Jungle")]
    [InlineData(0, "Jungle")]
    [InlineData(1, "City")]
    [InlineData(2, "LoadingFixture")]
    public void AfterOneSecond_TheChosenMapLoads_AndAnUnknownOneStays(int? scene, string expected)
    {
        if (scene is { } s)
            game.Prefs.SetInt("Scene", s);
        game.Host.LoadScene("LoadingFixture");

        // Checking at 0.95 and again at 1.05 seconds brackets the one-second wait. The further two
        // seconds show that nothing else is loaded afterwards.
        game.Host.Advance(0.95f);
        Assert.Equal("LoadingFixture", Scenes.ActiveName);

        game.Host.Advance(0.1f);
        Assert.Equal(expected, Scenes.ActiveName);
        game.Host.Advance(2f);
        Assert.Equal(expected, Scenes.ActiveName);
    }

    /// <summary>
    /// Each frame adds a tenth, so nine frames give about 0.9, with a small range for float
    /// rounding. The tenth frame must reach exactly 1, and later frames must not go past it.
    /// </summary>
    [Fact]
    public void TheBar_FillsAStepAFrame_AndReachesFull()
    {
        game.Host.LoadScene("LoadingFixture");
        var bar = Screen.LoadingBar!;
        game.Host.Step(9);
        Assert.InRange(bar.FillAmount, 0.89f, 0.91f);

        game.Host.Step();
        Assert.Equal(1f, bar.FillAmount);
        game.Host.Step(5);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void ATip_IsOneOfTheTips_AndDifferentRunsShowDifferentOnes()
    {
        game.Host.LoadScene("LoadingFixture");
        var shown = new HashSet<string>();
        // Fixed seeds make the choice of tips the same on every run of the test, so the lower
        // limit on distinct tips cannot fail by chance.
        for (int seed = 1; seed <= 12; seed++)
        {
            Rng.Seed(seed);
            Screen.showTips();
            shown.Add(Screen.tipsTextField!.Value);
        }

        Assert.Subset(Tips.ToHashSet(), shown);
        Assert.True(shown.Count > 3, $"only {shown.Count} different tips in 12 runs");
    }

    [Fact]
    public void TheLoadingScreen_TellsTheHostItStarted()
    {
        game.Host.LoadScene("LoadingFixture");
        game.Host.Step();

        Assert.Equal(["LoadLoading"], host.Helper.Messages);
    }

    /// <summary>
    /// Counts this one message and ignores others, since the host may be told further things while
    /// a scene runs.
    /// </summary>
    static int Told(RecordingHostHelper h) => h.Messages.Count(m => m == "LoadMainMenuScene");

    /// <summary>
    /// The checks at 6.9 and 7.1 seconds bracket the seven-second stay; the message must come with
    /// the removal and not before it.
    /// </summary>
    [Fact]
    public void TheSplash_StaysSevenSeconds_ThenGoesAndTellsTheHostOnce()
    {
        game.Host.LoadScene("SplashFixture");
        game.Host.Advance(6.9f);
        Assert.NotNull(SceneObject.Find("Splash"));
        Assert.Equal(0, Told(host.Helper));

        game.Host.Advance(0.2f);
        Assert.Null(SceneObject.Find("Splash"));
        Assert.Equal(1, Told(host.Helper));
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void ASkippedSplash_GoesAtOnce_AndTellsTheHostOnce()
    {
        game.Host.LoadScene("SplashFixture");
        game.Host.Step();

        SceneObject.FindObjectOfType<loadingPanel>()!.Skip();
        game.Host.Step();
        Assert.Null(SceneObject.Find("Splash"));
        // Runs past the seven seconds the splash would have lasted, to show that its timer does
        // not send a second message after the skip.
        game.Host.Advance(8f);

        Assert.Equal(1, Told(host.Helper));
    }

    /// <summary>
    /// Here neither the timer nor Skip ends the splash. Loading another scene takes it away, and
    /// the host must still hear of it exactly once.
    /// </summary>
    [Fact]
    public void LeavingTheMenuEarly_StillTellsTheHost()
    {
        game.Host.LoadScene("SplashFixture");
        game.Host.Step();

        Scenes.Load("Elsewhere");
        game.Host.Step();

        Assert.Equal("Elsewhere", Scenes.ActiveName);
        Assert.Equal(1, Told(host.Helper));
    }
}
