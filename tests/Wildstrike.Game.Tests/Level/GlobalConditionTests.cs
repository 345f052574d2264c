/*
 * Checks GlobalConditionC, which compares a slot of the static table eventVar with a value and,
 * when the condition holds, acts on a target, messages it and may remove itself. A test writes the
 * table, builds a checker through Checker and usually a target through Target, steps frames on the
 * RulesHost, then looks at the target, its copies and the checker. The table is static and not
 * handed to the checker, so a test that expects a pass at start has to fill the slot before its
 * first step.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Level;

namespace Wildstrike.Game.Tests.Level;

public sealed class GlobalConditionTests : IDisposable
{
    readonly RulesHost game = new();

    public void Dispose() => game.Dispose();

    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Read by the tests to tell how often the checker's message "Wake" arrived, and on which
        /// object.
        /// </summary>
        public int calls;

        public void Wake() => calls++;
    }

    /// <summary>
    /// Builds the checker at a fixed, turned pose so that a copy's position and rotation can be
    /// recognised. The configure callback runs after the defaults are set, so its values win:
    /// passing an empty sendMsgTo there replaces "Wake".
    /// </summary>
    GlobalConditionC Checker(EvAction action, SceneObject? target, Action<GlobalConditionC>? configure = null)
    {
        var obj = new SceneObject("Checker");
        obj.Transform.Position = new Vector3(5, 1, -2);
        obj.Transform.Rotation = Transform.FromEuler(new(0, 45, 0));
        return obj.AddComponent<GlobalConditionC>(c =>
        {
            c.eventAction = action;
            c.targetObject = target;
            c.sendMsgTo = "Wake";
            configure?.Invoke(c);
        });
    }

    /// <summary>
    /// A live target is acted on directly, while a template serves as the source for copies named
    /// "Target(Clone)". The Receiver is added before SetActive, so an inactive target still carries
    /// one.
    /// </summary>
    static SceneObject Target(bool live, bool active = true)
    {
        var t = live ? new SceneObject("Target") : SceneObject.Template("Target");
        t.AddComponent<Receiver>();
        t.SetActive(active);
        return t;
    }

    [Fact]
    public void SharedState_StartsZeroed()
    {
        Assert.Equal(20, GlobalConditionC.eventVar.Length);
        Assert.All(GlobalConditionC.eventVar, v => Assert.Equal(0, v));
        Assert.False(GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || GlobalConditionC.interacting);
        Assert.Equal(0, GlobalConditionC.playerId);
    }

    [Fact]
    public void DefaultChecker_BelowTheThreshold_DoesNothingAndStays()
    {
        var template = Target(live: false);
        var c = Checker(EvAction.Spawn, template, c => c.sendMsgTo = "");
        game.Step(3);

        Assert.False(c.SceneObject.IsRemoved);
        Assert.DoesNotContain(game.Runtime.Objects, o => o.Name == "Target(Clone)");
    }

    [Fact]
    public void DefaultChecker_AtTheThreshold_CopiesItsTargetAtItsPlace_MessagesIt_AndGoes()
    {
        // The test leaves eventId and conditionValue alone: slot 1 holding 1 is just enough for
        // the default checker, as 0 in the previous test is not.
        GlobalConditionC.eventVar[1] = 1;
        var template = Target(live: false);
        var c = Checker(EvAction.Spawn, template);

        game.Step();

        var copy = Assert.Single(game.Runtime.Objects, o => o.Name == "Target(Clone)");
        Assert.Equal(new Vector3(5, 1, -2), copy.Transform.Position);
        Assert.Equal(45f, copy.Transform.EulerAngles.Y, 2);
        Assert.Equal(1, copy.GetComponent<Receiver>()!.calls);
        // The message belongs to the copy; the template it came from must stay untouched.
        Assert.Equal(0, template.GetComponent<Receiver>()!.calls);
        game.Step();
        Assert.True(c.SceneObject.IsRemoved);
    }

    [Theory]
    [InlineData(EvAction.Enable, false, 1)]
    [InlineData(EvAction.None, true, 1)]
    [InlineData(EvAction.Delete, true, 0)]
    public void Actions_OnALiveTarget(EvAction action, bool activeBefore, int messages)
    {
        // Slot 4 with the value 9 differs from the defaults, so a pass shows that the checker
        // reads both configured fields.
        GlobalConditionC.eventVar[4] = 9;
        var target = Target(live: true, active: activeBefore);
        // Fetched before the step because the Delete case removes the target.
        var receiver = target.GetComponent<Receiver>()!;
        var c = Checker(action, target, c =>
        {
            c.eventId = 4;
            c.conditionValue = 9;
            c.destroyWhenPass = false;
        });

        game.Step(2);

        Assert.Equal(messages, receiver.calls);
        Assert.Equal(action == EvAction.Delete, target.IsRemoved);
        if (action != EvAction.Delete)
            Assert.True(target.ActiveSelf);
        Assert.False(c.SceneObject.IsRemoved);
    }

    [Theory]
    [InlineData(EvAction.Enable)]
    [InlineData(EvAction.None)]
    [InlineData(EvAction.Delete)]
    [InlineData(EvAction.Spawn)]
    public void AbsentTarget_IsSkipped_ButTheCheckerStillGoes(EvAction action)
    {
        // With 3 in the slot and the default threshold of 1, this also shows that values above the
        // threshold pass.
        GlobalConditionC.eventVar[1] = 3;
        var c = Checker(action, null);

        game.Step(2);

        Assert.True(c.SceneObject.IsRemoved);
    }

    [Fact]
    public void KeepUpdate_WithoutRemoval_SpawnsACopyEveryFrame_WhileTheConditionHolds()
    {
        var template = Target(live: false);
        Checker(EvAction.Spawn, template, c =>
        {
            c.keepUpdate = true;
            c.checkFromStart = false;
            c.destroyWhenPass = false;
        });
        // Three frames at 0 give no copy, four at 1 give one each, and three more at 0 add none,
        // so exactly four copies remain.
        game.Step(3);
        Assert.DoesNotContain(game.Runtime.Objects, o => o.Name == "Target(Clone)");

        GlobalConditionC.eventVar[1] = 1;
        game.Step(4);
        GlobalConditionC.eventVar[1] = 0;
        game.Step(3);

        Assert.Equal(4, game.Runtime.Objects.Count(o => o.Name == "Target(Clone)"));
    }

    [Fact]
    public void CheckFromStartOff_WaitsForAnExplicitCheck()
    {
        GlobalConditionC.eventVar[1] = 1;
        var target = Target(live: true);
        var c = Checker(EvAction.None, target, c => c.checkFromStart = false);
        game.Step(2);
        Assert.Equal(0, target.GetComponent<Receiver>()!.calls);

        // No step follows, so the message must be delivered inside the call itself.
        c.CheckCondition();

        Assert.Equal(1, target.GetComponent<Receiver>()!.calls);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    public void EventIdOutsideTheTable_NeverHolds(int id)
    {
        // The ids are the two neighbours of the valid range 0 to 19. An absent target does not
        // keep a passing checker alive, so its survival here shows that the condition failed.
        var c = Checker(EvAction.Delete, null, c => c.eventId = id);

        game.Step(2);

        Assert.False(c.SceneObject.IsRemoved);
        Assert.True(Log.Contains("outside 0 to 19"));
    }
}
