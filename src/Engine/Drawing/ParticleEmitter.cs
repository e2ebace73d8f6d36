using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// Emits short-lived coloured particles (smoke, sparks) in world space: a burst when it starts
/// playing and/or a steady rate while it plays, each particle fading from the start to the end
/// colour and size over its life, pulled by gravity. Particles live in a fixed pool of
/// <see cref="MaxParticles"/>: when it is full new ones are dropped. <see cref="IsStopped"/> is
/// true once emission has ended and the last particle has died.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IWorldDrawable
{
    private Particle[] pool = Array.Empty<Particle>();
    private int count;
    private bool emitting;
    private bool pendingPlay;
    private float elapsed;
    private float rateCarry;
    private int sortingOrder;
    private readonly long sequence = DrawList.NextSequence();
    private uint rng;
    private int maxParticles = 64;

    public ParticleEmitter()
    {
        rng = (uint)(sequence * 2654435761L) | 1u;
        // The pool is made with the emitter, when its effect is set up: made at the first play
        // instead, it came in the middle of a fight, the first time each pooled effect showed.
        pool = new Particle[maxParticles];
    }

    /// <summary>Size of the particle pool; set before the first emission (a later change rebuilds the pool empty).</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            value = Math.Max(1, value);
            if (value == maxParticles) return;
            maxParticles = value;
            pool = new Particle[value];
            count = 0;
        }
    }

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int Burst { get; set; } = 12;
    /// <summary>Particles per second while playing.</summary>
    public float RatePerSecond { get; set; }
    /// <summary>Seconds of emission per play.</summary>
    public float Duration { get; set; } = 0.5f;
    /// <summary>Emit forever (until <see cref="Stop"/>).</summary>
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Simulate on real time instead of game time.</summary>
    public bool IgnoreTimeScale { get; set; }

    public float MinLifetime { get; set; } = 0.3f;
    public float MaxLifetime { get; set; } = 0.7f;
    public float MinSpeed { get; set; } = 2f;
    public float MaxSpeed { get; set; } = 6f;
    /// <summary>Main direction of emission, degrees counter-clockwise from +x (relative to the object's rotation).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full angle of the emission cone, degrees (360 = all around).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Radius of the disc new particles start in, world units.</summary>
    public float StartRadius { get; set; }
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second (0 = none).</summary>
    public float Drag { get; set; }
    /// <summary>Degrees per second, random in ±this.</summary>
    public float MaxSpin { get; set; }
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 0.1f;
    /// <summary>Random spread of each particle's size, 0..1 (0.3 = ±30 %).</summary>
    public float SizeVariation { get; set; } = 0.3f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Box, Circle or Ring; other shapes draw as circles.</summary>
    public ShapeKind Shape { get; set; } = ShapeKind.Circle;

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder == value) return; sortingOrder = value; DrawList.MarkUnsorted(); }
    }
    public long DrawSequence => sequence;

    /// <summary>Emission has ended and no particle is alive (a play on enable that has not begun yet counts as playing).</summary>
    public bool IsStopped => !emitting && count == 0 && !pendingPlay;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    /// <summary>The live particles are the first <see cref="ParticleCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>Starts emitting from the beginning (the burst comes at once).</summary>
    public void Play()
    {
        pendingPlay = false;
        EnsurePool();
        emitting = true;
        elapsed = 0f;
        rateCarry = 0f;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() { emitting = false; pendingPlay = false; }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now at the object's position (as many as the pool has room for).</summary>
    public void Emit(int n)
    {
        EnsurePool();
        var origin = GameObject.Transform.Position;
        float baseDir = Direction + Transform.Rotation;
        for (int i = 0; i < n && count < pool.Length; i++)
        {
            float ang = (baseDir + (Next01() - 0.5f) * Spread) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            float speed = MinSpeed + (MaxSpeed - MinSpeed) * Next01();
            var offset = StartRadius > 0 ? Transform.Rotate(new Vector2(StartRadius * MathF.Sqrt(Next01()), 0), Next01() * 360f) : Vector2.Zero;
            pool[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * speed,
                Age = 0f,
                Lifetime = MinLifetime + (MaxLifetime - MinLifetime) * Next01(),
                SizeFactor = 1f + (Next01() * 2f - 1f) * SizeVariation,
                Rotation = Next01() * 360f,
                Spin = (Next01() * 2f - 1f) * MaxSpin,
            };
        }
    }

    /// <summary>Colour of a particle at this point of its life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    /// <summary>Diameter (world units) of a particle at this point of its life.</summary>
    public float SizeAt(in Particle p) => (StartSize + (EndSize - StartSize) * p.Life01) * p.SizeFactor;

    protected override void OnEnable()
    {
        DrawList.Add(this);
        // The play starts with the emitter's next update, so settings made right after switching it on apply.
        if (PlayOnEnable) pendingPlay = true;
    }

    protected override void OnDisable()
    {
        pendingPlay = false;
        DrawList.Remove(this);
    }

    protected override void Update()
    {
        if (pendingPlay) Play();
        Simulate(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (emitting)
        {
            elapsed += dt;
            if (RatePerSecond > 0f)
            {
                rateCarry += RatePerSecond * dt;
                int n = (int)rateCarry;
                if (n > 0) { rateCarry -= n; Emit(n); }
            }
            if (!Looping && elapsed >= Duration) emitting = false;
        }
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var g = Gravity * dt;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void EnsurePool()
    {
        if (pool.Length != maxParticles) { pool = new Particle[maxParticles]; count = 0; }
    }

    /// <summary>The pool's fixed capacity (for checks).</summary>
    public int PoolCapacity => pool.Length;

    private float Next01()
    {
        // xorshift32: the effects' own random numbers, so effects never disturb the game's seeded sequence.
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
