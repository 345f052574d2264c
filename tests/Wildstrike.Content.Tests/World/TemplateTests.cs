/*
 * Builds templates for enemies, props, buildings, vehicles and creatures, and checks the tags,
 * components and links that the game code looks for on them. No host or frames are involved: each
 * test calls a Create method and reads the result as it stands. Expected figures such as hit
 * points and rewards come from the same tables the templates are described by, so rebalancing
 * those needs no change here. Vertices is the shared measure for the drawing budgets.
 */
using System.Numerics;
using Wildstrike.Content.Buildings;
using Wildstrike.Content.Creatures;
using Wildstrike.Content.Enemies;
using Wildstrike.Content.Props;
using Wildstrike.Content.Vehicles;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;
using Wildstrike.Game.Services;
using Wildstrike.Game.World;

namespace Wildstrike.Content.Tests.World;

/// <summary>
/// The world's templates: what each carries, and that props, buildings and vehicles stay within what the
/// software renderer can draw (the characters' rigs keep their own budget).
/// </summary>
public sealed class TemplateTests
{
    /// <summary>A prop: a few hundred.</summary>
    const int PropBudget = 400;

    /// <summary>
    /// Adds up the vertices of each renderer, inactive ones included, so a mesh used by two parts
    /// counts twice and a renderer without a mesh counts as 0. The two marker objects are left out
    /// by name, so renaming them would add them to the budget.
    /// </summary>
    static int Vertices(SceneObject o) => o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
        .Where(r => r.SceneObject.Name is not ("TargetMarker" or "SelectionEffect"))
        .Sum(r => r.Mesh?.VertexCount ?? 0);

    public static TheoryData<EnemyKind> Enemies => [.. Enum.GetValues<EnemyKind>()];

    [Theory]
    [MemberData(nameof(Enemies))]
    public void EveryEnemy_IsAnEnemyNamedForTheKillCount_WithItsAiMarkersBarAndDot(EnemyKind kind)
    {
        var t = EnemyTemplates.Create(kind);
        Assert.Equal("Enemy", t.Tag);
        // The object's name has to be the enum name exactly, since it is what identifies the kind.
        Assert.Equal(kind.ToString(), t.Name);
        var status = t.GetComponent<StatusC>()!;
        Assert.Equal(EnemyTemplates.Stats[kind].Health, status.maxHealth);
        // A fresh enemy must start at full health, so both fields have to be set from the table.
        Assert.Equal(status.maxHealth, status.health);
        var ai = t.GetComponent<EnemyAI>()!;
        Assert.NotNull(ai.attackPrefab!.GetComponent<Wildstrike.Game.Player.BulletStatusC>());
        Assert.NotNull(ai.healthCanvas);
        var patrol = t.GetComponent<PatrolAI>()!;
        Assert.NotNull(patrol.targetMarker);
        Assert.NotNull(patrol.selectionEffect);
        Assert.NotNull(t.GetComponent<MiniMapMarker>());
        Assert.NotNull(t.GetComponent<CharacterMotor>());
        Assert.NotNull(t.GetComponentInChildren<Wildstrike.Engine.Animation.Animator>());
    }

    [Fact]
    public void TheHuntersAndPolice_Shoot_TheBigBeasts_Charge()
    {
        Assert.Equal(EnemyAttackKind.Ranged, EnemyTemplates.Create(EnemyKind.Hunter).GetComponent<EnemyAI>()!.attackKind);
        Assert.Equal(EnemyAttackKind.Ranged, EnemyTemplates.Create(EnemyKind.Police).GetComponent<EnemyAI>()!.attackKind);
        Assert.Equal(EnemyAttackKind.Charge, EnemyTemplates.Create(EnemyKind.Buffalo).GetComponent<EnemyAI>()!.attackKind);
        Assert.Equal(EnemyAttackKind.Charge, EnemyTemplates.Create(EnemyKind.Rhino).GetComponent<EnemyAI>()!.attackKind);
        // A hunter's attack prefab needs the component of a flying shot as well as the
        // BulletStatusC that each enemy's prefab carries.
        Assert.NotNull(EnemyTemplates.Create(EnemyKind.Hunter).GetComponent<EnemyAI>()!.attackPrefab!.GetComponent<Wildstrike.Game.Player.BulletShotC>());
    }

    public static TheoryData<string> PropNames => [.. PropTemplates.Names];

    [Theory]
    [MemberData(nameof(PropNames))]
    public void EveryProp_PicksAnImpactSoundByItsName_IsABreakableProp_AndStaysSmall(string name)
    {
        var t = PropTemplates.Create(name);
        Assert.Equal(name, t.Name);
        Assert.Equal("Props", t.Tag);
        // The sound is chosen from the name alone, so a new prop whose name Classify does not
        // recognise fails here.
        Assert.NotEqual(SoundManager.Impact.None, SoundManager.Classify(name));
        var d = t.GetComponent<PropsDestroyer>()!;
        Assert.True(d.Gain > 0);
        Assert.NotNull(d.popUp);
        Assert.True(t.GetComponent<Wildstrike.Engine.Physics.RigidBody>()!.IsKinematic);
        Assert.NotNull(t.GetComponent<Wildstrike.Engine.Physics.BoxCollider>());
        // The lower bound catches a prop that came out with no visible mesh, and the upper one a
        // prop too dear to draw.
        Assert.InRange(Vertices(t), 24, PropBudget);
    }

