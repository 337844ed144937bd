using System.Numerics;
using Engine;

namespace Lumo.UI;

/// <summary>Spins its node about the view axis at a constant rate.</summary>
public class RotateScript : Behaviour
{
    /// <summary>Degrees per second of game time (positive turns counter-clockwise on screen).</summary>
    public float speed = 1f;

    /// <inheritdoc />
    protected override void Update()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * Engine.Clock.DeltaTime * (MathF.PI / 180f));
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
    }
}
