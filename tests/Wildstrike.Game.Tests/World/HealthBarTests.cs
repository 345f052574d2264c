/*
 * Tests two health displays by stepping a world and reading what they show. HealthBarC issues
 * drawing commands during a frame; Player builds a status and its panel, Drawn steps once and
 * returns the commands, and RectOf finds one by its sprite. HealthBar1 instead moves an Image's
 * fill amount a little each frame, so its test follows the value from step to step.
 */
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Tests.World;

/// <summary>The player's immediate-mode status panel and the filled bar of an ally or creature.</summary>
public sealed class HealthBarTests : IDisposable
{
    readonly WorldHost world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The sprites are all plain white and are told apart by identity, so a draw command can be
    /// traced to its bar.
    /// </summary>
    static readonly Sprite Frame = Sprite.Generate("frame", 1, 1, (_, _) => Wildstrike.Engine.Rendering.Color.White);
    static readonly Sprite Hp = Sprite.Generate("hp", 1, 1, (_, _) => Wildstrike.Engine.Rendering.Color.White);
    static readonly Sprite Mp = Sprite.Generate("mp", 1, 1, (_, _) => Wildstrike.Engine.Rendering.Color.White);
    static readonly Sprite Exp = Sprite.Generate("exp", 1, 1, (_, _) => Wildstrike.Engine.Rendering.Color.White);

    /// <summary>
    /// Values given through configure are set while the character is built; a test that needs them
    /// to outlast its start must set them again.
    /// </summary>
    StatusC Player(Action<StatusC> configure)
    {
        var s = world.Game.Character("Hero", "Player", configure);
        new SceneObject("Panel").AddComponent<HealthBarC>(h =>
        {
            h.maxHpBar = Frame;
            h.hpBar = Hp;
            h.mpBar = Mp;
            h.expBar = Exp;
        });
        return s;
    }

    /// <summary>
    /// Steps first because the commands belong to a frame; the list returned is that of the frame
    /// just run.
    /// </summary>
    IReadOnlyList<GuiCommand> Drawn()
    {
        world.Step();
        return UiSystem.Of(world.Game.Runtime).GuiCommands;
    }

    /// <summary>
    /// Single throws when a sprite is drawn twice or not at all, so this also checks that the bar
    /// appears once.
    /// </summary>
    static Rect RectOf(IReadOnlyList<GuiCommand> c, Sprite s) => c.Single(x => x.Sprite == s).Rect;

    /// <summary>
    /// A full bar is 160 wide: 100 of 250 is 40 percent, which gives 64. The 1 of 3 row shows that
    /// percents are not rounded, and the last row that bars are not cut at full, since 150 percent
    /// gives 240.
    /// </summary>
    [Theory]
    // health, max, mana, max mana, exp, max exp, health bar width, health text, mana bar width, mana text
    [InlineData(50, 100, 100f, 100, 0, 100, 80f, "50/100", 160f, "100/100")]
    [InlineData(100, 250, 37.5f, 100, 25, 100, 64f, "100/250", 60f, "37.5/100")]
    [InlineData(1, 3, 0f, 100, 1, 3, 53.333332f, "1/3", 0f, "0/100")]
    [InlineData(300, 200, 150f, 100, 0, 100, 240f, "300/200", 240f, "150/100")]
    public void ThePanel_BarsAreThePercentTimesOnePointSix_AndTheTextsPrintAsTheGeneralFormat(
        int health, int maxHealth, float mana, int maxMana, int exp, int maxExp, float hpWidth, string hpText, float mpWidth, string mpText)
    {
        // Used while the character is built and again after its first step; without the second
        // use, the row with 300 of 200 could be brought down to its maximum.
        void Set(StatusC s)
        {
            s.maxHealth = maxHealth;
            s.health = health;
            s.maxMana = maxMana;
            s.mana = mana;
            s.exp = exp;
            s.maxExp = maxExp;
            s.level = 4;
        }
        var player = Player(Set);
        world.Step();
        // Again once the status has started (it keeps health within its maximum on its own).
        Set(player);
        var drawn = Drawn();
        Assert.Equal(new Rect(20, 20, 310, 115), RectOf(drawn, Frame));
        Assert.Equal(new Rect(152, 48, hpWidth, 19), RectOf(drawn, Hp));
        Assert.Equal(152f, RectOf(drawn, Mp).X);
        Assert.Equal(71f, RectOf(drawn, Mp).Y);
        Assert.Equal(mpWidth, RectOf(drawn, Mp).Width, 4);
        var expRect = RectOf(drawn, Exp);
        Assert.Equal((152f, 94f, 8f), (expRect.X, expRect.Y, expRect.Height));
        // Compared to three decimals, since 1 of 3 gives 53.333 with float rounding.
        Assert.Equal(160f * exp / maxExp, expRect.Width, 3);
        var labels = drawn.Where(c => c.Kind == GuiCommandKind.Label).ToArray();
        // The labels come in drawing order: level, health, mana. Experience has a bar but no text.
        Assert.Equal(["4", hpText, mpText], labels.Select(l => l.Text));
        Assert.Equal(new Rect(24, 86, 50, 50), labels[0].Rect);
        Assert.Equal(new Rect(152, 48, 160, 19), labels[1].Rect);
        Assert.Equal(new Rect(152, 71, 160, 19), labels[2].Rect);
        // Frame, health, mana, experience, then the texts.
        Assert.Equal([Frame, Hp, Mp, Exp], drawn.Where(c => c.Kind == GuiCommandKind.Texture).Select(c => c.Sprite));
    }

