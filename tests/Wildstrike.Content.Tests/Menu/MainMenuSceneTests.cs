/*
 * Runs the menu and loading scenes headless and operates them by touch. Click finds a widget under
 * a shown panel and passes its centre to ClickAt, which sends a press and a release in window
 * coordinates, so the layout is tested along with the handlers. OpenMenu comes first in most
 * tests, as it steps until the menu is built and clears the splash. The results are read from the
 * preferences, the active scene, the visible objects and the messages recorded for the host.
 */
using System.Numerics;
using Wildstrike.Content.Menu;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Services;

namespace Wildstrike.Content.Tests.Menu;

/// <summary>The "MainMenu" and "Loading" scenes as built for the program, driven by clicks on their widgets.</summary>
public sealed class MainMenuSceneTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 3);
    readonly RecordingHostHelperFactory hostFactory = new();
    readonly UiSystem ui;

    public MainMenuSceneTests()
    {
        GameScenes.RegisterAll();
        ReciveAndroidMsgUtil.mark = null;
        // Kept in a field because ClickAt needs its screen size to place the touches.
        ui = host.Runtime.AddSystem(new UiSystem());
        host.Runtime.AddSystem(new HostBridge(hostFactory));
    }

    public void Dispose()
    {
        host.Dispose();
        ReciveAndroidMsgUtil.mark = null;
    }

    static PreferenceStore Prefs => PreferenceStore.Current;

    /// <summary>
    /// Twelve frames are enough for the parts that are built after the first frame. The splash lies
    /// over the menu until it is clicked, so tests that use the buttons need it gone.
    /// </summary>
    void OpenMenu(bool skipSplash = true)
    {
        host.LoadScene(MainMenuScene.SceneName);
        host.Step(12);
        if (skipSplash)
            ClickAt(new Vector2(640, 360));
    }

    void ClickAt(Vector2 reference, bool settle = true)
    {
        // Positions are given in the interface's reference size and converted to the window, so
        // they hold for whatever screen size the host uses.
        var at = UiScaler.ToWindow(reference, ui.ScreenSize);
        // Press and release go into separate frames, so the interface sees a touch begin and then
        // end at the same spot.
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        host.Step();
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        host.Step();
        // A panel's entrance takes a quarter second; its buttons sit where they rest after it.
        if (settle)
            host.Advance(0.4f);
    }

    /// <summary>Clicks the widget <paramref name="name"/> under the shown object <paramref name="under"/>.</summary>
    void Click(string under, string name, bool settle = true)
    {
        // Names such as Go and Choose occur on several cards, so the search starts at one parent.
        // Single fails when that parent is hidden or its name is not unique among the shown
        // objects.
        var parent = Runtime.Current!.Objects.Single(o => !o.IsRemoved && o.Name == under && o.ActiveInHierarchy);
        var widget = parent.Transform.FindDeep(name)!.SceneObject;
        ClickAt(widget.GetComponent<UiRect>()!.CanvasRect.Center, settle);
    }

    static bool Shown(string name) => SceneObject.Find(name) != null;

    [Fact]
    public void TheFirstFrame_ShowsTheSplash_AndTheAnimalsArriveInTheFramesAfter()
    {
        host.LoadScene(MainMenuScene.SceneName);
        Assert.Null(SceneObject.Find("TigerModel"));
        // The models are still missing after the first stepped frame: the splash is drawn before
        // the costly part of the build begins.
        host.Step();
        Assert.Null(SceneObject.Find("TigerModel"));
        Assert.True(Shown("Splash"));

        host.Step(12);
        Assert.NotNull(SceneObject.Find("TigerModel"));
        Assert.NotNull(SceneObject.Find("GorillaModel"));
        Assert.NotNull(SceneObject.Find("RexModel"));
        // The builder is gone once its work is done; hidden objects are searched too, so one
        // merely switched off would be found.
        Assert.Null(SceneObject.FindObjectOfType<StagedBuild>(includeInactive: true));
        Assert.Equal(3, MainMenu.instance!.playerImage.Length);
    }

    [Fact]
    public void AClickOnTheSplash_TakesItAway_AndTellsTheHost()
    {
        OpenMenu(skipSplash: false);
        Assert.True(Shown("Splash"));

        ClickAt(new Vector2(200, 600));

        Assert.False(Shown("Splash"));
        Assert.Contains("LoadMainMenuScene", hostFactory.Helper.Messages);
        Assert.True(Shown("StartScreen"));
    }

    [Fact]
    public void ANewPlayer_GoesFromStartToTheJungleLevelSelect_PastTheLockedCity()
    {
        OpenMenu();
        Click("StartScreen", "StartButton");
        Assert.False(Shown("StartScreen"));
        Click("MainPanel", "PlayButton");
        Assert.True(Shown("ChoosePlayerPnl"));

        Click("CardGorilla", "Choose");
        // The gorilla is animal 1, both in the saved preference and as the model the turntable
        // brings to the front.
        Assert.Equal(1, Prefs.GetInt("Player"));
        Assert.Equal(1, SceneObject.FindObjectOfType<Turntable>()!.Front);
        Assert.True(Shown("chooseGame"));
        Assert.True(Shown("Locked"));

        // The city is still locked, so its card opens a message and the menu stays the active
        // scene.
        Click("CityCard", "Go");
        Assert.True(Shown("MsgPnl"));
        Click("MsgPnl", "Ok");
        Assert.False(Shown("MsgPnl"));
        Assert.Equal(MainMenuScene.SceneName, Engine.Scenes.ActiveName);

        Click("JungleCard", "Go");
        Assert.Equal("JungleLevelSelection", Engine.Scenes.ActiveName);
        // The saved map is 0 for the jungle; the city is 1, as the next test shows.
        Assert.Equal(0, Prefs.GetInt("Scene"));

        Click("LevelSelectCanvas", "1");
        Assert.Equal("Loading", Engine.Scenes.ActiveName);
        Assert.Equal(1, Prefs.GetInt("CurrentLevel"));
    }

    [Fact]
    public void TheLevelSelects_BackButton_ReturnsToTheMenu()
    {
        // Set before the menu opens, so that the city card comes up without its lock.
        Prefs.SetInt("Unlock", 1);
        OpenMenu();
        Click("StartScreen", "StartButton");
        Click("MainPanel", "PlayButton");
        Click("CardRex", "Choose");
        Assert.False(Shown("Locked"));

        Click("CityCard", "Go");
        Assert.Equal("CityLevelSelection", Engine.Scenes.ActiveName);
        Assert.Equal(1, Prefs.GetInt("Scene"));

        Click("LevelSelectCanvas", "Back");
        Assert.Equal(MainMenuScene.SceneName, Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("DemoButton", "Loading")]
    [InlineData("ArenaButton", "Arena")]
    public void TheQuickStarts_LeaveTheMenu(string button, string scene)
    {
        OpenMenu();
        Click("StartScreen", "StartButton");

        Click("MainPanel", button);

        Assert.Equal(scene, Engine.Scenes.ActiveName);
    }

    [Fact]
    public void TheNameTypedIntoTheField_IsSaved_AndTheFirstSaveLeavesTheStartScreen()
    {
        OpenMenu();
        Click("StartScreen", "NameButton");
        Assert.True(Shown("NamePnl"));

        // Types without clicking the field first, so opening the panel must already have given it
        // the focus. The step lets the field take the text before Save is clicked.
        host.Input.Type("Bagheera");
        host.Step();
        Click("NamePnl", "Save");

        Assert.Equal("Bagheera", Prefs.GetString("PlayerName"));
        // The first save marks the game as started, and the start screen goes away without its own
        // button being used.
        Assert.Equal(1, Prefs.GetInt("Started"));
        Assert.False(Shown("NamePnl"));
        Assert.False(Shown("StartScreen"));
        Assert.Equal("Bagheera", SceneObject.Find("PlayerNameInApp")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ThePanels_ComeIn_ByScaleOrSlide()
    {
        OpenMenu();
        Click("StartScreen", "StartButton");
        Click("MainPanel", "RateButton");
        var card = SceneObject.Find("Rate")!.Transform.FindDeep("Card")!.SceneObject.GetComponent<UiRect>()!;
        // ClickAt has waited for the entrance to finish, so the card is at full size, compared to
        // three decimals.
        Assert.Equal(1f, card.Scale.X, 3);

        Click("Rate", "Later");
        // Without the wait, the card is looked at right after the release, while its entrance is
        // still going on.
        Click("MainPanel", "RateButton", settle: false);
        // Reopened: it starts small and faint again.
        Assert.True(card.Scale.X < 1f || card.Alpha < 1f, $"scale {card.Scale.X}, alpha {card.Alpha}");
    }

    [Fact]
    public void TheLoadingScreen_ShowsTheChosenMapAndATip_AndFillsItsBar()
    {
        // The loading screen takes its map from this preference, so it is set before the scene
        // loads; 1 gives the city.
        Prefs.SetInt("Scene", 1);
        host.LoadScene(LoadingScene.SceneName);
        var screen = SceneObject.FindObjectOfType<loading>()!;

        Assert.True(LoadingScene.Tips.Distinct().Count() >= 10);
        // Which tip appears is left open; it only has to be one from the list.
        Assert.Contains(screen.tipsTextField!.Value, LoadingScene.Tips);
        Assert.Equal("The City", SceneObject.Find("Map")!.GetComponent<Text>()!.Value);
        host.Step(12);
        Assert.Equal(1f, screen.LoadingBar!.FillAmount);
        Assert.Contains("LoadLoading", hostFactory.Helper.Messages);
    }
}
