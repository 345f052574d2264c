/*
 * Checks how a player's status takes in experience: the threshold, the carried rest, the raised
 * stats, the saved values and the level-up popups. The helper makes a player at 90 of 100
 * experience with an experience bar, and its flag decides whether a GamePlay object with a popup
 * prefab exists. Without popups a level-up is finished inside gainEXP; with them the bar waits
 * until the popup sequence has ended.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Level;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Combat;

public sealed class ExperienceTests : IDisposable
{
    readonly RulesHost game = new();

    public void Dispose() => game.Dispose();

    (StatusC status, Image expBar) Player(bool popups)
    {
        if (popups)
        {
            var gp = new SceneObject("GamePlay");
            gp.AddComponent<GamePlay>(g => g.PopUpsPrefab = RulesHost.PopupTemplate());
        }
        // Health and mana start well below their maximum, so that a level-up which refills them
        // can be told from one that only raises the limits.
        var s = game.Character("Hero", "Player", s =>
        {
            s.maxHealth = 200;
            s.health = 50;
            s.maxMana = 100;
            s.mana = 10;
            s.exp = 90;
        });
        var bar = new SceneObject("ExpBar").AddComponent<Image>();
        s.SceneObject.AddComponent<StatusBarCanvas>(c => c.expBar = bar);
        game.Step();
        return (s, bar);
    }

    [Fact]
    public void ReachingTheThreshold_RaisesOneLevel_CarriesTheRestOver_AndSavesTheStats()
    {
        var (s, bar) = Player(popups: false);

        s.gainEXP(30);

        // 90 + 30 = 120, which passes 100: the level becomes 2, the remaining 20 carry over and
        // the next threshold is 100 + 125 = 225.
        Assert.Equal((2, 20, 225), (s.level, s.exp, s.maxExp));
        Assert.Equal((205, 205), (s.maxHealth, s.health));
        Assert.Equal((105, 105f), (s.maxMana, s.mana));
        Assert.Equal(20f / 225f, bar.FillAmount, 4);
        Assert.Equal(
            (2, 205, 105, 20, 225),
            (game.Prefs.GetInt("Level"), game.Prefs.GetInt("HP"), game.Prefs.GetInt("MP"), game.Prefs.GetInt("Exp"), game.Prefs.GetInt("MaxExp")));
        // No sequence may be left running, since nothing is there to show popups.
        Assert.Equal(0, game.Runtime.ActiveSequenceCount);
    }

    [Fact]
    public void AHugeGain_RaisesOnlyOneLevel_UntilTheNextGain()
    {
        var (s, _) = Player(popups: false);
        s.exp = 0;

        s.gainEXP(500);
        // 500 - 100 leaves 400, which is already above the new threshold of 225, yet the level
        // stays at 2 because a single gain raises at most one.
        Assert.Equal((2, 400, 225), (s.level, s.exp, s.maxExp));

        s.gainEXP(1);
        // 401 - 225 = 176, and the threshold grows by 125 again to 350. Even a gain of 1 is enough
        // to release the waiting level.
        Assert.Equal((3, 176, 350), (s.level, s.exp, s.maxExp));
        Assert.Equal(210, s.maxHealth);
    }

    [Fact]
    public void BelowTheThreshold_OnlyAddsAndRefreshes()
    {
        var (s, bar) = Player(popups: false);

        s.gainEXP(9);

        Assert.Equal((1, 99), (s.level, s.exp));
        Assert.Equal(0.99f, bar.FillAmount, 4);
        Assert.Equal(50, s.health);
        // Stats are saved on a level-up only, so a smaller gain leaves the preferences untouched.
        Assert.False(game.Prefs.HasKey("Level"));
    }

    [Fact]
    public void LevelUpPopups_Follow1_5sApart_WithTheirTextsAndColours()
    {
        var (s, bar) = Player(popups: true);
        float start = RulesHost.Now;

        s.gainEXP(30);

        var gain = Assert.Single(RulesHost.Popups());
        Assert.Equal(("30", new Color(0, 1, 0, 1)), (gain.text, gain.textColor));
        Assert.Equal(s.Transform.Position, gain.Transform.Position);
        // The bar shows the new level only once the popups are done.
        Assert.Equal(1f, bar.FillAmount, 4);

        var seen = new List<(float at, string text, Color color)>();
        game.RunUntil(() =>
        {
            // Skips the popup for the gain itself and those already recorded, so each new popup is
            // noted once, with the time it first appeared.
            foreach (var p in RulesHost.Popups().Skip(1 + seen.Count))
                seen.Add((RulesHost.Now - start, p.text, p.textColor));
            return seen.Count == 3;
        }, 6f);

        Assert.Equal(["Level Up +1", "Health +5", "Stamina +2"], seen.Select(x => x.text));
        Assert.Equal([new Color(1f, 235f / 255f, 4f / 255f, 1f), new Color(0, 1, 0, 1), new Color(0.5f, 0.5f, 0.5f, 1)], seen.Select(x => x.color));
        // The last argument compares to one decimal, which absorbs the step on which the popup
        // happens to appear.
        Assert.Equal(1.5f, seen[0].at, 1);
        Assert.Equal(3.0f, seen[1].at, 1);
        Assert.Equal(4.5f, seen[2].at, 1);
        game.Step();
        Assert.Equal(20f / 225f, bar.FillAmount, 4);
    }

    [Fact]
    public void GainEXPC_GivesItsExperienceToThePlayer_OnStart()
    {
        var (s, _) = Player(popups: false);
        // The component is set up before the step, on which its start code finds the player and
        // hands over the 5 points: 90 + 5 = 95, still below the threshold.
        var grant = new SceneObject("Grant").AddComponent<GainEXPC>(g => g.expGain = 5);

        game.Step();

        Assert.Equal(95, s.exp);
        Assert.Same(s.SceneObject, grant.player);
    }
}
