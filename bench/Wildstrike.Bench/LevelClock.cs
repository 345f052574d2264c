using System.Diagnostics;
using Wildstrike.Content.Bots;

namespace Wildstrike.Bench;

/// <summary>
/// Steps a campaign run and times it level by level: the wall time of every frame since the previous level
/// ended, and the mean cost of the frames spent in the level's own scene. A level closes when the bot
/// records its result (its end panel has paid); <see cref="LevelEnded"/> is called then.
/// </summary>
public sealed class LevelClock(CampaignRun run)
{
    public sealed record Level(CampaignLevelResult Result, double WallSeconds, double FrameMs);

    readonly List<Level> levels = [];
    double wallMs;
    double levelMs;
    int levelFrames;

    public IReadOnlyList<Level> Levels => levels;

    /// <summary>Called once per level as it closes.</summary>
    public Action<Level>? LevelEnded;

    /// <summary>Keeps only the last this many levels (a soak runs for hours); 0 keeps all.</summary>
    public int Keep;

    public void Step()
    {
        int before = run.Bot.Results.Count;
        bool inLevel = run.Bot.InLevel;
        long t0 = Stopwatch.GetTimestamp();
        run.Step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        wallMs += ms;
        if (inLevel)
        {
            levelMs += ms;
            levelFrames++;
        }
        if (run.Bot.Results.Count == before)
            return;
        var level = new Level(run.Bot.Results[^1], wallMs / 1000, levelFrames > 0 ? levelMs / levelFrames : 0);
        levels.Add(level);
        if (Keep > 0 && levels.Count > Keep)
            levels.RemoveAt(0);
        wallMs = levelMs = 0;
        levelFrames = 0;
        LevelEnded?.Invoke(level);
    }
}
