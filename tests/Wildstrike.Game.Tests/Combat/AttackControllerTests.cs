/*
 * Plays the player's attack controller frame by frame with scripted input and checks what comes
 * out: swings, aiming, slot choice and who holds movement control. Each test builds one rig,
 * usually steps once before pressing anything, then holds or taps keys and advances time. Swings
 * are read back from Stamp.Made, whose entries carry a name, an animation state and a time. Timing
 * checks allow a few frames of slack, because events can only fall on a step. The rig is shared
 * within a test and disposed after it.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;
using Wildstrike.Game.Tests.Player;

namespace Wildstrike.Game.Tests.Combat;

public sealed class AttackControllerTests : IDisposable
{
    PlayerRig? rig;

    /// <summary>
    /// Built on the first call and kept, so configure and withQuest have an effect only on that
    /// call; a later call in the same test returns the same rig and ignores its arguments.
    /// </summary>
    PlayerRig Rig(Action<AttackTriggerC>? configure = null, bool withQuest = true) => rig ??= new PlayerRig(configure, withQuest);

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void Creation_WiresThePlayerIntoTheScene()
    {
        var r = Rig();
        var p = r.Player;
        Assert.Equal("Player", p.tag);
        Assert.Same(p, AttackTriggerC.ins);
        Assert.Same(r.Quest, p.QM);
        Assert.NotNull(p.Maincam);
        Assert.Same(p.Transform, r.Orbit.target);
        Assert.Same(p.Transform, r.Orbit.targetBody);
        Assert.NotNull(p.attackPoint);
        Assert.Same(p.Transform, p.attackPoint!.Parent);
        Assert.Same(p.mainModel, r.Status.mainModel);
        // The template's animator path reaches the status component, so the player's death offers the revive.
        Assert.True(r.Status.useKinetra);
        Assert.False(p.freeze);
    }

    [Fact]
    public void MissingAttackPointAndTemplate_LogsAndFreezesTheController()
    {
        var r = Rig(a => a.attackPointPrefab = null);
        Assert.True(Log.Contains("Please assign Attack Point"));
        Assert.True(r.Player.freeze);
        r.Input.Hold("a");
        // One second of holding would give several swings on a working controller, so an empty
        // list shows that the freeze stops attacks and not just that the message was logged.
        r.Advance(1f);
        Assert.Empty(Stamp.Made);
    }

    [Fact]
    public void HoldingAttack_MakesThreeSwingsAQuarterSecondApart_ThenPauses_ThenStartsOver()
    {
        var r = Rig();
        r.Step();
        r.Input.Hold("a");
        // Long enough for a run of three swings, the pause after it and the first swing of the
        // next run.
        r.Advance(1.5f);
        var made = Stamp.Made.Where(m => m.name.StartsWith("Attack")).ToList();
        Assert.True(made.Count >= 4, $"only {made.Count} swings");
        Assert.Equal(["attack1", "attack2", "attack3", "attack1"], made.Take(4).Select(m => m.state));
        // Covers only the gaps from swing 1 to 2 and from 2 to 3. The gap from 3 to 4 also holds
        // the pause and is measured on its own below.
        for (int i = 1; i < 3; i++)
        {
            float gap = made[i].time - made[i - 1].time;
            Assert.InRange(gap, 0.25f, 0.25f + 2.5f * PlayerRig.Frame);
        }
        // After the last clip: its length less 0.3 s of pause (nothing accepted), then the next run's delay.
        float pause = made[3].time - made[2].time;
        // The 0.1 s is the next run's delay. With a clip of one second, the fourth swing would be
        // due 1 - 0.3 + 0.1 = 0.8 s after the third, plus at most 3.5 frames.
        Assert.InRange(pause, PlayerRig.ClipLength - 0.3f + 0.1f, PlayerRig.ClipLength - 0.3f + 0.1f + 3.5f * PlayerRig.Frame);
    }

    [Fact]
    public void ComboPause_IgnoresEveryInput()
    {
        // Key 2 can select only a slot that has a skill. Without this prefab skillEquip would stay
        // 0 whether or not the pause blocks input, and the check would prove nothing.
        var r = Rig(a => a.skill[1].skillPrefab = a.skill[0].skillPrefab);
        r.Step();
        r.Input.Hold("a");
        // atkDelay is true during the pause after the last clip, so everything from here on
        // happens inside that pause.
        Assert.True(r.Game.RunUntil(() => r.Player.atkDelay, 2f));
        r.Input.Release("a");
        r.Tap("2");
        Assert.Equal(0, r.Player.skillEquip);
        r.Tap("Fire2");
        // Mana still at its full 100 shows that the cast key was ignored, since a cast would have
        // had a cost.
        Assert.Equal(100f, r.Status.mana);
    }

    /// <summary>
    /// The gap counts from nextFire, not from the key release. At 0.3 s the second press goes on to
    /// attack2; at 0.9 s it is past the half second and begins again with attack1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "attack2")]
    [InlineData(0.9f, "attack1")]
    public void APressAfterAGap_GoesOnWithTheCombo_OrStartsOverPastHalfASecond(float gapAfterNextFire, string expected)
    {
        var r = Rig();
        r.Step();
        r.Input.Hold("a");
        Assert.True(r.Game.RunUntil(() => Stamp.Made.Count == 1, 1f));
        // Released as soon as the first swing exists, so that the held key does not start the
        // second one by itself.
        r.Input.Release("a");
        Assert.True(r.Game.RunUntil(() => !r.Player.isCasting, 1f));
        float nextFire = r.Player.nextFire;
        r.Game.RunUntil(() => PlayerRig.Now >= nextFire + gapAfterNextFire, 2f);
        r.Input.Hold("a");
        Assert.True(r.Game.RunUntil(() => Stamp.Made.Count == 2, 1f));
        Assert.Equal(expected, Stamp.Made[1].state);
    }

    [Fact]
    public void EmptyComboEntry_LogsAndSwingsNothing()
    {
        // Three null entries still make a combo of length three, so the attack is tried and fails
        // on the missing clip with a log line. An array with no entries, as in the next test, is a
        // separate case.
        var r = Rig(a => a.attackCombo = [null, null, null]);
        r.Step();
        r.Input.Hold("a");
        r.Advance(0.5f);
        Assert.True(Log.Contains("Please assign attack animation in Attack Combo"));
        Assert.Empty(Stamp.Made);
        Assert.False(r.Player.isCasting);
    }

    [Fact]
    public void EmptyCombo_MakesTheAttackKeyDoNothing()
    {
        var r = Rig(a => a.attackCombo = []);
        r.Step();
        r.Input.Hold("a");
        r.Advance(0.5f);
        Assert.Empty(Stamp.Made);
        // conCombo must not move on when there is nothing to play, or a combo filled in later
        // would begin in the middle.
        Assert.Equal(0, r.Player.conCombo);
    }

    [Fact]
    public void EachSwing_LoadsItsCarrierWithTheAttackValuesAndDrain()
    {
        var r = Rig();
        r.Step();
        // Set once the rig is running and before the key goes down, so the carriers must take the
        // values the status holds when the swing is made.
        r.Status.hiddenStatus.drainTouch = 3;
        r.Status.addAtk = 37;
        r.Input.Hold("a");
        Assert.True(r.Game.RunUntil(() => Stamp.Made.Count == 2, 2f));
        // Both carriers have to be alive at this moment, so the one from the first swing must
        // outlast the gap to the second.
        var carriers = SceneObject.FindObjectsOfType<BulletStatusC>().Where(b => b.SceneObject.Name.StartsWith("Attack")).ToArray();
        Assert.Equal(2, carriers.Length);
        foreach (var c in carriers)
        {
            Assert.Equal(3, c.drainHp);
            Assert.Equal(37, c.playerAttack);
            Assert.Equal("Player", c.shooterTag);
            Assert.Same(r.Player.SceneObject, c.shooter);
        }
    }

    /// <summary>
    /// MeleeFwd takes control without setting isAttacking, Immobile does both and WalkFree does
    /// neither. Whichever it was, control is back and isAttacking is false once the cast ends.
    /// </summary>
    [Theory]
    [InlineData(whileAtk.MeleeFwd, true, false)]
    [InlineData(whileAtk.Immobile, true, true)]
    [InlineData(whileAtk.WalkFree, false, false)]
    public void ASwing_TakesControlAndSetsAttacking_ByItsMovement(whileAtk movement, bool takesControl, bool attacking)
    {
        var r = Rig(a => a.whileAttack = movement);
        r.Step();
        r.Input.Hold("a");
        r.Step();
        Assert.True(r.Player.isCasting);
        Assert.Equal(!takesControl, r.Motor.canControl);
        Assert.Equal(attacking, r.Player.isAttacking);
        r.Input.Release("a");
        Assert.True(r.Game.RunUntil(() => !r.Player.isCasting, 1f));
        Assert.True(r.Motor.canControl);
        Assert.False(r.Player.isAttacking);
    }

    [Fact]
    public void MeleeForward_PushesFiveUnitsASecondForAFifthOfASecond()
    {
        var r = Rig();
        // The push is measured as distance between two positions, so the player must already be
        // standing; a fall during the swing would add to it.
        r.StandOnGround();
        var start = r.Player.Transform.Position;
        r.Input.Hold("a");
        r.Step();
        // Letting go after one step limits the test to one swing. A held key would start another
        // after about a quarter of a second, and its push would add to the distance.
        r.Input.Release("a");
        r.Advance(0.6f);
        float moved = Vector3.Distance(start, r.Player.Transform.Position);
        // 5 units a second for 0.2 s is 1 unit, so the accepted range is 0.9 to 1.1.
        Assert.InRange(moved, 5f * 0.2f - 0.1f, 5f * 0.2f + 0.1f);
    }

    /// <summary>
    /// Only 1 and 2 have a meaning of their own; 0 and a value outside the range, such as 7, both
    /// end as MeleeFwd.
    /// </summary>
    [Theory]
    [InlineData(2, whileAtk.WalkFree)]
    [InlineData(1, whileAtk.Immobile)]
    [InlineData(0, whileAtk.MeleeFwd)]
    [InlineData(7, whileAtk.MeleeFwd)]
    public void WhileAttackSet_MapsTheWeaponsValue(int value, whileAtk expected)
    {
        var r = Rig();
        r.Player.WhileAttackSet(value);
        Assert.Equal(expected, r.Player.whileAttack);
    }

    [Fact]
    public void SlotKeys_SelectOnlySlotsWithASkill_HighestWins()
    {
        // Slots 0 and 2 now have a skill and slot 1 has none. Key n selects index n - 1, so key 2
        // points at the empty slot and changes nothing.
        var r = Rig(a => a.skill[2].skillPrefab = a.skill[0].skillPrefab);
        r.Step();
        r.Tap("2");
        Assert.Equal(0, r.Player.skillEquip);
        // Both taps are queued before a single step, so the controller sees them in the same frame
        // and the higher slot, index 2, is kept.
        r.Input.Tap("1");
        r.Input.Tap("3");
        r.Step();
        Assert.Equal(2, r.Player.skillEquip);
    }

    [Fact]
    public void NormalAiming_GivesTheAttackPointTheCamerasAimRotation()
    {
        var r = Rig();
        r.Step();
        var aim = Transform.FromEuler(new Vector3(10, 70, 0));
        r.Orbit.aimRotation = aim;
        r.Step();
        // A dot product this near 1 means the two rotations differ by less than about 1.6 degrees.
        Assert.True(Quaternion.Dot(aim, r.Player.attackPoint!.Rotation) > 0.9999f);
    }

    [Fact]
    public void RaycastAiming_TurnsToTaggedTargets_KeepsItsRotationOnScenery_TakesTheAimOnTheSky()
    {
        var r = Rig(a => a.aimingType = AimType.Raycast);
        Assert.True(r.Orbit.lockOn);
        r.HoldCamera();
        var cam = r.Player.Maincam!;
        // The camera is placed by hand to look along +Z, and the player is moved to x = 10 so that
        // its own body is not in the line of the ray.
        cam.Position = new Vector3(0, 1, -5);
        cam.Rotation = Quaternion.Identity;
        r.Player.Transform.Position = new Vector3(10, 0, 0);
        var aim = Transform.FromEuler(new Vector3(0, 45, 0));
        r.Orbit.aimRotation = aim;
        r.Step();
        Assert.True(Quaternion.Dot(aim, r.Player.attackPoint!.Rotation) > 0.9999f, "sky: the aim rotation");

        // The box is 0.5 deep and centred at z = 5, so the ray meets its front face at z = 4.75.
        // It has no target tag yet and counts as scenery.
        var wall = PlayerRig.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 4, 0.5f));
        r.Step();
        var before = r.Player.attackPoint.Rotation;
        // The aim is changed on purpose: if a scenery hit still took the camera's aim, the
        // rotation would now differ from the one stored before.
        r.Orbit.aimRotation = Quaternion.Identity;
        r.Step();
        Assert.Equal(before, r.Player.attackPoint.Rotation);

        wall.Tag = "Props";
        r.Step();
        // The expected point is where the ray meets the front face, (0, 1, 4.75). The direction
        // starts at the attack point, not at the camera, because the attack point is what turns.
        var toHit = Vector3.Normalize(new Vector3(0, 1, 5 - 0.25f) - r.Player.attackPoint.Position);
        Assert.True(Vector3.Dot(toHit, r.Player.attackPoint.Forward) > 0.999f);
    }
}
