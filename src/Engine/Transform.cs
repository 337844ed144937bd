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

    /// <summary>
    /// The matrix from world space to this object's space. A scale of 0 on one axis (a flat UI node has z scale 0)
    /// still maps points of the flattened plane (see <see cref="TryInvertFlat"/>); identity when two axes collapse.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => TryInvertFlat(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// Inverts a placement matrix, also when one of its axes has collapsed to nothing: that axis is stood in for by
    /// the normal of the other two, so points in the plane they span map back exactly (with 0 on the collapsed
    /// axis). False when the matrix has collapsed on two axes or more.
    /// </summary>
    public static bool TryInvertFlat(in Matrix4x4 matrix, out Matrix4x4 inverse)
    {
        if (Matrix4x4.Invert(matrix, out inverse)) return true;
        var x = new Vector3(matrix.M11, matrix.M12, matrix.M13);
        var y = new Vector3(matrix.M21, matrix.M22, matrix.M23);
        var z = new Vector3(matrix.M31, matrix.M32, matrix.M33);
        const float tiny = 1e-12f;
        var m = matrix;
        if (z.LengthSquared() < tiny) z = Vector3.Cross(x, y);
        else if (y.LengthSquared() < tiny) y = Vector3.Cross(z, x);
        else if (x.LengthSquared() < tiny) x = Vector3.Cross(y, z);
        else return false;
        m.M11 = x.X; m.M12 = x.Y; m.M13 = x.Z;
        m.M21 = y.X; m.M22 = y.Y; m.M23 = y.Z;
        m.M31 = z.X; m.M32 = z.Y; m.M33 = z.Z;
        return Matrix4x4.Invert(m, out inverse);
    }

    /// <summary>The position in world space; setting it moves the object within its parent's space.</summary>
    public Vector3 WorldPosition
    {
        get => Position;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>The rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            for (var p = SceneObject.Parent; p is not null; p = p.Parent) r = Quaternion.Concatenate(r, p.Transform._localRotation);
            return r;
        }
        set => LocalRotation = Parent is { } p ? Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(p.Rotation))) : value;
    }

    /// <summary>The scale in world space as the product of the local scales up the tree (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = SceneObject.Parent; p is not null; p = p.Parent) s *= p.Transform._localScale;
            return s;
        }
    }

    /// <summary>The local rotation as angles in degrees about x, y and z (applied z first, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEulerDegrees(_localRotation);
        set => LocalRotation = FromEulerDegrees(value);
    }

    /// <summary>The rotation about z in degrees, for flat (2D) placement.</summary>
    public float LocalRotationZ
    {
        get => LocalEulerAngles.Z;
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>The object's forward axis (local +z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Turns a point of this object's space into world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>Turns a world point into this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Turns a vector of this object's space into world space (scale and rotation, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>Turns a world vector into this object's space (scale and rotation, no translation).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (a root when null). With <paramref name="worldPositionStays"/>
    /// the world position, rotation and scale are kept; otherwise the local placement is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (!worldPositionStays)
        {
            SceneObject.SetParent(parent?.SceneObject);
            return;
        }
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        SceneObject.SetParent(parent?.SceneObject);
        var parentScale = parent?.LossyScale ?? Vector3.One;
        _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation)));
        _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        OnPlacementChanged();
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    private static Quaternion FromEulerDegrees(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    private static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (roll about z, then pitch about x, then yaw about y); angles in 0..360.
        var m = Matrix4x4.CreateFromQuaternion(q);
        var pitch = MathF.Asin(Math.Clamp(-m.M32, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(m.M32) < 0.99999f)
        {
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0f;
        }
        const float toDegrees = 180f / MathF.PI;
        return new Vector3(Wrap(pitch * toDegrees), Wrap(yaw * toDegrees), Wrap(roll * toDegrees));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d > 359.9995f) d = 0f;
        return MathF.Round(d, 4);
    }

    /// <summary>Called once, when the transform's scene object has been made (under its parent, if any).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Called after the local position, rotation or scale changed.</summary>
    protected internal virtual void OnPlacementChanged() { }

    /// <summary>Called after the object moved to another parent or changed its place among its siblings.</summary>
    protected internal virtual void OnHierarchyChanged() { }
}
