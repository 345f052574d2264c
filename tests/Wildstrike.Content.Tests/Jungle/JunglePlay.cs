using Wildstrike.Content.Bots;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Tests.Jungle;

/// <summary>One jungle level loaded headless with a fixed seed and played to its end by the bot.</summary>
public sealed class JunglePlay : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LevelBot Bot;

    public JunglePlay(int level, int seed = 7, int animal = 0, string? dataDirectory = null)
    {
        Host = new HeadlessHost(seed, dataDirectory);
        GameScenes.RegisterAll();
        var prefs = PreferenceStore.Current;
        prefs.SetInt(PreferenceKeys.CurrentLevel, level);
        prefs.SetInt(PreferenceKeys.Scene, 0);
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt(PreferenceKeys.Player, animal);
        Host.LoadScene("Jungle");
        Bot = new LevelBot(Host.Input) { FrameDelta = Host.FrameDelta };
    }

    public QuestManager Quest => QuestManager.ins!;

    /// <summary>When set, every frame's inputs are written down as a script.</summary>
    public InputRecorder? Recorder;

    /// <summary>Lets the bot play until the level is completed (or failed); false when time ran out first.</summary>
    public bool PlayToEnd(float maxSeconds)
    {
        int frames = (int)(maxSeconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (Quest.isCompleted || Quest.Failed)
                return true;
            var d = Bot.Think();
            Recorder?.Record(d, Bot.Clicked, Host.FrameDelta);
            Host.Step();
        }
        return Quest.isCompleted;
    }

    /// <summary>Lets the bot play on until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunBotUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            var d = Bot.Think();
            Recorder?.Record(d, Bot.Clicked, Host.FrameDelta);
            Host.Step();
        }
        return condition();
    }

    public void Dispose() => Host.Dispose();
}
