using System.Numerics;

namespace Wobble.Engine;

/// <summary>
/// A particle emitter: emission over time and bursts, start values of one constant or a random
/// value between two, gravity, a start shape, and size and colour from start to end of life.
/// </summary>
public sealed class ParticleEffect : Component
{
    private const float Gravity = -9.81f;
    private const int InitialCapacity = 16;

    // The longest frame the reserve allows for: a frame's emission comes before the oldest die.
    private const float SlowFrame = 0.1f;

    // Shared, because Play and Stop never run inside one another.
    // Scratch, per thread: worlds on other threads have their own effects.
    [ThreadStatic]
    private static List<ParticleEffect>? _childBuffer;

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private uint _random;
    private int _randomSeed;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether emission starts a new cycle at the end of each one.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays whenever the effect's node becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public MinMaxCurve StartLifetime { get; set; } = new(5f);

    /// <summary>Units per second along the shape's direction at birth.</summary>
    public MinMaxCurve StartSpeed { get; set; } = new(5f);

    /// <summary>Edge length of a particle's quad at birth, in world units.</summary>
    public MinMaxCurve StartSize { get; set; } = new(1f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiple of the world's gravity (9.81 down) acting on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = [];

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Size at the end of life as a multiple of the start size (linear in between).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Multiplies the start colour at the end of life (linear from white); a zero alpha fades out.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Whether the renderer adds the particles' light instead of blending them.</summary>
    public bool Additive { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            _count = Math.Min(_count, _maxParticles);
        }
    }

