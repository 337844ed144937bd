using System.Numerics;
using Engine;
using Engine.EventSystems;

/// <summary>Turns a target about the world's up axis while the pointer drags over its node (not while a Control key is held).</summary>
public class RotationControl : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Degrees turned per pixel of horizontal drag and second of frame time.</summary>
    public float rotate_speed = 5f;

    /// <summary>The transform turned; none turns nothing.</summary>
    public Transform? target;

    /// <summary>Sets the transform to turn.</summary>
    public void SetTarget(Transform? transform) => target = transform;

    /// <summary>Nothing.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>Turns the target by the drag's horizontal movement.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var input = Engine.Input;
        if (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl) || !IsAlive(target)) return;
        var degrees = -(Engine.Clock.DeltaTime * eventData.Delta.X * rotate_speed);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        target!.Rotation = Quaternion.Concatenate(target.Rotation, turn);
    }

    /// <summary>Nothing.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
    }
}
