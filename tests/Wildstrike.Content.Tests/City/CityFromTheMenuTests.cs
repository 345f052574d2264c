/*
 * Walks a player's route into the city with simulated touches: main menu, city card, level select,
 * loading screen, level. xUnit builds a new instance, and so a new headless host, for each test
 * case. The test prepares the saved preferences first; then Click finds a control and hands its
 * centre to ClickAt, which uses the UI system to turn it into a window position. Scene names and
 * quest state are checked along the way.
 */
using System.Numerics;
using Wildstrike.Content.City;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Host;
using Wildstrike.Engine.Input;
using Wildstrike.Engine.Storage;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Frontend;
using Wildstrike.Game.Level;
using Wildstrike.Game.Services;

namespace Wildstrike.Content.Tests.City;

/// <summary>The way into the city a player takes: the main menu, the city's level select, the loading screen, the level.</summary>
public sealed class CityFromTheMenuTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 3);
    readonly UiSystem ui;

    public CityFromTheMenuTests()
    {
        GameScenes.RegisterAll();
        // The mark is static and outlives a host, so it is cleared here and again in Dispose to
        // keep one case from affecting the next.
        ReciveAndroidMsgUtil.mark = null;
        ui = host.Runtime.AddSystem(new UiSystem());
        host.Runtime.AddSystem(new HostBridge(new RecordingHostHelperFactory()));
    }

    public void Dispose()
    {
        host.Dispose();
        ReciveAndroidMsgUtil.mark = null;
    }

    void ClickAt(Vector2 reference)
    {
        var at = UiScaler.ToWindow(reference, ui.ScreenSize);
        // Press and release go into separate steps, so the UI sees the finger go down and then up;
        // another 0.4 s passes before the caller looks for the next control.
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        host.Step();
        host.Input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        host.Step();
        host.Advance(0.4f);
    }

    void Click(string under, string name)
    {
        // Single throws unless exactly one active object has this name, so a click also proves
        // that its panel is showing.
        var parent = Runtime.Current!.Objects.Single(o => !o.IsRemoved && o.Name == under && o.ActiveInHierarchy);
        ClickAt(parent.Transform.FindDeep(name)!.SceneObject.GetComponent<UiRect>()!.CanvasRect.Center);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OnceTheCityIsOpen_ItsLevelButton_LoadsTheCityAtThatLevel(int level)
    {
        var prefs = PreferenceStore.Current;
        // What the jungle's level 8 leaves behind: the city open, and (for the second case) city level 1 done.
        prefs.SetInt("Unlock", 1);
        if (level == 2)
        {
            // The map is chosen before its level select loads, and the level is recorded only
            // after that, because LevelManger.ins is the store used for the record.
            prefs.SetInt("Scene", 1);
            host.LoadScene("CityLevelSelection");
            prefs.SetInt("Complete", 1);
            LevelManger.ins!.LevelCompleted(3, 1);
            host.Step(2);
        }
        host.LoadScene(MainMenuScene.SceneName);
        host.Step(12);
        ClickAt(new Vector2(640, 360));
        Click("StartScreen", "StartButton");
        Click("MainPanel", "PlayButton");
        Click("CardTiger", "Choose");
        Click("CityCard", "Go");
        Assert.Equal("CityLevelSelection", Wildstrike.Engine.Scenes.ActiveName);

        Click("LevelSelectCanvas", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("Loading", Wildstrike.Engine.Scenes.ActiveName);
        Assert.True(host.RunUntil(() => Wildstrike.Engine.Scenes.ActiveName == CityWorld.SceneName, 5f), "the loading screen did not open the city");
        host.Step(2);
        var quest = QuestManager.ins!;
        Assert.Equal(1, quest.C_Scene);
        // Quests count from zero: the button for level 2 must give quest 1 and the objective of
        // table row 1.
        Assert.Equal(level - 1, quest.currentQuest);
        Assert.Equal(CityLevelTable.Levels[level - 1].Objective, quest.QuestObjective[quest.currentQuest]);
    }
}
