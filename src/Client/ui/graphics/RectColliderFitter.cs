using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.UI;

namespace Veltro;

/// <summary>Sizes the node's 2D box collider (added when missing) to its rectangle once, on its first frame; later size changes are not followed.</summary>
public class RectColliderFitter : Behaviour
{
    /// <inheritdoc />
    protected override void Start()
    {
        if (Transform is not RectTransform rt) return;
        var box = GetComponent<BoxCollider2D>() ?? SceneObject.AddComponent<BoxCollider2D>();
        var size = rt.Rect.Size;
        box.Size = size;
        box.Offset = new Vector2(size.X * (0.5f - rt.Pivot.X), size.Y * (0.5f - rt.Pivot.Y));
    }
}
