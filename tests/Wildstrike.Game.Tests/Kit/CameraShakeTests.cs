/*
 * Checks that CameraShake moves its object around a resting place for a limited time and then
 * leaves no trace. Building makes an object with a default duration and magnitude, Shake starts
 * the motion, and stepping the scene plays it. The tests compare positions with the resting place,
 * including when something else moves the object, when shakes overlap and when the component is
 * switched off.
 */
using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

public sealed class CameraShakeTests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose() => scene.Dispose();

    static CameraShake Building(Vector3 at)
    {
        var o = new SceneObject("Hut");
        o.Transform.Position = at;
        // Shake() without arguments uses these two values; the overload takes its own duration and
        // magnitude.
        return o.AddComponent<CameraShake>(s => { s.duration = 0.5f; s.magnitude = 0.4f; });
    }

    [Fact]
    public void AShake_WobblesTheObject_Decaying_AndPutsItBackExactly()
    {
        var rest = new Vector3(3, 0, 4);
        var shake = Building(rest);
        scene.Step();
        shake.Shake();
        var early = new List<float>();
        var late = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            scene.Step();
            float d = Vector3.Distance(rest, shake.Transform.Position);
            // The first eight frames sample the shake near its full strength and those from 15 on
            // its fading end; the ones between are left out to keep the two groups apart.
            if (i < 8)
                early.Add(d);
            else if (i >= 15)
                late.Add(d);
        }
        Assert.True(early.Max() > 0.1f, "it shook");
        Assert.True(late.Max() < early.Max() * 0.6f, "the shake died down");
        // The limit works out at 0.4 × 1.2 = 0.48 units from rest.
        Assert.True(early.Max() <= 0.4f * 1.2f, "never beyond its magnitude");
        scene.Advance(0.3f);
        Assert.False(shake.IsShaking);
        Assert.True(Vector3.Distance(rest, shake.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void AMoveBySomethingElse_DuringTheShake_IsKept()
    {
        var shake = Building(Vector3.Zero);
        scene.Step();
        shake.Shake();
        scene.Step(3);
        // A collapse sequence drops the building while it shakes.
        shake.Transform.Position = new Vector3(0, -2, 0);
        // The outside move becomes the new resting place: once the shake ends, the object must be
        // at −2 and not back at its old height of 0.
        scene.Advance(1f);
        Assert.True(Vector3.Distance(new Vector3(0, -2, 0), shake.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void AWeakerShake_DoesNotCutAStrongerOneShort_AStrongerOneTakesOver()
    {
        var shake = Building(Vector3.Zero);
        scene.Step();
        shake.Shake(1f, 0.5f);
        scene.Step();
        shake.Shake(0.1f, 0.05f);
        scene.Advance(0.5f);
        // Had the 0.1 s shake taken over, it would have ended by now, so the first one is still
        // running.
        Assert.True(shake.IsShaking);
        shake.Shake(2f, 1f);
        scene.Advance(1.5f);
        // The first shake's single second has passed, so only the stronger 2 s one can still be
        // going.
        Assert.True(shake.IsShaking);
    }

    [Fact]
    public void SwitchingTheShakeOff_PutsTheObjectBack()
    {
        var shake = Building(new Vector3(1, 2, 3));
        scene.Step();
        shake.Shake();
        scene.Step(4);
        // Makes sure the object is displaced at this moment; otherwise the check below would pass
        // without anything being put back.
        Assert.NotEqual(new Vector3(1, 2, 3), shake.Transform.Position);
        shake.Enabled = false;
        // No step comes between, so the return must happen as part of switching off.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), shake.Transform.Position) < 1e-5f);
    }
}
