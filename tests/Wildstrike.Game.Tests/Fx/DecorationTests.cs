/*
 * Checks the small scene motions (bobbing, spinning, orbiting, a held animation) and the mini-map
 * key by running real frames on a RulesHost and comparing transforms before and after. Most tests
 * step once first so that the component is running, record a pose, advance a known time and
 * compare the change with speed times time. Turns and Angle turn raw poses into turning points and
 * degrees. The host is also where frame length and input are set.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Animation;
using Wildstrike.Game.Fx;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Fx;

/// <summary>The decorative motions and the mini-map switch.</summary>
public sealed class DecorationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host and
    /// Dispose closes it.
    /// </summary>
    readonly RulesHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute dot product; the
    /// clamp keeps rounding from pushing Acos past 1. A dot of 0.9962 gives 2 × acos ≈ 10 degrees.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>The heights, above where it started, at which the mover turned back.</summary>
    List<float> Turns(SceneObject o, int frames, Func<Vector3, float> along)
    {
        // The object must already carry the mover; the caller adds it before calling.
        var mover = o.GetComponent<UpDownObjectC>()!;
        float start = along(o.Transform.Position);
        var turns = new List<float>();
        // The sign of moveY is the direction of travel. It is compared after each step, so a turn
        // is recorded at the position reached in the frame where the sign changed.
        float sign = MathF.Sign(mover.moveY);
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            if (MathF.Sign(mover.moveY) != sign)
            {
                sign = MathF.Sign(mover.moveY);
                turns.Add(along(o.Transform.Position) - start);
            }
        }
        return turns;
    }

    [Fact]
    public void UpDown_RisesFiveUnitsInASecond_AndIsBackAtItsStartEveryTwo()
    {
        var o = new SceneObject("Lantern");
        o.Transform.Position = new Vector3(0, 2, 0);
        o.AddComponent<UpDownObjectC>();
        // Seven seconds of frames hold six turns, because each leg runs slightly over its second
        // and the seventh falls past the end. Even entries are the tops, odd ones the returns to
        // the start.
        var turns = Turns(o, 60 * 7, p => p.Y);
        Assert.Equal(6, turns.Count);
        // A leg lasts until the first frame at or past its second: a frame or two over five units.
        Assert.All(turns.Where((_, i) => i % 2 == 0), h => Assert.InRange(h, 5f, 5.2f));
        Assert.All(turns.Where((_, i) => i % 2 == 1), h => Assert.InRange(h, -0.01f, 0.01f));
    }

    [Fact]
    public void UpDown_WithLongFrames_TravelsFurtherPerLeg_AlongItsOwnAxes()
    {
        // At 5 units a second a 0.1 s frame covers 0.5 units, so a leg that overruns by a frame or
        // two ends at 5.5 or 6 instead of 5.
        game.Host.FrameDelta = 0.1f;
        var o = new SceneObject("Buoy");
        // Rolled a quarter turn: its own up lies along −x.
        o.Transform.Rotation = Transform.FromEuler(0, 0, 90);
        o.AddComponent<UpDownObjectC>();
        // Progress is measured along −x, the object's own up. The height check at the end shows
        // that none of the motion went along the world's up.
        var turns = Turns(o, 40, p => -p.X);
        Assert.True(turns.Count >= 3);
        Assert.InRange(turns[0], 5.45f, 6.05f);
        Assert.InRange(turns[1], -0.01f, 0.01f);
        Assert.Equal(0f, o.Transform.Position.Y, 3);
    }

    [Fact]
    public void Spin_TurnsAboutItsOwnAxes_FiveDegreesASecondByDefault()
    {
        var tilted = Transform.FromEuler(30, 0, 0);
        var o = new SceneObject("Fan");
        o.Transform.Rotation = tilted;
        o.AddComponent<RotateObjectC>();
        game.Step();
        var before = o.Transform.Rotation;
        game.Advance(2f);
        // 5 degrees a second for 2 seconds is 10 degrees.
        Assert.Equal(10f, Angle(before, o.Transform.Rotation), 1);
        // About its own (tilted) up, so the tilted up stays where it was.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, before), o.Transform.Up) < 1e-3f);
    }

    [Fact]
    public void GroundRotate_TurnsAboutTheWorldVertical_EvenWhenTilted()
    {
        var o = new SceneObject("Turntable");
        o.Transform.Rotation = Transform.FromEuler(20, 0, 0);
        o.AddComponent<GroundRotate>();
        game.Step();
        var up = o.Transform.Up;
        var before = o.Transform.Rotation;
        game.Advance(3f);
        // 5 degrees a second for 3 seconds is 15 degrees.
        Assert.Equal(15f, Angle(before, o.Transform.Rotation), 1);
        // The world vertical is the axis: the tilt's height stays.
        Assert.Equal(up.Y, o.Transform.Up.Y, 4);
        // A spin about its own up would leave this direction fixed. About the world vertical it
        // sweeps a cone: a 20 degree tilt has a horizontal part of 0.34, and turning that by 15
        // degrees moves the tip by about 0.09.
        Assert.True(Vector3.Distance(up, o.Transform.Up) > 0.05f);
    }

    [Fact]
    public void CameraOrbit_CirclesThePointLookingAtIt_AndWithNoCameraDoesNothing()
    {
        var centre = new SceneObject("Statue");
        centre.Transform.Position = new Vector3(3, 0, 3);
        // The orbiting component is given no camera reference; it gets this one through its tag,
        // which is why the tag is taken away at the end.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(3, 2, -7);
        centre.AddComponent<RotateCameraAround>(r => r.speed = 30f);
        game.Step();
        var start = cam.Transform.Position;
        game.Advance(3f);
        var p = cam.Transform.Position;
        Assert.Equal(2f, p.Y, 3);
        // The camera starts at z −7 and the centre is at z 3, so the radius on the ground plane is
        // 10. The orbit has to keep both that and the height of 2.
        Assert.Equal(10f, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3, 3)), 2);
        // The angle between the two horizontal directions from the centre; 30 degrees a second for
        // 3 seconds should give 90.
        float turned = MathF.Acos(Vector2.Dot(Vector2.Normalize(new Vector2(start.X - 3, start.Z - 3)), Vector2.Normalize(new Vector2(p.X - 3, p.Z - 3)))) * 180f / MathF.PI;
        Assert.InRange(turned, 88f, 92f);
        var toCentre = Vector3.Normalize(centre.Transform.Position - p);
        // It looked at the point before this frame's step round it: within the frame's half degree.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toCentre) > 0.999f);

        // With the tag gone, a new orbiter has no camera to find. Running it for a second also
        // shows that its frames get by with cam left null.
        cam.Tag = "Untagged";
        var lone = new SceneObject("Lone").AddComponent<RotateCameraAround>();
        game.Advance(1f);
        Assert.Null(lone.cam);
    }

    [Fact]
    public void Showcase_SpinsAQuarterDegreePerPhysicsStep_AndTurnsWithALookDrag()
    {
        var o = new SceneObject("Showcase");
        o.AddComponent<RotateObjectWithSwipe>();
        game.Step();
        var before = o.Transform.Rotation;
        // Fifty steps of 0.25 degrees make 12.5.
        game.Advance(1f);
        // Fifty steps a second, not scaled by time.
        Assert.Equal(12.5f, Angle(before, o.Transform.Rotation), 0);
        game.Host.Input.SetAxis("Mouse X", 2f);
        game.Step();
        before = o.Transform.Rotation;
        // The axis keeps its value through all ten steps. The expected 20 means the drag replaces
        // the idle spin: were the two added, −1.75 a step would give only 17.5.
        game.Advance(0.2f);
        // Ten steps of −2 degrees about its up.
        Assert.Equal(20f, Angle(before, o.Transform.Rotation), 0);
        // Angle has no sign, so the direction is read here: a cross product pointing down means a
        // negative turn about the vertical.
        Assert.True(Vector3.Cross(Vector3.Transform(Vector3.UnitZ, before), o.Transform.Forward).Y < 0);
    }

    [Fact]
    public void HoldAnimation_AsksForTheStandingStateEveryFrame()
    {
        var controller = new AnimatorController("rex");
        controller.AddState("Rex|Stand1B1", new AnimationClip("stand", 1f, WrapMode.Loop));
        controller.AddState("Roar", new AnimationClip("roar", 1f, WrapMode.Loop));
        var o = new SceneObject("Rex");
        var anim = o.AddComponent<Animator>(a => a.Controller = controller);
        o.AddComponent<playAnimation>();
        game.Step(2);
        // Another state is forced in, and a single frame must be enough to bring the standing one
        // back.
        anim.Play("Roar");
        game.Step();
        Assert.Equal("Rex|Stand1B1", anim.CurrentStateName);
    }

    [Fact]
    public void MiniMapSwitch_TogglesOncePerPress_NotWhileHeld()
    {
        var map = new SceneObject("MiniMap");
        var sw = new SceneObject("Switch").AddComponent<MinimapOnOffC>(m => m.minimapCam = map);
        game.Step();
        game.Host.Input.Hold("m");
        // The map starts active. A flip in each of the ten held frames would be an even number and
        // leave it on, so finding it off shows that only the press counted.
        game.Step(10);
        Assert.False(map.ActiveSelf);
        game.Host.Input.Release("m");
        game.Step(2);
        game.Host.Input.Hold("m");
        game.Step();
        Assert.True(map.ActiveSelf);
        // The public method flips the map by itself, even with the key still down from the last
        // press.
        sw.OnOffCamera();
        Assert.False(map.ActiveSelf);
    }
}
