/*
 * Checks the patrol that makes a character idle and wander by turns, and that looks after its
 * target marker and selection effect. Patrol attaches the component with both child objects and
 * short timings, and the tests then run frames and watch the moving flag, the motor's speed and
 * the distance from home. They also cover how the patrol gives way: to the character's death, to
 * timings changed while it runs, and to an enemy AI that has a target.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class PatrolAITests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Builds the two children first, since the component is given them while it is set up. The
    /// caller's configure runs last and so can override the timings set here.
    /// </summary>
    PatrolAI Patrol(SceneObject o, Action<PatrolAI>? configure = null)
    {
        var marker = new SceneObject("TargetMarker", o.Transform);
        marker.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        var effect = new SceneObject("SelectionEffect", o.Transform);
        return o.AddComponent<PatrolAI>(p =>
        {
            p.targetMarker = marker;
            p.selectionEffect = effect;
            p.idleDuration = 0.5f;
            p.moveDuration = 1f;
            configure?.Invoke(p);
        });
    }

    [Fact]
    public void MarkerAndEffect_StartHidden_TheShownMarkerSpins_AndBothHideWhenThePatrolIsSwitchedOff()
    {
        var patrol = Patrol(scene.Character("Hyena", "Enemy", Vector3.Zero));
        // Both are switched on before the first frame, so finding them off afterwards proves that
        // the patrol itself hid them.
        patrol.targetMarker!.SetActive(true);
        patrol.selectionEffect!.SetActive(true);
        scene.Step();
        Assert.False(patrol.targetMarker.ActiveSelf);
        Assert.False(patrol.selectionEffect.ActiveSelf);

        // What the super attack does: show the marker; it turns to catch the eye even with the game slowed.
        patrol.targetMarker.SetActive(true);
        // At this scale 0.2 seconds hold just 0.03 of game time, too little for a spin tied to it
        // to be likely to pass 10 degrees. The scale is shared by the whole game, so it goes back
        // to 1 before the checks.
        Clock.TimeScale = 0.15f;
        float before = patrol.targetMarker.Transform.EulerAngles.Y;
        scene.Advance(0.2f);
        Clock.TimeScale = 1f;
        Assert.True(MathF.Abs(patrol.targetMarker.Transform.EulerAngles.Y - before) > 10f);
        // It rides along with its enemy.
        Assert.Equal(patrol.Transform.Position.X, patrol.targetMarker.Transform.Position.X, 3);

        patrol.selectionEffect.SetActive(true);
        // No frame runs between this and the checks: switching off must hide both at once, as a
        // disabled component may get no further update.
        patrol.Enabled = false;
        Assert.False(patrol.targetMarker.ActiveSelf);
        Assert.False(patrol.selectionEffect.ActiveSelf);
    }

    [Fact]
    public void TheEnemysDeath_HidesTheMarkers()
    {
        var o = scene.Character("Hyena", "Enemy", Vector3.Zero);
        var patrol = Patrol(o);
        scene.Step();
        patrol.targetMarker!.SetActive(true);
        patrol.selectionEffect!.SetActive(true);
        // Death, too, has to act within the call, for no frame follows it.
        o.GetComponent<StatusC>()!.Death();
        Assert.False(patrol.Enabled);
        Assert.False(patrol.targetMarker.ActiveSelf);
        Assert.False(patrol.selectionEffect.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 1.8f)]
    [InlineData(true, 5f)]
    public void Wanders_IdlingAndMoving_AtTheWalkOrRunSpeed_AndStaysNearHome(bool run, float speed)
    {
        var patrol = Patrol(scene.Character("Deer", "Untagged", Vector3.Zero), p =>
        {
            p.run = run;
            p.idleDuration = 1f;
            p.moveDuration = 2f;
            p.wanderRadius = 6f;
        });
        var motor = patrol.GetComponent<CharacterMotor>()!;
        float top = 0, furthest = 0;
        int idleFrames = 0, movingFrames = 0;
        // These 2400 frames are 40 seconds at 60 a second, about 13 cycles of one second idle and
        // two moving, so the cycle cut off at the end hardly shifts the ratio.
        for (int i = 0; i < 60 * 40; i++)
        {
            scene.Step();
            top = MathF.Max(top, motor.HorizontalSpeed);
            furthest = MathF.Max(furthest, KitScene.Flat(patrol.Transform.Position, patrol.home));
            if (patrol.moving)
                movingFrames++;
            else
                idleFrames++;
        }
        Assert.InRange(top, speed * 0.95f, speed * 1.05f);
        // Two seconds' moving to every second idle.
        Assert.InRange((float)movingFrames / idleFrames, 1.5f, 2.5f);
        Assert.True(furthest > 1f, "it went somewhere");
        // A move may begin near the edge of the radius and run its full time outward. For the
        // runner that allows 6 + 5 * 2 + 1 = 17 metres, for the walker 10.6.
        Assert.True(furthest < patrol.wanderRadius + speed * patrol.moveDuration + 1f, $"strayed {furthest}");
    }

    [Fact]
    public void IceSettings_RunOffLongIdleNoMove_KeepItStanding()
    {
        var patrol = Patrol(scene.Character("Hyena", "Enemy", Vector3.Zero));
        scene.Advance(0.2f);
        // What the ice ailment writes.
        patrol.run = false;
        patrol.idleDuration = 2f;
        patrol.moveDuration = 0f;
        // Lets a move begun under the old settings end before the resting place is noted. The 6
        // seconds after that span several idle periods, each a chance to wander off.
        scene.Advance(1.5f);
        var at = patrol.Transform.Position;
        scene.Advance(6f);
        Assert.False(patrol.moving);
        Assert.True(KitScene.Flat(at, patrol.Transform.Position) < 0.05f);
    }

    [Fact]
    public void WhileTheEnemyAIHasATarget_ThePatrolLeavesTheMotorToIt()
    {
        var ai = scene.Enemy("Hyena", Vector3.Zero);
        // With so short an idle the patrol would soon set off if the chase did not hold it back.
        var patrol = Patrol(ai.SceneObject, p => p.idleDuration = 0.1f);
        var hero = scene.Character("Hero", "Player", new Vector3(0, 0, 10));
        scene.Advance(1.5f);
        Assert.NotNull(ai.followTarget);
        Assert.False(patrol.moving);
        Assert.True(KitScene.Flat(ai.Transform.Position, hero.Transform.Position) < 3f, "it chased instead of wandering");

        // Hidden player: the chase ends and the wandering takes over again.
        hero.Tag = "Untagged";
        Assert.True(scene.RunUntil(() => patrol.moving, 3f));
        Assert.Null(ai.followTarget);
    }
}
