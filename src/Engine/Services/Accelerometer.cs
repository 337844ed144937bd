using System.Numerics;

namespace Engine.Services;

/// <summary>The device's acceleration, in units of g.</summary>
public interface IAccelerometer
{
    /// <summary>The current acceleration; zero on a desktop.</summary>
    Vector3 Acceleration { get; }
}

/// <summary>An accelerometer that reads a settable value: zero on a desktop, anything a test sets.</summary>
public sealed class FixedAccelerometer : IAccelerometer
{
    /// <summary>The value <see cref="IAccelerometer.Acceleration"/> answers.</summary>
    public Vector3 Acceleration { get; set; }
}
