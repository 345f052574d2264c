/*
 * Checks that the simulation is repeatable. Play builds a scene from fixed values and a fixed
 * seed, runs it for three seconds and turns the final poses and the hero's contact records into
 * text; the test then compares two such runs line by line.
 */
using System.Numerics;
using Wildstrike.Engine.Physics;

namespace Wildstrike.Engine.Tests.Physics;

public sealed class ReplayTests
{
    /// <summary>A tumbling pile, a walking character and a flying trigger, played for three seconds; returns every pose and call.</summary>
    static List<string> Play()
    {
        using var host = new HeadlessHost(seed: 5);
        var crates = new List<RigidBody>();
        CharacterController cc = null!;
        ContactLog log = null!;
        host.Build(() =>
        {
            var terrain = new SceneObject("Terrain");
            terrain.Transform.Position = new Vector3(-20, 0, -20);
            terrain.AddComponent<MeshCollider>(m => m.Mesh = CollisionMesh.Heightfield(40, 40, 1, (x, z) => MathF.Sin(x * 0.4f) * 0.5f));
            for (int i = 0; i < 30; i++)
            {
                // The integer division i / 5 makes six rows of five, 1.2 apart from y = 2 to 8.
                // Crate 7 starts at (0, 3.2, 0).
                var c = Scenery.Crate("Crate" + i, new Vector3(i % 5 - 2, 2 + i / 5 * 1.2f, i % 3 - 1));
                c.Transform.Rotation = Transform.FromEuler(i * 7, i * 13, 0);
                crates.Add(c);
            }
            cc = Scenery.Character("Hero", new Vector3(-6, 1, 0));
            cc.SceneObject.AddComponent<Walker>(w => w.Velocity = new Vector3(3, 0, 0.5f));
            log = cc.SceneObject.AddComponent<ContactLog>();
            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(0, 1, 0);
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(6, 2, 6); b.IsTrigger = true; });
            zone.AddComponent<ContactLog>();
        });
        host.Advance(3);
        // .NET prints a float with enough digits to tell it from its neighbours, so even a
        // last-bit difference shows.
        var lines = crates.Select(c => $"{c.name} {c.Transform.Position} {c.Transform.Rotation}").ToList();
        lines.Add($"hero {cc.Transform.Position} {cc.CollisionFlags}");
        lines.AddRange(log.Calls);
        lines.AddRange(log.Hits.Select(h => $"hit {h.Collider.name} {h.Point}"));
        return lines;
    }

    [Fact]
    public void SameSceneAndInputs_PlayOutExactlyTheSame()
    {
        var first = Play();
        var second = Play();
        // Two runs in which nothing happened would also be equal, so the hero must have reached
        // the zone.
        Assert.Contains(first, l => l.StartsWith("enter Zone", StringComparison.Ordinal));
        Assert.Equal(first, second);
    }
}
