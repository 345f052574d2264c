/*
 * Checks how Transform turns local values into world values and back, through parents, Euler
 * angles and the turning methods. Each test builds small SceneObjects while a HeadlessHost is
 * alive, sets one side of the relation and reads the other. Results are compared by distance
 * through Near, because rotations leave small rounding errors. The expected numbers rest on +Z
 * being forward, +X right and +Y up, with angles in degrees.
 */
using System.Numerics;
using Wildstrike.Engine;

namespace Wildstrike.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildOfRotatedScaledParent_HasComposedWorldValues()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about +Y sends forward (+Z) to right (+X); the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Directions turn with the parent but ignore its scale.
        Near(Vector3.UnitZ, parent.Transform.TransformDirection(-Vector3.UnitX));

        // Setting the world position solves for the local one: the offset (0, 0, 4) turned back a
        // quarter is (-4, 0, 0), and dividing by the scale of 2 gives (-2, 0, 0).
        child.Transform.Position = new Vector3(10, 0, 4);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_KeepsWorldPosition_UnlessAskedNotTo()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Near(new Vector3(-4, 2, 3), b.Transform.LocalPosition);
        // Detaching without keeping the world position leaves the local numbers alone, so (-4, 2,
        // 3) becomes the world position.
        b.Transform.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, 2, 3), b.Transform.Position);
        Assert.Equal(0, a.Transform.ChildCount);
    }

    /// <summary>
    /// A positive yaw turns forward to the right and a positive pitch turns it down.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAngles_TurnForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void EulerAngles_RoundTrip()
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(30, 200, 10);
        // The same rotation can also be written as (150, 20, 190), so this also fixes which form
        // is read back.
        Near(new Vector3(30, 200, 10), t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void LookAt_RotateAround_AndRotate()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);

        t.Position = new Vector3(1, 0, 0);
        t.Rotation = Quaternion.Identity;
        // Turns the position about the pivot and the orientation with it, hence the two checks.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(Vector3.UnitX, t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0));
        // In local space this pitch would tip the forward down to -Y, so the check tells the two
        // spaces apart.
        t.Rotate(new Vector3(90, 0, 0), Space.World);
        // After the yaw the forward is +X; a world pitch about +X leaves it alone.
        Near(Vector3.UnitX, t.Forward);
    }
}
