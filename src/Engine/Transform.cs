using System.Numerics;

namespace Engine;

/// <summary>
/// The placement of a scene object relative to its parent. Every scene object has exactly one, made with
/// the object; derived transforms (the UI toolkit's rectangle transform) are passed to the object's constructor.
/// Vectors and rotations are System.Numerics types throughout the engine.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; OnPlacementChanged(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; OnPlacementChanged(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; OnPlacementChanged(); }
    }

    /// <summary>The parent's transform, or null for a root object.</summary>
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>The matrix from this object's space to its parent's space.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>The matrix from this object's space to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = SceneObject.Parent; p is not null; p = p.Parent) m *= p.Transform.LocalMatrix;
            return m;
        }
    }

    /// <summary>The position in world space.</summary>
    public Vector3 Position => LocalToWorldMatrix.Translation;

    /// <summary>Sets position, rotation and scale at once (one change notification).</summary>
    public void SetLocalPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        OnPlacementChanged();
    }

    /// <summary>Called after the local position, rotation or scale changed.</summary>
    protected internal virtual void OnPlacementChanged() { }

    /// <summary>Called after the object moved to another parent or changed its place among its siblings.</summary>
    protected internal virtual void OnHierarchyChanged() { }
}
