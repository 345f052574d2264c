using System.Numerics;
using Wildstrike.Engine;
using Wildstrike.Engine.Rendering;
using Wildstrike.Game.Combat;
using Wildstrike.Game.Kit;

namespace Wildstrike.Game.Tests.Kit;

/// <summary>Hit-stop, the flash on the one hit and the strength settings they follow.</summary>
public sealed class HitFeelTests : IDisposable
{
    readonly KitScene scene = new();

    public void Dispose()
    {
        FeelSettings.Reset();
        scene.Dispose();
    }

    [Fact]
    public void AHeavyBlow_StopsTheGameForItsMoment_ThenFullSpeedComesBack()
    {
        scene.Step();
        var stop = HitStop.Instance;
        Assert.True(stop.Request(0.1f));
        Assert.Equal(stop.stopScale, Clock.TimeScale);
        // Real time, not game time: a tenth of a second of frames, not a tenth of slowed time.
        scene.Game.Step(5);
        Assert.Equal(stop.stopScale, Clock.TimeScale);
        scene.Game.Step(2);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(stop.IsStopping);
    }

    [Fact]
    public void ASlowedOrPausedGame_IsLeftAlone_AndAStopNeverUndoesSomeoneElsesTimeScale()
    {
        scene.Step();
        var stop = HitStop.Instance;
        Clock.TimeScale = 0.15f;
        Assert.False(stop.Request(0.1f));
        Assert.Equal(0.15f, Clock.TimeScale);

        Clock.TimeScale = 1f;
        Assert.True(stop.Request(0.1f));
        // The super attack slows the game during the stop: its scale stays when the stop ends.
        Clock.TimeScale = 0.7f;
        scene.Game.Step(10);
        Assert.Equal(0.7f, Clock.TimeScale);
        Clock.TimeScale = 1f;
    }

    [Fact]
    public void StopsDoNotStretchPastTheLongest()
    {
        scene.Step();
        var stop = HitStop.Instance;
        stop.Request(5f);
        scene.Game.Step((int)(stop.maxSeconds * 60) + 2);
        Assert.Equal(1f, Clock.TimeScale);
    }

    public static TheoryData<float, float> Strengths => new()
    {
        { 1f, 1f },
        { 0.5f, 0.5f },
        { 0f, 0f },
        // Out of range or nonsense reads as the nearest sensible value.
        { 2f, 1f },
        { -1f, 0f },
        { float.NaN, 1f },
    };

    [Theory]
    [MemberData(nameof(Strengths))]
    public void ShakeAndFlash_FollowTheirStrengthSettings(float setting, float share)
    {
        FeelSettings.ShakeStrength = setting;
        FeelSettings.FlashStrength = setting;
        Assert.Equal(share, FeelSettings.ShakeStrength);

        var rig = new SceneObject("Shaken");
        var shake = rig.AddComponent<CameraShake>(s => s.frequency = 5f);
        var hyena = scene.Character("Hyena", "Enemy", new Vector3(0, 0, 5));
        var body = new SceneObject("Body", hyena.Transform).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(1f);
            r.Material = Material.Opaque(Color.White);
        });
        var flash = hyena.AddComponent<HitFlash>();
        scene.Step();

        shake.Shake(1f, 1f);
        float largest = 0;
        for (int i = 0; i < 20; i++)
        {
            scene.Step();
            largest = MathF.Max(largest, shake.Offset.Length());
        }
        Assert.InRange(largest, 0.5f * share, share + 1e-4f);
        Assert.Equal(share > 0, shake.IsShaking);

        hyena.GetComponent<StatusC>()!.OnDamage(5, 0);
        scene.Step();
        Assert.InRange(body.FlashAmount, flash.strength * share * 0.7f, flash.strength * share + 1e-4f);
        scene.Advance(flash.seconds + 0.05f);
        Assert.Equal(0f, body.FlashAmount);
    }

    [Fact]
    public void TheHurtVignette_IsClearInTheMiddle_AndDarkestInTheCorners()
    {
        Assert.Equal(0f, HurtVignette.EdgeAlpha(0.5f, 0.5f));
        Assert.Equal(0f, HurtVignette.EdgeAlpha(0.75f, 0.5f));
        float edge = HurtVignette.EdgeAlpha(1f, 0.5f);
        float corner = HurtVignette.EdgeAlpha(1f, 1f);
        Assert.InRange(edge, 0.2f, 0.8f);
        Assert.Equal(1f, corner);
        // It rises smoothly: a hundredth of the way out never adds more than a tenth of opacity, so no hard edge.
        float last = 0;
        for (float u = 0.5f; u <= 1f; u += 0.01f)
        {
            float a = HurtVignette.EdgeAlpha(u, u);
            Assert.InRange(a - last, -1e-5f, 0.1f);
            last = a;
        }
    }
}
