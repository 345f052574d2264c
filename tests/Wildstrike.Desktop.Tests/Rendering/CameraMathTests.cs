/*
 * Checks the camera matrices by carrying world points to normalized device coordinates, where X
 * points right, Y up and depth runs from -1 to 1. Ndc does this with the view matrix times the
 * projection, then a division by W. Together the cases pin the handedness: an unturned camera
 * looks along +Z with +X on its right, and triangles facing it wind counter-clockwise.
 */
using System.Numerics;
using Wildstrike.Desktop.Rendering;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Desktop.Tests.Rendering;

public class CameraMathTests
{
    static readonly Matrix4x4 Projection = CameraMath.Perspective(60f, 16f / 9f, 0.3f, 100f);

    static Vector3 Ndc(Vector3 world, Vector3 eye, Quaternion rotation, Matrix4x4? projection = null)
    {
        var clip = CameraMath.ToClip(world, CameraMath.View(eye, rotation) * (projection ?? Projection));
        // Dividing by a negative W would flip the signs and give a believable but wrong position.
        Assert.True(clip.W > 0, $"{world} is behind the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    // Looking along +Z: +X is right, +Y is up.
    [InlineData(0f, 3f, 0f, 0f, 1, 0)]
    [InlineData(0f, -3f, 0f, 0f, -1, 0)]
    [InlineData(0f, 0f, 3f, 0f, 0, 1)]
    // Turned 90° right it looks along +X, and its right is −Z; turned round, its right is −X.
    [InlineData(90f, 0f, 0f, -3f, 1, 0)]
    [InlineData(90f, 0f, 0f, 3f, -1, 0)]
    [InlineData(180f, -3f, 0f, 0f, 1, 0)]
    public void View_PutsTheCamerasRightOnTheScreensRight(float yaw, float x, float y, float z, int right, int up)
    {
        var rotation = Transform.FromEuler(0f, yaw, 0f);
        // The offset is added in world space to a point 10 units ahead. At yaw 90 that point is
        // (10, 0, 0), and (0, 0, -3) moves it 3 to the camera's right, so X comes out near 0.29.
        var ahead = Vector3.Transform(Vector3.UnitZ, rotation) * 10f;
        var ndc = Ndc(ahead + new Vector3(x, y, z), Vector3.Zero, rotation);
        // Rounding first removes float noise from the turn, which Math.Sign would otherwise report
        // as 1 or -1 where 0 is expected.
        Assert.Equal(right, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(up, Math.Sign(MathF.Round(ndc.Y, 4)));
    }

    [Fact]
    public void Perspective_MapsNearAndFarToTheEndsOfDepth()
    {
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, 0.3f), Vector3.Zero, Quaternion.Identity).Z, 4);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 100f), Vector3.Zero, Quaternion.Identity).Z, 3);
        // Calls ToClip directly, since Ndc fails on a point behind the camera.
        var behind = CameraMath.ToClip(new Vector3(0, 0, -5), CameraMath.View(Vector3.Zero, Quaternion.Identity) * Projection);
        Assert.True(behind.W < 0);
        // The edge of the vertical field of view lands on the top of the screen.
        float tan = MathF.Tan(MathF.PI / 6f);
        // Half of 60° is π/6, so at distance 10 the top edge is about 5.77 up.
        Assert.Equal(1f, Ndc(new Vector3(0, 10f * tan, 10f), Vector3.Zero, Quaternion.Identity).Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FacesTowardTheCamera_WindCounterClockwiseOnScreen(bool orthographic)
    {
        // GL culls clockwise triangles: every face of a box that looks at the camera must come out
        // counter-clockwise, every face looking away clockwise.
        var eye = new Vector3(2f, 3f, -6f);
        var rotation = Transform.LookRotation(Vector3.Normalize(-eye), Vector3.UnitY);
        var projection = orthographic ? CameraMath.Orthographic(4f, 16f / 9f, 0.3f, 100f) : Projection;
        var box = MeshFactory.Box(1f);
        int front = 0, back = 0;
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var a = box.Vertices[box.Indices[t]];
            var b = box.Vertices[box.Indices[t + 1]];
            var c = box.Vertices[box.Indices[t + 2]];
            // Orthographic rays are parallel, so one reversed view direction serves every
            // triangle; in perspective the direction runs from the triangle to the eye.
            var facing = Vector3.Dot(Mesh.FaceNormal(a, b, c), orthographic ? -Vector3.Transform(Vector3.UnitZ, rotation) : eye - a) > 0;
            var (pa, pb, pc) = (Ndc(a, eye, rotation, projection), Ndc(b, eye, rotation, projection), Ndc(c, eye, rotation, projection));
            // Twice the signed area, positive for counter-clockwise with Y up: (0,0), (1,0), (0,1)
            // gives 1.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            Assert.True(facing == area > 0, $"triangle {t / 3}: facing {facing}, screen area {area}");
            if (facing)
                front++;
            else
                back++;
        }
        // The eye is off all three axes and sees three faces of two triangles each. The counts
        // also stop an empty mesh from passing.
        Assert.Equal(6, front);
        Assert.Equal(6, back);
    }
}
