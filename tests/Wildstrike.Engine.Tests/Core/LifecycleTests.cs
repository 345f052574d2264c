/*
 * Pins down when the engine calls the lifecycle methods of a Probe, from creation to removal. A
 * test gives the probe a journal, changes something, and compares the recorded calls, often
 * clearing the list between phases. Asserts placed before a Step show what happens inside the call
 * itself, and those after it show what waits for a frame. Frames last 1/60 s of game time, which
 * matters for the fixed calls and for delayed removal.
 */
using Wildstrike.Engine;

namespace Wildstrike.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void NewComponent_CreatesAndEnablesAtOnce_StartsNextFrame_ThenRunsFrameOrder()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        // The journal has to be set in the callback: creation and enabling happen inside
        // AddComponent, and their notes would otherwise go to the probe's default list.
        var p = obj.AddComponent<Probe>(x => x.Journal = journal);
        Assert.Equal(["p.create", "p.enable"], journal);

        journal.Clear();
        host.Step();
        // 1/60 s is less than one fixed step, so the first frame has no fixed call.
        Assert.Equal(["p.start", "p.update", "p.late", "p.gui"], journal);

        journal.Clear();
        // Two frames add up to 2/60 s, enough for one fixed step, which runs before the update.
        // The start call is not repeated.
        host.Step();
        Assert.Equal(["p.fixed", "p.update", "p.late", "p.gui"], journal);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void CopyOfTemplate_RunsCreationInsideTheCall_AndStartsOnlyNextFrame()
    {
        var journal = new List<string>();
        var template = SceneObject.Template("Hyena");
        // Components on a template get no lifecycle calls, so the journal stays empty even after a
        // frame.
        template.AddComponent<Probe>(x => x.Journal = journal);
        host.Step();
        Assert.Empty(journal);

        var copy = SceneObject.Instantiate(template);
        var probe = copy.GetComponent<Probe>()!;
        // The caller configures the copy after it was made and before its start call.
        probe.Configured = 7;
        // The copy keeps its own journal: lists are duplicated, never shared with the template.
        Assert.NotSame(journal, probe.Journal);
        Assert.Empty(journal);
        Assert.Equal(["p.create", "p.enable"], probe.Journal);
        // From here the local variable means the copy's list, the one that receives its later
        // calls.
        journal = probe.Journal;
        Assert.Equal("Hyena(Clone)", copy.Name);
        Assert.NotSame(template.GetComponent<Probe>(), probe);

        journal.Clear();
        host.Step();
        Assert.Equal("p.start", journal[0]);
        Assert.Equal(7, probe.Configured);
    }

    [Fact]
    public void Removal_TakesEffectAtEndOfFrame_AfterTheCallerFinishes()
    {
        var journal = new List<string>();
        var obj = new SceneObject("victim");
        obj.AddComponent<Probe>(x => x.Journal = journal);
        host.Step();
        journal.Clear();

        // Destroy only books the removal: until the frame ends the object can still be found and
        // its probe has heard nothing.
        SceneObject.Destroy(obj);
        Assert.False(obj.IsRemoved);
        Assert.NotNull(SceneObject.Find("victim"));
        Assert.Empty(journal);

        host.Step();
        // Fixed calls are filtered out because they depend on the time built up, not on the
        // removal. The object still gets its whole last frame, then is disabled, then removed.
        Assert.Equal(["p.update", "p.late", "p.gui", "p.disable", "p.remove"], journal.Where(j => j != "p.fixed"));
        Assert.True(obj.IsRemoved);
        Assert.Null(SceneObject.Find("victim"));
    }

    [Fact]
    public void DelayedRemoval_WaitsInGameTime()
    {
        var obj = new SceneObject("later");
        SceneObject.Destroy(obj, 1f);
        // The checks fall on both sides of the 1 s delay, at 0.95 s and 1.05 s, so frame rounding
        // cannot decide the result.
        host.Advance(0.95f);
        Assert.False(obj.IsRemoved);
        host.Advance(0.1f);
        Assert.True(obj.IsRemoved);
    }

    [Fact]
    public void DeactivatingParent_DisablesChildren_AndReactivatingEnablesWithoutSecondCreate()
    {
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>(x => x.Journal = journal);
        host.Step();
        journal.Clear();

        // Only the child's state in the hierarchy changes; its own flag stays true, which is why
        // activating the parent is enough to bring it back.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["p.disable"], journal);
        host.Step();
        Assert.Equal(["p.disable"], journal);

        parent.SetActive(true);
        // Enabling is repeated but creation is not, since it happens once in a component's life.
        Assert.Equal(["p.disable", "p.enable"], journal);
    }

    [Fact]
    public void ObjectBuiltInactive_IsCreatedOnlyWhenActivated()
    {
        var journal = new List<string>();
        var obj = new SceneObject("sleeper");
        // Must come before AddComponent, which on an active object would create the probe at once.
        obj.SetActive(false);
        obj.AddComponent<Probe>(x => x.Journal = journal);
        host.Step(3);
        Assert.Empty(journal);
        obj.SetActive(true);
        Assert.Equal(["p.create", "p.enable"], journal);
        host.Step();
        Assert.Equal("p.start", journal[2]);
    }

    [Fact]
    public void SceneBuild_DefersCreationUntilFieldsAreSet()
    {
        Probe? probe = null;
        int seenAtCreate = -1;
        host.Build(() =>
        {
            var obj = new SceneObject("built");
            probe = obj.AddComponent<Probe>();
            probe.Journal = [];
            probe.Configured = 3;
            // AddComponent has already returned, yet the new list is empty, so creation is still
            // waiting. It runs before Build returns and finds the fields set.
            seenAtCreate = probe.Journal.Count;
        });
        Assert.Equal(0, seenAtCreate);
        Assert.Equal(["p.create", "p.enable"], probe!.Journal);
    }

    [Fact]
    public void DisabledComponent_SkipsFrames_AndStartWaitsUntilEnabled()
    {
        var journal = new List<string>();
        var obj = new SceneObject("d");
        // A component disabled from the outset is still created; only its enable, start and frame
        // calls are held back.
        var p = obj.AddComponent<Probe>(x => { x.Journal = journal; x.Enabled = false; });
        Assert.Equal(["p.create"], journal);
        host.Step(2);
        Assert.Equal(["p.create"], journal);
        p.Enabled = true;
        host.Step();
        // Only the first three entries are compared, because the frame's own calls follow the
        // start call.
        Assert.Equal(["p.create", "p.enable", "p.start"], journal.Take(3));
    }
}