    [Fact]
    public void EverySoundOfTheTable_HasAPropThatPlaysIt()
    {
        var played = PropTemplates.Names.Select(SoundManager.Classify).Distinct().Order().ToArray();
        // Order sorts by enum value, so the expected list has to follow the order of the enum. A
        // prop classed as None would show up as an extra entry.
        Assert.Equal([SoundManager.Impact.Wood, SoundManager.Impact.Metal, SoundManager.Impact.Grass], played);
    }

    [Fact]
    public void AnUnknownProp_IsRefusedWithTheNamesThereAre()
    {
        var e = Assert.Throws<ArgumentException>(() => PropTemplates.Create("Piano"));
        // The message must list the known names, and Crate is taken as a sample of them.
        Assert.Contains("Crate", e.Message);
    }

    [Fact]
    public void CopiesOfAKind_ShareOneMesh_SoTheyDrawTogether()
    {
        var a = PropTemplates.Create("Bench").GetComponent<MeshRenderer>()!;
        var b = PropTemplates.Create("Bench").GetComponent<MeshRenderer>()!;
        // Same compares references: two equal but separate meshes would fail, because drawing the
        // copies together relies on one shared object.
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Same(a.Material, b.Material);
    }

    [Theory]
    [InlineData(BuildingKind.Hut, false)]
    [InlineData(BuildingKind.House, true)]
    [InlineData(BuildingKind.Shop, false)]
    public void Buildings_CarryHitPointsARewardAShakeAndWhenMarkedTheirMarkerWithTheSound(BuildingKind kind, bool marked)
    {
        var t = BuildingTemplates.Create(kind, marked);
        Assert.Equal("Building", t.Tag);
        var h = t.GetComponent<VehicleHealth>()!;
        Assert.Equal(BuildingTemplates.Of(kind).HitPoints, h.maxHealth);
        Assert.Equal(BuildingTemplates.Of(kind).Reward, h.RewardPoints);
        // Compares the flag with the presence of a marker, so it fails both for a marked building
        // without one and for an unmarked building that has one.
        Assert.Equal(marked, h.PointingTarget != null);
        if (marked)
            Assert.NotNull(h.PointingTarget!.GetComponent<Wildstrike.Engine.Audio.AudioSource>()!.Clip);
        Assert.NotNull(t.GetComponent<CameraShake>());
        Assert.True(t.GetComponent<Wildstrike.Engine.Physics.RigidBody>()!.IsKinematic);
        Assert.InRange(Vertices(t), 100, 1200);
    }

    [Theory]
    [InlineData(VehicleKind.Jeep)]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.PoliceVan)]
    public void Vehicles_CarryHitPointsARouteADriverAndTheirWrecksRemovalWaitingSwitchedOff(VehicleKind kind)
    {
        var t = VehicleTemplates.Create(kind);
        Assert.Equal("Vehicle", t.Tag);
        Assert.Equal(VehicleTemplates.Of(kind).HitPoints, t.GetComponent<VehicleHealth>()!.maxHealth);
        Assert.NotNull(t.GetComponent<VehicleMovement>());
        Assert.NotNull(t.GetComponent<WaypointDriver>());
        var removal = t.GetComponent<DestroyObjectC>()!;
        // The removal component must start disabled, or it would be at work on a vehicle that has
        // not been wrecked. Its effect is already set, so enabling it is enough.
        Assert.False(removal.Enabled);
        Assert.NotNull(removal.DestroyEffect);
        Assert.InRange(Vertices(t), 100, 800);
    }

    [Theory]
    [InlineData(CreatureKind.Deer)]
    [InlineData(CreatureKind.Rabbit)]
    [InlineData(CreatureKind.Bird)]
    [InlineData(CreatureKind.Pigeon)]
    [InlineData(CreatureKind.Cat)]
    public void Creatures_WanderWithTheirClips_AndAreUntagged(CreatureKind kind)
    {
        var t = CreatureTemplates.Create(kind);
        // Without a tag, creatures are not found by searches for enemies, props, buildings or
        // vehicles.
        Assert.Equal(SceneObject.Untagged, t.Tag);
        var p = t.GetComponent<MyPatrollingAIScript>()!;
        Assert.NotNull(p.idleAnimation);
        Assert.NotNull(p.movingAnimation);
        // Creatures move by clips on a LegacyAnimation, which must sit on the very object that
        // mainModel points to.
        Assert.NotNull(p.mainModel!.GetComponent<Wildstrike.Engine.Animation.LegacyAnimation>());
    }
}
