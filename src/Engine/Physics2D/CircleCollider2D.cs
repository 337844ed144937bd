using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A circle collider of <see cref="Radius"/> round the offset; it stays round, scaled by the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [TemplateField] private float _radius = 0.5f;

    /// <summary>The radius in the object's own space; 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a radius must be a finite number, 0 or more");
            _radius = value;
        }
    }

    /// <summary>The centre in world space.</summary>
    public Vector2 WorldCenter => Refresh().Center;

    /// <summary>The radius in world space.</summary>
    public float WorldRadius => Refresh().Radius;

    private protected override void BuildShape(WorldShape shape, Matrix4x4 toWorld)
    {
        var scaleX = new Vector2(toWorld.M11, toWorld.M12).Length();
        var scaleY = new Vector2(toWorld.M21, toWorld.M22).Length();
        shape.SetCircle(ToWorld(Offset, toWorld), _radius * MathF.Max(scaleX, scaleY));
    }
}
