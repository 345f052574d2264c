using Wildstrike.Content.Arena;
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Game.Combat;

namespace Wildstrike.Content.Tests.Arena;

/// <summary>The best arena score, kept in the saved game from one run of the program to the next.</summary>
public sealed class ArenaRecordTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "wildstrike-arena-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>One run of the program: the arena, a score, the player's fall; returns what the run showed at the end.</summary>
    string PlayAndFall(int score)
    {
        using var host = new HeadlessHost(seed: 3, dataDirectory: folder);
        GameScenes.RegisterAll();
        host.LoadScene(ArenaScene.SceneName);
        host.Advance(0.3f);
        var director = SceneObject.FindObjectOfType<ArenaDirector>()!;
        director.score = score;
        director.player!.OnDamage(10_000, 0);
        host.Advance(director.resultsDelay + 0.2f);
        Assert.True(director.over);
        return director.resultsText!.Value;
    }

    static int BestInAFreshRun(string folder)
    {
        using var host = new HeadlessHost(seed: 3, dataDirectory: folder);
        return ArenaRecord.Best;
    }

    [Fact]
    public void TheBestScore_SurvivesARestart_AndOnlyAHigherScoreReplacesIt()
    {
        Assert.Equal(0, BestInAFreshRun(folder));
        Assert.StartsWith("New best score!", PlayAndFall(1200));
        Assert.Equal(1200, BestInAFreshRun(folder));

        // A lower run shows the best it did not beat, and leaves it; the same score does not count as new.
        Assert.StartsWith("Best 1200", PlayAndFall(700));
        Assert.StartsWith("Best 1200", PlayAndFall(1200));
        Assert.Equal(1200, BestInAFreshRun(folder));

        Assert.StartsWith("New best score!", PlayAndFall(1201));
        Assert.Equal(1201, BestInAFreshRun(folder));
    }

    [Fact]
    public void TheRecord_SitsBesideTheRestOfTheSavedGame_WhichItLeavesAlone()
    {
        using (var host = new HeadlessHost(seed: 3, dataDirectory: folder))
        {
            PreferenceStoreOf().SetInt("Player", 2);
            PreferenceStoreOf().Flush();
        }
        PlayAndFall(500);
        using (var host = new HeadlessHost(seed: 3, dataDirectory: folder))
        {
            Assert.Equal(2, PreferenceStoreOf().GetInt("Player"));
            Assert.Equal(500, PreferenceStoreOf().GetInt(ArenaRecord.BestKey));
        }
    }

    static Wildstrike.Engine.Storage.PreferenceStore PreferenceStoreOf() => Wildstrike.Engine.Storage.PreferenceStore.Current;
}
