using System.Numerics;
using CubeRally.Platform.Scene;

namespace CubeRally.Platform.Rendering;

/// <summary>
/// A pooled emitter of small camera-facing squares (smoke, flames, sparkles). Every particle lives
/// in a fixed array made when the object is created, so emitting and simulating allocate nothing.
/// Particles are simulated in world space: a moving emitter leaves its trail behind it.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Pool size; when it is full, new particles wait until old ones die.</summary>
    public int MaxParticles = 64;
    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate = 20f;
    /// <summary>Particles sent out at once by <see cref="Play"/>.</summary>
    public int Burst;
    /// <summary>Seconds it emits after <see cref="Play"/>; 0 for until <see cref="Stop"/>.</summary>
    public float Duration;
    public float Lifetime = 1f;
    /// <summary>Each particle's life is shortened by up to this share, so a puff does not vanish all at once.</summary>
    public float LifetimeJitter = 0.3f;
    /// <summary>Starting velocity in the emitter's own frame.</summary>
    public Vector3 Velocity = new(0f, 1f, 0f);
    /// <summary>Random extra speed in every direction.</summary>
    public float Spread = 0.5f;
    /// <summary>Random start offset around the emitter.</summary>
    public float Radius = 0.05f;
    /// <summary>World acceleration (negative Y falls, positive rises like warm smoke).</summary>
    public Vector3 Gravity;
    /// <summary>Share of velocity lost each second.</summary>
    public float Damping = 1f;
    public float StartSize = 0.2f;
    public float EndSize = 0.6f;
    public Color StartColor = new(0.8f, 0.8f, 0.8f, 0.6f);
    public Color EndColor = new(0.8f, 0.8f, 0.8f, 0f);
    /// <summary>Glowing particles ignore the light (flames, sparkles); others are lit like the scene.</summary>
    public bool Glow;

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }

    private Particle[] _pool = Array.Empty<Particle>();
    private int _alive;
    private bool _emitting;
    private float _emitDebt;
    private float _emittedFor;

    /// <summary>Emitting new particles (live ones may still be fading after a stop).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>How many times <see cref="Play"/> was called; handy for tests.</summary>
    public int PlayCount { get; private set; }

    public int AliveCount => _alive;

    /// <summary>The live particles, the first <see cref="AliveCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, _alive);

    protected override void Awake() => EnsurePool();

    private void EnsurePool()
    {
        if (_pool.Length != Math.Max(1, MaxParticles)) _pool = new Particle[Math.Max(1, MaxParticles)];
        if (_alive > _pool.Length) _alive = _pool.Length;
    }

    public void Play()
    {
        PlayCount++;
        _emitting = true;
        _emittedFor = 0f;
        _emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; the particles already out finish their lives.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _alive = 0;

    /// <summary>Sends out <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        if (_pool.Length == 0) EnsurePool();
        var random = World.Random;
        var t = Transform;
        Vector3 origin = t.Position;
        Quaternion rotation = t.Rotation;
        Vector3 velocity = Vector3.Transform(Velocity, rotation);
        for (int i = 0; i < count && _alive < _pool.Length; i++)
        {
            ref var p = ref _pool[_alive++];
            p.Position = origin + RandomInBall(random) * Radius;
            p.Velocity = velocity + RandomInBall(random) * Spread;
            p.Age = 0f;
            p.Life = MathF.Max(0.01f, Lifetime * (1f - LifetimeJitter * (float)random.NextDouble()));
        }
    }

    private static Vector3 RandomInBall(Time.GameRandom random) =>
        new(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));

    protected override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and emits what the rate asks for.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_emitting)
        {
            _emittedFor += dt;
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) Emit(n);
            if (Duration > 0f && _emittedFor >= Duration) _emitting = false;
        }
        float keep = MathF.Max(0f, 1f - Damping * dt);
        int i = 0;
        while (i < _alive)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last live particle takes the dead one's place: the live ones stay packed at the front.
                _pool[i] = _pool[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Size and colour of a particle at its share of life <paramref name="t"/> (0 born, 1 gone).</summary>
    public void Look(float t, out float size, out Color color)
    {
        size = StartSize + (EndSize - StartSize) * t;
        color = Color.Lerp(StartColor, EndColor, t);
    }
}
