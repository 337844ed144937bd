using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// A simple particle system. While it plays it runs cycles of <see cref="Duration"/> seconds (one, or endless
/// when <see cref="Looping"/>), sending out <see cref="EmissionRate"/> particles a second plus its bursts, from
/// its position into a cone of <see cref="ConeAngle"/> degrees round its up axis (+Y). Particles fly at their
/// start speed, fall by <see cref="Gravity"/>, fade from <see cref="StartColor"/> to <see cref="EndColor"/> and
/// scale from their start size by <see cref="EndSizeFactor"/> over their life. Everything runs on game time
/// times <see cref="SimulationSpeed"/>. The random choices come from <see cref="RandomSeed"/>, so a system
/// always makes the same particles. With <see cref="PlayOnAwake"/> it starts over whenever it becomes enabled.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>The cycle length in seconds.</summary>
    public float Duration = 1f;
    /// <summary>Whether cycles repeat while it plays.</summary>
    public bool Looping = true;
    /// <summary>Whether it starts over when it becomes enabled.</summary>
    public bool PlayOnAwake = true;
    /// <summary>The seconds a particle lives.</summary>
    public float StartLifetime = 1f;
    /// <summary>The speed a particle starts with, in units per second.</summary>
    public float StartSpeed = 5f;
    /// <summary>The size a particle starts with.</summary>
    public float StartSize = 1f;
    /// <summary>The colour at birth.</summary>
    public Color StartColor = Color.White;
    /// <summary>The colour at the end of life; transparent white by default, so particles fade out.</summary>
    public Color EndColor = new(1f, 1f, 1f, 0f);
    /// <summary>The size at the end of life, as a factor of the start size.</summary>
    public float EndSizeFactor = 1f;
    /// <summary>Particles sent out per second while a cycle runs.</summary>
    public float EmissionRate = 10f;
    /// <summary>Particles sent out at once at given times of each cycle.</summary>
    public ParticleBurst[] Bursts = [];
    /// <summary>The most particles alive at once; more are not sent out.</summary>
    public int MaxParticles = 1000;
    /// <summary>The full opening angle of the cone particles leave in, in degrees (0 straight up, 360 all round).</summary>
    public float ConeAngle = 30f;
    /// <summary>The pull on particles, in units per second squared, downwards (-Y) in the space they live in.</summary>
    public float Gravity;
    /// <summary>Whether particles live in world space (they stay behind when the system moves) rather than in the system's own space.</summary>
    public bool WorldSpace;
    /// <summary>The seed of the random choices; 0 takes the system's instance id.</summary>
    public int RandomSeed;

    [NonSerialized] private readonly List<Particle> _particles = new();
    [NonSerialized] private float _simulationSpeed = 1f;
    [NonSerialized] private double _cycleTime;
    [NonSerialized] private double _emitCarry;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private Random? _random;

    /// <summary>The rate of the simulation: 1 normal, 0 frozen; never negative.</summary>
    public float SimulationSpeed
    {
        get => _simulationSpeed;
        set => _simulationSpeed = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a simulation speed must be a finite number, 0 or more");
    }

    /// <summary>True while it sends out particles or has particles alive.</summary>
    public bool IsPlaying => _emitting || _particles.Count > 0;

    /// <summary>True while it sends out particles.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>The seconds into the current cycle.</summary>
    public float Time => (float)_cycleTime;

    /// <summary>The number of live particles.</summary>
    public int ParticleCount => _particles.Count;

    /// <summary>The live particles, oldest first.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts sending out particles from the start of a cycle; does nothing while it already does.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _cycleTime = 0.0;
        _emitCarry = 0.0;
        _random ??= new Random(RandomSeed != 0 ? RandomSeed : InstanceId);
        // Bursts at the very start of a cycle go out at once.
        EmitBursts(-1.0, 0.0);
    }

    /// <summary>Stops sending out particles; the live ones live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _particles.Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _particles.Clear();

    /// <summary>Sends out <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        _random ??= new Random(RandomSeed != 0 ? RandomSeed : InstanceId);
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        var up = WorldSpace ? Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, Transform.LocalToWorldMatrix)) : Vector3.UnitY;
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = ConeDirection(up) * StartSpeed,
                Lifetime = StartLifetime,
                StartSize = StartSize,
            });
        }
    }

    /// <summary>The colour of <paramref name="particle"/> at its age.</summary>
    public Color ColorOf(in Particle particle)
    {
        var t = particle.LifeFraction;
        return new Color(
            StartColor.R + (EndColor.R - StartColor.R) * t,
            StartColor.G + (EndColor.G - StartColor.G) * t,
            StartColor.B + (EndColor.B - StartColor.B) * t,
            StartColor.A + (EndColor.A - StartColor.A) * t);
    }

    /// <summary>The size of <paramref name="particle"/> at its age.</summary>
    public float SizeOf(in Particle particle) => particle.StartSize * (1f + (EndSizeFactor - 1f) * particle.LifeFraction);

    /// <summary>Where <paramref name="particle"/> is in world space.</summary>
    public Vector3 WorldPositionOf(in Particle particle) =>
        WorldSpace ? particle.Position : Vector3.Transform(particle.Position, Transform.LocalToWorldMatrix);

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!PlayOnAwake) return;
        _particles.Clear();
        _emitting = false;
        Play();
    }

    /// <inheritdoc />
    protected override void Update() => Simulate(Engine.Clock.DeltaTime * _simulationSpeed);

    /// <summary>Runs the simulation on by <paramref name="dt"/> seconds of its own time.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        Age(dt);
        if (!_emitting) return;
        var from = _cycleTime;
        var to = from + dt;
        var cycle = Math.Max(Duration, 1e-3f);
        _emitCarry += dt * Math.Max(EmissionRate, 0f);
        var due = (int)Math.Floor(_emitCarry);
        _emitCarry -= due;
        Emit(due);
        EmitBursts(from, Math.Min(to, cycle));
        while (to >= cycle)
        {
            if (!Looping)
            {
                _emitting = false;
                _cycleTime = cycle;
                return;
            }
            to -= cycle;
            EmitBursts(-1.0, Math.Min(to, cycle));
        }
        _cycleTime = to;
    }

    private void Age(float dt)
    {
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        var write = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }
        _particles.RemoveRange(write, _particles.Count - write);
    }

    // Bursts whose time lies in (from, to] of the cycle.
    private void EmitBursts(double from, double to)
    {
        foreach (var burst in Bursts)
            if (burst.Time > from && burst.Time <= to) Emit(burst.Count);
    }

    private Vector3 ConeDirection(Vector3 up)
    {
        var half = Math.Clamp(ConeAngle, 0f, 360f) * MathF.PI / 360f;
        var tilt = (float)_random!.NextDouble() * half;
        var around = (float)_random.NextDouble() * 2f * MathF.PI;
        // A direction tilted from +Y, then turned onto the system's up axis.
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(around), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(around));
        if (up == Vector3.UnitY) return local;
        var axis = Vector3.Cross(Vector3.UnitY, up);
        if (axis.LengthSquared() < 1e-12f) return up.Y < 0f ? -local : local;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, up), -1f, 1f));
        return Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }
}