    [Fact]
    public void TheValueTextsAreAsWideAsAFullBar_WhateverMultiplierTheSceneGives()
    {
        world.Game.Character("Hero", "Player");
        var panel = new SceneObject("Panel").AddComponent<HealthBarC>(h => h.barMultiply = 2f);
        // A full 100 percent times the multiplier of 2 gives 200. Despite its name, hptext is a
        // width, and it is set without waiting for a step.
        Assert.Equal(200f, panel.hptext);
    }

    [Fact]
    public void WithNoPlayer_ThePanelDrawsNothing()
    {
        new SceneObject("Panel").AddComponent<HealthBarC>(h => h.hpBar = Hp);
        world.Step();
        // Drawn steps again, so the panel has had two frames in which to draw.
        Assert.Empty(Drawn());
    }

    [Fact]
    public void TheOwnBar_EasesFivePercentOfTheWayEachFrame_AndKeepsItsLastFillOnceHealed()
    {
        var s = world.Game.Character("Young Gorilla", "Ally");
        var name = new SceneObject("Name").AddComponent<Text>();
        var fill = new SceneObject("Fill").AddComponent<Image>();
        var bar = s.SceneObject.AddComponent<HealthBar1>(b =>
        {
            b.NameText = name;
            b._healthSlider = fill;
        });
        world.Step();
        Assert.Equal("Young Gorilla", name.Value);
        Assert.Equal(100f, bar._maxHealth);
        s.health = 40;
        world.Step();
        // The fill moves from 1 towards 0.4. One frame takes 5 percent of the gap of 0.6, which is
        // 0.03, and leaves 0.97.
        Assert.Equal(1f - 0.6f * 0.05f, fill.FillAmount, 5);
        world.Step();
        // The gap shrinks to 0.95 of itself each frame, so two frames leave 0.5415 of it and a
        // fill of 0.9415.
        Assert.Equal(0.4f + 0.6f * 0.95f * 0.95f, fill.FillAmount, 5);
        Assert.Equal(40, bar._currentHealth);
        // After this many frames the remaining gap is about 0.00002, well within the three
        // decimals compared.
        world.Step(200);
        Assert.Equal(0.4f, fill.FillAmount, 3);
        // At full health the bar stops following: the fill and _currentHealth both stay at what
        // they were below the maximum.
        s.health = 100;
        world.Step(10);
        Assert.Equal(0.4f, fill.FillAmount, 3);
        Assert.Equal(40, bar._currentHealth);
    }
}
