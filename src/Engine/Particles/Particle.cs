using System.Numerics;

namespace Engine.Particles;

/// <summary>One live particle: where it is, how it moves, how old it is and how it looks.</summary>
public struct Particle
{
    /// <summary>The position, in the system's own space or in world space (see <see cref="ParticleSystem.WorldSpace"/>).</summary>
    public Vector3 Position;

    /// <summary>The velocity, in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>The seconds lived so far.</summary>
    public float Age;

    /// <summary>The seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>The size at birth.</summary>
    public float StartSize;

    /// <summary>How far through its life it is, 0 to 1.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A number of particles sent out at once at a time of each cycle.</summary>
public struct ParticleBurst
{
    /// <summary>The time in the cycle, in seconds.</summary>
    public float Time;

    /// <summary>How many particles.</summary>
    public int Count;

    /// <summary>A burst of <paramref name="count"/> particles at <paramref name="time"/>.</summary>
    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
