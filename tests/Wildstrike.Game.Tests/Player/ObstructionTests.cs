/*
 * Checks that the obstruction detector takes control from the motor when the player pushes into a
 * tagged obstacle, and gives it back when the player pulls away. Each test calls Rig first, which
 * builds the player with a detector child and fills both fields, then places a wall, steps once,
 * sets the vertical axis and steps again before reading canControl.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Tests.Player;

public sealed class ObstructionTests : IDisposable
{
    PlayerRig? rig;
    ObstructionDetector detector = null!;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// The callback runs while the player is being built, so the detector and its points exist
    /// before the first frame. Points sit 0.6 ahead at heights 0.2, 1.0 and so on; the walls' near
    /// face is at 1.1, half a unit further.
    /// </summary>
    PlayerRig Rig(int points = 2)
    {
        rig = new PlayerRig(extra: root =>
        {
            var parent = new SceneObject("Detector", root.Transform);
            for (int i = 0; i < points; i++)
            {
                var p = new SceneObject("Point" + i, parent.Transform);
                p.Transform.LocalPosition = new Vector3(0, 0.2f + 0.8f * i, 0.6f);
            }
            parent.AddComponent<ObstructionDetector>(d => d.obstacleTags = ["Wall", "Building"]);
        });
        detector = rig.Player.GetComponentInChildren<ObstructionDetector>()!;
        return rig;
    }

    [Fact]
    public void Setup_RenamesTheParent_TakesItsChildren_AndFindsThePlayersComponents()
    {
        var r = Rig();
        Assert.Equal(ObstructionDetector.ParentName, detector.name);
        Assert.Equal(2, detector.detectionPoints.Count);
        Assert.Same(r.Motor, detector.Controller);
        Assert.Same(r.Player, detector.Attacker);
    }

    [Fact]
    public void PushingIntoATaggedObstacle_TakesControl_ReleasingKeepsIt_PullingBackGivesItBack()
    {
        var r = Rig();
        PlayerRig.Box("Wall", new Vector3(0, 1, 1.2f), new Vector3(4, 4, 0.2f), "Wall");
        r.Step();
        r.Input.SetAxis("Vertical", 1f);
        r.Step();
        Assert.False(r.Motor.canControl);
        // Letting go of the axis is not enough to regain control; it takes a negative axis.
        r.Input.SetAxis("Vertical", 0f);
        r.Step();
        Assert.False(r.Motor.canControl);
        r.Input.SetAxis("Vertical", -0.5f);
        r.Step();
        Assert.True(r.Motor.canControl);
    }

    [Fact]
    public void AnUntaggedWall_DoesNotStopTheCharacter()
    {
        var r = Rig();
        PlayerRig.Box("Fence", new Vector3(0, 1, 1.2f), new Vector3(4, 4, 0.2f));
        r.Step();
        r.Input.SetAxis("Vertical", 1f);
        r.Step();
        Assert.True(r.Motor.canControl);
    }

    [Fact]
    public void WhileAnImmobileAttackRuns_TheFlagIsNotTouched()
    {
        var r = Rig();
        PlayerRig.Box("Wall", new Vector3(0, 1, 1.2f), new Vector3(4, 4, 0.2f), "Wall");
        r.Step();
        // The same wall and push take control when no attack runs, so the attack is what leaves
        // canControl alone here.
        r.Player.isAttacking = true;
        r.Input.SetAxis("Vertical", 1f);
        r.Step();
        Assert.True(r.Motor.canControl);
    }

    [Fact]
    public void WithNoDetectionPoints_TheCharacterIsNeverStopped()
    {
        var r = Rig(points: 0);
        PlayerRig.Box("Wall", new Vector3(0, 1, 1.2f), new Vector3(4, 4, 0.2f), "Wall");
        r.Step();
        r.Input.SetAxis("Vertical", 1f);
        r.Step();
        Assert.True(r.Motor.canControl);
        Assert.False(detector.isBiengObstructed(1f));
    }
}
