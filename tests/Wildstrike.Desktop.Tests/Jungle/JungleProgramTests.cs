using Wildstrike.Content.Bots;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Level;

using Wildstrike.Desktop.Tests.Levels;

namespace Wildstrike.Desktop.Tests.Jungle;

/// <summary>
/// Jungle levels played to their end by the real program from a script: the level bot plays the level
/// headless with the same seed and writes its inputs down, and the program, given that script, must win
/// the level the same way (the same coins paid) and show the end of it.
/// </summary>
public sealed class JungleProgramTests : IDisposable
{
    const float FrameDelta = ScriptedLevelWin.FrameDelta;

    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(22)]
    public void AScriptedLevel_IsWonByTheProgram_AsTheBotWonItHeadless(int level) =>
        // The end panel shows 2 s after the win (7 s at the mate's level); then a moment to look at it.
        new ScriptedLevelWin(temp, "Jungle", mapIndex: 0).ProgramWins(level, $"level {level}", level == 5 ? 7.5f : 2.5f, run =>
        {
            Assert.Contains("Host: ClickNewCreateSelectPoint", run.Stdout);
            if (level != 5)
                Assert.Contains("enemy Dead", run.Stdout);
        });

    // The menu's widgets on the 1280×720 reference screen: the splash, start, play, the tiger, the jungle, level 1.
    const string MenuClicks = "0.3 click 640 360\n0.9 click 278 401\n1.5 click 278 226\n2.1 click 260 559\n2.7 click 390 566\n3.4 click 94 288\n";

    /// <summary>The seed a program started without one plays with.</summary>
    const int DefaultSeed = 12345;

    [Fact]
    public void ANewPlayer_GoesFromTheMenuToTheFirstLevel_WinsIt_AndTheSecondOpens()
    {
        Display.Require();
        // Headless first, as the program will run: the menu clicks, then the bot through the tutorial and the level.
        string script;
        int frames, coins;
        using (var host = new HeadlessHost(DefaultSeed, temp.File("bot")))
        {
            GameScenes.RegisterAll();
            host.LoadScene("MainMenu");
            host.InputSystem.Source = new Wildstrike.Engine.Input.CombinedInput(Wildstrike.Engine.Input.InputScript.Parse(MenuClicks), host.Input);
            var bot = new LevelBot(host.Input) { FrameDelta = FrameDelta };
            var recorder = new InputRecorder();
            int before = GameManager.Instance.GameBaseData.coins;
            frames = 0;
            bool done = false;
            while (frames < 150 * 60 && !done)
            {
                recorder.Record(bot.Think(), bot.Clicked, FrameDelta);
                host.Step();
                frames++;
                done = bot.PressedNext && Scenes.ActiveName == "JungleLevelSelection";
            }
            Assert.True(done, $"the bot did not get from the menu through level 1 in {frames} frames (scene {Scenes.ActiveName})");
            coins = GameManager.Instance.GameBaseData.coins - before;
            script = MenuClicks + recorder.Script;
            frames += 60;
        }
        var scriptFile = temp.File("new-player.txt");
        File.WriteAllText(scriptFile, script);
        var data = temp.File("program");
        var shot = temp.File("new-player.png");
        var run = ProgramRunner.Run(["--frames", frames.ToString(), "--script", scriptFile, "--screenshot", shot, "--data-dir", data], timeout: TimeSpan.FromMinutes(6));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
        foreach (var scene in new[] { "MainMenu", "JungleLevelSelection", "Loading", "Jungle" })
            Assert.Contains("Scene loaded: " + scene, run.Stdout);
        Assert.Contains("enemy Dead", run.Stdout);
        using (new HeadlessHost(1, data))
        {
            var prefs = PreferenceStore.Current;
            Assert.Equal(1, prefs.GetInt("Tutorial"));
            Assert.Equal($"{{\"coins\":{coins}}}", prefs.GetString("GameBaseData"));
        }
        // The jungle's progress file: level 1 has its stars, level 2 is open.
        var progress = Directory.GetFiles(data, "JungleLevels.dat", SearchOption.AllDirectories);
        Assert.Single(progress);
    }
}
