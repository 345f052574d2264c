using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class SeeThroughTests : IDisposable
{
    readonly KitScene scene = new();
    readonly SceneObject tiger;
    readonly SeeThrough seeThrough;

    public SeeThroughTests()
    {
        tiger = scene.Character("Tiger", "Player", Vector3.Zero);
        Block(tiger.Transform, "TigerBody", Vector3.Zero, new Vector3(0, 0.6f, 0), new Vector3(0.8f, 1.2f, 1.6f));
        var rig = new SceneObject("Camera Rig") { Tag = "MainCamera" };
        rig.AddComponent<Camera>();
        rig.AddComponent<OrbitCamera>(o =>
        {
            o.target = tiger.Transform;
            o.targetBody = tiger.Transform;
            o.targetHeight = 1.6f;
            o.distance = 6f;
            o.pitch = 0f;
        });
        seeThrough = rig.AddComponent<SeeThrough>();
    }

    public void Dispose() => scene.Dispose();

    static MeshRenderer Block(Transform? parent, string name, Vector3 at, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at + centre;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size);
            r.Material = Material.Opaque(Color.White, name);
        });
    }

    // The camera sits 6 m behind the tiger (z = -6) at the orbit's height, looking along +z.
    public static TheoryData<string, Vector3, Vector3, bool> Cases => new()
    {
        // An ally right between the camera and the tiger, and a canopy over the line to its head.
        { "ally in between", new Vector3(0, 0, -3), new Vector3(0.6f, 1.3f, 0.8f), true },
        { "canopy across the line", new Vector3(0, 1.2f, -2), new Vector3(4f, 1f, 4f), true },
        // A tree whose canopy spreads over the camera, off to the side of the line.
        { "tree over the camera", new Vector3(2.5f, 0, -6.5f), new Vector3(7f, 4f, 7f), true },
        // Beside the line, beyond the tiger, and behind the camera: none of them hides it.
        { "ally beside the line", new Vector3(2.2f, 0, -3), new Vector3(0.6f, 1.3f, 0.8f), false },
        { "enemy in front of the tiger", new Vector3(0, 0, 3), new Vector3(0.8f, 1.2f, 1.6f), false },
        { "crate behind the camera", new Vector3(0, 0.6f, -8), new Vector3(1f, 1f, 1f), false },
        // The ground under everything is far too big to fade.
        { "ground", new Vector3(0, -0.5f, 0), new Vector3(60f, 1f, 60f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatStandsBetweenTheCameraAndThePlayer_FadesWhileThere_AndNothingElse(string what, Vector3 at, Vector3 size, bool fades)
    {
        // Each box stands on the point given.
        var r = Block(null, what, at, new Vector3(0, size.Y / 2, 0), size);
        scene.Advance(1f);
        Assert.Equal(fades, r.Tint.A < 1f);
        if (fades)
        {
            Assert.Equal(seeThrough.fadedAlpha, r.Tint.A, 2);
            // Once out of the way it fades back to exactly what it was.
            r.Transform.Position += new Vector3(30, 0, 0);
            scene.Advance(1f);
            Assert.Equal(1f, r.Tint.A);
            Assert.Equal(0, seeThrough.FadedCount);
        }
        // The player itself never fades.
        Assert.All(tiger.GetComponentsInChildren<MeshRenderer>(), p => Assert.Equal(1f, p.Tint.A));
    }

    [Fact]
    public void ARendererWithItsOwnTint_FadesFromIt_AndGetsItBack()
    {
        var r = Block(null, "Glassy ally", new Vector3(0, 0, -3), new Vector3(0, 0.6f, 0), new Vector3(0.6f, 1.3f, 0.8f));
        r.Tint = new Color(0.5f, 0.8f, 1f, 0.6f);
        scene.Advance(1f);
        Assert.Equal(0.6f * seeThrough.fadedAlpha, r.Tint.A, 3);
        Assert.Equal(0.5f, r.Tint.R);
        r.SceneObject.Transform.Position = new Vector3(5, 0, -3);
        scene.Advance(1f);
        Assert.Equal(0.6f, r.Tint.A);
    }

    public static TheoryData<Vector3, Vector3, bool> Segments => new()
    {
        // A unit box at the origin, looked through along x: through the middle, grazing the face exactly,
        // stopping just short of it, and passing just above it.
        { new Vector3(-3, 0, 0), new Vector3(3, 0, 0), true },
        { new Vector3(-3, 0.5f, 0), new Vector3(3, 0.5f, 0), true },
        { new Vector3(-3, 0, 0), new Vector3(-0.51f, 0, 0), false },
        { new Vector3(-3, 0.51f, 0), new Vector3(3, 0.51f, 0), false },
        // Looking at a point inside the box counts: the box covers it.
        { new Vector3(-3, 0, 0), new Vector3(0, 0, 0), true },
        // A diagonal that clips one corner, and one that misses it.
        { new Vector3(-1, 0.2f, 0), new Vector3(0.4f, 0.9f, 0), true },
        { new Vector3(-1, 0.4f, 0), new Vector3(0.4f, 1.1f, 0), false },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Blocks_IsTheLineThroughTheBox(Vector3 eye, Vector3 at, bool blocks) =>
        Assert.Equal(blocks, SeeThrough.Blocks(new Bounds(Vector3.Zero, new Vector3(0.5f)), eye, at));
}
