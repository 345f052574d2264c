using Wildstrike.Content.Bots;
using Wildstrike.Content.Jungle;
using Xunit.Abstractions;

namespace Wildstrike.Content.Tests.Jungle;

public sealed class JungleLevelTests(ITestOutputHelper output)
{
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, JungleLevelTable.Levels.Length)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevel_IsWonByTheBot(int level)
    {
        using var play = new JunglePlay(level);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        bool ended = play.PlayToEnd(240f);
        var q = play.Quest;
        output.WriteLine($"level {level}: ended {ended} completed {q.isCompleted} t={Wildstrike.Engine.Clock.Time:0.0} kills {q.enemyDead} destroyed {q.objectDestroyed} checks {q.checkPoints} score {q.currentScore} wall {sw.ElapsedMilliseconds} ms target {play.Bot.Target?.Name} at {play.Bot.Target?.Transform.Position} player at {play.Quest.Player!.Transform.Position}");
        Assert.True(q.isCompleted);
    }

    [Fact]
    public void TheBotsRecordedInputs_PlayTheLevelOutTheSameWay()
    {
        string script;
        float wonAt;
        int score;
        using (var play = new JunglePlay(7) { Recorder = new InputRecorder() })
        {
            Assert.True(play.PlayToEnd(120f));
            wonAt = Wildstrike.Engine.Clock.Time;
            score = play.Quest.currentScore;
            script = play.Recorder!.Script;
        }
        using var replay = new JunglePlay(7);
        replay.Host.InputSystem.Source = Wildstrike.Engine.Input.InputScript.Parse(script);
        Assert.True(replay.Host.RunUntil(() => replay.Quest.isCompleted, 120f));
        output.WriteLine($"won at {wonAt}, replayed {Wildstrike.Engine.Clock.Time}; {script.Split('\n').Length} lines");
        Assert.Equal(wonAt, Wildstrike.Engine.Clock.Time, 3);
        Assert.Equal(score, replay.Quest.currentScore);
    }
}
