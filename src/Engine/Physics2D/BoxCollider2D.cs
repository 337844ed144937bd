using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A rectangle collider of <see cref="Size"/> centred on the offset; rotation and scale of the object turn and stretch it.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [TemplateField] private Vector2 _size = Vector2.One;

    /// <summary>The width and height in the object's own space; (1, 1) by default.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a box's size cannot be negative");
            _size = value;
        }
    }

    private protected override void BuildShape(WorldShape shape, Matrix4x4 toWorld)
    {
        var half = _size / 2f;
        var c = Offset;
        shape.BeginRings(1);
        var ring = shape.Ring(0, 4);
        ring[0] = ToWorld(c + new Vector2(-half.X, -half.Y), toWorld);
        ring[1] = ToWorld(c + new Vector2(half.X, -half.Y), toWorld);
        ring[2] = ToWorld(c + new Vector2(half.X, half.Y), toWorld);
        ring[3] = ToWorld(c + new Vector2(-half.X, half.Y), toWorld);
        shape.EndRings();
    }
}
