/*
 * Checks the two health displays: the player's own status bar and the panel for the enemy last
 * hit. Each test builds its widgets on a canvas, hands them to the display, changes a StatusC or
 * lands a hit, and reads the text and fill amounts back. Health is compared after a frame, while
 * experience must show as soon as it is gained. The enemy panel also runs on a timer, so its test
 * walks through showing, timing out and a killing hit in order.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Tests.Kit;

public sealed class StatusDisplayTests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The widgets come back unattached to any display. A bar's fill amount is the fraction the
    /// tests read, from 0 for empty to 1 for full.
    /// </summary>
    static (Image bar, Text text, Image exp) Widgets()
    {
        var canvas = new SceneObject("StatusCanvas");
        canvas.AddComponent<Canvas>();
        Image Bar(string n) => new SceneObject(n, canvas.Transform).AddComponent<Image>(i => i.FillMethod = FillMethod.Horizontal);
        return (Bar("Health"), new SceneObject("HealthText", canvas.Transform).AddComponent<Text>(), Bar("Exp"));
    }

    [Fact]
    public void StatusBar_FollowsHealth_EmptiesOnDeath_AndShowsAgainAfterARevive()
    {
        var (bar, text, exp) = Widgets();
        var player = scene.Character("Tiger", "Player", Vector3.Zero, health: 200);
        var status = player.GetComponent<StatusC>()!;
        player.AddComponent<StatusBarCanvas>(s => { s.healthBar = bar; s.healthText = text; s.expBar = exp; });
        scene.Step();
        Assert.Equal("200/200", text.Value);
        Assert.Equal(1f, bar.FillAmount);

        status.OnDamage(50, 0);
        scene.Step();
        Assert.Equal("150/200", text.Value);
        Assert.Equal(0.75f, bar.FillAmount, 3);

        // More damage than the 150 left: the bar must stop at 0, and the text goes blank instead
        // of showing a count.
        status.OnDamage(500, 0);
        scene.Advance(0.5f);
        Assert.True(status.dead);
        Assert.Equal("", text.Value);
        Assert.Equal(0f, bar.FillAmount);

        // The revive is written straight into the fields and nothing announces it, so the display
        // has to find it by reading the status again.
        status.dead = false;
        status.health = 200;
        scene.Step();
        Assert.Equal("200/200", text.Value);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void StatusBar_RefreshesExperience_WhenTheStatusGainsIt()
    {
        var (bar, text, exp) = Widgets();
        var player = scene.Character("Tiger", "Player", Vector3.Zero);
        var status = player.GetComponent<StatusC>()!;
        player.AddComponent<StatusBarCanvas>(s => { s.healthBar = bar; s.healthText = text; s.expBar = exp; });
        scene.Step();
        Assert.Equal(0f, exp.FillAmount);
        status.gainEXP(40);
        // No frame runs after the gain, so the gain itself must refresh the bar. A fill of 0.4 for
        // 40 points means this level takes 100.
        Assert.Equal(0.4f, exp.FillAmount, 3);
    }

    [Fact]
    public void EnemyHealthDisplay_ShowsTheLastHitTarget_ThenHides()
    {
        var canvas = new SceneObject("EnemyHealth");
        canvas.AddComponent<Canvas>();
        var nameText = new SceneObject("Name", canvas.Transform).AddComponent<Text>();
        var bar = new SceneObject("Bar", canvas.Transform).AddComponent<Image>();
        var player = scene.Character("Tiger", "Player", Vector3.Zero);
        var display = player.AddComponent<EnemyHealthDisplay>(d =>
        {
            d.panel = canvas;
            d.nameText = nameText;
            d.healthBar = bar;
            d.showSeconds = 2f;
        });
        var hyenaTemplate = SceneObject.Template("Hyena");
        var hyena = SceneObject.Instantiate(hyenaTemplate, new Vector3(0, 0.1f, 3), Quaternion.Identity);
        hyena.Tag = "Enemy";
        var status = hyena.AddComponent<StatusC>(s => s.maxHealth = s.health = 80);
        // The controller is centred one metre up, at about the height where the swing below
        // appears, so that the two meet.
        hyena.AddComponent<Engine.Physics.CharacterController>(c => c.Center = new Vector3(0, 1, 0));
        scene.Step();
        Assert.False(canvas.ActiveSelf);

        // A player's swing lands on the hyena: the carrier tells the display.
        var swing = SceneObject.Instantiate(scene.Bite(damage: 20), new Vector3(0, 1, 2.5f), Quaternion.Identity).GetComponent<BulletStatusC>()!;
        // The player passed here carries the display, which is how the hit finds the panel to
        // show.
        swing.Setting(0, 0, "Player", player);
        Assert.True(scene.RunUntil(() => status.health < 80, 0.5f));
        Assert.True(canvas.ActiveSelf);
        Assert.Same(hyena, display.target);
        Assert.Equal("Hyena", nameText.Value);
        scene.Step();
        // Compared with the health actually left rather than 80 - 20, so the check does not depend
        // on how damage is worked out.
        Assert.Equal((float)status.health / 80, bar.FillAmount, 3);

        // Just past the 2 seconds of showSeconds, with no new hit to extend them.
        scene.Advance(2.2f);
        Assert.False(canvas.ActiveSelf);
        Assert.Null(display.target);

        // A killing hit: the emptied bar lingers a moment, then the panel goes.
        display.ShowTarget(80, hyena, hyena.Name);
        status.OnDamage(1000, 0);
        scene.Step();
        Assert.True(canvas.ActiveSelf);
        Assert.Equal(0f, bar.FillAmount);
        // One second is less than showSeconds, so a dead target's panel must close sooner than a
        // living one's.
        scene.Advance(1f);
        Assert.False(canvas.ActiveSelf);
    }
}
