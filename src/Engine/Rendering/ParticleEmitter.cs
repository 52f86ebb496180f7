using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// Small coloured cubes thrown from the object: a burst (<see cref="Emit"/>, a gate sparkle) or a steady stream
/// (<see cref="EmissionRate"/>, rain from a box above the camera). Simulated in its own update on game time with a
/// fixed pool of <see cref="MaxParticles"/>; nothing is allocated per frame. With <see cref="Stretch"/> above 0
/// particles are drawn long along their velocity (streaks).
/// </summary>
public sealed class ParticleEmitter : RenderWorldMember
{
    private Particle[] _pool = [];
    private float _emitDebt;
    private Random _random = new(1234);

    public Color Color { get; set; } = new(1f, 0.9f, 0.3f);

    /// <summary>Look of the particles; null draws them unlit in <see cref="Color"/>.</summary>
    public Material? Material { get; set; }
    public float Size { get; set; } = 0.15f;
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Start speed along the emit direction (the object's up), spread by <see cref="Spread"/>.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>0 = straight along the emit direction, 1 = any direction in the hemisphere, 2 = any direction.</summary>
    public float Spread { get; set; } = 0.6f;

    /// <summary>World direction to emit along, or null for the object's up.</summary>
    public Vector3? Direction { get; set; }

    /// <summary>Multiplier of 9.81 m/s² downward.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Particles per second (0: bursts only).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Size of the box (around the object) particles start in; zero starts them at the object.</summary>
    public Vector3 EmitBoxSize { get; set; }

    /// <summary>Length of a particle along its velocity, in seconds of travel (0: cubes).</summary>
    public float Stretch { get; set; }

    /// <summary>Shrink particles to nothing over their life.</summary>
    public bool ShrinkOverLifetime { get; set; } = true;

    /// <summary>Particles burst once when the emitter is enabled.</summary>
    public int BurstOnEnable { get; set; }

    public int MaxParticles
    {
        get => field;
        set => field = Math.Max(1, value);
    } = 256;

    /// <summary>Seeds the emitter's random numbers (tests, repeatable effects).</summary>
    public int Seed { set => _random = new Random(value); }

    public int AliveCount { get; private set; }

    /// <summary>Seconds one run of the effect lasts (what a caller looping it waits between <see cref="Play"/> and <see cref="Stop"/>).</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether the stream (<see cref="EmissionRate"/>) is on; live particles fly on either way.</summary>
    public bool IsEmitting { get; private set; } = true;

    /// <summary>Starts a run: the stream comes on and the enable burst fires again.</summary>
    public void Play()
    {
        IsEmitting = true;
        EnsurePool();
        if (BurstOnEnable > 0) Emit(BurstOnEnable);
    }

    /// <summary>Ends the run: no new particles, the live ones finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>The live particles; valid until the next update.</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, AliveCount);

    /// <summary>Throws out up to <paramref name="count"/> particles at once (fewer when the pool is full).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Transform.Position;
        var dir = Direction is { } d && d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Transform.Up;
        for (var i = 0; i < count && AliveCount < _pool.Length; i++)
        {
            ref var p = ref _pool[AliveCount++];
            var offset = new Vector3(Rand() * EmitBoxSize.X, Rand() * EmitBoxSize.Y, Rand() * EmitBoxSize.Z) * 0.5f;
            p.Position = origin + offset;
            var jitter = new Vector3(Rand(), Rand(), Rand()) * Spread;
            var v = dir + jitter;
            if (Spread <= 1f && Vector3.Dot(v, dir) < 0) v -= dir * (2f * Vector3.Dot(v, dir));
            p.Velocity = (v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : dir) * Speed * (0.75f + 0.25f * (Rand() + 1f));
            p.Age = 0;
            p.Lifetime = Math.Max(0.01f, Lifetime * (0.8f + 0.2f * (Rand() + 1f)));
            p.Size = Size;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => AliveCount = 0;

    private float Rand() => (float)(_random.NextDouble() * 2.0 - 1.0);

    /// <summary>Makes the particle store now (when a level loads) instead of when the emitter is first shown.</summary>
    public void PreparePool() => EnsurePool();

    private void EnsurePool()
    {
        if (_pool.Length != MaxParticles)
        {
            Array.Resize(ref _pool, MaxParticles);
            AliveCount = Math.Min(AliveCount, _pool.Length);
        }
    }

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);

    /// <summary>Joins the emitter list and fires the enable burst.</summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        EnsurePool();
        if (BurstOnEnable > 0) Emit(BurstOnEnable);
    }

    /// <summary>Moves, ages and retires particles, and emits the stream, on game time; not while nothing draws.</summary>
    protected internal override void Update()
    {
        // Particles only show: with no picture the emitter pauses. Its random numbers are its own, so nothing
        // else plays differently for it.
        if (World is { Drawn: false }) return;
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var gravity = new Vector3(0, -9.81f * GravityScale, 0);
        for (var i = 0; i < AliveCount;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--AliveCount];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (IsEmitting && EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) Emit(n);
        }
    }

    /// <summary>The drawn size of a particle now (shrinking over its life if asked).</summary>
    public float SizeOf(in Particle p) => ShrinkOverLifetime ? p.Size * Math.Max(0f, 1f - p.Age / p.Lifetime) : p.Size;
}
