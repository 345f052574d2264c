/*
 * Checks aim switching and held-trigger guns by feeding simulated input and stepping frames. The
 * aiming tests build a PlayerRig with a SwitchAimModeC on its root, tap P, and compare the
 * player's aiming type with the orbit camera's settings and the drawn GUI boxes. The gun tests
 * need no player: they put an interact component on a plain object in a RulesHost, hold Fire1 and
 * watch its playing flag and particle effects.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Engine.Ui;
using Boxes = System.Collections.Generic.List<Wildstrike.Engine.Ui.GuiCommand>;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Level;

namespace Wildstrike.Game.Tests.Player;

public sealed class AimModeTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Rig, so Dispose has to allow for that.
    /// </summary>
    PlayerRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Stores the rig for Dispose to close. A second call in one test would replace the reference
    /// and leave the first rig open.
    /// </summary>
    PlayerRig Rig(bool zoomPoint) => rig = new PlayerRig(a =>
    {
        if (zoomPoint)
            a.cameraZoomPoint = new SceneObject("ZoomPoint", a.Transform).Transform;
    }, extra: root => root.AddComponent<SwitchAimModeC>());

    [Fact]
    public void TwoPressesOfP_ReturnToNormalAiming_WithTheTargetBackOnThePlayer()
    {
        var r = Rig(zoomPoint: true);
        r.Step();
        r.Tap("p");
        Assert.Equal(AimType.Raycast, r.Player.aimingType);
        Assert.Same(r.Player.cameraZoomPoint, r.Orbit.target);
        Assert.Equal(1.2f, r.Orbit.targetHeight);
        Assert.True(r.Orbit.lockOn);
        r.Tap("p");
        Assert.Equal(AimType.Normal, r.Player.aimingType);
        Assert.Same(r.Player.Transform, r.Orbit.target);
        Assert.Equal(1.6f, r.Orbit.targetHeight);
        Assert.False(r.Orbit.lockOn);
    }

    [Fact]
    public void ACrosshair_MarksTheMiddleOfTheScreen_OnlyWhileRaycastAiming()
    {
        var r = Rig(zoomPoint: true);
        r.Step();
        // Queries the current GUI commands afresh on each call, so the same function serves before
        // and after a tap. The colour filter keeps other boxes out.
        Boxes crosshair() => [.. UiSystem.Current!.GuiCommands.Where(c => c.Kind == GuiCommandKind.Box && c.Color == SwitchAimModeC.CrosshairColour)];
        Assert.Empty(crosshair());
        r.Tap("p");
        var boxes = crosshair();
        Assert.NotEmpty(boxes);
        // Every bar sits within a few pixels of the centre, around it on both axes.
        var centre = UiSystem.Current!.CanvasSize / 2;
        Assert.All(boxes, b => Assert.InRange(Vector2.Distance(b.Rect.Position + b.Rect.Size / 2, centre), 0, 20));
        // Adding the width makes this a bar lying wholly to one side of the centre; the next check
        // wants one wholly past it on the other axis.
        Assert.Contains(boxes, b => b.Rect.X + b.Rect.Width < centre.X);
        Assert.Contains(boxes, b => b.Rect.Y > centre.Y);
        r.Tap("p");
        Assert.Empty(crosshair());
    }

    [Fact]
    public void WithoutAZoomPoint_RaycastAimingKeepsTheTarget_ButChangesHeightAndLockOn()
    {
        var r = Rig(zoomPoint: false);
        r.Step();
        r.Tap("p");
        // With no zoom point to move to, the camera stays on the player, while height and lock-on
        // still switch as they do with one.
        Assert.Same(r.Player.Transform, r.Orbit.target);
        Assert.Equal(1.2f, r.Orbit.targetHeight);
        Assert.True(r.Orbit.lockOn);
    }
}

/// <summary>
/// Each test steps once before holding Fire1, so the gun component has started when the input
/// arrives.
/// </summary>
public sealed class MountedGunTests : IDisposable
{
    readonly RulesHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Play on awake is off, so an effect found playing was started by the gun.
    /// </summary>
    static ParticleSystem Fx(SceneObject parent, string name) =>
        new SceneObject(name, parent.Transform).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);

    [Fact]
    public void TheMinigun_SpinsUpOverTwoSeconds_AndFiresOnlyAtFullSpin()
    {
        var gun = new SceneObject("Minigun");
        var barrels = new SceneObject("Barrels", gun.Transform);
        var mini = gun.AddComponent<MinigunInteract>(m =>
        {
            m.Barrels = barrels.Transform;
            m.FxShells = Fx(gun, "Shells");
            m.FxMuzzle = Fx(gun, "Muzzle");
        });
        game.Step();
        game.Host.Input.Hold("Fire1");
        game.Advance(1f);
        // One second of a two-second spin-up gives a ratio of 0.5.
        Assert.Equal(0.5f, mini.SpinUpTimer / mini.SpinUpTime, 0.01f);
        // Here theta is the turn for one frame: 750 a second at half spin is 12.5 in a frame of
        // 1/60 s.
        Assert.Equal(750f * Clock.DeltaTime, mini.theta, 0.05f);
        Assert.False(mini.playing);
        Assert.False(mini.FxMuzzle!.IsPlaying);
        // Brings the hold to 2.05 s, slightly past full spin, so rounding in the summed frame
        // times cannot leave it short.
        game.Advance(1.05f);
        Assert.True(mini.playing);
        Assert.True(mini.FxShells!.IsPlaying);
        Assert.True(mini.FxMuzzle.IsPlaying);
        game.Host.Input.Release("Fire1");
        game.Step();
        Assert.False(mini.playing);
        Assert.False(mini.FxMuzzle.IsPlaying);
        // Firing ends within one frame of the release, but the spin decays, so theta must still be
        // above zero.
        Assert.True(mini.theta > 0, "the barrels run down, they do not stop at once");
    }

    [Fact]
    public void AFirearmWithOnlyOneEffect_PlaysThatOne()
    {
        var gun = new SceneObject("Rifle");
        // Only the muzzle effect is assigned, so the gun must work with its other effect missing.
        // Unlike the minigun it has no spin-up and plays after a single frame.
        var fire = gun.AddComponent<FirearmInteract>(f => f.FxMuzzle = Fx(gun, "Muzzle"));
        game.Step();
        game.Host.Input.Hold("Fire1");
        game.Step();
        Assert.True(fire.playing);
        Assert.True(fire.FxMuzzle!.IsPlaying);
        game.Host.Input.Release("Fire1");
        game.Step();
        Assert.False(fire.playing);
        Assert.False(fire.FxMuzzle.IsPlaying);
    }
}
