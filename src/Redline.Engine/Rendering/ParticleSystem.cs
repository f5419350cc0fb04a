using System;
using System.Numerics;

namespace Redline.Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public float startSize;
    public Color color;
    public float age;
    public float lifetime;
    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// Particles simulated by the engine each frame (after LateUpdate) from a preallocated pool of
/// <see cref="maxParticles"/>. Particles leave along the object's +z inside a cone of <see cref="coneAngle"/>.
/// </summary>
public sealed class ParticleSystem : SwitchableComponent
{
    /// <summary>A handle on the emission settings, written through to the system.</summary>
    public readonly struct EmissionModule
    {
        readonly ParticleSystem system;
        internal EmissionModule(ParticleSystem system) => this.system = system;

        /// <summary>Particles per second while playing.</summary>
        public float rateOverTime
        {
            get => system.emissionRate;
            set => system.emissionRate = value;
        }

        public bool enabled
        {
            get => system.emissionEnabled;
            set => system.emissionEnabled = value;
        }
    }

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    public bool emissionEnabled = true;
    public bool playOnAwake = true;
    /// <summary>Keeps emitting until stopped; otherwise emission stops after <see cref="duration"/> seconds.</summary>
    public bool loop = true;
    public float duration = 5f;
    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1f;
    /// <summary>Metres per second at birth.</summary>
    public float startSpeed = 5f;
    /// <summary>Diameter in metres at birth.</summary>
    public float startSize = 1f;
    public Color startColor = Color.white;
    /// <summary>Colour reached at the end of a particle's life (alpha included, so smoke fades out).</summary>
    public Color endColor = Color.white;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>Multiple of 9.81 m/s² pulling down in world space.</summary>
    public float gravityModifier;
    /// <summary>Velocity lost per second as a share (0 none).</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    /// <summary>Half-angle of the emission cone in degrees; 0 emits straight along +z.</summary>
    public float coneAngle = 25f;
    /// <summary>Radius in metres of the disc particles start from.</summary>
    public float shapeRadius;
    /// <summary>Variation of lifetime, speed and size at birth as a share (0.2 = ±20%).</summary>
    public float randomness = 0.2f;
    /// <summary>Pool size; read when the system first comes alive.</summary>
    public int maxParticles = 1000;
    /// <summary>Optional picture for each particle; a backend draws soft dots without one.</summary>
    public Texture? texture;
    /// <summary>Added to the scene colour instead of blended over it (flames).</summary>
    public bool additive;

    Particle[]? pool;
    int count;
    bool emitting;
    bool played;
    float emitAccumulator;
    float playTime;
    uint rng;

    public EmissionModule emission => new(this);

    /// <summary>True while emitting (Play was called and Stop has not been).</summary>
    public bool isPlaying => emitting;
    public bool isEmitting => emitting;
    /// <summary>Emitting or still holding live particles.</summary>
    public bool isAlive => emitting || count > 0;
    public int particleCount => count;

    /// <summary>The live particles, for a backend to draw; valid until the next simulation.</summary>
    public ReadOnlySpan<Particle> particles => pool is null ? ReadOnlySpan<Particle>.Empty : pool.AsSpan(0, count);

    /// <summary>The matrix that takes particle positions to world space.</summary>
    public Matrix4x4 simulationToWorld => simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    public void Play()
    {
        EnsurePool();
        if (emitting) return;
        emitting = true;
        played = true;
        playTime = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles at once, whether or not the system is playing.</summary>
    public void Emit(int particleCountToEmit)
    {
        EnsurePool();
        for (var i = 0; i < particleCountToEmit; i++) Spawn(0f);
    }

    void EnsurePool()
    {
        if (pool is not null) return;
        pool = new Particle[Math.Max(1, maxParticles)];
        var seedHost = host;
        rng = seedHost is null ? 0x9E3779B9u : (uint)seedHost.NextPresentationSeed();
        if (rng == 0) rng = 1;
    }

    protected internal override void OnEngineEnable()
    {
        EnsurePool();
        host?.render.particleSystems.Add(this);
        if (playOnAwake && !played) Play();
    }

    protected internal override void OnEngineDisable()
    {
        host?.render.particleSystems.Remove(this);
    }

    internal void Simulate(float dt)
    {
        if (pool is null || dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f)
            gravity = transform.InverseTransformDirection(gravity);
        var damping = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;

        for (var i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * damping;
            p.position += p.velocity * dt;
            var t = p.age / p.lifetime;
            p.size = p.startSize * (1f + (endSizeMultiplier - 1f) * t);
            p.color = Color.LerpUnclamped(startColor, endColor, t);
            i++;
        }

        if (!emitting) return;
        playTime += dt;
        if (!loop && playTime >= duration)
        {
            emitting = false;
            return;
        }
        if (!emissionEnabled || emissionRate <= 0f) return;
        emitAccumulator += emissionRate * dt;
        // Particles born during this frame start part-way through it, so a burst does not clump.
        var n = (int)emitAccumulator;
        emitAccumulator -= n;
        for (var k = 0; k < n; k++) Spawn(dt * (n - k - 0.5f) / n);
    }

    void Spawn(float preAge)
    {
        if (pool is null || count >= pool.Length) return;
        var spread = coneAngle * MathF.PI / 180f;
        var phi = Next01() * MathF.PI * 2f;
        var theta = spread * MathF.Sqrt(Next01());
        var dirLocal = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
        var r = shapeRadius * MathF.Sqrt(Next01());
        var offsetLocal = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), 0f);
        var speed = startSpeed * Vary();
        var lifetime = MathF.Max(1e-3f, startLifetime * Vary());
        var size = startSize * Vary();

        Vector3 pos, vel;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = transform.TransformPoint(offsetLocal);
            vel = transform.TransformDirection(dirLocal) * speed;
        }
        else
        {
            pos = offsetLocal;
            vel = dirLocal * speed;
        }
        pool[count++] = new Particle
        {
            position = pos + vel * preAge,
            velocity = vel,
            size = size,
            startSize = size,
            color = startColor,
            age = preAge,
            lifetime = lifetime,
        };
    }

    float Vary() => 1f + randomness * (Next01() * 2f - 1f);

    float Next01()
    {
        // xorshift32: cheap and deterministic, and it leaves the game's Random sequence alone.
        var x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
