/*
 * Tests how props break, how objects are removed after a time, and how a trigger area sets things
 * alight. Prop builds a PropsDestroyer with the colliders and popup a test asks for, and
 * world.Level returns the state whose currentScore and objectDestroyed are read afterwards.
 * DestroyProp scores and counts at once but disables colliders later, so the timing tests advance
 * the clock to just before and just after each moment. DestroyObjectC and burnObjects are tested
 * on objects built in place.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Tests.Level;
using Wildstrike.Game.World;

namespace Wildstrike.Game.Tests.World;

/// <summary>Breaking props: score and popup, the levels that count them, the colliders' timing; timed removal and burning.</summary>
public sealed class PropTests : IDisposable
{
    readonly WorldHost world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The colliders are optional because the timing of their removal depends on which are present.
    /// The body is kinematic, so the prop stays where the popup is expected to appear.
    /// </summary>
    static PropsDestroyer Prop(string name = "Crate", int gain = 50, bool popup = true, bool box = true, bool capsule = false)
    {
        var o = new SceneObject(name) { Tag = "Untagged" };
        o.Transform.Position = new Vector3(2, 0.5f, 3);
        o.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(1f));
        if (box)
            o.AddComponent<BoxCollider>();
        if (capsule)
            o.AddComponent<CapsuleCollider>();
        o.AddComponent<RigidBody>(b => b.IsKinematic = true);
        return o.AddComponent<PropsDestroyer>(d =>
        {
            d.Gain = gain;
            d.popUp = popup ? RulesHost.PopupTemplate() : null;
        });
    }

    /// <summary>
    /// Quest numbers start from zero, so 1 and 5 are the levels two and six of the test's name. The
    /// same numbers in scene 1 count nothing, which shows that the scene and the quest are both
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 2, 0)]
    [InlineData(0, 6, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 5, 0)]
    public void ABrokenProp_GivesItsGainInAGreenPopup_AndCountsOnlyOnTheJungleLevelsTwoAndSix(int scene, int quest, int counted)
    {
        var q = world.Level(scene, quest);
        var prop = Prop(gain: 50);
        world.Step();
        // Starting from 7 shows that the gain is added and not assigned: 7 + 50 = 57.
        q.currentScore = 7;
        prop.DestroyProp(explode: true);
        Assert.Equal(57, q.currentScore);
        Assert.Equal(counted, q.objectDestroyed);
        // The prop was built with the tag Untagged, so PropsDestroyer has changed it by now.
        Assert.Equal("Props", prop.SceneObject.Tag);
        var popup = Assert.Single(RulesHost.Popups());
        Assert.Equal("+50", popup.text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), popup.textColor);
        Assert.Equal(prop.Transform.Position, popup.Transform.Position);
        // The fracture hid the prop and threw its pieces.
        Assert.False(prop.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(MeshFracture.Instance.LiveFragments > 0);
    }

    [Fact]
    public void WithoutAPopup_NoScore_ButItStillCountsOnACountedLevel_AndWithoutExplodeNothingFractures()
    {
        var q = world.Level(0, 5);
        var prop = Prop(gain: 80, popup: false);
        world.Step();
        prop.DestroyProp(explode: false);
        // The score goes with the popup: without a template the gain of 80 is not given at all,
        // while the count below does not depend on it.
        Assert.Equal(0, q.currentScore);
        Assert.Equal(1, q.objectDestroyed);
        Assert.Empty(RulesHost.Popups());
        Assert.True(prop.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0, MeshFracture.Instance.LiveFragments);
    }

    [Fact]
    public void ReachedTwiceBeforeItsCollidersGo_ItGivesAndCountsTwice()
    {
        var q = world.Level(0, 1);
        var prop = Prop(gain: 30);
        world.Step();
        prop.DestroyProp(explode: false);
        // One second is still within the two-second wait, so the colliders are there to be hit.
        // The second call is handled in full: 30 + 30 gives 60, with a count of 2 and another
        // popup.
        world.Advance(1f);
        prop.DestroyProp(explode: false);
        Assert.Equal(60, q.currentScore);
        Assert.Equal(2, q.objectDestroyed);
        Assert.Equal(2, RulesHost.Popups().Length);
    }

    [Fact]
    public void TheBoxColliderGoesAfterTwoSeconds_TheCapsuleTwoSecondsLater()
    {
        world.Level(1, 0);
        var prop = Prop(capsule: true);
        world.Step();
        var box = prop.GetComponent<BoxCollider>()!;
        var capsule = prop.GetComponent<CapsuleCollider>()!;
        float start = Clock.Time;
        prop.DestroyProp(explode: false);
        // The checks fall at 1.95, 2.05, 3.9 and 4 seconds, on either side of both moments. The
        // capsule's two seconds begin when the box's have ended, so it goes at about four.
        world.Advance(1.95f);
        Assert.True(box.Enabled);
        world.Advance(0.1f);
        Assert.False(box.Enabled);
        Assert.True(capsule.Enabled);
        world.Advance(1.85f);
        Assert.True(capsule.Enabled);
        world.Advance(0.1f);
        Assert.False(capsule.Enabled);
        // Confirms that the advances above add up to the four seconds they stand for.
        Assert.InRange(Clock.Time - start, 4f, 4.1f);
    }

    [Fact]
    public void AnOnlyCapsule_GoesAfterTwoSeconds()
    {
        world.Level(1, 0);
        var prop = Prop(box: false, capsule: true);
        world.Step();
        prop.DestroyProp(explode: false);
        // With no box to wait for, the capsule takes the first two-second wait.
        world.Advance(2.05f);
        Assert.False(prop.GetComponent<CapsuleCollider>()!.Enabled);
    }

    [Fact]
    public void WithoutALevelController_APropStillBreaks()
    {
        // No level is set up here, so there is no score or count to add to; the popup and the
        // fracture must still happen.
        var prop = Prop();
        world.Step();
        prop.DestroyProp(explode: true);
        Assert.Equal("+50", Assert.Single(RulesHost.Popups()).text);
        Assert.False(prop.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// With an effect set, the duration of 1 is not used. The checks fall at 2.9 and 3.05 seconds
    /// for the box, and at 5.9 and 6.05 for the object.
    /// </summary>
    [Fact]
    public void TimedRemoval_WithAnEffect_GoesAfterSixSecondsWhateverItsDuration_ItsBoxAfterThree()
    {
        var o = new SceneObject("Wreck");
        o.AddComponent<BoxCollider>();
        o.AddComponent<DestroyObjectC>(d =>
        {
            d.duration = 1f;
            d.DestroyEffect = WorldHost.Template("Boom", tag: "Untagged");
        });
        world.Step();
        // The effect appears on the first step, not at the removal.
        Assert.Single(WorldHost.Copies("Boom"));
        world.Advance(2.9f);
        Assert.True(o.GetComponent<BoxCollider>()!.Enabled);
        world.Advance(0.15f);
        Assert.False(o.GetComponent<BoxCollider>()!.Enabled);
        world.Advance(2.85f);
        Assert.False(o.IsRemoved);
        world.Advance(0.15f);
        Assert.True(o.IsRemoved);
    }

    [Fact]
    public void TimedRemoval_WithoutAnEffect_GoesAfterItsDuration_CountedFromWhenItIsEnabled()
    {
        var o = new SceneObject("Leftover");
        var d = o.AddComponent<DestroyObjectC>(x =>
        {
            x.duration = 1.5f;
            // Added disabled, so the three seconds below, twice its duration, pass without a
            // removal. The countdown starts when Enabled is set, and the object goes between 1.45
            // and 1.6 seconds after that.
            x.Enabled = false;
        });
        world.Advance(3f);
        Assert.False(o.IsRemoved);
        d.Enabled = true;
        world.Advance(1.45f);
        Assert.False(o.IsRemoved);
        world.Advance(0.15f);
        Assert.True(o.IsRemoved);
    }

    [Fact]
    public void Burning_OneFireForEveryEntryOfACanBurnCollider_WhichTurnsSolid_OtherTagsIgnored()
    {
        var fire = WorldHost.Template("Fire", tag: "Untagged");
        var area = new SceneObject("Embers");
        area.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            // Reaches from -1 to 1 on each axis, so movers of radius 0.3 are well clear at 5 and
            // -5 and inside at 0.
            b.Size = new Vector3(2, 2, 2);
        });
        area.AddComponent<burnObjects>(b => b.fire = fire);
        SphereCollider Mover(string name, string tag, float x)
        {
            var o = new SceneObject(name) { Tag = tag };
            o.Transform.Position = new Vector3(x, 0, 0);
            // Dynamic and weightless: a solid body moved through a still trigger is heard, as a thrown log is.
            o.AddComponent<RigidBody>(r => r.UseGravity = false);
            return o.AddComponent<SphereCollider>(c =>
            {
                // Starts as a trigger, so that turning solid shows as IsTrigger going false.
                c.IsTrigger = true;
                c.Radius = 0.3f;
            });
        }
        var hay = Mover("Hay", "CanBurn", 5);
        var rock = Mover("Rock", "Untagged", -5);
        world.Step();
        // The hay enters, leaves and enters again, so two fires are expected. The rock makes the
        // mirrored moves and must light none.
        foreach (var x in new[] { 0f, 5f, 0f })
        {
            hay.Transform.Position = new Vector3(x, 0, 0);
            rock.Transform.Position = new Vector3(-x, 0, 0);
            // Lets physics notice the entry or exit before the next move.
            world.Step(2);
        }
        Assert.Equal(2, WorldHost.Copies("Fire").Length);
        Assert.False(hay.IsTrigger);
        Assert.True(rock.IsTrigger);
        // The fires stand where the hay was when it entered, at x 0.
        Assert.All(WorldHost.Copies("Fire"), f => Assert.Equal(0f, f.Transform.Position.X, 3));
    }
}
