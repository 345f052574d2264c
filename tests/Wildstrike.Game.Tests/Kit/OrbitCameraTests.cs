/*
 * Checks the camera that orbits behind a character: where it sits, how solid things pull it in,
 * how input turns it, and the aim it gives. The constructor places a tiger at the origin facing +Z
 * and a rig with a 6 metre orbit, and each test changes the surroundings, the input axes or the
 * orbit's own fields before running frames. Results are read from the rig's transform, the orbit's
 * yaw and current distance, and the character's heading. Angle brings headings into one range so
 * that they can be compared with yaw.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class OrbitCameraTests : IDisposable
{
    readonly KitScene scene = new();
    readonly SceneObject tiger;
    readonly OrbitCamera orbit;

    public OrbitCameraTests()
    {
        tiger = scene.Character("Tiger", "Player", Vector3.Zero);
        var rig = new SceneObject("Camera Rig") { Tag = "MainCamera" };
        rig.AddComponent<Camera>();
        orbit = rig.AddComponent<OrbitCamera>(o =>
        {
            o.target = tiger.Transform;
            o.targetBody = tiger.Transform;
            o.distance = 6f;
            // With no pitch the camera sits level with the pivot and straight behind the tiger, at
            // z = -6, so the tests can work with plain z values.
            o.pitch = 0f;
        });
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Measured from the actual positions rather than read from currentDistance, so it also shows
    /// that the camera really went there.
    /// </summary>
    float FromPivot => Vector3.Distance(orbit.Transform.Position, orbit.Pivot);

    /// <summary>
    /// The box is 0.4 thick, so its faces lie 0.2 either side of z. It is 12 wide and spans heights
    /// from -1 to 4, leaving the camera no way round.
    /// </summary>
    static SceneObject Wall(float z, string name = "Wall")
    {
        var w = new SceneObject(name);
        w.Transform.Position = new Vector3(0, 1.5f, z);
        w.AddComponent<BoxCollider>(b => b.Size = new Vector3(12, 5, 0.4f));
        return w;
    }

    [Fact]
    public void Orbits_BehindTheTarget_AtItsDistanceAndHeight_LookingAtIt()
    {
        scene.Step(2);
        Assert.Equal(6f, FromPivot, 2);
        Assert.Equal(orbit.Pivot.Y, orbit.Transform.Position.Y, 2);
        Assert.True(orbit.Transform.Position.Z < -5.9f);
        var toPivot = Vector3.Normalize(orbit.Pivot - orbit.Transform.Position);
        Assert.True(Vector3.Dot(orbit.Transform.Forward, toPivot) > 0.999f);
    }

    [Theory]
    [InlineData(-2f)]
    [InlineData(-3.5f)]
    [InlineData(-5f)]
    public void AWallBehindTheCharacter_PullsTheCameraInFrontOfIt(float wallZ)
    {
        Wall(wallZ);
        scene.Step(2);
        // In front of the wall's near face, with room to spare, so the near plane does not clip into it.
        float face = wallZ + 0.2f;
        // For a wall at -2 the face toward the character is at -1.8, so the camera must be nearer
        // than -1.7.
        Assert.True(orbit.Transform.Position.Z > face + 0.1f, $"camera at {orbit.Transform.Position.Z}, wall face at {face}");
        Assert.True(orbit.currentDistance < 6f);
        // Nothing solid between the camera and the character.
        Assert.False(Physics.Raycast(orbit.Pivot, orbit.Transform.Position - orbit.Pivot, FromPivot));
    }

    [Fact]
    public void OnceTheWallIsGone_TheCameraEasesBackOut()
    {
        var wall = Wall(-3f);
        scene.Step(2);
        float pulled = orbit.currentDistance;
        SceneObject.Destroy(wall);
        scene.Step(2);
        // Two frames after the wall goes, the camera may have moved out by half a metre at most; a
        // jump straight back to 6 would fail here.
        Assert.InRange(orbit.currentDistance, pulled, pulled + 0.5f);
        scene.Advance(1.5f);
        Assert.Equal(6f, orbit.currentDistance, 2);
    }

    [Fact]
    public void CharactersAndTheTargetItself_DoNotPullTheCameraIn()
    {
        scene.Character("Hyena", "Enemy", new Vector3(0, 0, -3));
        // A solid box just behind the tiger, which would pull the camera in if it stood alone. As
        // a child of the target it must be ignored.
        var shield = new SceneObject("Shield", tiger.Transform);
        shield.Transform.LocalPosition = new Vector3(0, 1.6f, -1.2f);
        shield.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 0.2f));
        scene.Step(2);
        Assert.Equal(6f, orbit.currentDistance, 2);
    }

    [Fact]
    public void Horizontal_TurnsTheCameraAndTheCharacterTogether()
    {
        scene.Step();
        scene.Game.Host.Input.SetAxis("Horizontal", 1);
        scene.Advance(0.5f);
        scene.Game.Host.Input.SetAxis("Horizontal", 0);
        // With the axis released the yaw rests, and the body gets time to finish turning toward it
        // before the two are compared.
        scene.Advance(0.3f);
        // Half a second of full input gives half the turn speed in degrees; the 5 degrees either
        // way allow for whole frames and smoothing.
        float expected = orbit.turnSpeed * 0.5f;
        Assert.InRange(orbit.yaw, expected - 5, expected + 5);
        Assert.InRange(Angle(tiger.Transform.EulerAngles.Y), orbit.yaw - 1, orbit.yaw + 1);
        // The camera is behind the new heading.
        var back = -tiger.Transform.Forward;
        // The height is dropped so that just the compass direction counts, whatever the camera's
        // tilt.
        var toCamera = Vector3.Normalize((orbit.Transform.Position - orbit.Pivot) with { Y = 0 });
        Assert.True(Vector3.Dot(back, toCamera) > 0.99f);
    }

    [Fact]
    public void MouseX_TurnsToo_ButACharacterWithoutControlStaysAsItIs()
    {
        scene.Step();
        tiger.GetComponent<CharacterMotor>()!.canControl = false;
        scene.Game.Host.Input.SetAxis("Mouse X", 5);
        scene.Step(3);
        scene.Game.Host.Input.SetAxis("Mouse X", 0);
        scene.Step();
        // Mouse movement counts per frame and is not scaled by time: three frames at 5 turn the
        // camera by 15 times the speed.
        Assert.Equal(3 * 5 * orbit.mouseXSpeed, orbit.yaw, 1);
        Assert.Equal(0, Angle(tiger.Transform.EulerAngles.Y), 1);

        tiger.GetComponent<CharacterMotor>()!.canControl = true;
        // Once control returns, the body needs a moment to catch up with the yaw the camera gained
        // without it.
        scene.Advance(0.5f);
        Assert.Equal(orbit.yaw, Angle(tiger.Transform.EulerAngles.Y), 1);
    }

    [Theory]
    [InlineData("Mouse X", float.NaN)]
    [InlineData("Mouse X", float.PositiveInfinity)]
    [InlineData("Mouse X", 3e38f)]
    [InlineData("Mouse Y", float.NaN)]
    [InlineData("Horizontal", float.NegativeInfinity)]
    public void ALookInputThatIsNotANumber_IsDropped_AndTheCameraTurnsOnAfterIt(string axis, float bad)
    {
        scene.Step();
        // The 3e38 case is finite but close to the largest float, about 3.4e38, so scaling it can
        // overflow. Testing the raw axis value for infinity would not be enough.
        scene.Game.Host.Input.SetAxis(axis, bad);
        scene.Step(2);
        scene.Game.Host.Input.SetAxis(axis, 0);
        Assert.True(float.IsFinite(orbit.yaw) && float.IsFinite(orbit.pitch), $"yaw {orbit.yaw}, pitch {orbit.pitch}");
        var p = orbit.Transform.Position;
        // One sum covers the three axes, since a NaN or an infinity in any of them makes the sum
        // non-finite.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z));

        // A NaN that reached the yaw would stay, because adding to NaN gives NaN again. Turning by
        // a known amount afterwards proves that the state is still usable.
        float before = orbit.yaw;
        scene.Game.Host.Input.SetAxis("Mouse X", 2);
        scene.Step();
        scene.Game.Host.Input.SetAxis("Mouse X", 0);
        Assert.Equal(before + 2 * orbit.mouseXSpeed, orbit.yaw, 1);
    }

    [Fact]
    public void AimRotation_FollowsTheHeading_AndInLockOnTheTiltToo()
    {
        orbit.pitch = 15f;
        scene.Step();
        orbit.yaw = 40f;
        scene.Step();
        var aimForward = Vector3.Transform(Vector3.UnitZ, orbit.aimRotation);
        // At the resting tilt the aim is level.
        Assert.Equal(0, aimForward.Y, 3);
        // Atan2 with x first gives the angle from +Z toward +X, the same sense as yaw.
        Assert.Equal(40f, Angle(MathF.Atan2(aimForward.X, aimForward.Z) * 180f / MathF.PI), 1);

        orbit.lockOn = true;
        orbit.yaw = 70f;
        scene.Step();
        // Lock-on keeps the character exactly on the camera's heading, at once.
        Assert.Equal(70f, Angle(tiger.Transform.EulerAngles.Y), 1);
        // At a pitch of 15 degrees the forward direction drops by sin 15, about 0.26, which clears
        // the 0.2 limit below.
        aimForward = Vector3.Transform(Vector3.UnitZ, orbit.aimRotation);
        Assert.True(aimForward.Y < -0.2f, "locked on, the aim follows the camera's downward tilt");
    }

    [Fact]
    public void ANewTarget_TakesTheViewBehindIt()
    {
        // Facing -X, the gorilla has its back toward +X, so a camera 6 metres behind it stands
        // near x = 16.
        var other = scene.Character("Gorilla", "Player", new Vector3(10, 0, 0), yaw: -90);
        scene.Step();
        orbit.target = other.Transform;
        orbit.targetBody = other.Transform;
        scene.Step();
        Assert.Equal(-90f, orbit.yaw, 1);
        Assert.True(orbit.Transform.Position.X > 15f);
    }

    [Fact]
    public void AShakeOnTheRig_MovesTheView_AndLeavesNoDriftOnceOver()
    {
        var shake = orbit.SceneObject.AddComponent<CameraShake>(s => { s.duration = 0.3f; s.magnitude = 0.3f; });
        scene.Advance(0.5f);
        var rest = orbit.Transform.Position;
        shake.Shake();
        // The largest offset over several frames is kept, because a shaking view can pass close to
        // its rest position in any single frame.
        float most = 0;
        for (int i = 0; i < 12; i++)
        {
            scene.Step();
            most = MathF.Max(most, Vector3.Distance(rest, orbit.Transform.Position));
        }
        Assert.True(most > 0.05f, "it shook");
        scene.Advance(0.5f);
        Assert.False(shake.IsShaking);
        Assert.True(Vector3.Distance(rest, orbit.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Brings an angle into -180 to 180, so that a heading reported as 270 compares equal to a yaw
    /// of -90. The remainder keeps its sign in C#, hence the separate branch for values below -180:
    /// -190 becomes 170. Exactly 180 and -180 stay as they are.
    /// </summary>
    static float Angle(float degrees)
    {
        degrees %= 360f;
        return degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
    }
}
