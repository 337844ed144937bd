using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;

/// <summary>
/// A timed sweep over an image drawn with the "UI/SlopeFilled" shader: the picture fills in from
/// <see cref="startPoint"/> toward the line through <see cref="aPoint"/> and <see cref="bPoint"/> (points of
/// the image's rectangle, relative to its centre) at <see cref="speed"/> rectangle widths or heights per second.
/// On waking it gives the image a material of its own and disables itself until <see cref="PlayFilled"/>;
/// on an image without that shader it stays disabled and does nothing.
/// </summary>
public class ImageSlopeFilled : Behaviour
{
    private const string StateName = "_State";
    private const string APointName = "_APoint";
    private const string BPointName = "_BPoint";
    private const string BoundaryName = "_BoundaryDistance";

    /// <summary>Where the sweep starts.</summary>
    public Vector3 startPoint;

    /// <summary>One point of the line the sweep ends on.</summary>
    public Vector3 aPoint;

    /// <summary>Another point of the line the sweep ends on.</summary>
    public Vector3 bPoint;

    /// <summary>Distance swept per second, in rectangle-relative units.</summary>
    public float speed = 1f;

    [NonSerialized] private float startTime;
    [NonSerialized] private float endTime;
    [NonSerialized] private float duration;
    [NonSerialized] private float totalDistance;
    [NonSerialized] private Material? material;
    [NonSerialized] private RectTransform? rect;
    [NonSerialized] private bool playing;

    /// <summary>How long the sweep takes, in seconds.</summary>
    public float durationTime => duration;

    /// <summary>The seconds left until the sweep ends (0 once it has).</summary>
    public float remainTime => MathF.Max(endTime - Engine.Clock.Time, 0f);

    internal Material? SweepMaterial => material;

    /// <inheritdoc />
    protected override void Awake()
    {
        var image = GetComponent<Image>();
        rect = Transform as RectTransform;
        if (image is not null && image.Material.Shader.Name == UiShaders.SlopeFilledName && Shader.Find(UiShaders.SlopeFilledName) is { } shader)
        {
            // The image's own copy: the sweep's values must not reach every image sharing the authored material.
            material = new Material(image.Material) { Shader = shader };
            image.Material = material;
        }
        Enabled = false;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (material is null) Enabled = false;
    }

    /// <summary>Starts the sweep <paramref name="delay"/> seconds from now; without the material, or with nothing to sweep, nothing changes.</summary>
    public void PlayFilled(float delay)
    {
        startTime = Engine.Clock.Time + delay;
        var size = rect?.Rect.Size ?? Vector2.Zero;
        var a = Uv(aPoint, size);
        var b = Uv(bPoint, size);
        totalDistance = DistanceToLine(Uv(startPoint, size), a, b);
        duration = totalDistance / speed;
        endTime = startTime + duration;
        if (!(duration > 0f) || material is null) return;
        Enabled = true;
        playing = true;
        material.SetFloat(StateName, 1f);
        material.SetVector(APointName, new Vector4(a, 0f, 0f));
        material.SetVector(BPointName, new Vector4(b, 0f, 0f));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!playing || material is null) return;
        var now = Engine.Clock.Time;
        if (now > endTime)
        {
            material.SetFloat(StateName, -1f);
            playing = false;
            return;
        }
        material.SetFloat(BoundaryName, totalDistance * (endTime - now) / duration);
    }

    private static Vector2 Uv(Vector3 p, Vector2 size) => new((p.X + size.X / 2f) / size.X, (p.Y + size.Y / 2f) / size.Y);

    // From a when a and b are the same point. Rounding may leave a hair below 0 under the root.
    private static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = a - b;
        var u = d.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
        var v = p - a;
        var along = Vector2.Dot(v, u);
        return MathF.Sqrt(MathF.Max(v.LengthSquared() - along * along, 0f));
    }
}
