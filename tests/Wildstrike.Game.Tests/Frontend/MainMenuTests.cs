/*
 * Exercises the main menu's controller: choosing an animal and a map, the player's name, free
 * coins, sound, dialogs and leaving. MenuFixture builds the menu scene, and Open loads it and
 * returns the fixture whose panels and fields the tests inspect. Handlers are called directly on
 * the menu, and their effects are read from the preferences, the panels' active state and the
 * active scene. Requests to the platform host and to open web addresses end in a recorder and a
 * list, so nothing leaves the test process. Values the menu reads at creation must be set before
 * Open.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Audio;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Tests.Core;

namespace Wildstrike.Game.Tests.Frontend;

public sealed class MainMenuTests : IDisposable
{
    readonly SavedGameHost game = new();
    readonly RecordingHostHelperFactory host = new();
    /// <summary>
    /// Collects the addresses handed to the bridge's UrlOpener in place of opening them.
    /// </summary>
    readonly List<string> opened = [];

    /// <summary>
    /// The UI system is needed for the tests that type into the name field, and the bridge for the
    /// messages to the host. The empty scenes are the places the menu can lead to.
    /// </summary>
    public MainMenuTests()
    {
        game.Runtime.AddSystem(new UiSystem());
        game.Runtime.AddSystem(new HostBridge(host) { UrlOpener = opened.Add });
        MenuFixture.Register();
        foreach (var name in new[] { "JungleLevelSelection", "CityLevelSelection", "Loading", "Elsewhere" })
            Scenes.Register(name, "empty stand-in", () => { });
        AudioSettings.Volume = 1f;
    }

    /// <summary>
    /// The volume is static and outlives the test instance, so it is put back here as well as in
    /// the constructor; a muted value would otherwise reach later tests.
    /// </summary>
    public void Dispose()
    {
        AudioSettings.Volume = 1f;
        game.Dispose();
    }

    /// <summary>
    /// Building the scene sets MenuFixture.Built, so it is read only after the load and one frame.
    /// </summary>
    MenuFixture Open()
    {
        game.Host.LoadScene(MenuFixture.SceneName);
        game.Host.Step();
        return MenuFixture.Built!;
    }

    static bool Shown(SceneObject? o) => o!.ActiveSelf;

    /// <summary>
    /// The demo flag, the name, the coins and a stopped clock are all prepared before the menu
    /// exists, because it deals with them once, at creation.
    /// </summary>
    [Fact]
    public void Creation_ClearsTheDemoFlag_RunsTime_AndShowsTheBalanceAndName_AndTheStartScreen()
    {
        game.Prefs.SetInt("demo", 1);
        game.Prefs.SetString("PlayerName", "Shere");
        GameManager.Instance.AddCoins(250);
        Clock.TimeScale = 0f;

        var f = Open();

        Assert.Equal(0, game.Prefs.GetInt("demo"));
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Same(f.Start, f.Menu.start);
        Assert.Equal("250", f.Menu.ScoreText!.Value);
        Assert.Equal("Shere", f.Menu.PlayerNameInApp!.Value);
        Assert.True(Shown(f.Root));
    }

    /// <summary>
    /// The flag is set again after the first menu has cleared it. If the second controller ran the
    /// same start-up, the flag would be back at 0 and its start field would be filled.
    /// </summary>
    [Fact]
    public void ASecondController_LeavesTheFirstInCharge_AndWritesNothing()
    {
        var f = Open();
        game.Prefs.SetInt("demo", 1);

        var second = new SceneObject("AnotherMenu").AddComponent<MainMenu>();
        game.Host.Step();

        Assert.Same(f.Menu, MainMenu.instance);
        Assert.Equal(1, game.Prefs.GetInt("demo"));
        Assert.Null(second.start);
    }

    [Fact]
    public void Play_ClosesTheMainPanelAndAnyDialog_AndOpensTheCharacterChoice()
    {
        var f = Open();
        f.Menu.Rate!.SetActive(true);
        f.Menu.Exit!.SetActive(true);

        f.Menu.play();

        Assert.False(Shown(f.Menu.Rate));
        Assert.False(Shown(f.Menu.Exit));
        Assert.False(Shown(f.Menu.MainPanel));
        Assert.True(Shown(f.Menu.ChoosePlayerPnl));
    }

    /// <summary>
    /// The stored choice starts as a different animal, (player + 1) % 3, so for player 2 it starts
    /// at 0. The final check can then pass only if the handler wrote the value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ChoosingAnAnimal_StoresIt_ShowsItsPicture_AndMovesOnToTheMapChoice(int player)
    {
        var f = Open();
        game.Prefs.SetInt("Player", (player + 1) % 3);
        f.Menu.play();
        // The handler names count from 1 and the stored values from 0, so ChoosePlayer1 stores 0.
        Action[] choose = [f.Menu.ChoosePlayer1, f.Menu.ChoosePlayer2, f.Menu.ChoosePlayer3];

        choose[player]();
        // Every change of the button's state puts its look back on its image: the picture must survive it.
        f.Menu.SelectGameBtn!.SceneObject.SetActive(false);
        f.Menu.SelectGameBtn.SceneObject.SetActive(true);

        Assert.Equal(player, game.Prefs.GetInt("Player"));
        Assert.Same(f.Portraits[player], f.Menu.SelectGameBtn!.Target!.Sprite);
        Assert.False(Shown(f.Menu.ChoosePlayerPnl));
        Assert.True(Shown(f.Menu.chooseGame));
    }

    /// <summary>
    /// Only the value 1 opens the city: a missing key, 0 and 2 are all refused. "Scene" is set to 0
    /// beforehand so that a wrongly stored city would show up.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void TheLockedCity_ShowsItsMessage_AndLoadsNothing(int? unlock)
    {
        var f = Open();
        if (unlock is { } u)
            game.Prefs.SetInt("Unlock", u);
        game.Prefs.SetInt("Scene", 0);

        f.Menu.PlayInCity(true);
        game.Host.Step();

        Assert.True(Shown(f.Menu.MsgPnl));
        Assert.Equal(0, game.Prefs.GetInt("Scene"));
        Assert.Equal(MenuFixture.SceneName, Scenes.ActiveName);
    }

    [Fact]
    public void TheOpenCity_IsStoredAsTheMap_AndLoadsItsLevelSelect()
    {
        var f = Open();
        game.Prefs.SetInt("Unlock", 1);

        f.Menu.PlayInCity(true);
        game.Host.Step();

        Assert.Equal(1, game.Prefs.GetInt("Scene"));
        Assert.Equal("CityLevelSelection", Scenes.ActiveName);
    }

    /// <summary>
    /// "Unlock" is not set, so the first call is refused and brings up the message that the jungle
    /// choice must then remove. "Scene" starts at 1 to prove that 0 is really written.
    /// </summary>
    [Fact]
    public void TheJungle_AlwaysOpens_AndTakesTheLockMessageAway()
    {
        var f = Open();
        game.Prefs.SetInt("Scene", 1);
        f.Menu.PlayInCity(true);
        Assert.True(Shown(f.Menu.MsgPnl));

        f.Menu.PlayInCity(false);

        Assert.False(Shown(f.Menu.MsgPnl));
        Assert.Equal(0, game.Prefs.GetInt("Scene"));
        game.Host.Step();
        Assert.Equal("JungleLevelSelection", Scenes.ActiveName);
    }

    /// <summary>
    /// Both choices start at non-zero values, so finding 0 afterwards means the demo reset them. It
    /// goes directly to "Loading" and passes over the level select.
    /// </summary>
    [Fact]
    public void TheDemo_PlaysTheFirstAnimal_StraightThroughTheLoadingScreen()
    {
        var f = Open();
        game.Prefs.SetInt("Player", 2);
        game.Prefs.SetInt("setTexture", 3);

        f.Menu.playDemo();
        game.Host.Step();

        Assert.Equal(1, game.Prefs.GetInt("demo"));
        Assert.Equal(0, game.Prefs.GetInt("Player"));
        Assert.Equal(0, game.Prefs.GetInt("setTexture"));
        Assert.Equal("Loading", Scenes.ActiveName);
    }

    /// <summary>
    /// The first save also sets "Started" and hides the menu's root. Once the player has returned
    /// with gotoMainMenu, a second save closes the name panel and leaves the menu showing.
    /// </summary>
    [Fact]
    public void TheFirstSavedName_StartsTheGame_ALaterOneOnlyClosesThePanel()
    {
        var f = Open();

        f.Menu.ChangeName();
        Assert.True(Shown(f.Menu.NamePnl));
        Assert.Equal("", f.NameField.Value);
        Assert.True(f.NameField.IsFocused);
        // Typed text reaches the focused field during the next frame, so the step has to come
        // before SaveName.
        game.Host.Input.Type("Raja");
        game.Host.Step();
        f.Menu.SaveName();

        Assert.Equal("Raja", game.Prefs.GetString("PlayerName"));
        Assert.Equal("Raja", f.Menu.PlayerNameInApp!.Value);
        Assert.Equal(1, game.Prefs.GetInt("Started"));
        Assert.False(Shown(f.Menu.NamePnl));
        Assert.False(Shown(f.Root));

        f.Start.gotoMainMenu();
        f.Menu.ChangeName();
        Assert.Equal("Raja", f.NameField.Value);
        Assert.Equal("Raja", f.Menu.PlayerName!.Value);
        // Three backspaces cut "Raja" to "R", and the new letters make it "Rni". This shows that
        // the field opens with the old name ready for editing.
        game.Host.Input.Type("\b\b\bni");
        game.Host.Step();
        f.Menu.SaveName();

        Assert.Equal("Rni", game.Prefs.GetString("PlayerName"));
        Assert.False(Shown(f.Menu.NamePnl));
        Assert.True(Shown(f.Root));
    }

    /// <summary>
    /// The five coins already held make the sum 1005 and show that the reward is added to the
    /// balance. The checks at 0.9 and 1.1 seconds bracket the one-second delay.
    /// </summary>
    [Fact]
    public void FreeCoins_Arrive_OneSecondAfterTheReward_AndOnlyOnce()
    {
        var f = Open();
        GameManager.Instance.AddCoins(5);

        f.Menu.GetFreeCash();
        Assert.Equal("RewardaddCoins", host.Helper.LastReward);
        host.Helper.PayReward();
        game.Host.Advance(0.9f);
        Assert.Equal(5, GameManager.Instance.GameBaseData.coins);

        game.Host.Advance(0.2f);
        Assert.Equal(1005, GameManager.Instance.GameBaseData.coins);
        Assert.Equal("1005", f.Menu.ScoreText!.Value);
        Assert.Equal("{\"coins\":1005}", game.PrefsOnDisk.GetString("GameBaseData"));

        // A second payment without a new request must change nothing, so one call of GetFreeCash
        // is worth one reward.
        host.Helper.PayReward();
        game.Host.Advance(2f);
        Assert.Equal(1005, GameManager.Instance.GameBaseData.coins);
    }

    /// <summary>
    /// Asking for the video is not enough: without PayReward the balance stays at 0 and is not even
    /// saved.
    /// </summary>
    [Fact]
    public void AVideoThatIsNeverWatched_PaysNothing()
    {
        var f = Open();

        f.Menu.GetFreeCash();
        game.Host.Advance(5f);

        Assert.Equal(0, GameManager.Instance.GameBaseData.coins);
        Assert.Equal("0", f.Menu.ScoreText!.Value);
        Assert.False(game.Prefs.HasKey("GameBaseData"));
    }

    /// <summary>
    /// The balance text is optional. Without it the 1000 coins are still added, and the missing
    /// text leaves only a log entry.
    /// </summary>
    [Fact]
    public void CoinsWithoutABalanceText_AreStillPaid_AndLogged()
    {
        var f = Open();
        f.Menu.ScoreText = null;

        f.Menu.AddCoins();

        Assert.Equal(1000, GameManager.Instance.GameBaseData.coins);
        Assert.True(Log.Contains("123"));
    }

    /// <summary>
    /// Picture 1 stands for sound on and picture 0 for muted. The button looks only at whether
    /// there is sound: from 0.4 it mutes, and the next press goes to full volume, not back to 0.4.
    /// </summary>
    [Fact]
    public void TheSoundButton_MutesAndUnmutesEverything_WithoutSavingIt()
    {
        var f = Open();
        Assert.Same(f.Volume[1], f.Menu.volumeBtn!.Target!.Sprite);

        f.Menu.triggerAudio();
        Assert.Equal(0f, AudioSettings.Volume);
        Assert.Same(f.Volume[0], f.Menu.volumeBtn.Target.Sprite);

        AudioSettings.Volume = 0.4f;
        f.Menu.triggerAudio();
        Assert.Equal(0f, AudioSettings.Volume);

        f.Menu.triggerAudio();
        Assert.Equal(1f, AudioSettings.Volume);
        Assert.Same(f.Volume[1], f.Menu.volumeBtn.Target.Sprite);
        // The demo key is left out because the menu writes it at creation; no other known key may
        // exist, which proves that the mute state is not stored.
        Assert.DoesNotContain(Wildstrike.Game.Core.PreferenceKeys.All, k => k != "demo" && game.Prefs.HasKey(k));
    }

    /// <summary>
    /// Holding the key for three frames sends nothing. The single message comes in the frame after
    /// the release, and later frames do not repeat it.
    /// </summary>
    [Fact]
    public void TheBackKey_AsksTheHostToLeave_WhenItComesUp()
    {
        Open();
        // Drops whatever was sent while the menu opened, so the checks below see only what the key
        // causes.
        host.Helper.Clear();

        game.Host.Input.Hold(InputNames.Escape);
        game.Host.Step(3);
        Assert.Empty(host.Helper.Messages);

        game.Host.Input.Release(InputNames.Escape);
        game.Host.Step();
        Assert.Equal(["ExitGame"], host.Helper.Messages);
        game.Host.Step(3);
        Assert.Single(host.Helper.Messages);
    }

    [Theory]
    [InlineData("ExitWindow")]
    [InlineData("Exityes")]
    public void BothExitHandlers_TellTheHostThePlayerAskedToLeave(string handler)
    {
        var f = Open();
        host.Helper.Clear();

        // The handler is looked up by name so that one test body serves several. GetMethod finds
        // only public methods, and renaming one in MainMenu breaks the test at run time, not at
        // compile time.
        typeof(MainMenu).GetMethod(handler)!.Invoke(f.Menu, null);

        Assert.Equal(["ExitGame"], host.Helper.Messages);
    }

    /// <summary>
    /// Each row gives a handler, the panels that must show after it and those that must not. A
    /// panel the handler leaves alone keeps its starting state, so its row lists it that way: after
    /// "ExitNo" the rating and bonus panels are still open, while the exit panel is closed and the
    /// main panel is back.
    /// </summary>
    public static TheoryData<string, string[], string[]> Dialogs => new()
    {
        { "ExitNo", ["MainPanel", "Rate", "getBonusPnl"], ["Exit"] },
        { "RateNow", ["MainPanel", "Exit", "getBonusPnl"], ["Rate"] },
        { "Ratelater", ["MainPanel", "Exit", "getBonusPnl"], ["Rate"] },
        { "ExitPnl", ["MainPanel", "StartRoot", "Exit", "Rate"], ["getBonusPnl"] },
        { "YesToBonus", ["Exit", "Rate"], ["getBonusPnl", "StartRoot", "MainPanel"] },
        { "NoToBonus", ["Exit", "Rate"], ["getBonusPnl", "StartRoot", "MainPanel"] },
        { "PlayGame", ["getBonusPnl", "Rate", "Exit"], ["StartRoot", "MainPanel"] },
        { "PlayFreeMode", ["getBonusPnl", "Rate", "Exit"], ["StartRoot", "MainPanel"] },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void TheDialogHandlers_ShowAndHideExactlyTheirPanels(string handler, string[] shown, string[] hidden)
    {
        var f = Open();
        // From a state where every dialog is open and the main panel is not.
        foreach (var name in new[] { "Exit", "Rate", "getBonusPnl" })
            Find(name).SetActive(true);
        Find("MainPanel").SetActive(false);

        typeof(MainMenu).GetMethod(handler)!.Invoke(f.Menu, null);

        foreach (var name in shown)
            Assert.True(Find(name).ActiveSelf, name + " should show after " + handler);
        foreach (var name in hidden)
            Assert.False(Find(name).ActiveSelf, name + " should be hidden after " + handler);
    }

    /// <summary>
    /// Searches the runtime's own object list, which also holds panels that are switched off, and
    /// skips removed objects. Single makes a missing or doubled name fail at once.
    /// </summary>
    static SceneObject Find(string name) =>
        Runtime.Current!.Objects.Single(o => !o.IsRemoved && o.Name == name);

    /// <summary>
    /// The rating handler runs first and must leave the list empty, so the one address found later
    /// can only come from moregames.
    /// </summary>
    [Fact]
    public void MoreGames_OpensTheConfiguredAddress_AndRatingOpensNothing()
    {
        var f = Open();

        f.Menu.rateUrl();
        Assert.Empty(opened);
        f.Menu.moregames();

        Assert.Equal(["https://example.org/more"], opened);
    }

    /// <summary>
    /// A file address stands for the kinds of link that must not reach the opener, even when it is
    /// set as the menu's own address.
    /// </summary>
    [Fact]
    public void AnAddressThatIsNotAWebPage_IsRefused()
    {
        var f = Open();
        f.Menu.MoreGamesUrl = "file:///etc/passwd";

        f.Menu.moregames();

        Assert.Empty(opened);
    }

    /// <summary>
    /// The flag is part of the scene name, so the two cases use separate scenes. One key is checked
    /// in memory and the other on disk, which shows that the wipe is also saved.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DeleteAllData_WipesThePreferences_OnlyWhenAskedTo(bool delete, bool kept)
    {
        Scenes.Register("Wipe" + delete, "wiper", () => new SceneObject("Wiper").AddComponent<DeleteAllData>(d => d.isDeleteData = delete));
        game.Prefs.SetInt("Unlock", 1);
        game.Prefs.SetString("PlayerName", "Kala");

        game.Host.LoadScene("Wipe" + delete);
        game.Host.Step();

        Assert.Equal(kept, game.Prefs.HasKey("Unlock"));
        Assert.Equal(kept, game.PrefsOnDisk.HasKey("PlayerName"));
    }
}
