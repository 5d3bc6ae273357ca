using System.Numerics;

namespace Quenk.Engine;

/// <summary>How one particle is filled.</summary>
public enum ParticleShape : byte
{
    Box = 0,
    Disc = 1,
}

/// <summary>
/// A pooled particle emitter: <see cref="Play"/> emits a burst and then a steady rate for <see cref="Duration"/>
/// seconds (or until <see cref="Stop"/> when looping); each particle flies, falls, slows, shrinks and fades over its
/// lifetime on the engine's frame time. The particles live in one array made once for <see cref="MaxParticles"/>,
/// so emitting, updating and drawing allocate nothing. Particles move in world units with y up, from the node's
/// world position; a local-space system keeps them relative to its node, so they travel with it. The view that
/// shows the world draws the alive ones through <see cref="Draw"/> with its own projection.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private float _emitLeft;
    private float _rateCarry;
    private bool _emitting;
    private uint _seed = 0x9E3779B9u;

    /// <summary>Most particles alive at once; a new one past it is not emitted.</summary>
    public int MaxParticles { get; set; } = 32;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; } = 12;

    /// <summary>Particles emitted per second while emitting, after the burst.</summary>
    public float RatePerSecond { get; set; }

    /// <summary>Seconds the steady rate runs after <see cref="Play"/> (ignored when <see cref="Looping"/>).</summary>
    public float Duration { get; set; }

    /// <summary>Emits at the steady rate until <see cref="Stop"/>.</summary>
    public bool Looping { get; set; }

    public float LifetimeMin { get; set; } = 0.4f;

    public float LifetimeMax { get; set; } = 0.7f;

    /// <summary>Launch speed range, world units per second.</summary>
    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 3f;

    /// <summary>Mean launch direction in radians (0 is +x, π/2 straight up).</summary>
    public float Direction { get; set; } = MathF.PI / 2f;

    /// <summary>Largest deviation from <see cref="Direction"/>, radians, either way.</summary>
    public float Spread { get; set; } = 0.5f;

    /// <summary>Mirrors the launch direction and the emitter offset in x (an effect that faces left).</summary>
    public bool MirrorX { get; set; }

    /// <summary>Acceleration, world units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Where particles are born, relative to the node.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Half extents of the box around <see cref="Offset"/> that particles are born in.</summary>
    public Vector2 EmitHalfExtents { get; set; }

    public float StartSize { get; set; } = 0.15f;

    public float EndSize { get; set; } = 0.05f;

    public Color32 StartColor { get; set; } = Color32.White;

    public Color32 EndColor { get; set; } = Color32.White.WithAlpha(0);

    /// <summary>When set, each particle starts in one of these colours (drawn at random) instead of <see cref="StartColor"/> and fades to <see cref="EndColor"/>'s alpha.</summary>
    public Color32[]? Palette { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Disc;

    /// <summary>Particles stay relative to the node and move with it.</summary>
    public bool LocalSpace { get; set; }

    /// <summary>Drawing order among the world's renderers: higher draws later.</summary>
    public int Layer { get; set; }

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _alive;

    /// <summary>True while the steady rate runs.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive => _emitting || _alive > 0;

    /// <summary>Times <see cref="Play"/> was called.</summary>
    public int Plays { get; private set; }

    /// <summary>Particles emitted since the system was made.</summary>
    public long Emitted { get; private set; }

    /// <summary>Seeds the system's own random sequence (the default one is fixed).</summary>
    public void SetSeed(uint seed) => _seed = seed == 0 ? 1u : seed;

    /// <summary>Emits the burst now and starts the steady rate; particles already alive go on.</summary>
    public void Play()
    {
        Plays++;
        EnsureCapacity();
        _emitting = Looping || Duration > 0f;
        _emitLeft = Duration;
        _rateCarry = 0f;
        Vector2 origin = LocalSpace ? Vector2.Zero : Node.WorldPosition;
        for (int i = 0; i < Burst; i++)
        {
            Emit(origin);
        }
    }

    /// <summary>Ends the steady rate; particles alive finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Ends the steady rate and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _alive = 0;
    }

    /// <summary>The state of alive particle <paramref name="index"/> (0 .. <see cref="AliveCount"/> − 1).</summary>
    public Particle GetParticle(int index) => (uint)index < (uint)_alive ? _particles[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Moves the system on by <paramref name="dt"/> seconds (the frame does it with the frame time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        float keep = Math.Clamp(1f - (Drag * dt), 0f, 1f);
        for (int i = 0; i < _alive;)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the alive ones packed at the front.
                _particles[i] = _particles[--_alive];
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!_emitting)
        {
            return;
        }

        float emitTime = dt;
        if (!Looping)
        {
            emitTime = Math.Min(dt, _emitLeft);
            _emitLeft -= dt;
        }

        _rateCarry += RatePerSecond * emitTime;
        Vector2 origin = LocalSpace ? Vector2.Zero : Node.WorldPosition;
        while (_rateCarry >= 1f)
        {
            _rateCarry -= 1f;
            Emit(origin);
        }

        if (!Looping && _emitLeft <= 0f)
        {
            _emitting = false;
        }
    }

    /// <summary>Draws the alive particles; <paramref name="origin"/> is the node's world position for a local-space system.</summary>
    public void Draw(IRenderBackend backend, in WorldProjection projection, Vector2 origin, float alpha = 1f)
    {
        Vector2 shift = LocalSpace ? origin : Vector2.Zero;
        for (int i = 0; i < _alive; i++)
        {
            ref Particle p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float size = (StartSize + ((EndSize - StartSize) * t)) * projection.PixelsPerUnit;
            Color32 c = Palette is { Length: > 0 } ? Lerp(p.Tint, p.Tint.WithAlpha(EndColor.A), t, alpha) : Lerp(StartColor, EndColor, t, alpha);
            if (c.A == 0 || size < 0.5f)
            {
                continue;
            }

            Vector2 screen = projection.ToScreen(p.Position + shift);
            if (Shape == ParticleShape.Disc)
            {
                backend.DrawCircle(screen, size / 2f, c);
            }
            else
            {
                backend.DrawRect(new RectF(screen.X - (size / 2f), screen.Y - (size / 2f), size, size), c);
            }
        }
    }

    protected internal override void Update() => Simulate(Host.DeltaTime);

    private void EnsureCapacity()
    {
        if (_particles.Length != MaxParticles)
        {
            var resized = new Particle[Math.Max(0, MaxParticles)];
            _alive = Math.Min(_alive, resized.Length);
            Array.Copy(_particles, resized, Math.Min(_alive, _particles.Length));
            _particles = resized;
        }
    }

    private void Emit(Vector2 origin)
    {
        if (_alive >= _particles.Length)
        {
            return;
        }

        float mirror = MirrorX ? -1f : 1f;
        float angle = Direction + (Signed() * Spread);
        float speed = SpeedMin + ((SpeedMax - SpeedMin) * Unit());
        var direction = new Vector2(MathF.Cos(angle) * mirror, MathF.Sin(angle));
        var spawn = new Vector2((Offset.X + (Signed() * EmitHalfExtents.X)) * mirror, Offset.Y + (Signed() * EmitHalfExtents.Y));
        _particles[_alive++] = new Particle
        {
            Position = origin + spawn,
            Velocity = direction * speed,
            Age = 0f,
            Lifetime = Math.Max(0.001f, LifetimeMin + ((LifetimeMax - LifetimeMin) * Unit())),
            Tint = Palette is { Length: > 0 } palette ? palette[(int)(Unit() * palette.Length) % palette.Length] : StartColor,
        };
        Emitted++;
    }

    // xorshift32: a sequence of our own, so two systems with one seed behave alike and nothing is allocated.
    private float Unit()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }

    private float Signed() => (Unit() * 2f) - 1f;

    private static Color32 Lerp(Color32 a, Color32 b, float t, float alpha) => new(
        (byte)(a.R + ((b.R - a.R) * t)),
        (byte)(a.G + ((b.G - a.G) * t)),
        (byte)(a.B + ((b.B - a.B) * t)),
        (byte)Math.Clamp((a.A + ((b.A - a.A) * t)) * alpha, 0f, 255f));

    /// <summary>One particle: where it is, how fast it goes, how old it is, how long it lives and its colour.</summary>
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public Color32 Tint;
    }
}
