/*
 * Builds the level-select screen with LevelSelectScreen.Build and checks what its buttons show and
 * do for a given state of progress. Progress writes the saved record and must run before Open,
 * because the store behind the screen reads it at start-up. Button then finds a level's button by
 * its number. Clicks are followed through the preferences they write and the scene that is active
 * a frame later.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Tests.Core;

namespace Wildstrike.Game.Tests.Frontend;

public sealed class LevelSelectTests : IDisposable
{
    readonly SavedGameHost game = new();

    public LevelSelectTests()
    {
        Scenes.Register("JungleLevelSelection", "under test", () => LevelSelectScreen.Build(LevelSelectScreen.Jungle));
        Scenes.Register("Loading", "empty stand-in", () => { });
        Scenes.Register("MainMenu", "empty stand-in", () => { });
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Uses 22 entries to match the number of levels on the screen. Progress(5, 3, 2) opens levels
    /// 1 to 5 and gives stars to the first two; the rest stay at 0.
    /// </summary>
    void Progress(int unlocked, params int[] stars)
    {
        var levels = new bool[22];
        for (int i = 0; i < unlocked; i++)
            levels[i] = true;
        var s = new int[22];
        stars.CopyTo(s, 0);
        RecordFile.Write(game.PathOf("JungleLevels.dat"), new LevelData(s, 0, levels, false));
    }

    /// <summary>
    /// Steps two frames so that the buttons exist and have taken on their state before a test looks
    /// at them.
    /// </summary>
    void Open()
    {
        game.Host.LoadScene("JungleLevelSelection");
        game.Host.Step(2);
    }

    /// <summary>
    /// Each button carries its level number as its object name. Single throws when there is no
    /// match or more than one, so the lookup also guards against duplicates.
    /// </summary>
    static Levels Button(int n) =>
        SceneObject.FindObjectsOfType<Levels>().Single(l => l.name == n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Counts the star objects that are switched on, which is how a button displays its result.
    /// </summary>
    static int StarsShown(Levels b) => b.Stars.Count(s => s!.ActiveSelf);

    [Fact]
    public void TheRow_HasOneButtonPerLevel_OddOnTheFirstParent_EvenOnTheSecond()
    {
        Open();
        var store = LevelManger.ins!;
        var buttons = SceneObject.FindObjectsOfType<Levels>(includeInactive: true);

        Assert.Equal(22, buttons.Length);
        Assert.Equal(Enumerable.Range(1, 22), buttons.Select(b => int.Parse(b.name, System.Globalization.CultureInfo.InvariantCulture)).Order());
        foreach (var b in buttons)
        {
            int n = int.Parse(b.name, System.Globalization.CultureInfo.InvariantCulture);
            // Odd numbers belong to parentFirst and even ones to parentSecond, so neighbours under
            // one parent are two levels apart, such as 1 and 3.
            Assert.Same(n % 2 == 1 ? store.parentFirst : store.parentSecond, b.Transform.Parent);
            Assert.Equal(0.7f, b.Transform.LocalScale.X, 4);
        }
        // Each parent's buttons stand one step apart, in level order.
        Assert.Equal(LevelSelectScreen.Step, Button(3).GetComponent<UiRect>()!.AnchoredPosition.X - Button(1).GetComponent<UiRect>()!.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// Level 5 is the highest open one, so it gets the marker and no stars. Level 6 is the first
    /// locked one and must hide its number, show the lock and refuse input.
    /// </summary>
    [Fact]
    public void TheHighestUnlockedLevel_ShowsTheMarker_EarlierOnesTheirStars_LaterOnesStayLocked()
    {
        Progress(unlocked: 5, 3, 2, 3, 2);
        Open();

        var one = Button(1);
        Assert.Equal(3, StarsShown(one));
        Assert.False(one.CurrentLevel!.ActiveSelf);
        Assert.False(one.LockIcon!.ActiveSelf);
        Assert.True(one.btn!.Interactable);
        Assert.Equal("1", one.LevelNo!.Value);
        Assert.True(one.LevelNo.SceneObject.ActiveSelf);
        Assert.Equal(2, StarsShown(Button(2)));

        var five = Button(5);
        Assert.True(five.CurrentLevel!.ActiveSelf);
        Assert.Equal(0, StarsShown(five));
        Assert.True(five.Unlock);

        var six = Button(6);
        Assert.False(six.Unlock);
        Assert.True(six.LockIcon!.ActiveSelf);
        Assert.False(six.btn!.Interactable);
        Assert.False(six.LevelNo!.SceneObject.ActiveSelf);
        Assert.False(six.CurrentLevel!.ActiveSelf);
    }

    /// <summary>
    /// Both keys receive the clicked level. "Complete" is the one LevelCompleted relies on later to
    /// know which level to record.
    /// </summary>
    [Fact]
    public void AClick_WritesTheLevelBeingPlayed_AndLoadsTheLoadingScreen()
    {
        Progress(unlocked: 4);
        Open();

        Assert.True(Button(3).btn!.Click());
        game.Host.Step();

        Assert.Equal(3, game.Prefs.GetInt("CurrentLevel"));
        Assert.Equal(3, game.Prefs.GetInt("Complete"));
        Assert.Equal("Loading", Scenes.ActiveName);
    }

    /// <summary>
    /// With no saved record only level 1 is open, so button 2 is locked. The missing key shows that
    /// the click handler did not run.
    /// </summary>
    [Fact]
    public void ALockedButton_CannotBeClicked()
    {
        Open();
        Assert.False(Button(2).btn!.Click());
        Assert.False(game.Prefs.HasKey("CurrentLevel"));
    }

    /// <summary>
    /// The marker follows currentLevel, which stays at 3 for the rest of the run. Button 3
    /// therefore keeps the marker and hides its two new stars, while level 4 is already playable
    /// without one. After the restart the marker moves to 4 and the stars appear.
    /// </summary>
    [Fact]
    public void BackAfterALevel_ShowsTheLevelJustCompleted_WithTheMarkerWhereTheRunBegan()
    {
        Progress(unlocked: 3, 3, 3);
        Open();
        Button(3).btn!.Click();
        game.Host.Step();

        // The level scene records the win and goes back to the level select.
        LevelManger.ins!.LevelCompleted(2, game.Prefs.GetInt("Complete"));
        game.Host.Step();
        game.Host.LoadScene("JungleLevelSelection");
        game.Host.Step(2);

        var three = Button(3);
        Assert.True(three.CurrentLevel!.ActiveSelf);
        Assert.Equal(0, StarsShown(three));
        var four = Button(4);
        Assert.True(four.Unlock);
        Assert.True(four.btn!.Interactable);
        Assert.False(four.CurrentLevel!.ActiveSelf);

        game.Restart();
        Scenes.Register("JungleLevelSelection", "under test", () => LevelSelectScreen.Build(LevelSelectScreen.Jungle));
        Open();
        Assert.Equal(2, StarsShown(Button(3)));
        Assert.True(Button(4).CurrentLevel!.ActiveSelf);
    }

    /// <summary>
    /// The time scale is set to 0 before the load, as it would be when leaving a paused level, so
    /// the screen itself has to put it back to 1.
    /// </summary>
    [Fact]
    public void TheScreen_RunsAtNormalSpeed_EvenWhenEnteredFromAPause()
    {
        Clock.TimeScale = 0f;
        Open();
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void Back_GoesToTheMainMenu()
    {
        Open();
        SceneObject.Find("Back")!.GetComponent<Button>()!.Click();
        game.Host.Step();
        Assert.Equal("MainMenu", Scenes.ActiveName);
    }

    /// <summary>
    /// Uses its own two-level scene, because the jungle screen does not show the icon layout. Here
    /// the buttons keep a scale of 1 instead of 0.7, and the icon at index n - 1 goes to level n.
    /// </summary>
    [Fact]
    public void IconLayout_PutsEachLevelsIconOnItsButton()
    {
        // Two separate sprite objects let Assert.Same tell a correct assignment from a swapped
        // one.
        var icons = new[] { Sprite.Generate("one", 2, 2, (_, _) => Wildstrike.Engine.Rendering.Color.Red), Sprite.Generate("two", 2, 2, (_, _) => Wildstrike.Engine.Rendering.Color.Blue) };
        Scenes.Register("IconSelect", "icons", () =>
        {
            var row = new SceneObject("Row");
            new SceneObject("LevelManager").AddComponent<LevelManger>(m =>
            {
                m.TotalLevels = 2;
                m.FileName = "IconLevels";
                m.icons = true;
                m.parentFirst = row.Transform;
                m.IconPrefab = LevelSelectScreen.ButtonTemplate(Wildstrike.Engine.Rendering.Color.Grey);
                m.icon = icons;
            });
        });
        game.Host.LoadScene("IconSelect");
        game.Host.Step(3);

        Assert.Same(icons[0], Button(1).btn!.Target!.Sprite);
        Assert.Same(icons[1], Button(2).btn!.Target!.Sprite);
        Assert.Equal(1f, Button(2).Transform.LocalScale.X);
    }
}
