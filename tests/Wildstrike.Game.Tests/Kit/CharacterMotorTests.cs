/*
 * Drives a CharacterMotor through its input fields (inputMoveDirection, inputJump, canControl,
 * freezeGravity) and checks the movement that results over real frames. Motor creates a walker
 * with known speed limits and steps once, so each test starts from a running motor. Inputs are
 * states that last until changed: a test sets them, advances the scene, then reads position,
 * HorizontalSpeed and grounded.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class CharacterMotorTests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Three different limits, 8 forward, 3 back and 5 sideways, let a measured speed tell which
    /// one was applied.
    /// </summary>
    CharacterMotor Motor(Vector3 feet, float yaw = 0)
    {
        var motor = scene.Character("Walker", "Player", feet, yaw).GetComponent<CharacterMotor>()!;
        motor.maxForwardSpeed = 8;
        motor.maxBackwardsSpeed = 3;
        motor.maxSidewaysSpeed = 5;
        scene.Step();
        return motor;
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 8)]      // forward at the forward limit
    [InlineData(0, 0, -1, 1, 3)]     // backwards at its own, lower limit
    [InlineData(0, 1, 0, 1, 5)]      // to the side
    [InlineData(0, 0, 1, 0.5f, 4)]   // half the stick, half the speed
    [InlineData(90, 1, 0, 1, 8)]     // facing +X, +X is forward
    [InlineData(90, 0, 1, 1, 5)]     // facing +X, +Z is to its side
    public void TopSpeed_DependsOnTheDirectionRelativeToTheFacing(float yaw, float x, float z, float amount, float expected)
    {
        var motor = Motor(Vector3.Zero, yaw);
        var dir = Vector3.Normalize(new Vector3(x, 0, z));
        // The direction's length carries the stick's amount, so a half-length vector asks for half
        // the limit: 0.5 × 8 = 4.
        motor.inputMoveDirection = dir * amount;
        // The first second is for getting up to speed. Only the next is measured, and being one
        // second long, its distance equals the speed.
        scene.Advance(1f);
        var from = motor.Transform.Position;
        scene.Advance(1f);
        var moved = motor.Transform.Position - from;
        Assert.InRange(KitScene.Flat(moved, Vector3.Zero), expected * 0.95f, expected * 1.05f);
        // A dot product above 0.99 keeps the path within about 8 degrees of the wish.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved with { Y = 0 }), dir) > 0.99f, $"moved {moved}, wished {dir}");
        Assert.True(motor.grounded);
    }

    [Fact]
    public void Speed_BuildsUpAtTheAcceleration_AndComesBackDownWhenTheInputStops()
    {
        var motor = Motor(Vector3.Zero);
        // At 10 units a second squared, 0.4 s gives a speed of 4 and the limit of 8 comes after
        // 0.8 s. Slowing uses the same rate, so 0.4 s after release the speed is back at 4.
        motor.maxGroundAcceleration = 10;
        motor.inputMoveDirection = Vector3.UnitZ;
        scene.Advance(0.4f);
        Assert.InRange(motor.HorizontalSpeed, 3.5f, 4.5f);
        scene.Advance(1f);
        Assert.InRange(motor.HorizontalSpeed, 7.9f, 8.01f);
        motor.inputMoveDirection = Vector3.Zero;
        scene.Advance(0.4f);
        Assert.InRange(motor.HorizontalSpeed, 3.5f, 4.5f);
        scene.Advance(1f);
        Assert.Equal(0, motor.HorizontalSpeed, 3);
    }

    [Fact]
    public void Jump_RisesToTheJumpHeight_OncePerPress_AndLandsGrounded()
    {
        var motor = Motor(Vector3.Zero);
        motor.jumpHeight = 1.5f;
        scene.Advance(0.5f);
        float ground = motor.Transform.Position.Y;
        motor.inputJump = true;
        float peak = ground;
        bool left = false;
        for (int i = 0; i < 120; i++)
        {
            scene.Step();
            peak = MathF.Max(peak, motor.Transform.Position.Y);
            // Remembers whether the motor was off the ground in at least one frame, since by the
            // end of the loop it has landed.
            left |= !motor.grounded;
        }
        Assert.True(left);
        // The height is sampled once a frame, so the highest sample can miss the exact 1.5; the
        // range allows for that.
        Assert.InRange(peak - ground, 1.3f, 1.6f);
        // Still held after landing: no second jump until the button is pressed again.
        Assert.True(motor.grounded);
        Assert.InRange(motor.Transform.Position.Y, ground - 0.1f, ground + 0.1f);
        motor.inputJump = false;
        // The motor has to see one frame with the button up, or the next press would count as the
        // old one still held.
        scene.Step();
        motor.inputJump = true;
        scene.Advance(0.2f);
        Assert.False(motor.grounded);
        Assert.True(motor.Transform.Position.Y > ground + 0.5f);
    }

    [Fact]
    public void FreezeGravity_HoldsTheCharacterInTheAir_AndItFallsOnceCleared()
    {
        var motor = Motor(new Vector3(0, 4, 0));
        motor.freezeGravity = true;
        // Read after the helper's own step, so any fall in that frame is already part of the
        // height to be held.
        float held = motor.Transform.Position.Y;
        scene.Advance(1f);
        Assert.Equal(held, motor.Transform.Position.Y, 3);
        Assert.False(motor.grounded);
        // Horizontal input still works while frozen (the double jump drifts along the facing).
        motor.inputMoveDirection = Vector3.UnitZ;
        scene.Advance(0.5f);
        Assert.True(motor.Transform.Position.Z > 0.5f);
        Assert.Equal(held, motor.Transform.Position.Y, 3);

        motor.freezeGravity = false;
        motor.inputMoveDirection = Vector3.Zero;
        Assert.True(scene.RunUntil(() => motor.grounded, 2f));
        Assert.InRange(motor.Transform.Position.Y, 0, 0.15f);
    }

    [Fact]
    public void WithoutControl_InputIsIgnored_ButGravityStillActs()
    {
        var motor = Motor(new Vector3(0, 2, 0));
        motor.canControl = false;
        motor.inputMoveDirection = Vector3.UnitZ;
        motor.inputJump = true;
        // Long enough to drop the 2 units and land, with both the move and the jump asked for all
        // the while.
        scene.Advance(1.5f);
        Assert.Equal(0, motor.Transform.Position.Z, 2);
        Assert.True(motor.grounded);
        Assert.InRange(motor.Transform.Position.Y, 0, 0.15f);

        // The direction set earlier still stands, so giving back control is enough to start the
        // walk.
        motor.canControl = true;
        scene.Advance(1f);
        Assert.True(motor.Transform.Position.Z > 3);
    }

    [Fact]
    public void AWall_StopsTheCharacter_WithoutSpeedBuildingUpAgainstIt()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 3);
        wall.AddComponent<Engine.Physics.BoxCollider>(b => b.Size = new Vector3(10, 2, 1));
        var motor = Motor(Vector3.Zero);
        motor.inputMoveDirection = Vector3.UnitZ;
        scene.Advance(2f);
        // The box is 1 thick and centred at z 3, so its near face is at 2.5; the character's own
        // width stops its centre a little before that.
        Assert.InRange(motor.Transform.Position.Z, 1.8f, 2.5f);
        // HorizontalSpeed must reflect the blocked movement and not the wish, which is still full
        // forward.
        Assert.True(motor.HorizontalSpeed < 0.5f);
    }
}
