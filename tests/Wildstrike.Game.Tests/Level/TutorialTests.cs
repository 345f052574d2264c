/*
 * Runs the Tutorial component inside a TestLevel loaded with the tutorial preference at 0. Start
 * builds the level, attaches the tutorial to the manager's panel and steps one frame, so each test
 * begins with the first step already typing. From there a test waits for the text, presses Next or
 * skips, then checks the controls, the active scene and the saved preference. The loading scene is
 * a bare one registered by the constructor.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Tests.Level;

/// <summary>The first-run tutorial on a small level: its steps, its end, its skip and the saved flag.</summary>
public sealed class TutorialTests : IDisposable
{
    const string Loading = "TutorialTestsLoading";

    readonly RulesHost game = new();

    /// <summary>
    /// Field initialisers run before this body, so the host has finished resetting static state by
    /// the time the scene is registered.
    /// </summary>
    public TutorialTests() => Scenes.Register(Loading, "stand-in", () => new SceneObject("loading root"));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Controls and Hands run in parallel: index i in both belongs to tutorial step i.
    /// </summary>
    sealed record Setup(TestLevel Level, Tutorial Tutorial, SceneObject[] Controls, SceneObject[] Hands);

    /// <summary>
    /// The order of names is the order of the steps. Passing an unregistered loading name exercises
    /// the fallback that replays the level.
    /// </summary>
    Setup Start(string[]? names = null, string loading = Loading)
    {
        names ??= ["Joystick", "Attack", "Jump", "Skills", "MiniMap"];
        var t = new TestLevel();
        t.Load(game, 1, tutorial: 0);
        // Switched off first, so that the mini-map step turning it on can be observed.
        t.Quest.mapPnl!.Enabled = false;
        var controls = names.Select(n => new SceneObject(n)).ToArray();
        var hands = names.Select(n => new SceneObject("Hand " + n)).ToArray();
        var panel = t.Quest.TutorialPnl!;
        var next = new SceneObject("Next");
        next.SetActive(false);
        var tutorial = panel.AddComponent<Tutorial>(x =>
        {
            x.InfoPnl = new SceneObject("InfoPnl");
            x.Nextbtn = next;
            x.Discription = new SceneObject("Text").AddComponent<Text>();
            x.ins = names.Select((n, i) => new BtnsInfo { Obj = controls[i], animatedHand = hands[i], info = "About " + n }).ToArray();
            x.loadingScene = loading;
        });
        // The facing of 40 and the quest position differ from the level's first start, at (0, 0,
        // 1) with no turn. They are set before the step below, during which the tutorial places
        // the player.
        t.Player.Transform.Rotation = Transform.FromEuler(0, 40, 0);
        t.QuestObjects[0].Transform.Position = new Vector3(5, 1, 9);
        game.Step();
        return new Setup(t, tutorial, controls, hands);
    }

    /// <summary>
    /// The Next button appearing is the sign that the text is complete. At one character a frame,
    /// the 14 characters of "About Joystick" take about a quarter of a second, well inside the
    /// limit of 2.
    /// </summary>
    void TypedOut(Tutorial tutorial) => Assert.True(game.RunUntil(() => tutorial.Nextbtn!.ActiveSelf, 2f));

    [Fact]
    public void TheTutorial_PlacesThePlayerAtTheFirstQuest_HidesThePause_AndTypesItsFirstStep()
    {
        var s = Start();
        var q = s.Level.Quest;

        Assert.False(q.pauseBtn!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(5, 1, 9), s.Level.Player.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so this accepts rounding that an
        // exact comparison would reject.
        Assert.True(Quaternion.Dot(Transform.FromEuler(0, 40, 0), s.Level.Player.Transform.Rotation) > 0.99999f);
        Assert.True(s.Controls[0].ActiveSelf && s.Hands[0].ActiveSelf && s.Tutorial.InfoPnl!.ActiveSelf);
        Assert.All(s.Controls.Skip(1), c => Assert.False(c.ActiveSelf));
        // One character a frame, the next control only once the text is complete.
        Assert.Equal("A", s.Tutorial.Discription!.Value);
        Assert.False(s.Tutorial.Nextbtn!.ActiveSelf);
        // One character came with the frame in Start, so three more frames make four.
        game.Step(3);
        Assert.Equal("Abou", s.Tutorial.Discription.Value);
        TypedOut(s.Tutorial);
        Assert.Equal("About Joystick", s.Tutorial.Discription.Value);
    }

    [Fact]
    public void EachNext_RevealsTheNextControl_TheLastEndsTheTutorial_AndSavesIt()
    {
        var s = Start();
        var q = s.Level.Quest;
        // Five controls need four reveals; at i = 3 control 4, the mini-map, appears. Earlier
        // controls stay visible while their hands go away.
        for (int i = 0; i < 4; i++)
        {
            TypedOut(s.Tutorial);
            s.Tutorial.Next();
            Assert.False(s.Tutorial.Nextbtn!.ActiveSelf);
            Assert.False(s.Hands[i].ActiveSelf);
            Assert.True(s.Controls[i].ActiveSelf && s.Controls[i + 1].ActiveSelf && s.Hands[i + 1].ActiveSelf);
            // The mini-map's step turns the map on.
            Assert.Equal(i == 3, q.mapPnl!.Enabled);
        }
        TypedOut(s.Tutorial);
        // Slowed on purpose, so the check for 1 below proves that the last Next restores normal
        // speed.
        Clock.TimeScale = 0.5f;
        s.Tutorial.Next();

        Assert.False(s.Tutorial.SceneObject.ActiveSelf || s.Hands[4].ActiveSelf);
        Assert.All(s.Controls, c => Assert.True(c.ActiveSelf));
        Assert.Equal(1f, Clock.TimeScale);
        game.Step(2);
        Assert.Equal(Loading, Scenes.ActiveName);
        // A second store opened on the same path reads the file, which shows the flag was written
        // out and not just held in memory.
        Assert.Equal(1, new PreferenceStore(PreferenceStore.Current.Path).GetInt("Tutorial"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Skipping_AtAnyStep_SavesTheTutorialAsDone_AndLeavesThroughTheLoadingScene(int step)
    {
        var s = Start();
        for (int i = 0; i < step; i++)
        {
            TypedOut(s.Tutorial);
            s.Tutorial.Next();
        }

        // Nothing waits for the text here, so the skip comes while a step is still typing: the
        // first for 0, the third for 2.
        s.Tutorial.SkipTutorial();
        game.Step(2);

        Assert.Equal(Loading, Scenes.ActiveName);
        Assert.Equal(1, new PreferenceStore(PreferenceStore.Current.Path).GetInt("Tutorial"));
    }

    [Fact]
    public void WithoutALoadingScene_TheLevelPlaysAgain_NowWithItsQuest()
    {
        var s = Start(loading: "NoLoadingScreenHere");
        // Kept aside because the reload rebuilds the level and replaces the Quest field.
        var before = s.Level.Quest;

        s.Tutorial.SkipTutorial();
        game.Step(2);

        Assert.Equal(TestLevel.SceneName, Scenes.ActiveName);
        Assert.NotSame(before, QuestManager.ins);
        // This panel is built inactive, so finding it open shows that the new manager started the
        // quest instead of the tutorial.
        Assert.True(QuestManager.ins!.InstructionPanel!.ActiveSelf);
    }
}
