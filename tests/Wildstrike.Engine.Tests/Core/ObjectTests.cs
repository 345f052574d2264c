/*
 * Covers SceneObject and its surroundings: messages sent by method name, look-ups, copying of
 * object trees, scene changes, and transforms that refuse non-finite values. Receiver and Holder
 * supply the targets, and the nested Shaken classes add a virtual method to send to. Calls that
 * reach a method are checked through the strings it records, while bad requests are expected to
 * leave an entry in Log instead of throwing. Several tests assert once before and once after a
 * Step, to separate immediate effects from those put off to the next frame.
 */
using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Engine.Tests.Core;

public sealed class ObjectTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Messages_ReachEveryReceiver_WithOrWithoutArgument()
    {
        var obj = new SceneObject("target");
        var a = obj.AddComponent<Receiver>();
        var b = obj.AddComponent<Receiver>();
        obj.SendMessage("Ping");
        obj.SendMessage("Hit", 12);
        // Secret is private on Receiver, so sending by name must not be limited to public methods.
        obj.SendMessage("Secret", "x");
        Assert.Equal(["ping", "hit 12", "secret x"], a.Got);
        Assert.Equal(a.Got, b.Got);
    }

    public class Shaken : Behaviour
    {
        public List<string> Got = [];

        public virtual void Shake(Vector3 dir) => Got.Add($"base {dir.X}");

        public void Scale(float by) => Got.Add($"scale {by}");
    }

    /// <summary>
    /// Overrides Shake but inherits Scale, so the two recorders should differ only in their first
    /// entry.
    /// </summary>
    public sealed class ShakenHarder : Shaken
    {
        public override void Shake(Vector3 dir) => Got.Add($"override {dir.X}");
    }

    [Fact]
    public void Messages_ReachTheOverride_CarryStructs_AndConvertNumbers()
    {
        var obj = new SceneObject("target");
        var plain = obj.AddComponent<Shaken>();
        var harder = obj.AddComponent<ShakenHarder>();
        obj.SendMessage("Shake", new Vector3(2, 0, 0));
        // The method takes a float, so the int 3 has to be converted on the way.
        obj.SendMessage("Scale", 3);
        // Text that cannot be converted does not cancel the call: the method still runs, with 0.
        obj.SendMessage("Scale", "not a number");
        Assert.Equal(["base 2", "scale 3", "scale 0"], plain.Got);
        Assert.Equal(["override 2", "scale 3", "scale 0"], harder.Got);
    }

    [Fact]
    public void MessageWithoutReceiver_IsSilent_UnlessOneIsRequired()
    {
        var obj = new SceneObject("nobody");
        obj.SendMessage("Flinch");
        Assert.False(Log.Contains("Flinch"));
        // A required receiver that is missing gives a logged error, not an exception.
        obj.SendMessage("Flinch", null, requireReceiver: true);
        Assert.True(Log.Contains("SendMessage Flinch has no receiver", LogLevel.Error));
    }

    [Fact]
    public void HostMessage_CallsTheNamedObjectsMethod()
    {
        var recv = new SceneObject("Receiver").AddComponent<Receiver>();
        host.Runtime.SendHostMessage("Receiver", "Secret", "Reward_Coins");
        // Send calls the method before returning, whereas Post holds the message until the next
        // frame; hence only one entry at first.
        host.Runtime.PostHostMessage("Receiver", "Secret", "later");
        Assert.Equal(["secret Reward_Coins"], recv.Got);
        host.Step();
        Assert.Equal(["secret Reward_Coins", "secret later"], recv.Got);
        host.Runtime.SendHostMessage("Missing", "Secret", "x");
        Assert.True(Log.Contains("missing object 'Missing'", LogLevel.Error));
    }

    [Fact]
    public void LookUps_ByTagNameAndType_SeeOnlyActiveObjects()
    {
        var p1 = new SceneObject("hero") { Tag = "Player" };
        var p2 = new SceneObject("hero2") { Tag = "Player" };
        var hidden = new SceneObject("ghost") { Tag = "Player" };
        hidden.SetActive(false);
        p2.AddComponent<Receiver>();
        Assert.Same(p1, SceneObject.FindWithTag("Player"));
        // Results come in the order the objects were created, without the inactive "ghost".
        Assert.Equal([p1, p2], SceneObject.FindAllWithTag("Player"));
        Assert.Same(p2, SceneObject.Find("hero2"));
        Assert.Null(SceneObject.Find("ghost"));
        Assert.Same(p2.GetComponent<Receiver>(), SceneObject.FindObjectOfType<Receiver>());
        Assert.Equal("Untagged", new SceneObject("plain").Tag);

        // The new tag must count for the very next look-up, with no frame in between.
        p1.Tag = "Untagged";
        Assert.Same(p2, SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void ComponentLookUps_InChildrenAndParents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var inLeaf = leaf.AddComponent<Receiver>();
        var inRoot = root.AddComponent<Holder>();
        Assert.Same(inLeaf, root.GetComponentInChildren<Receiver>());
        Assert.Same(inRoot, leaf.GetComponentInParent<Holder>());
        // Switching off the middle object hides the leaf as well, though the leaf's own flag is
        // untouched.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Receiver>());
        Assert.Same(inLeaf, root.GetComponentInChildren<Receiver>(includeInactive: true));
    }

    [Fact]
    public void Copy_RemapsReferencesInsideTheTree_AndDuplicatesData()
    {
        var outside = new SceneObject("world");
        var template = SceneObject.Template("Tiger");
        var point = new SceneObject("AttackPoint", template.Transform);
        point.Transform.LocalPosition = new Vector3(0, 1, 2);
        var holder = template.AddComponent<Holder>();
        holder.Point = point.Transform;
        // This object is not part of the copied tree, so the copy must keep pointing at the same
        // one.
        holder.Outside = outside;
        // The holder lists itself, so the copier must map the reference to the new holder and not
        // follow the circle without end.
        holder.Friends.Add(holder);
        // The delegate is bound to the template's holder and must be bound anew, or a click on the
        // copy would be counted on the template.
        holder.Handler = holder.OnClick;

        var copy = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(point.Transform, h.Point);
        Assert.Same(copy.Transform.Find("AttackPoint"), h.Point);
        // The copy stands at (10, 0, 0) and the point keeps its local offset (0, 1, 2), which
        // gives (10, 1, 2).
        Assert.Equal(new Vector3(10, 1, 2), h.Point!.Position);
        Assert.Same(outside, h.Outside);
        Assert.Same(h, h.Friends[0]);
        Assert.NotSame(holder.Numbers, h.Numbers);
        Assert.NotSame(holder.Data, h.Data);
        // Writing 9 through the copy while the template keeps 5 shows that the nested object was
        // duplicated too.
        h.Data.Cost = 9;
        Assert.Equal(5, holder.Data.Cost);
        h.Handler!();
        Assert.Equal(1, h.Clicks);
        Assert.Equal(0, holder.Clicks);
        Assert.True(template.IsTemplate);
        Assert.True(copy.IsLive);
    }

    [Fact]
    public void KeptObjects_SurviveSceneLoads_OthersAreRemoved()
    {
        Scenes.Register("A", "first", () => new SceneObject("fromA"));
        Scenes.Register("B", "second", () => new SceneObject("fromB"));
        host.LoadScene("A");
        var keeper = new SceneObject("keeper");
        // Marked while A is active, so the keeper outlives the switch that removes "fromA".
        Scenes.KeepAcrossLoads(keeper);
        var a = SceneObject.Find("fromA")!;
        Assert.Equal("A", Scenes.ActiveName);

        // Load only requests the change. The active scene stays A until the next frame, so the
        // code that called it can finish in the old scene.
        Scenes.Load("B");
        Assert.Equal("A", Scenes.ActiveName);
        host.Step();
        Assert.Equal("B", Scenes.ActiveName);
        Assert.True(a.IsRemoved);
        Assert.False(keeper.IsRemoved);
        Assert.NotNull(SceneObject.Find("fromB"));

        // Reloading the active scene builds it afresh.
        var b = SceneObject.Find("fromB")!;
        Scenes.Load("B");
        host.Step();
        Assert.True(b.IsRemoved);
        Assert.NotSame(b, SceneObject.Find("fromB"));
    }

    [Fact]
    public void LoadingAnUnknownScene_IsLoggedAndIgnored()
    {
        Scenes.Load("Nowhere");
        host.Step();
        Assert.True(Log.Contains("Scene 'Nowhere' is not registered", LogLevel.Error));
    }

    /// <summary>
    /// 3e38 is itself finite, but its square is beyond the largest float, about 3.4e38, so the
    /// quaternion's length comes out infinite. Checking the components alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NaN, true)]
    [InlineData(3e38f, true)]
    public void NonFiniteRotation_IsRefusedAndLogged_KeepingTheLastGoodOne(float bad, bool local)
    {
        var parent = new SceneObject("rig");
        // The turned parent makes world and local rotation differ, so the world setter has to
        // convert before it stores anything.
        parent.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        var obj = new SceneObject("head");
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalRotation = Transform.FromEuler(10, 20, 30);
        // Read back after the set, so the later comparison is with the stored value and can be
        // exact.
        var good = obj.Transform.LocalRotation;

        var broken = new Quaternion(bad, bad, 0, 1);
        if (local)
            obj.Transform.LocalRotation = broken;
        else
            obj.Transform.Rotation = broken;

        Assert.Equal(good, obj.Transform.LocalRotation);
        Assert.Equal(1, Log.Count("non-finite rotation for 'head'"));
    }

    [Fact]
    public void NonFinitePosition_IsRefused()
    {
        var obj = new SceneObject("ball");
        obj.Transform.Position = new Vector3(1, 2, 3);
        // One bad component rejects the whole vector: Y and Z stay 2 and 3 and do not become 0.
        obj.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.True(Log.Contains("non-finite position for 'ball'"));
    }
}