    /// <summary>Seed of this effect's random draws; 0 takes one from the engine's <see cref="Rng"/>.</summary>
    public int RandomSeed
    {
        get => _randomSeed;
        set
        {
            _randomSeed = value;
            if (value != 0)
            {
                _random = (uint)value;
            }
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot effect has finished.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True when nothing is emitted and no particle is alive.</summary>
    public bool IsStopped => !_playing && _count == 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting (from the start of a cycle unless already playing), also on descendants.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_playing || !_emitting)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _emitDebt = 0f;
        }

        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.Play(withChildren: false);
            }

            _childBuffer!.Clear();
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }

        if (withChildren)
        {
            foreach (var child in Children())
            {
                child.Stop(withChildren: false, clear);
            }

            _childBuffer!.Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || _count >= _maxParticles)
        {
            return;
        }

        // One look at the emitter's placement per batch: the transform walk costs more than a particle.
        var toWorld = Node.LocalToWorld;
        var rotation = Node.Rotation;
        for (var i = 0; i < count && _count < _maxParticles; i++)
        {
            Spawn(toWorld, rotation);
        }
    }

    protected internal override void Awake()
    {
        if (_randomSeed == 0)
        {
            _random = (uint)Rng.Range(1, int.MaxValue);
        }
    }

    protected internal override void OnEnable()
    {
        ReserveParticles();
        World.GetSystem<ParticleSimulator>().Add(this);
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void OnDisable()
    {
        World.FindSystem<ParticleSimulator>()?.Remove(this);
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    /// <summary>
    /// Sizes the particle array once for what the settings can keep alive at one time (the rate over
    /// a lifetime and a slow frame, and every burst of the cycles one lifetime spans), so a burst
    /// during play does not grow it. A one-shot effect counts its cycles too: it can be played
    /// again once its duration is over, while the last burst still lives. Particles emitted by hand
    /// beyond that still grow it. Done on enable; a scene calls it at load for effects that are
    /// turned on later.
    /// </summary>
    public void ReserveParticles()
    {
        var life = MathF.Max(0f, MathF.Max(StartLifetime.ConstantMax, StartLifetime.Constant));
        var cycles = MathF.Ceiling(life / MathF.Max(Duration, 0.01f)) + 1f;
        var bursts = 0f;
        for (var i = 0; i < Bursts.Count; i++)
        {
            bursts += Math.Max(0, Bursts[i].Count);
        }

        var most = (MathF.Max(0f, EmissionRate) * (life + SlowFrame)) + (bursts * cycles) + 2f;
        var wanted = (int)MathF.Min(_maxParticles, MathF.Max(InitialCapacity, MathF.Ceiling(most)));
        if (_particles.Length < wanted)
        {
            Array.Resize(ref _particles, wanted);
        }
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        Age(dt);
        if (_emitting)
        {
            EmitFor(dt);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void Age(float dt)
    {
        var fall = new Vector3(0f, Gravity * GravityModifier * dt, 0f);
        var endSize = EndSizeMultiplier;
        var endColor = EndColor;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            var life = p.Age / p.Lifetime;
            p.Size = p.StartSize * MathUtil.LerpUnclamped(1f, endSize, life);
            p.Color = p.StartColor * Color.LerpUnclamped(Color.White, endColor, life);
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        var duration = MathF.Max(Duration, 0.01f);
        var from = _time;
        _time += dt;

        _emitDebt += MathF.Max(0f, EmissionRate) * dt;
        var due = (int)_emitDebt;
        _emitDebt -= due;
        Emit(due);

        if (Looping)
        {
            while (_time >= duration)
            {
                EmitBursts(from, duration);
                _time -= duration;
                from = 0f;
            }

            EmitBursts(from, _time);
            return;
        }

        EmitBursts(from, MathF.Min(_time, duration));
        if (_time >= duration)
        {
            _time = duration;
            _emitting = false;
        }
    }

    private void EmitBursts(float from, float to)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var burst = Bursts[i];
            if (burst.Time >= from && burst.Time < to)
            {
                Emit(burst.Count);
            }
        }
    }

    private void Spawn(in Matrix4x4 toWorld, Quaternion rotation)
    {
        var lifetime = StartLifetime.Evaluate(NextFloat());
        var speed = StartSpeed.Evaluate(NextFloat());
        var size = StartSize.Evaluate(NextFloat());
        if (lifetime <= 0f)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(InitialCapacity, _particles.Length * 2)));
        }

        var (local, direction) = ShapePoint();
        var worldDirection = Vector3.Transform(direction, rotation);
        _particles[_count++] = new Particle
        {
            Position = Vector3.Transform(local, toWorld),
            Velocity = worldDirection * speed,
            Lifetime = lifetime,
            StartSize = size,
            Size = size,
            StartColor = StartColor,
            Color = StartColor,
        };
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint() => Shape switch
    {
        ParticleShape.Sphere => SpherePoint(),
        ParticleShape.Box => BoxPoint(),
        _ => ConePoint(),
    };

    private (Vector3, Vector3) SpherePoint()
    {
        var direction = RandomUnitVector();
        return (direction * (ShapeRadius * MathF.Cbrt(NextFloat())), direction);
    }

    private (Vector3, Vector3) BoxPoint()
    {
        var p = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f) * ShapeBoxSize;
        return (p, Vector3.UnitY);
    }

    private (Vector3, Vector3) ConePoint()
    {
        // A point on the unit disc; particles lean out in proportion to how far out they start.
        var angle = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(NextFloat());
        var disc = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
        var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathUtil.Deg2Rad);
        return (disc * ShapeRadius, Vector3.Normalize(Vector3.UnitY + (disc * spread)));
    }

    private Vector3 RandomUnitVector()
    {
        var z = (NextFloat() * 2f) - 1f;
        var angle = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    // xorshift32: cheap, and the effect's own, so particles never shift the game's random sequence.
    private float NextFloat()
    {
        var x = _random == 0 ? 2463534242u : _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private List<ParticleEffect> Children()
    {
        var buffer = _childBuffer ??= [];
        buffer.Clear();

        // Most effects stand alone: no walk for them.
        if (Node.ChildCount == 0)
        {
            return buffer;
        }

        Node.GetComponentsInChildren(buffer);
        if (buffer.Count > 0 && ReferenceEquals(buffer[0], this))
        {
            buffer.RemoveAt(0);
        }
        else
        {
            buffer.Remove(this);
        }

        return buffer;
    }
}
