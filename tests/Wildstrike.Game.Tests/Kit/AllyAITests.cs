using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Player;

namespace Wildstrike.Game.Tests.Kit;

public sealed class AllyAITests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    AllyAI Ally(Vector3 feet, Transform? master, SceneObject? attack = null)
    {
        var o = scene.Character("Young Gorilla", "Ally", feet, health: 200);
        o.GetComponent<StatusC>()!.atk = 5;
        var fist = KitScene.Mouth(o);
        return o.AddComponent<AllyAI>(a =>
        {
            a.master = master;
            a.attackPrefab = attack;
            a.attackPoint = fist;
        });
    }

    SceneObject Master(Vector3 feet) => scene.Character("Tiger", "Player", feet);

    [Fact]
    public void Follows_ItsMaster_AndStopsNearIt()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(0, 0, -15), master.Transform);
        scene.Advance(4f);
        float gap = KitScene.Flat(ally.Transform.Position, master.Transform.Position);
        Assert.InRange(gap, 1.0f, ally.followDistance + 0.2f);

        // The master walks off; the ally comes after it and settles again.
        master.Transform.Position = new Vector3(12, 0.1f, 0);
        scene.Advance(0.3f);
        Assert.True(ally.GetComponent<CharacterMotor>()!.HorizontalSpeed > 1f);
        scene.Advance(4f);
        Assert.InRange(KitScene.Flat(ally.Transform.Position, master.Transform.Position), 1.0f, ally.followDistance + 0.2f);
        Assert.True(ally.GetComponent<CharacterMotor>()!.HorizontalSpeed < 0.2f);
    }

    [Fact]
    public void FarBehind_ItComesBackBesideTheMaster()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(0, 0, -3), master.Transform);
        scene.Step();
        ally.Transform.Position = new Vector3(0, 0.1f, -80);
        scene.Step(2);
        Assert.True(KitScene.Flat(ally.Transform.Position, master.Transform.Position) < 4f);
    }

    [Fact]
    public void FightsAnEnemyNearItsMaster_WithCarriersOnThePlayersSide()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform, scene.Bite(damage: 20));
        var enemy = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 7)).GetComponent<StatusC>()!;
        var masterStatus = master.GetComponent<StatusC>()!;
        Assert.True(scene.RunUntil(() => enemy.health < 100, 4f), "the ally never hit the enemy");
        Assert.Same(enemy.Transform, ally.target);
        Assert.Equal(100, masterStatus.health);
        Assert.True(scene.RunUntil(() => enemy.dead, 8f), "the ally never finished the enemy");
        // With its enemy dead it goes back to its master.
        scene.Advance(4f);
        Assert.Null(ally.target);
        Assert.True(KitScene.Flat(ally.Transform.Position, master.Transform.Position) < ally.followDistance + 0.3f);
    }

    [Fact]
    public void IgnoresEnemiesFarFromItsMaster()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform, scene.Bite());
        var enemy = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 30)).GetComponent<StatusC>()!;
        scene.Advance(3f);
        Assert.Null(ally.target);
        Assert.Equal(100, enemy.health);
    }

    [Fact]
    public void ItsOwnDeath_SwitchesItOff_SoCarriersNoLongerMakeItFlinch()
    {
        var master = Master(Vector3.Zero);
        var ally = Ally(new Vector3(-2, 0, 0), master.Transform);
        scene.Step();
        ally.GetComponent<StatusC>()!.OnDamage(10_000, 0);
        scene.Step();
        Assert.False(ally.Enabled);
    }

    [Fact]
    public void AnEnemysBite_HurtsTheAlly_AndMakesItFlinchThroughTheCarrier()
    {
        var master = Master(new Vector3(20, 0, 0));
        var ally = Ally(Vector3.Zero, master.Transform);
        ally.followDistance = 100;
        var bite = scene.Bite(damage: 10, flinch: true);
        var hyena = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 1.6f), yaw: 180);
        scene.Step();
        var carrier = SceneObject.Instantiate(bite, hyena.Transform.Position + new Vector3(0, 1, -0.8f), hyena.Transform.Rotation).GetComponent<BulletStatusC>()!;
        carrier.Setting(0, 0, "Enemy", hyena);
        Assert.True(scene.RunUntil(() => ally.isFlinching, 0.5f));
        Assert.True(ally.GetComponent<StatusC>()!.health < 200);
    }
}
