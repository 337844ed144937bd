using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A view into the world. It looks along its object's local +z with +y up and +x to the right; orthographic
/// cameras show <see cref="OrthographicSize"/> world units from the centre to the top edge, perspective ones
/// a vertical field of view. Screen points are pixels with the origin at the bottom-left; their z is the
/// distance along the view direction.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Called with a camera, as before or after it draws.</summary>
    public delegate void CameraCallback(Camera camera);

    /// <summary>True for an orthographic projection, false for a perspective one.</summary>
    public bool Orthographic = true;

    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView = 60f;

    /// <summary>The nearest distance drawn.</summary>
    public float NearClipPlane = 0.3f;

    /// <summary>The farthest distance drawn.</summary>
    public float FarClipPlane = 1000f;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth;

    /// <summary>Whether the camera clears its target with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearsTarget = true;

    /// <summary>The colour the target is cleared to.</summary>
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The render texture the camera draws into, or null for the screen.</summary>
    [NonSerialized] public RenderTexture? TargetTexture;

    /// <summary>The first enabled camera of the current engine, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = Display.Main.Cameras;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Width of the camera's target in pixels.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Display.Of(Engine).Width;

    /// <summary>Height of the camera's target in pixels.</summary>
    public int PixelHeight => TargetTexture?.Height ?? Display.Of(Engine).Height;

    /// <summary>Width divided by height of the target.</summary>
    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>World units per screen pixel at distance <paramref name="distance"/> along the view direction.</summary>
    public float WorldUnitsPerPixel(float distance)
    {
        var height = Orthographic ? 2f * OrthographicSize : 2f * distance * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        return PixelHeight == 0 ? 0f : height / PixelHeight;
    }

    /// <summary>Turns a world point into a screen point (pixels, bottom-left origin; z the view distance).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = ToView(world);
        var halfHeight = HalfHeightAt(v.Z);
        var halfWidth = halfHeight * Aspect;
        var nx = halfWidth == 0f ? 0f : v.X / halfWidth;
        var ny = halfHeight == 0f ? 0f : v.Y / halfHeight;
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>Turns a screen point (z the view distance) into a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var halfHeight = HalfHeightAt(screen.Z);
        var halfWidth = halfHeight * Aspect;
        var nx = PixelWidth == 0 ? 0f : screen.X / PixelWidth * 2f - 1f;
        var ny = PixelHeight == 0 ? 0f : screen.Y / PixelHeight * 2f - 1f;
        return FromView(new Vector3(nx * halfWidth, ny * halfHeight, screen.Z));
    }

    /// <summary>The ray from the camera through a screen point: its start on the near plane and its unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        if (Orthographic) return (origin, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return (origin, Vector3.Normalize(far - origin));
    }

    /// <summary>Turns a world point into the camera's view space (x right, y up, z along the view).</summary>
    public Vector3 ToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    private Vector3 FromView(Vector3 view) => Vector3.Transform(view, Transform.Rotation) + Transform.Position;

    private float HalfHeightAt(float distance) =>
        Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * (MathF.PI / 360f));

    /// <inheritdoc />
    protected override void OnEnable() => Display.Of(Engine).AddCamera(this);

    /// <inheritdoc />
    protected override void OnDisable() => Display.Of(Engine).RemoveCamera(this);
}
