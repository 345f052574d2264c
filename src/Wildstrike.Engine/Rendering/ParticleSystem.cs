using System.Numerics;

namespace Wildstrike.Engine.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were born when the emitter moves (smoke trails, dust).</summary>
    World,

    /// <summary>Particles move with the emitter (an aura around a character).</summary>
    Local,
}

public enum EmitterShape
{
    /// <summary>From the emitter's centre, in directions within <see cref="ParticleSystem.ConeAngle"/> of its up axis.</summary>
    Cone,

    /// <summary>From anywhere inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outward in every direction.</summary>
    Sphere,
}

public enum ParticleLook
{
    /// <summary>Flat squares turned to face the camera.</summary>
    Billboard,

    /// <summary>Small cubes (debris, sparks that should catch the sun).</summary>
    Cube,
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle; positions are in the world or in the emitter's space (see <see cref="ParticleSystem.SimulationSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>Fraction of its life used up, 0 to 1.</summary>
    public readonly float Life => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits and moves small particles: a steady rate and timed bursts over a cycle of
/// <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>), each particle living
/// <see cref="StartLifetime"/> seconds while it falls under gravity, slows by drag, and changes size and
/// colour over its life. Randomness comes from the engine's <see cref="Rng"/>, and the particle store is
/// made once (<see cref="MaxParticles"/>), so a running system allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float GravityAcceleration = 9.81f;

    // ---- configuration ----

    public bool PlayOnAwake = true;

    public bool Looping = true;

    /// <summary>Length of one cycle in seconds; bursts are timed within it.</summary>
    public float Duration = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    public ParticleBurst[] Bursts = [];

    public float StartLifetime = 2f;

    public float StartSpeed = 3f;

    public float StartSize = 0.3f;

    /// <summary>How far each particle's lifetime, speed and size may stray from the start values, as a fraction (0.2 = ±20 %).</summary>
    public float Variation = 0.2f;

    public Color StartColor = Color.White;

    public ColorGradient ColorOverLife = ColorGradient.Constant(Color.White);

    public LifeCurve SizeOverLife = LifeCurve.One;

    /// <summary>How strongly gravity pulls (1 = a falling stone, 0 = none, negative rises like smoke).</summary>
    public float GravityModifier;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;

