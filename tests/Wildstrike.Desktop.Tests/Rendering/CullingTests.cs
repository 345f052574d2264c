using System.Numerics;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Desktop.Tests.Rendering;

public class CullingTests
{
    // A camera at the origin looking along +Z, 60° tall, 16:9, from 0.3 to 100 m.
    static readonly Frustum View = new(CameraMath.View(Vector3.Zero, Quaternion.Identity) * CameraMath.Perspective(60f, 16f / 9f, 0.3f, 100f));

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]   // behind
    [InlineData(40f, 0f, 10f, 1f, false)]   // far off to the right
    [InlineData(-40f, 0f, 10f, 1f, false)]  // far off to the left
    [InlineData(0f, 30f, 10f, 1f, false)]   // above the top edge
    [InlineData(0f, 0f, 150f, 1f, false)]   // past the far plane
    [InlineData(0f, 0f, -1f, 1.5f, true)]   // around the camera itself
    [InlineData(11f, 0f, 10f, 2f, true)]    // straddling the right edge
    [InlineData(0f, 0f, 101f, 2f, true)]    // straddling the far plane
    public void Frustum_KeepsWhatCanBeSeen(float x, float y, float z, float half, bool visible)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(half));
        Assert.Equal(visible, View.Intersects(box));
        // Spheres agree: the box's outer sphere is kept wherever the box is, its inner sphere dropped wherever it is not.
        if (visible)
            Assert.True(View.Intersects(box.Center, box.Radius));
        else
            Assert.False(View.Intersects(box.Center, half));
    }

    [Fact]
    public void Frustum_FollowsTheCamerasTurn()
    {
        // Turned to look along +X, a box to the right of the unturned camera is now ahead.
        var turned = new Frustum(CameraMath.View(Vector3.Zero, Transform.FromEuler(0, 90, 0)) * CameraMath.Perspective(60f, 16f / 9f, 0.3f, 100f));
        var box = new Bounds(new Vector3(20, 0, 0), Vector3.One);
        Assert.False(View.Intersects(box));
        Assert.True(turned.Intersects(box));
        Assert.False(turned.Intersects(new Bounds(new Vector3(-20, 0, 0), Vector3.One)));
    }

    [Theory]
    [InlineData(50f, 0.5f, 0f, false)]    // a small prop inside the small-prop distance
    [InlineData(95f, 0.5f, 0f, true)]     // a small prop beyond it
    [InlineData(95f, 5f, 0f, false)]      // a big mesh is never culled as small
    [InlineData(300f, 0.5f, -1f, false)]  // opted out
    [InlineData(35f, 5f, 30f, true)]      // its own distance, even when big
    [InlineData(25f, 5f, 30f, false)]
    public void Distance_CullsSmallPropsAndOwnLimits(float distance, float radius, float own, bool culled) =>
        Assert.Equal(culled, DistanceCulling.IsCulled(distance, radius, own, smallPropDistance: 90f, smallPropRadius: 1.5f));

    [Fact]
    public void Distance_NoSmallPropDistanceKeepsEverything() =>
        Assert.False(DistanceCulling.IsCulled(10_000f, 0.1f, 0f, smallPropDistance: 0f, smallPropRadius: 1.5f));
}
