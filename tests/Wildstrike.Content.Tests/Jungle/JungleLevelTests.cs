/*
 * Plays the jungle levels through JunglePlay and checks what a win leads to: the timing of the end
 * panel, the coins, the stars and the unlocked level. Further tests replay a bot's recorded input
 * in a second game and expect the same result, win chosen levels with the other animals, and watch
 * the hive's spawner produce insect swarms. Clock, GameManager and LevelManger are reached through
 * static members, so values from one game are read before the next one is built.
 */
using Wildstrike.Content.Bots;
using Wildstrike.Content.Jungle;
using Wildstrike.Engine;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Xunit.Abstractions;

namespace Wildstrike.Content.Tests.Jungle;

public sealed class JungleLevelTests(ITestOutputHelper output)
{
    /// <summary>
    /// Level numbers start at 1 and follow the table's length, so a new row becomes a new case.
    /// </summary>
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, JungleLevelTable.Levels.Length)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevel_IsWonByTheBot_WhichIsPaidAndUnlocksTheNext(int level)
    {
        using var play = new JunglePlay(level);
        // Read before play, because the coins after the win are compared with this balance plus
        // the score.
        int coinsBefore = GameManager.Instance.GameBaseData.coins;
        bool won = play.PlayToEnd(240f);
        var q = play.Quest;
        output.WriteLine($"level {level}: won at {Clock.Time:0.0} s, kills {q.enemyDead}, destroyed {q.objectDestroyed}, checkpoints {q.checkPoints}, score {q.currentScore}, least health {play.Bot.LowestHealth:0.00}");
        // Completed and failed are separate flags, so both are checked; the message names the
        // bot's target to show where it got stuck.
        Assert.True(won && q.isCompleted && !q.Failed, $"level {level} was not won; the bot went for {play.Bot.Target?.Name} at {play.Bot.Target?.Transform.Position}");
        var row = JungleLevelTable.Levels[level - 1];
        Assert.True(q.enemyDead >= row.Kill && q.objectDestroyed >= row.Destroy && q.checkPoints >= row.CheckPoints && q.currentScore >= row.Score);

        bool last = level == JungleLevelTable.Levels.Length;
        var panel = last ? q.QuestEndPanel! : q.SuccessPanel!;
        // The end panel comes 2 s after the win (7 s at the mate's level, where the player turns to her first).
        float panelAt = level == 5 ? 7f : 2f;
        // The panel must stay closed until 0.1 s before its time and then open within 0.3 s:
        // between 1.9 and 2.2 s after the win, or 6.9 and 7.2 s at level 5. The host runs without
        // the bot here, so nothing is pressed meanwhile.
        Assert.False(play.Host.RunUntil(() => panel.ActiveSelf, panelAt - 0.1f));
        Assert.True(play.Host.RunUntil(() => panel.ActiveSelf, 0.3f), "the end panel did not open");
        int score = last ? q.currentScore : q.currentScore;
        Assert.Equal(coinsBefore + score, GameManager.Instance.GameBaseData.coins);
        // The panel shows the score as text, so the expected number is formatted without regard to
        // the machine's culture.
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), q.scoreOnSuccess!.Value);
        if (last)
        {
            // The last level leads nowhere further: the quest index must be back at 0, and there
            // is no next-level control to press.
            Assert.Equal(0, q.currentQuest);
            return;
        }

        // The bot presses "next level" on the success panel: two or three stars, the next level open.
        Assert.True(play.RunBotUntil(() => play.Bot.PressedNext, 3f), "the bot found no next-level control");
        Assert.True(play.RunBotUntil(() => Wildstrike.Engine.Scenes.ActiveName == "JungleLevelSelection", 1f), "the next-level control did not lead to the level select");
        var store = LevelManger.ins!;
        // Stars[level - 1] belongs to the level just won and Levels[level] to the one after it:
        // for level 1, Stars[0] and Levels[1].
        Assert.InRange(store.Stars[level - 1], 2, 3);
        Assert.True(store.Levels[level], $"level {level + 1} is still locked");
    }

    [Fact]
    public void TheBotsRecordedInputs_PlayTheLevelOutTheSameWay()
    {
        string script;
        float wonAt;
        int score;
        // The recorder is attached before the first frame is played, so the script covers the
        // whole run from the start.
        using (var play = new JunglePlay(7) { Recorder = new InputRecorder() })
        {
            Assert.True(play.PlayToEnd(120f));
            // Time, score and script are taken inside the block, while the first game still
            // exists; the clock read after it is that of the replay.
            wonAt = Clock.Time;
            score = play.Quest.currentScore;
            script = play.Recorder!.Script;
        }
        using var replay = new JunglePlay(7);
        // The script replaces the input source and the bot's Think is not called, so the recorded
        // input alone drives this game. It is built with the same arguments as the first, since a
        // different start would make the inputs miss.
        replay.Host.InputSystem.Source = Wildstrike.Engine.Input.InputScript.Parse(script);
        Assert.True(replay.Host.RunUntil(() => replay.Quest.isCompleted, 120f));
        output.WriteLine($"won at {wonAt}, replayed {Clock.Time}; {script.Split('\n').Length} lines");
        // The times are compared to three decimals, the score exactly; a change that makes the
        // simulation depend on anything but its input and seed shows up here.
        Assert.Equal(wonAt, Clock.Time, 3);
        Assert.Equal(score, replay.Quest.currentScore);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(1, 13)]
    [InlineData(2, 13)]
    [InlineData(1, 20)]
    [InlineData(2, 22)]
    public void TheGorillaAndTheRex_WinTheirLevelsToo(int animal, int level)
    {
        using var play = new JunglePlay(level, animal: animal);
        // Makes sure that the chosen animal was really loaded, so that a win by the default one
        // cannot pass.
        Assert.Equal(Wildstrike.Content.Players.PlayerTemplates.Names[animal], play.Quest.Player!.Name);
        Assert.True(play.PlayToEnd(240f), $"the {play.Quest.Player.Name} did not win level {level}");
        output.WriteLine($"{play.Quest.Player.Name}, level {level}: won at {Clock.Time:0.0} s, least health {play.Bot.LowestHealth:0.00}");
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void TheHiveSpawnsInsectSwarms_WithTheirWingVolumeSwitchedOn(int level)
    {
        using var play = new JunglePlay(level);
        var spawner = play.Quest.Quest[level - 1]!.GetComponentInChildren<Wildstrike.Game.World.spawnEnemy>(includeInactive: true)!;
        var template = spawner.enemy[0]!;
        Assert.Equal(JungleCast.SwarmTag, template.Tag);
        // The template's capsule is off while the spawned copies must have theirs on, so the
        // switch has to happen on the way from one to the other.
        Assert.False(template.GetComponentInChildren<Wildstrike.Engine.Physics.CapsuleCollider>(includeInactive: true)!.Enabled);
        Assert.True(play.RunBotUntil(() => spawner.count >= 3, 30f));
        // Spawned swarms are looked for among the spawner's direct children, by tag; parenting
        // them elsewhere would leave this list empty.
        var swarms = spawner.SceneObject.Transform.Children.Select(c => c.SceneObject).Where(o => o.CompareTag(JungleCast.SwarmTag)).ToArray();
        Assert.True(swarms.Length >= 3);
        Assert.All(swarms, s => Assert.True(s.GetComponentInChildren<Wildstrike.Engine.Physics.CapsuleCollider>(includeInactive: true)!.Enabled));
        // The insect inside is the enemy that counts; the swarm object is not.
        Assert.All(swarms, s => Assert.Contains(s.GetComponentsInChildren<Wildstrike.Game.Combat.StatusC>(includeInactive: true), st => st.CompareTag("Enemy") && st.SceneObject.Name.Contains("Insect")));
    }
}
