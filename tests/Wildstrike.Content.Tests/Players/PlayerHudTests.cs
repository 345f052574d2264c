/*
 * Loads the arena with the tiger and checks that the interface follows the player's state. The
 * tests change mana directly or tap keys, step the host so the widgets refresh, and then compare
 * texts and colours. Whether the player is running is kept in a static, so Dispose resets it for
 * the next test.
 */
using Wildstrike.Content.Scenes;
using Wildstrike.Engine;
using Wildstrike.Engine.Ui;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Player;

namespace Wildstrike.Content.Tests.Players;

/// <summary>The player's interface in the arena: bars with their numbers, the skill slots and the run control.</summary>
public sealed class PlayerHudTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 5);

    public PlayerHudTests()
    {
        GameScenes.RegisterAll();
        host.LoadScene(ArenaScene.SceneName);
        host.Advance(0.3f);
    }

    public void Dispose()
    {
        PlayerKinetraAnimationC.isRunning = false;
        host.Dispose();
    }

    static SceneObject Tiger => SceneObject.Find("Tiger")!;

    /// <summary>
    /// Finds a widget by its object's name; a missing object or component fails the test with a
    /// null reference.
    /// </summary>
    static T Part<T>(string name) where T : Component => SceneObject.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Slots are numbered from 1, while skillEquip counts from 0, so skillEquip 1 lights Slot(2).
    /// </summary>
    static Image Slot(int i) => Part<Image>("Skill" + i);

    [Fact]
    public void TheBarsCarryTheirNames_AndTheirNumbersFollowThePlayer()
    {
        Assert.Equal("HP", Part<Text>("HealthLabel").Value);
        Assert.Equal("MP", Part<Text>("ManaLabel").Value);
        Assert.Equal("SP", Part<Text>("StaminaLabel").Value);
        Assert.Equal("200/200", Part<Text>("HealthText").Value);
        Assert.Equal("100/100", Part<Text>("ManaText").Value);
        var status = Tiger.GetComponent<StatusC>()!;
        // The number is cut down, not rounded: 57.6 shows as 57.
        status.mana = 57.6f;
        host.Step();
        Assert.Equal("57/100", Part<Text>("ManaText").Value);
    }

    [Fact]
    public void TheChosenSlotIsLit_EachShowsItsCost_AndTheSkillDimsWithoutManaEnough()
    {
        var attacker = Tiger.GetComponent<AttackTriggerC>()!;
        Assert.Equal(0, attacker.skillEquip);
        Assert.Equal(UiPalette.FaceLit, Slot(1).Color);
        // Gives the lit colour the slot's own alpha first, so the slot must differ in colour and
        // not just in transparency.
        Assert.NotEqual(UiPalette.FaceLit.WithAlpha(Slot(2).Color.A), Slot(2).Color);
        Assert.Equal("20 MP", SceneObject.Find("Skill1")!.Transform.Find("Cost")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("15 MP", SceneObject.Find("Skill3")!.Transform.Find("Cost")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("SKILL 1: Roar  (20 MP)", Part<Text>("ChosenSkill").Value);

        host.Input.Tap("2");
        host.Step(2);
        Assert.Equal(1, attacker.skillEquip);
        Assert.Equal(UiPalette.FaceLit, Slot(2).Color);
        Assert.Equal(UiPalette.Face, Slot(1).Color);
        Assert.Equal("SKILL 2: Pounce  (15 MP)", Part<Text>("ChosenSkill").Value);

        // Mana just short of the cost dims the skill; exactly the cost is enough.
        var status = Tiger.GetComponent<StatusC>()!;
        var skill = Part<Image>("Skill");
        status.mana = 14.9f;
        host.Step();
        // 14.9 is under the cost of 15. Dimming only lowers the alpha, and it reaches both the
        // skill control and the chosen slot.
        Assert.True(skill.Color.A < UiPalette.Face.A);
        Assert.True(Slot(2).Color.A < UiPalette.FaceLit.A);
        status.mana = 15f;
        host.Step();
        Assert.Equal(UiPalette.Face.A, skill.Color.A);
        Assert.Equal(UiPalette.FaceLit, Slot(2).Color);
    }

    [Fact]
    public void TheRunControl_IsLitWhileRunning()
    {
        var run = Part<Image>("Run");
        Assert.Equal(UiPalette.Face, run.Color);
        // The key is a switch: one tap starts running with nothing held down, and the second tap
        // below ends it.
        host.Input.Tap("r");
        host.Step(2);
        Assert.True(PlayerKinetraAnimationC.isRunning);
        Assert.Equal(UiPalette.FaceLit, run.Color);
        host.Input.Tap("r");
        host.Step(2);
        Assert.Equal(UiPalette.Face, run.Color);
    }
}
