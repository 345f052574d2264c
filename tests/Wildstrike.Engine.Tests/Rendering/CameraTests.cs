/*
 * Checks how cameras turn world positions into places on the screen and back, how they are listed,
 * and which clip planes they accept. Most tests build cameras through MakeCamera, which aims them
 * at a point, then compare results with values worked out for a 1280 by 720 screen. Physics
 * raycasts confirm that a camera's ray meets what it looks at. Tolerances allow for float
 * rounding. The listing test changes enabled and active states in a set order, and its later
 * assertions depend on the earlier changes.
 */
using System.Drawing;
using System.Numerics;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Tests.Rendering;

using Physics = Wildstrike.Engine.Physics.Physics;

public sealed class CameraTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// The screen size lives outside the instance and one test changes it, so it is set again
    /// before each test.
    /// </summary>
    public CameraTests() => Screen.SetSize(1280, 720);

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(string name, Vector3 at, Vector3 lookAt, string tag = "Untagged", float depth = 0)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>(c => c.Depth = depth);
    }

    [Fact]
    public void ScreenCentreRay_HitsWhatTheCameraLooksAt()
    {
        Camera cam = null!;
        host.Build(() =>
        {
            var target = new SceneObject("Target");
            target.Transform.Position = new Vector3(10, 2, 10);
            target.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            var decoy = new SceneObject("Decoy");
            decoy.Transform.Position = new Vector3(12, 2, 10);
            decoy.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            cam = MakeCamera("Eye", new Vector3(0, 5, 0), new Vector3(10, 2, 10), Camera.MainCameraTag);
        });
        Assert.Same(cam, Camera.Main);
        var ray = Camera.Main!.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        // Physics is the class here thanks to the alias; without it the name would resolve to a
        // namespace. The ray passes about 1.4 from the decoy's centre, clear of its 0.5 radius, so
        // a small error in aim does not hit it by chance.
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Target", hit.Collider.name);
        // Pixel (640, 360) is half of 1280 by 720, the same point as (0.5, 0.5) in the viewport,
        // so both kinds of coordinates must lead to the same target.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(640, 360)), out hit));
        Assert.Equal("Target", hit.Collider.name);
        // The ray starts on the near plane.
        Assert.InRange(Vector3.Distance(ray.Origin, cam.Transform.Position), cam.NearClipPlane - 1e-4f, cam.NearClipPlane + 1e-4f);
    }

    [Fact]
    public void WorldToScreen_PutsThingsWhereTheyAppear_AndRoundTrips()
    {
        Camera cam = null!;
        host.Build(() => cam = MakeCamera("Eye", Vector3.Zero, Vector3.UnitZ));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.InRange(centre.X, 639.9f, 640.1f);
        Assert.InRange(centre.Y, 359.9f, 360.1f);
        Assert.Equal(10, centre.Z, 3);
        // +X is to the right of the picture and +Y up, so higher on the screen (screen y counts down from the top).
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(right.X > 640 && right.Y < 360);
        // The pointer's top-left corner looks up and to the left.
        Assert.True(cam.ScreenPointToRay(new Vector2(0, 0)).Direction is { X: < 0, Y: > 0 });
        // At the top edge of a 60° view: y = tan 30° · distance.
        var top = cam.WorldToViewportPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        Assert.InRange(top.Y, 0.999f, 1.001f);
        // Behind the camera: negative depth.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);

        var p = new Vector3(2.5f, -1.25f, 7);
        // A screen point carries its depth in Z, here 7, and that is what lets ScreenToWorldPoint
        // find one point instead of a whole line.
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
        Assert.InRange(Vector3.Distance(p, back), 0, 1e-3f);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(p));
        // The camera stands at the origin, so the direction to p is p itself scaled to length 1.
        Assert.InRange(Vector3.Distance(Vector3.Normalize(p), ray.Direction), 0, 1e-4f);
    }

    [Fact]
    public void Aspect_ComesFromTheViewportRect()
    {
        Camera cam = null!;
        host.Build(() => cam = MakeCamera("Map", new Vector3(0, 50, 0), Vector3.Zero));
        Assert.InRange(cam.Aspect, 1280f / 720 - 1e-4f, 1280f / 720 + 1e-4f);
        // A quarter of the width and a quarter of the height give 320 by 180, the same shape as
        // the full screen. The next rect halves the width alone, giving 640 / 720, about 0.89.
        cam.Rect = new RectangleF(0.75f, 0.75f, 0.25f, 0.25f);
        Assert.InRange(cam.Aspect, 1280f / 720 - 1e-4f, 1280f / 720 + 1e-4f);
        cam.Rect = new RectangleF(0, 0, 0.5f, 1);
        Assert.InRange(cam.Aspect, 640f / 720 - 1e-4f, 640f / 720 + 1e-4f);
        // The centre of a half-screen camera on the left is a quarter of the way across.
        var c = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.InRange(c.X, 319.9f, 320.1f);
        // The half-width rect is still set, so the view becomes 400 by 800 and the aspect 0.5. The
        // camera must follow a resize without being told.
        Screen.SetSize(800, 800);
        Assert.InRange(cam.Aspect, 0.5f - 1e-4f, 0.5f + 1e-4f);
    }

    [Fact]
    public void Main_IsTheFirstEnabledTaggedCamera_AndAllCamerasGoByDepth()
    {
        Camera ui = null!, a = null!, b = null!;
        host.Build(() =>
        {
            ui = MakeCamera("Ui", Vector3.Zero, Vector3.UnitZ, depth: 5);
            a = MakeCamera("A", Vector3.Zero, Vector3.UnitZ, Camera.MainCameraTag, depth: 1);
            b = MakeCamera("B", Vector3.Zero, Vector3.UnitZ, Camera.MainCameraTag, depth: -1);
        });
        // B has the lower depth and Ui the highest, yet A is expected: depth orders AllCameras but
        // does not choose Main.
        Assert.Same(a, Camera.Main);
        Assert.Equal([b, a, ui], Camera.AllCameras);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        Assert.Equal([b, ui], Camera.AllCameras);
        b.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        // B's object is still inactive at this point, so A is the one tagged camera left to
        // choose.
        a.Enabled = true;
        Assert.Same(a, Camera.Main);
    }

    [Fact]
    public void OrthographicCamera_CastsParallelRays()
    {
        Camera cam = null!;
        host.Build(() =>
        {
            cam = MakeCamera("Map", new Vector3(0, 50, 0), Vector3.Zero);
            cam.Orthographic = true;
            cam.OrthographicSize = 10;
        });
        var corner = cam.ViewportPointToRay(new Vector2(1, 1));
        var centre = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.Equal(centre.Direction, corner.Direction);
        // Taken as half the height, a size of 10 gives a half-width of 17.8 at 16:9 and a corner
        // about 20.397 from the centre, just inside the range. Taken as the full height it would
        // give 10.2 and fail.
        Assert.InRange(Vector3.Distance(centre.Origin, corner.Origin), 11.4f, 20.4f);
        var p = cam.WorldToViewportPoint(new Vector3(0, 0, 0));
        Assert.InRange(p.X, 0.499f, 0.501f);
    }
    /// <summary>
    /// A new camera starts with near 0.3 and far 1000, and a refused value leaves the former one in
    /// place. Near 1000 is refused for not being below far 1000, while 999 passes. Far 0.3 is
    /// refused against near 0.3, and infinity is refused although it is larger.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1000f, 0.3f, 1000f, 0)]
    [InlineData(1000f, 1000f, 0.3f, 1000f, 1)]
    [InlineData(2000f, 1000f, 0.3f, 1000f, 1)]
    [InlineData(999f, 1000f, 999f, 1000f, 0)]
    [InlineData(0.3f, 0.3f, 0.3f, 1000f, 1)]
    [InlineData(0.3f, 0.2f, 0.3f, 1000f, 1)]
    [InlineData(0.3f, float.PositiveInfinity, 0.3f, 1000f, 1)]
    public void ClipPlanes_MustKeepNearInFrontOfFar(float near, float far, float nearAfter, float farAfter, int refusals)
    {
        var cam = new SceneObject("eye").AddComponent<Camera>();

        // Near is set first and judged against the starting far plane, not the one about to be
        // set. With near 2000 the refusal comes here, and the far value that follows is accepted.
        cam.NearClipPlane = near;
        cam.FarClipPlane = far;

        Assert.Equal((nearAfter, farAfter), (cam.NearClipPlane, cam.FarClipPlane));
        Assert.Equal(refusals, Log.Count("Refused"));
        Assert.True(refusals == 0 || Log.Contains("'eye'", LogLevel.Error));
    }
}
