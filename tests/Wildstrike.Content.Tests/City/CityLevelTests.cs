/*
 * Lets the bot play each row of the city's level table to a win, then follows the win through the
 * end panel, the payment and the unlocking of the next level. CityPlay supplies the loaded level,
 * its quest and the bot. The order matters: the coins are read before play, the panel must open
 * before the payment is compared, and the level select must be active before its store is read.
 */
using Wildstrike.Content.City;
using Wildstrike.Engine;
using Wildstrike.Game.Core;
using Wildstrike.Game.Frontend;
using Xunit.Abstractions;

namespace Wildstrike.Content.Tests.City;

public sealed class CityLevelTests(ITestOutputHelper output)
{
    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, CityLevelTable.Levels.Length)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void EveryLevel_IsWonByTheBot_WhichIsPaidAndUnlocksTheNext(int level)
    {
        using var play = new CityPlay(level);
        // The balance need not start at zero, so the payment is checked as a difference from this
        // value.
        int coinsBefore = GameManager.Instance.GameBaseData.coins;
        bool won = play.PlayToEnd(240f);
        var q = play.Quest;
        output.WriteLine($"level {level}: won at {Clock.Time:0.0} s, kills {q.enemyDead}, destroyed {q.objectDestroyed}, checkpoints {q.checkPoints}, score {q.currentScore}, least health {play.Bot.LowestHealth:0.00}");
        Assert.True(won && q.isCompleted && !q.Failed, $"level {level} was not won; the bot went for {play.Bot.Target?.Name} at {play.Bot.Target?.Transform.Position}; kills {q.enemyDead}, destroyed {q.objectDestroyed}, checkpoints {q.checkPoints}, score {q.currentScore}");
        var row = CityLevelTable.Levels[level - 1];
        // A win must meet the four targets of the row together; a target of zero is met by any
        // count.
        Assert.True(q.enemyDead >= row.Kill && q.objectDestroyed >= row.Destroy && q.checkPoints >= row.CheckPoints && q.currentScore >= row.Score);
        // Props on this map score but never count as destroyed, so a level with no destroy target counts none.
        if (row.Destroy == 0)
            Assert.Equal(0, q.objectDestroyed);

        // The last level has no next one to unlock: it opens the quest-end panel instead, and the
        // test stops after the payment.
        bool last = level == CityLevelTable.Levels.Length;
        var panel = last ? q.QuestEndPanel! : q.SuccessPanel!;
        Assert.True(play.Host.RunUntil(() => panel.ActiveSelf, 2.3f), "the end panel did not open");
        Assert.Equal(coinsBefore + q.currentScore, GameManager.Instance.GameBaseData.coins);
        if (last)
            return;

        // The bot presses "next level" on the success panel: two or three stars, the next city level open.
        Assert.True(play.RunBotUntil(() => play.Bot.PressedNext, 3f), "the bot found no next-level control");
        Assert.True(play.RunBotUntil(() => Wildstrike.Engine.Scenes.ActiveName == "CityLevelSelection", 1f), "the next-level control did not lead to the city's level select");
        var store = LevelManger.ins!;
        // Both arrays count from zero: after level 3, Stars[2] holds its stars and Levels[3] says
        // whether level 4 is open.
        Assert.InRange(store.Stars[level - 1], 2, 3);
        Assert.True(store.Levels[level], $"city level {level + 1} is still locked");
    }
}
