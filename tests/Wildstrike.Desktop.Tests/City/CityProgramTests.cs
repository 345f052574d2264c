using Wildstrike.Content.Bots;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Level;

namespace Wildstrike.Desktop.Tests.City;

/// <summary>
/// City levels played to their end by the real program from a script: the level bot plays the level
/// headless with the same seed and writes its inputs down, and the program, given that script, must win
/// the level the same way (the same coins paid) and show the end of it.
/// </summary>
public sealed class CityProgramTests : IDisposable
{
    const int Seed = 7;
    const float FrameDelta = 1f / 60f;

    readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    static void LevelPrefs(int level)
    {
        var prefs = PreferenceStore.Current;
        prefs.SetInt(PreferenceKeys.CurrentLevel, level);
        prefs.SetInt(PreferenceKeys.Scene, 1);
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt(PreferenceKeys.Player, 0);
        prefs.Flush();
    }

    /// <summary>The bot's win, headless: its script, the frames it took to reach the end panel, the coins it earned.</summary>
    (string Script, int Frames, int Coins) BotWin(int level)
    {
        using var host = new HeadlessHost(Seed, temp.File("bot"));
        GameScenes.RegisterAll();
        LevelPrefs(level);
        host.LoadScene("City");
        var bot = new LevelBot(host.Input) { FrameDelta = FrameDelta };
        var recorder = new InputRecorder();
        int frames = 0;
        var quest = QuestManager.ins!;
        int before = GameManager.Instance.GameBaseData.coins;
        while (!quest.isCompleted && frames < 200 * 60)
        {
            recorder.Record(bot.Think(), bot.Clicked, FrameDelta);
            host.Step();
            frames++;
        }
        Assert.True(quest.isCompleted, $"the bot did not win city level {level} in {frames} frames");
        // The end panel shows 2 s after the win; then a moment to look at it.
        int end = frames + (int)(2.5f / FrameDelta);
        for (; frames < end; frames++)
        {
            recorder.Record(bot.Think(), bot.Clicked, FrameDelta);
            host.Step();
        }
        return (recorder.Script, end, GameManager.Instance.GameBaseData.coins - before);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(15)]
    public void AScriptedCityLevel_IsWonByTheProgram_AsTheBotWonItHeadless(int level)
    {
        Display.Require();
        var (script, frames, coins) = BotWin(level);
        Assert.True(coins >= 100, $"the win paid {coins} coins");
        var scriptFile = temp.File($"level{level}.txt");
        File.WriteAllText(scriptFile, script);
        var data = temp.File("program");
        using (new HeadlessHost(1, data))
            LevelPrefs(level);

        var shot = temp.File($"level{level}.png");
        var run = ProgramRunner.Run(
            ["--scene", "City", "--seed", Seed.ToString(), "--frames", frames.ToString(), "--script", scriptFile, "--screenshot", shot, "--data-dir", data, "--width", "640", "--height", "360"],
            timeout: TimeSpan.FromMinutes(6));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
        Assert.Contains("enemy Dead", run.Stdout);

        // The program, starting with none, paid the very coins the headless win paid.
        using (new HeadlessHost(1, data))
            Assert.Equal($"{{\"coins\":{coins}}}", PreferenceStore.Current.GetString("GameBaseData"));
        var png = PngImage.Load(shot);
        Assert.Equal((640, 360), (png.Width, png.Height));
    }
}
