/*
 * Tests a ParticleSystem by running it under a HeadlessHost with a fixed seed, so results repeat.
 * Make builds a scene object carrying a configured system. A test then lets time pass through the
 * host, or calls Emit and Simulate directly when it needs exact steps, and reads the live
 * particles back. Many tests set a long lifetime or zero variation so that counts and values can
 * be worked out by hand.
 */
using System.Numerics;
using Wildstrike.Engine.Rendering;

namespace Wildstrike.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own host, and
    /// Dispose releases it afterwards.
    /// </summary>
    readonly HeadlessHost host = new(seed: 7);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Relies on Build running the callback before it returns, since that is where ps is assigned.
    /// The position is set before the component is added, so the system starts at its proper place.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem> configure, Vector3? at = null)
    {
        ParticleSystem ps = null!;
        host.Build(() =>
        {
            var o = new SceneObject("fx");
            o.Transform.Position = at ?? Vector3.Zero;
            ps = o.AddComponent<ParticleSystem>(configure);
        });
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(10f, 2.5f, 25)]
    [InlineData(60f, 1f, 60)]
    [InlineData(0.5f, 3f, 1)]
    public void Rate_EmitsThatManyPerSecond(float rate, float seconds, int expected)
    {
        // The lifetime far exceeds the run, so nothing dies and the live count equals the number
        // emitted. Part particles are carried and not rounded up: 0.5 a second for 3 seconds is
        // 1.5, which gives 1.
        var ps = Make(p => { p.EmissionRate = rate; p.StartLifetime = 100f; p.Duration = 10f; });
        host.Advance(seconds);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Bursts_FireOncePerCycleAtTheirTime()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 100f;
            p.Duration = 2f;
            p.MaxParticles = 1000;
            // Out of order on purpose: the cycle still fires them by time.
            p.Bursts = [new(1f, 3), new(0f, 5)];
        });
        // Times are cumulative from here: one frame fires the burst at 0 for 5, about 0.9 s is
        // still short of the burst at 1, and about 1.1 s has passed it for 8. The two-second cycle
        // then repeats, giving 13 and 16.
        host.Step(1);
        Assert.Equal(5, ps.ParticleCount);
        host.Advance(0.9f);
        Assert.Equal(5, ps.ParticleCount);
        host.Advance(0.2f);
        Assert.Equal(8, ps.ParticleCount);
        // Next cycle: both again.
        host.Advance(1.0f);
        Assert.Equal(13, ps.ParticleCount);
        host.Advance(1.0f);
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void OneShot_ParticlesDieAfterTheirLifetimeThenItStopsPlaying()
    {
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 0f;
            p.Bursts = [new(0f, 10)];
            p.StartLifetime = 1f;
            p.Variation = 0f;
        });
        host.Step(1);
        Assert.Equal(10, ps.ParticleCount);
        // Past the 0.5 s duration, emission has ended, but the system still counts as playing
        // while its particles live. They share a lifetime of exactly 1 s, so all 10 remain at
        // about 0.9 s and are gone at about 1.1 s.
        host.Advance(0.6f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);
        host.Advance(0.3f);
        Assert.Equal(10, ps.ParticleCount);
        host.Advance(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Stop_EndsEmissionButLetsParticlesLiveOut_ClearRemovesThem()
    {
        var ps = Make(p => { p.EmissionRate = 20f; p.StartLifetime = 1f; p.Variation = 0f; });
        host.Advance(0.5f);
        int alive = ps.ParticleCount;
        Assert.Equal(10, alive);
        ps.Stop();
        // An explicit Stop ends playing at once even with particles alive, unlike a one-shot that
        // runs out by itself.
        Assert.False(ps.IsPlaying);
        host.Advance(0.25f);
        Assert.InRange(ps.ParticleCount, 1, alive);
        host.Advance(1f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.Advance(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        // Clear removes the particles but leaves the system playing, so emission would go on; Stop
        // with clear ends both.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        ps.Stop(clear: true);
        host.Advance(0.5f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Store_CapsTheCountAndAllocatesNothingPerFrame()
    {
        var ps = Make(p => { p.EmissionRate = 1000f; p.MaxParticles = 50; p.StartLifetime = 0.5f; });
        // At 1000 a second, half a second would make 500 particles without the cap. This run also
        // gets first-use allocations out of the way before measuring starts.
        host.Advance(0.5f);
        Assert.Equal(50, ps.ParticleCount);
        // The counter covers this thread alone, and Simulate is called directly so that the host's
        // own allocations are not counted. The 100 steps outlast the 0.5 s lifetime, so deaths and
        // replacements are measured too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            ps.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(ps.ParticleCount, 1, 50);
    }

    [Fact]
    public void Emit_MakesParticlesWithoutPlaying()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.StartLifetime = 1f; });
        host.Step(1);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        // Particles age and die even though the system was never played.
        host.Advance(1.5f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void SameSeed_SameParticles()
    {
        static Vector3[] Run(int seed)
        {
            using var h = new HeadlessHost(seed);
            ParticleSystem ps = null!;
            h.Build(() => ps = new SceneObject("fx").AddComponent<ParticleSystem>(p => { p.EmissionRate = 30f; p.GravityModifier = 1f; }));
            h.Advance(1f);
            // The positions are copied out before the host is disposed at the end of the method.
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Run(3);
        Assert.Equal(30, a.Length);
        Assert.Equal(a, Run(3));
        // Without this, a system that ignored its seed would pass the equality check above.
        Assert.NotEqual(a, Run(4));
    }

    [Fact]
    public void Gravity_PullsParticlesDownOverTime()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.StartSpeed = 0f; p.GravityModifier = 1f; p.StartLifetime = 5f; });
        ps.Emit(1);
        // Velocity is updated before position, so 60 steps of dt fall g · dt² · (60 · 61 / 2) ≈
        // 0.508 g, slightly more than the exact 0.5 g.
        for (int i = 0; i < 60; i++)
            ps.Simulate(1f / 60f);
        var p = ps.Particles[0];
        Assert.Equal(-ParticleSystem.GravityAcceleration, p.Velocity.Y, 2);
        // Semi-implicit Euler over a second: close to ½ g t².
        Assert.InRange(p.Position.Y, -5.1f, -4.8f);
    }

    [Fact]
    public void Cone_EmitsAlongTheEmittersUpAxis()
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.ConeAngle = 0f; p.StartSpeed = 2f; p.Variation = 0f; });
        // Tips the emitter's up axis away from the world's, so emitting along world up would fail.
        ps.Transform.Rotation = Transform.FromEuler(0, 0, -90);
        var up = ps.Transform.Up;
        ps.Emit(20);
        foreach (var p in ps.Particles)
            Assert.True(Vector3.Distance(up * 2f, p.Velocity) < 1e-3f, $"velocity {p.Velocity}, up {up}");

        ps.Clear();
        // The angle is measured from the axis to the side of the cone, so no direction may have a
        // dot product with up below cos 30° ≈ 0.866, less a little for rounding.
        ps.ConeAngle = 30f;
        ps.Emit(200);
        float cos30 = MathF.Cos(MathF.PI / 6f);
        foreach (var p in ps.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), up) >= cos30 - 1e-4f);
    }

    [Theory]
    [InlineData(ParticleSpace.World)]
    [InlineData(ParticleSpace.Local)]
    public void Space_DecidesWhetherParticlesFollowTheEmitter(ParticleSpace space)
    {
        var ps = Make(p => { p.PlayOnAwake = false; p.SimulationSpace = space; p.StartSpeed = 0f; p.StartLifetime = 10f; }, at: new Vector3(5, 0, 0));
        ps.Emit(1);
        var born = ps.Particles[0].Position;
        // Position is stored in the simulation space: a world particle is born at the emitter's
        // (5, 0, 0), a local one at zero. Moving the emitter must change neither stored value.
        Assert.Equal(space == ParticleSpace.World ? new Vector3(5, 0, 0) : Vector3.Zero, born);
        ps.Transform.Position = new Vector3(-5, 0, 0);
        ps.Simulate(0.1f);
        // World particles stay put; local ones keep their place relative to the emitter.
        Assert.Equal(born, ps.Particles[0].Position);
    }

    [Fact]
    public void SizeAndColour_FollowTheirCurvesOverLife()
    {
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartSize = 2f;
            p.Variation = 0f;
            p.StartLifetime = 1f;
            p.SizeOverLife = new LifeCurve(1f, 0f, Middle: 2f, MiddleTime: 0.25f);
            p.ColorOverLife = new ColorGradient(Color.White, Color.Black.WithAlpha(0f), Middle: Color.Red, MiddleTime: 0.5f);
        });
        // With a lifetime of 1 s, age equals the fraction of life. The curve multiplies the start
        // size, so the size is 2 × 1 = 2 at birth and 2 × 2 = 4 at the middle key, 0.25.
        ps.Emit(1);
        var p0 = ps.Particles[0];
        Assert.Equal(2f, ps.SizeOf(p0), 4);
        ps.Simulate(0.25f);
        Assert.Equal(4f, ps.SizeOf(ps.Particles[0]), 3);
        ps.Simulate(0.25f);
        Assert.Equal(Color.Red.ToVector4(), ps.ColorOf(ps.Particles[0]).ToVector4(), new Vector4Near(1e-4f));
        // Age is now 0.875. The colour is (0.875 - 0.5) / 0.5 = 75% of the way from red to
        // transparent black, leaving a quarter. The size curve has covered 0.625 / 0.75 of its
        // fall from 2 to 0, leaving about 0.333, or 0.667 after the start size.
        ps.Simulate(0.375f);
        var c = ps.ColorOf(ps.Particles[0]);
        Assert.Equal(0.25f * Color.Red.R, c.R, 3);
        Assert.Equal(0.25f, c.A, 3);
        Assert.Equal(2f * 2f * (1f - 0.625f / 0.75f), ps.SizeOf(ps.Particles[0]), 3);
    }

    [Fact]
    public void PausedTime_FreezesUnlessUnscaled()
    {
        var frozen = Make(p => { p.EmissionRate = 10f; });
        var live = Make(p => { p.EmissionRate = 10f; p.UseUnscaledTime = true; });
        Clock.TimeScale = 0f;
        try
        {
            host.Advance(1f);
            Assert.Equal(0, frozen.ParticleCount);
            Assert.Equal(10, live.ParticleCount);
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion fails; otherwise
            // later tests would run with time stopped.
            Clock.TimeScale = 1f;
        }
    }

    sealed class Vector4Near(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
