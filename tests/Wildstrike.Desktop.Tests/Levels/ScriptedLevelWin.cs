using Wildstrike.Content.Bots;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Level;

namespace Wildstrike.Desktop.Tests.Levels;

/// <summary>
/// A map's level won twice: headless by the level bot, which writes its inputs down, then by the real program
/// in its window playing that script with the same seed. Each map's tests add what its levels must show.
/// </summary>
sealed class ScriptedLevelWin(TempDirectory temp, string scene, int mapIndex)
{
    public const int Seed = 7;
    public const float FrameDelta = 1f / 60f;

    void LevelPrefs(int level)
    {
        var prefs = PreferenceStore.Current;
        prefs.SetInt(PreferenceKeys.CurrentLevel, level);
        prefs.SetInt(PreferenceKeys.Scene, mapIndex);
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt(PreferenceKeys.Player, 0);
        prefs.Flush();
    }

    /// <summary>The bot's win, headless: its script, the frames it took to reach the end panel, the coins it earned.</summary>
    /// <param name="what">How the failure message names the level.</param>
    /// <param name="endWait">Seconds from the win to a look at the end panel.</param>
    public (string Script, int Frames, int Coins) BotWin(int level, string what, float endWait)
    {
        using var host = new HeadlessHost(Seed, temp.File("bot"));
        GameScenes.RegisterAll();
        LevelPrefs(level);
        host.LoadScene(scene);
        var bot = new LevelBot(host.Input) { FrameDelta = FrameDelta };
        var recorder = new InputRecorder();
        int frames = 0;
        var quest = QuestManager.ins!;
        // The coin store outlives scenes (and hosts, in this process): count what this win adds.
        int before = GameManager.Instance.GameBaseData.coins;
        while (!quest.isCompleted && frames < 200 * 60)
        {
            recorder.Record(bot.Think(), bot.Clicked, FrameDelta);
            host.Step();
            frames++;
        }
        Assert.True(quest.isCompleted, $"the bot did not win {what} in {frames} frames");
        int end = frames + (int)(endWait / FrameDelta);
        // The bot lets go of everything once the level is won; that goes into the script too.
        for (; frames < end; frames++)
        {
            recorder.Record(bot.Think(), bot.Clicked, FrameDelta);
            host.Step();
        }
        return (recorder.Script, end, GameManager.Instance.GameBaseData.coins - before);
    }

    /// <summary>
    /// The program plays the bot's script from a save with none of its coins; <paramref name="shows"/> checks
    /// its output before the coins it paid and its last frame are.
    /// </summary>
    public void ProgramWins(int level, string what, float endWait, Action<ProgramResult> shows)
    {
        Display.Require();
        var (script, frames, coins) = BotWin(level, what, endWait);
        Assert.True(coins >= 100, $"the win paid {coins} coins");
        var scriptFile = temp.File($"level{level}.txt");
        File.WriteAllText(scriptFile, script);
        var data = temp.File("program");
        using (new HeadlessHost(1, data))
            LevelPrefs(level);

        var shot = temp.File($"level{level}.png");
        var run = ProgramRunner.Run(
            // A small window draws faster; the game and its clicks live on the reference screen, whatever the window.
            ["--scene", scene, "--seed", Seed.ToString(), "--frames", frames.ToString(), "--script", scriptFile, "--screenshot", shot, "--data-dir", data, "--width", "640", "--height", "360"],
            timeout: TimeSpan.FromMinutes(6));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("Exception", run.Stdout + run.Stderr);
        shows(run);

        // The program, starting with none, paid the very coins the headless win paid.
        using (new HeadlessHost(1, data))
            Assert.Equal($"{{\"coins\":{coins}}}", PreferenceStore.Current.GetString("GameBaseData"));
        var png = PngImage.Load(shot);
        Assert.Equal((640, 360), (png.Width, png.Height));
    }
}
