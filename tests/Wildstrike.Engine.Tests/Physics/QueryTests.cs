/*
 * Checks the static ray, sphere and overlap queries of Physics, and its gravity setting, against
 * small scenes whose geometry gives the expected answer by hand. xUnit creates a new instance of
 * the class for each test case, so a case has its own host and disposes it at the end. A test
 * places objects inside host.Build, then calls Physics, which answers for the scene that host
 * holds; host.Advance plays simulated time where something has to move. Post makes the usual
 * target for a ray at height 1 along +Z.
 */
using System.Numerics;
using Wildstrike.Engine.Physics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Tests.Physics;

using Physics = Wildstrike.Engine.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box stands on y = 0 and spans y 0 to 2, x -0.5 to 0.5 and half a unit either side of z.
    /// With z = 5, a ray from (0, 1, 0) along +Z meets its face at distance 4.5.
    /// </summary>
    static SceneObject Post(string name, float z, int layer = 0, bool trigger = false)
    {
        var o = Scenery.Block(name, new Vector3(0, 1, z), new Vector3(1, 2, 1));
        o.Layer = layer;
        o.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Two posts stand in line and the mask picks which one the ray may report. ~(1 &lt;&lt; 8) has
    /// every bit but bit 8, so a post on layer 8 is passed through and Back is hit; 1 &lt;&lt; 9
    /// holds neither post's layer, so nothing is.
    /// </summary>
    [Theory]
    [InlineData(0, Physics.DefaultRaycastLayers, "Post")]
    [InlineData(Physics.IgnoreRaycastLayer, Physics.DefaultRaycastLayers, "Back")]
    [InlineData(Physics.IgnoreRaycastLayer, Physics.AllLayers, "Post")]
    [InlineData(Physics.IgnoreRaycastLayer, 1 << Physics.IgnoreRaycastLayer, "Post")]
    [InlineData(8, 1 << 8, "Post")]
    [InlineData(8, ~(1 << 8), "Back")]
    [InlineData(0, 1 << 9, null)]
    public void LayerMask_DecidesWhatTheRaySees(int postLayer, int mask, string? expected)
    {
        host.Build(() =>
        {
            Post("Post", 5, postLayer);
            // Back must be on another layer than Post, or the mask could not tell them apart:
            // layer 3 when Post is on 0, otherwise 0.
            Post("Back", 10, layer: postLayer == 0 ? 3 : 0);
        });
        bool hit = Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h, float.PositiveInfinity, mask);
        Assert.Equal(expected != null, hit);
        if (expected != null)
            Assert.Equal(expected, h.Collider.name);
    }

    [Fact]
    public void Hit_GivesPointNormalDistanceColliderObjectAndBody()
    {
        RigidBody crate = null!;
        host.Build(() =>
        {
            crate = Scenery.Crate("Crate", new Vector3(3, 1, 0), size: 2);
            crate.UseGravity = false;
        });
        // Not normalised on purpose: the distance is in world units.
        Assert.True(Physics.Raycast(new Vector3(-5, 1.5f, 0), new Vector3(4, 0, 0), out var hit));
        Assert.InRange(hit.Point.X, 1.999f, 2.001f);
        Assert.InRange(hit.Point.Y, 1.499f, 1.501f);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        // The near face is at x = 3 - 1 = 2, which is 7 units from the start at x = -5. Counted in
        // lengths of the given direction it would be 7 / 4 = 1.75 and fail here.
        Assert.InRange(hit.Distance, 6.999f, 7.001f);
        Assert.Equal(crate.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(crate.SceneObject, hit.SceneObject);
        Assert.Equal(crate.Transform, hit.Transform);
        Assert.Equal(crate, hit.RigidBody);
    }

    [Fact]
    public void Length_UnlimitedReachesFar_LimitedStopsShort()
    {
        // The near face is at z = 49,999.5, so a length of 49,000 ends before it and 50,000
        // reaches half a unit past it.
        host.Build(() => Post("Far", 50_000));
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.InRange(hit.Distance, 49_999f, 50_000f);
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 49_000f));
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50_000f));
    }

    [Fact]
    public void Rays_IgnoreTriggers_AndCollidersTheyStartIn()
    {
        host.Build(() =>
        {
            Post("Zone", 3, trigger: true);
            // The ray starts at the centre of this post, which must not count as a hit.
            Post("Start", 0);
            Post("Wall", 6);
        });
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider.name);
        Assert.Equal(["Wall"], Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ).Select(h => h.Collider.name));
    }

    [Fact]
    public void RaycastAll_GivesEachColliderOnce_NearestFirst_WithinTheLength()
    {
        host.Build(() =>
        {
            // C is created before A and B, so the nearest-first result cannot come from creation
            // order.
            Post("C", 9);
            Post("A", 3);
            Post("B", 6);
            var terrain = new SceneObject("Terrain");
            terrain.Transform.Position = new Vector3(-10, 0, -10);
            terrain.AddComponent<MeshCollider>(m => m.Mesh = CollisionMesh.Heightfield(20, 20, 1, (x, z) => 0));
        });
        // From z = -1 a length of 8 ends at z = 7. A is met at 3.5 and B at 6.5, while C's face is
        // 9.5 away.
        var names = Physics.RaycastAll(new Vector3(0, 1, -1), Vector3.UnitZ, 8).Select(h => h.Collider.name);
        Assert.Equal(["A", "B"], names);
        // This is the middle of a one-unit cell, where the edge between two triangles can pass.
        // Even if both are touched, the collider may appear once.
        var down = Physics.RaycastAll(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY);
        Assert.Single(down);
        Assert.Equal("Terrain", down[0].Collider.name);
    }

    [Fact]
    public void MeshCollider_IsHitFromItsSolidSide_WithTheTriangleNormal_AndPassedFromBelow()
    {
        host.Build(() =>
        {
            var terrain = new SceneObject("Terrain");
            terrain.Transform.Position = new Vector3(-10, 0, -10);
            // A slope rising along X: height = 0.5 · x.
            terrain.AddComponent<MeshCollider>(m => m.Mesh = CollisionMesh.Heightfield(20, 20, 1, (x, z) => x * 0.5f));
        });
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The terrain starts at x = -10, so world x = 0 is 10 along it and the height is 0.5 · 10
        // = 5.
        Assert.InRange(hit.Point.Y, 4.999f, 5.001f);
        // The slope runs along (1, 0.5, 0); the upward vector at right angles to it is (-0.5, 1,
        // 0).
        var n = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        Assert.InRange(Vector3.Distance(n, hit.Normal), 0, 1e-4f);
        Assert.False(Physics.Raycast(new Vector3(0, -20, 0), Vector3.UnitY, out _));
    }

    [Fact]
    public void DrawnTerrainMesh_UsedAsItsCollisionMesh_IsSolidOnTheSideItIsSeenFrom()
    {
        var drawn = MeshFactory.Terrain((x, z) => 0.1f * x, 0, 0, 10, 10, 5, 5);
        host.Build(() =>
        {
            var terrain = new SceneObject("Terrain");
            terrain.AddComponent<MeshCollider>(m => m.Mesh = CollisionMesh.FromMesh(drawn));
        });
        Assert.True(Physics.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out var hit));
        Assert.InRange(hit.Point.Y, 0.299f, 0.301f);
        Assert.True(hit.Normal.Y > 0.99f);
        // The face normals the renderer draws with point the same way the collider is solid.
        var v = drawn.Vertices;
        var i = drawn.Indices;
        // With the opposite index order the face normal would flip and the product would be about
        // -1.
        Assert.True(Vector3.Dot(Mesh.FaceNormal(v[i[0]], v[i[1]], v[i[2]]), hit.Normal) > 0.99f);
        Assert.False(Physics.Raycast(new Vector3(3, -10, 3), Vector3.UnitY, out _));
        // The collider's bounds are the drawn mesh's.
        var bounds = host.Runtime.Objects.First(o => o.Name == "Terrain").GetComponent<MeshCollider>()!.Bounds;
        Assert.InRange(bounds.Max.X, 9.99f, 10.01f);
        Assert.InRange(bounds.Max.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void EnemyPlacement_RayDownFindsTheTerrainHeight_AndACharacterStandsThere()
    {
        CharacterController cc = null!;
        host.Build(() =>
        {
            var terrain = new SceneObject("Terrain");
            terrain.Transform.Position = new Vector3(-20, 0, -20);
            terrain.AddComponent<MeshCollider>(m => m.Mesh = CollisionMesh.Heightfield(40, 40, 1, (x, z) => MathF.Sin(x * 0.3f) + MathF.Cos(z * 0.2f)));
        });
        Assert.True(Physics.Raycast(new Vector3(3, 100, 4), -Vector3.UnitY, out var ground));
        // This second Build adds to the scene already there: the terrain is found again by the
        // last ray.
        host.Build(() =>
        {
            cc = Scenery.Character("Wolf", ground.Point + new Vector3(0, 0.1f, 0));
            // Layer 8 keeps the wolf out of the later downward ray, whose mask takes layer 0.
            cc.SceneObject.Layer = 8;
            cc.SceneObject.AddComponent<Walker>(w => w.Velocity = new Vector3(2, 0, 1));
        });
        host.Advance(3);
        // It walked over the rolling terrain and stays on it, the skin above the surface below its axis or closer.
        var p = cc.Transform.Position;
        Assert.True(Physics.Raycast(p + new Vector3(0, 50, 0), -Vector3.UnitY, out var under, 100, Physics.Mask(0)));
        Assert.Equal("Terrain", under.Collider.name);
        Assert.InRange(p.Y - under.Point.Y, -0.05f, 0.3f);
        Assert.True(cc.isGrounded);
        // 2 units per second for 3 seconds is 6 along X; the lower bound leaves room for a little
        // loss on the slopes.
        Assert.InRange(p.X - ground.Point.X, 5.5f, 6.1f);
    }

    [Fact]
    public void MovedStaticCollider_IsFoundAtItsNewPlace_AfterTheStepOrASync()
    {
        SceneObject post = null!;
        host.Build(() => post = Post("Post", 5));
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
        post.Transform.Position = new Vector3(20, 1, 5);
        // Still a hit at the old place: writing the transform alone does not move what the queries
        // see.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
        post.Transform.Position = new Vector3(0, 1, 5);
        host.Advance(0.05f);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
    }

    [Fact]
    public void NonFiniteQueries_AreRefusedAndLogged()
    {
        host.Build(() => Post("Post", 5));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 1, 0), Vector3.UnitZ));
        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, float.PositiveInfinity)));
        Assert.Empty(Physics.RaycastAll(new Vector3(float.NaN, 1, 0), Vector3.UnitZ));
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.Zero));
        // The refused casts above leave a single log line between them, not one per call.
        Assert.Equal(1, Log.Count("Refused ray cast"));
    }

    [Fact]
    public void OverlapSphere_FindsWhatItTouches_TriggersOnlyWhenAsked()
    {
        host.Build(() =>
        {
            Post("Near", 2);
            Post("Far", 8);
            Post("Zone", -2, trigger: true);
            var hidden = Post("Hidden", 0);
            // The face is at x = 1.9, inside the radius of 2, though the centre at 2.4 is outside
            // it: touching is enough.
            hidden.Transform.Position = new Vector3(2.4f, 1, 0);
            hidden.Layer = 5;
        });
        // Sorted by name, so the test does not depend on the order in which the query returns
        // colliders.
        var found = Physics.OverlapSphere(new Vector3(0, 1, 0), 2).Select(c => c.name).Order();
        Assert.Equal(["Hidden", "Near"], found);
        Assert.Equal(["Near"], Physics.OverlapSphere(new Vector3(0, 1, 0), 2, ~(1 << 5)).Select(c => c.name));
        Assert.Contains("Zone", Physics.OverlapSphere(new Vector3(0, 1, 0), 2, includeTriggers: true).Select(c => c.name));
        Assert.True(Physics.CheckSphere(new Vector3(0, 1, 8), 0.2f));
        Assert.False(Physics.CheckSphere(new Vector3(0, 1, 4), 0.2f));
    }

    [Fact]
    public void SphereCast_StopsAtTheFirstSurfaceItsRadiusMeets()
    {
        host.Build(() => Post("Post", 5));
        // Passes 0.8 beside the post's edge: a ray misses, a sphere of radius 1 does not.
        Assert.False(Physics.Raycast(new Vector3(1.3f, 1, 0), Vector3.UnitZ));
        Assert.True(Physics.SphereCast(new Vector3(1.3f, 1, 0), 1, Vector3.UnitZ, out var hit));
        Assert.Equal("Post", hit.Collider.name);
        // The point lies on the post's edge at x = 0.5, not on the path of the sphere's centre at
        // x = 1.3.
        Assert.InRange(hit.Point.X, 0.49f, 0.51f);
    }

    [Fact]
    public void Gravity_IsTheSceneSetting_AndChangesHowThingsFall()
    {
        RigidBody box = null!;
        host.Build(() => box = Scenery.Crate("Crate", new Vector3(0, 50, 0)));
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        Physics.Gravity = new Vector3(0, -1, 0);
        host.Advance(1);
        // One second at 1 unit per second squared gives about -1; the old gravity would have given
        // nearly -9.8.
        Assert.InRange(box.Velocity.Y, -1.05f, -0.9f);
    }
}