    public ParticleSpace SimulationSpace = ParticleSpace.World;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees (0 = a straight jet up the emitter's Y axis, 90 = a hemisphere).</summary>
    public float ConeAngle = 25f;

    /// <summary>Radius the particles start within (for the cone, of the disc at its base).</summary>
    public float ShapeRadius;

    /// <summary>Size of the particle store; emission stops while it is full.</summary>
    public int MaxParticles = 200;

    /// <summary>Steps in unscaled time: effects on a paused screen keep moving.</summary>
    public bool UseUnscaledTime;

    public ParticleLook Look = ParticleLook.Billboard;

    /// <summary>Drawn with this material (colour multiplies, transparency, glow); null draws unlit and transparent.</summary>
    public Material? Material;

    // ---- state ----

    Particle[] particles = [];
    int count;
    float cycleTime;
    double emitCarry;
    int nextBurst;
    bool emitting;
    bool playing;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot system has finished its cycle and its last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>True while new particles are still made (the cycle is running).</summary>
    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The colour a particle is drawn with now.</summary>
    public Color ColorOf(in Particle p) => StartColor * ColorOverLife.Evaluate(p.Life);

    /// <summary>The edge length a particle is drawn with now.</summary>
    public float SizeOf(in Particle p) => p.Size * SizeOverLife.Evaluate(p.Life);

    /// <summary>Starts a cycle from its beginning (a running one carries on).</summary>
    public void Play()
    {
        EnsureStore();
        if (emitting)
            return;
        if (Bursts.Length > 1)
            Array.Sort(Bursts, static (a, b) => a.Time.CompareTo(b.Time));
        cycleTime = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        emitting = true;
        playing = true;
    }

    /// <summary>Stops making particles; those alive fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Makes <paramref name="n"/> particles now, playing or not (hit sparks).</summary>
    public void Emit(int n)
    {
        EnsureStore();
        var frame = EmitterFrame();
        for (int i = 0; i < n && count < particles.Length; i++)
            Spawn(frame);
    }

    protected internal override void OnCreate() => EnsureStore();

    protected internal override void OnEnable()
    {
        RenderWorld.For(this)?.Particles.Add(this);
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => RenderWorld.For(this)?.Particles.Remove(this);

    protected internal override void OnUpdate() => Simulate(UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
            return;
        EnsureStore();
        Age(dt);
        if (emitting)
            EmitOver(dt);
        if (playing && !emitting && count == 0)
            playing = false;
    }

    void EnsureStore()
    {
        int size = Math.Max(0, MaxParticles);
        if (particles.Length == size)
            return;
        var bigger = new Particle[size];
        count = Math.Min(count, size);
        Array.Copy(particles, bigger, count);
        particles = bigger;
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0f, -GravityAcceleration * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into this slot: order does not matter.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void EmitOver(float dt)
    {
        var frame = EmitterFrame();
        float remaining = dt;
        while (emitting && remaining > 0f)
        {
            float duration = MathF.Max(Duration, 1e-3f);
            float step = MathF.Min(remaining, duration - cycleTime);
            float from = cycleTime, to = cycleTime + step;
            // Bursts fire once each, when the cycle passes their time (a burst at 0 on the first step).
            while (nextBurst < Bursts.Length)
            {
                var b = Bursts[nextBurst];
                if (b.Time >= to && to < duration)
                    break;
                if (b.Time >= from && b.Time < duration)
                    for (int k = 0; k < b.Count && count < particles.Length; k++)
                        Spawn(frame);
                nextBurst++;
            }
            emitCarry += (double)EmissionRate * step;
            // The tolerance keeps ten steps of a tenth from making 0.9999… particles.
            int n = (int)(emitCarry + 1e-6);
            emitCarry -= n;
            for (int k = 0; k < n && count < particles.Length; k++)
                Spawn(frame);
            cycleTime = to;
            remaining -= step;
            if (cycleTime >= duration - 1e-6f)
            {
                if (Looping)
                {
                    cycleTime = 0f;
                    nextBurst = 0;
                }
                else
                {
                    cycleTime = duration;
                    emitting = false;
                }
            }
        }
    }

    (Vector3 origin, Quaternion rotation) EmitterFrame() =>
        SimulationSpace == ParticleSpace.World ? (Transform.Position, Transform.Rotation) : (Vector3.Zero, Quaternion.Identity);

    void Spawn((Vector3 origin, Quaternion rotation) frame)
    {
        Vector3 offset, dir;
        if (Shape == EmitterShape.Sphere)
        {
            dir = Rng.OnUnitSphere;
            offset = Rng.InsideUnitSphere * ShapeRadius;
        }
        else
        {
            // A direction within the cone around +Y: uniform over the cap's area.
            float cosMax = MathF.Cos(Transform.Deg(Math.Clamp(ConeAngle, 0f, 180f)));
            float cos = 1f - Rng.Value * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float yaw = Rng.Range(0f, MathF.PI * 2f);
            dir = new Vector3(MathF.Cos(yaw) * sin, cos, MathF.Sin(yaw) * sin);
            var disc = Rng.InsideUnitCircle * ShapeRadius;
            offset = new Vector3(disc.X, 0f, disc.Y);
        }
        ref var p = ref particles[count++];
        p.Position = frame.origin + Vector3.Transform(offset, frame.rotation);
        p.Velocity = Vector3.Transform(dir, frame.rotation) * (StartSpeed * Vary());
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime * Vary());
        p.Size = StartSize * Vary();
    }

    float Vary() => Variation > 0f ? 1f + Rng.Range(-Variation, Variation) : 1f;
}
