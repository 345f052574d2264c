using Wildstrike.Content.Bots;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Storage;
using Wildstrike.Game.Core;
using Wildstrike.Game.Level;

namespace Wildstrike.Content.Tests.City;

/// <summary>One city level loaded headless with a fixed seed and played to its end by the bot.</summary>
public sealed class CityPlay : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly LevelBot Bot;

    public CityPlay(int level, int seed = 7, int animal = 0)
    {
        Host = new HeadlessHost(seed);
        GameScenes.RegisterAll();
        var prefs = PreferenceStore.Current;
        prefs.SetInt(PreferenceKeys.CurrentLevel, level);
        prefs.SetInt(PreferenceKeys.Scene, 1);
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt(PreferenceKeys.Player, animal);
        Host.LoadScene("City");
        Bot = new LevelBot(Host.Input) { FrameDelta = Host.FrameDelta };
    }

    public QuestManager Quest => QuestManager.ins!;

    /// <summary>Lets the bot play until the level is completed (or failed); false when time ran out first.</summary>
    public bool PlayToEnd(float maxSeconds) => RunBotUntil(() => Quest.isCompleted || Quest.Failed, maxSeconds) && Quest.isCompleted;

    /// <summary>Lets the bot play on until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunBotUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Bot.Think();
            Host.Step();
        }
        return condition();
    }

    public void Dispose() => Host.Dispose();
}
