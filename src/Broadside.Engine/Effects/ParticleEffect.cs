using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Effects;

/// <summary>
/// A particle effect simulated by the engine (so it behaves the same headless): <see cref="Play"/> starts it,
/// emitting <see cref="Burst"/> particles at once and <see cref="Rate"/> per second for <see cref="Duration"/>
/// seconds, again and again while <see cref="Looping"/>; <see cref="Stop"/> ends the emission and lets live
/// particles finish. Particles live in a fixed pool of <see cref="MaxParticles"/> (allocated when it is set), move with
/// gravity and drag in world space, and grow and fade from the start to the end size and colour. Simulated in
/// Update, in scaled time unless <see cref="UseUnscaledTime"/>. Configure before the first Play.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const int DefaultMaxParticles = 64;

    // Made with the default size up front and remade when the size is set, so the first Play allocates nothing.
    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _maxParticles = DefaultMaxParticles;
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private uint _random = 0x9E3779B9u;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            EnsurePool();
        }
    }

    public bool Looping { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int Burst { get; set; }

    /// <summary>Particles emitted per second during a cycle.</summary>
    public float Rate { get; set; }

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 2f;

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    public float Radius { get; set; }

    /// <summary>Half-angle in degrees of <see cref="ParticleShape.Cone"/>.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Acceleration in world units per second squared (gravity is negative y).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.5f;

    public float EndSize { get; set; } = 0.5f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Drawn adding light (sparkles, glows) rather than blending over (smoke, spray).</summary>
    public bool Additive { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Seeds the effect's own random sequence, so a run repeats exactly.</summary>
    public int Seed
    {
        set => _random = (uint)value * 2654435761u | 1u;
    }

    /// <summary>Emitting: between Play and Stop, or until a non-looping cycle has ended.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts (or restarts) emission from the beginning of a cycle; live particles stay.</summary>
    public void Play()
    {
        EnsurePool();
        IsPlaying = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, as far as the pool has room.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Transform.Position;
        for (var i = 0; i < count && _count < _particles.Length; i++) _particles[_count++] = Spawn(origin);
    }

    /// <summary>The size and colour of a particle at its age.</summary>
    public void Evaluate(in Particle particle, out float size, out Color color)
    {
        var t = particle.Progress;
        size = StartSize + (EndSize - StartSize) * t;
        color = Color.Lerp(StartColor, EndColor, t);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds; Update calls it with the frame's time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = Gravity;
        var keep = Math.Max(0f, 1f - Drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap with the last live particle: no gaps, no shifting.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!IsPlaying) return;
        _cycleTime += dt;
        var emitTime = Math.Min(_cycleTime, Duration) - Math.Min(_cycleTime - dt, Duration);
        _emitDebt += Rate * emitTime;
        var whole = (int)_emitDebt;
        _emitDebt -= whole;
        Emit(whole);
        if (_cycleTime < Duration) return;
        if (!Looping)
        {
            IsPlaying = false;
            return;
        }
        _cycleTime -= Duration;
        Emit(Burst);
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);

    protected override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void EnsurePool()
    {
        if (_particles.Length != MaxParticles)
        {
            var resized = new Particle[Math.Max(0, MaxParticles)];
            _count = Math.Min(_count, resized.Length);
            Array.Copy(_particles, resized, _count);
            _particles = resized;
        }
    }

    private Particle Spawn(Vector3 origin)
    {
        Vector3 direction;
        var start = origin;
        switch (Shape)
        {
            case ParticleShape.Hemisphere:
                direction = RandomDirection();
                direction.Y = MathF.Abs(direction.Y);
                break;
            case ParticleShape.Cone:
            {
                var angle = ConeAngle * (MathF.PI / 180f) * MathF.Sqrt(Next());
                var around = Next() * 2f * MathF.PI;
                direction = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                break;
            }
            case ParticleShape.Ring:
            {
                var around = Next() * 2f * MathF.PI;
                direction = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
                start += direction * Radius;
                break;
            }
            default:
                direction = RandomDirection();
                break;
        }
        if (Shape != ParticleShape.Ring && Radius > 0f) start += direction * (Radius * Next());
        var speed = SpeedMin + (SpeedMax - SpeedMin) * Next();
        return new Particle
        {
            Position = start,
            Velocity = direction * speed,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, LifetimeMin + (LifetimeMax - LifetimeMin) * Next()),
            Seed = Next(),
        };
    }

    private Vector3 RandomDirection()
    {
        var z = Next() * 2f - 1f;
        var around = Next() * 2f * MathF.PI;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(around), z, r * MathF.Sin(around));
    }

    // xorshift32: cheap, allocation-free and repeatable per effect.
    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
