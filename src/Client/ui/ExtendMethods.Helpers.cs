using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Events;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using LuaRuntime;

/// <summary>
/// The other half of the scripts' method-like helpers: eased progress, transform resets and moves, event-trigger
/// listeners, a polygon-collider cast, a sprite's physics outline, path tweens, text width and ellipsis, and a
/// log line.
/// </summary>
public static partial class ExtendMethods
{
    /// <summary>The layer whose colliders <see cref="E_PolygonCollider2DCast"/> hits.</summary>
    public const string castLayer = "UI2";

    /// <summary>The fill-easing component on the image's node, or nothing.</summary>
    public static ImageFillAmount? E_ImageFillAmount(this Image image) => image.GetComponent<ImageFillAmount>();

    /// <summary>Sets the target of the image's fill easing; nothing without the easing component.</summary>
    public static void E_SetProgress(this Image image, float progress)
    {
        if (image.E_ImageFillAmount() is { } easing) easing.progress = progress;
    }

    /// <summary>Puts the image's fill at its eased target at once; nothing without the easing component.</summary>
    public static void E_ClearLerpAnim(this Image image) => image.E_ImageFillAmount()?.ClearLerpAnim();

    /// <summary>The value-easing component on the slider's node, or nothing.</summary>
    public static SliderValueSmooth? E_SliderValueSmooth(this Slider slider) => slider.GetComponent<SliderValueSmooth>();

    /// <summary>Sets the target of the slider's value easing; nothing without the easing component.</summary>
    public static void E_SetSliderValue(this Slider slider, float value)
    {
        if (slider.E_SliderValueSmooth() is { } easing) easing.progress = value;
    }

    /// <summary>Gives the node's transform scale 1, position zero and no rotation; returns the node.</summary>
    public static SceneObject E_Reset(this SceneObject node)
    {
        Reset(node.Transform);
        return node;
    }

    /// <summary>Gives the component's transform scale 1, position zero and no rotation; returns the component.</summary>
    public static T E_Reset<T>(this T component) where T : Component
    {
        Reset(component.Transform);
        return component;
    }

    /// <summary>Moves the node under <paramref name="parent"/> (a node, transform or component), then resets it; returns the node.</summary>
    public static SceneObject E_SetParentAndReset(this SceneObject node, EngineObject parent)
    {
        SetParentAndReset(node.Transform, parent);
        return node;
    }

    /// <summary>Moves the component's node under <paramref name="parent"/> (a node, transform or component), then resets it; returns the component.</summary>
    public static T E_SetParentAndReset<T>(this T component, EngineObject parent) where T : Component
    {
        SetParentAndReset(component.Transform, parent);
        return component;
    }

    /// <summary>Whether the node is <paramref name="other"/>'s node or lies below it.</summary>
    public static bool E_IsChildOf(this SceneObject node, EngineObject other) => IsChildOf(node.Transform, TransformOf(other));

    /// <summary>Whether the component's node is <paramref name="other"/>'s node or lies below it.</summary>
    public static bool E_IsChildOf<T>(this T component, EngineObject other) where T : Component => IsChildOf(component.Transform, TransformOf(other));

    /// <summary>Sets (or with <paramref name="isOffset"/> adds to) the x of the node's local or world position; returns the node.</summary>
    public static SceneObject E_MoveX(this SceneObject node, float x, bool isLocal, bool isOffset)
    {
        Move(node.Transform, 0, x, isLocal, isOffset);
        return node;
    }

    /// <summary>Sets (or with <paramref name="isOffset"/> adds to) the x of the component's local or world position; returns the component.</summary>
    public static T E_MoveX<T>(this T component, float x, bool isLocal, bool isOffset) where T : Component
    {
        Move(component.Transform, 0, x, isLocal, isOffset);
        return component;
    }

    /// <summary>Sets (or with <paramref name="isOffset"/> adds to) the y of the component's local or world position; returns the component.</summary>
    public static T E_MoveY<T>(this T component, float y, bool isLocal, bool isOffset) where T : Component
    {
        Move(component.Transform, 1, y, isLocal, isOffset);
        return component;
    }

    /// <summary>Writes one line to the engine's log: the text form of the argument list taken as one object.</summary>
    public static void E_Info(this EngineObject target, params object?[] args) => GameEngine.Current.Log.Info(args.ToString() ?? string.Empty);

    /// <summary>Adds <paramref name="listener"/> to the first entry of <paramref name="type"/>, appending an entry of that type when there is none.</summary>
    public static void AddEventTriggerEvent(this EventTrigger trigger, EventTriggerType type, EventAction<BaseEventData> listener)
    {
        var entry = FirstEntry(trigger, type);
        if (entry is null)
        {
            entry = new EventTrigger.Entry { EventID = type };
            trigger.Triggers.Add(entry);
        }
        entry.Callback.AddListener(listener);
    }

    /// <summary>Removes every listener of the first entry of <paramref name="type"/>; the entry stays.</summary>
    public static void RemoveAllEventTriggerEvent(this EventTrigger trigger, EventTriggerType type) =>
        FirstEntry(trigger, type)?.Callback.RemoveAllListeners();

    /// <summary>Removes every listener of every entry; the entries stay.</summary>
    public static void RemoveAllEventTriggerEvent2(this EventTrigger trigger)
    {
        foreach (var entry in trigger.Triggers) entry.Callback?.RemoveAllListeners();
    }

    /// <summary>
    /// Casts the collider's shape along <paramref name="direction"/> for at most <paramref name="distance"/> against
    /// the colliders of the layer "UI2" (triggers left out): the hit's normal x and y, point x and y and the hit
    /// node's name, or five empty texts without a hit.
    /// </summary>
    public static string[] E_PolygonCollider2DCast(this PolygonCollider2D collider, Vector2 direction, float distance)
    {
        var mask = collider.Engine.Layers.GetMask(castLayer);
        var hit = mask == 0 ? null : collider.Cast(direction, distance, mask, includeTriggers: false);
        if (hit is not { } h) return ["", "", "", "", ""];
        return [Number(h.Normal.X), Number(h.Normal.Y), Number(h.Point.X), Number(h.Point.Y), h.SceneObject.Name];
    }

    /// <summary>The points of the sprite's physics outline number <paramref name="index"/>; empty when there is no such outline.</summary>
    public static Vector2[] GetPhysicsShapeByIndex(this Sprite sprite, int index)
    {
        if ((uint)index >= (uint)sprite.PhysicsShapeCount) return [];
        var points = new List<Vector2>();
        sprite.GetPhysicsShape(index, points);
        return points.ToArray();
    }

    /// <summary>Tweens the world position along straight segments through the table's points, turning the object along the path.</summary>
    public static PathTween DoPath(this Transform transform, LuaTable points, float duration) =>
        transform.PathTo(ReadPoints(points), duration, PathSpace.World, resolution: 10, PathOrientation.ToPath);

    /// <summary>Tweens the local position along straight segments through the table's points; the rotation is left alone.</summary>
    public static PathTween DOLocalPath(this Transform transform, LuaTable points, float duration) =>
        transform.PathTo(ReadPoints(points), duration, PathSpace.Local, resolution: 10, PathOrientation.None);

    /// <summary>The width <paramref name="content"/> (the text's own string when nothing) takes on one line under the text's settings, in canvas units.</summary>
    public static float E_GetPerfectWidth(this Text text, string? content)
    {
        content ??= text.TextValue;
        return text.CachedTextGeneratorForLayout.GetPreferredWidth(content, text.GetGenerationSettings(Vector2.Zero)) / text.PixelsPerUnit;
    }

    /// <summary>
    /// Shows <paramref name="content"/>, cut to what the text's rectangle shows with "..." in place of the last
    /// character shown when it does not all fit.
    /// </summary>
    public static void E_SetOverLengthEllipsis(this Text? text, string? content)
    {
        if (!EngineObject.IsAlive(text)) return;
        content ??= string.Empty;
        if (content.Length > 0)
        {
            var generator = text!.CachedTextGeneratorForLayout;
            generator.Populate(content, text.GetGenerationSettings(text.RectTransform.Rect.Size));
            var shown = generator.CharacterCountVisible;
            generator.Invalidate();
            if (shown > 0 && shown < content.Length) content = content[..(shown - 1)] + "...";
        }
        text!.TextValue = content;
    }

    private static EventTrigger.Entry? FirstEntry(EventTrigger trigger, EventTriggerType type)
    {
        foreach (var entry in trigger.Triggers)
            if (entry.EventID == type) return entry;
        return null;
    }

    private static void Reset(Transform transform)
    {
        transform.LocalScale = Vector3.One;
        if (transform is RectTransform rect) rect.AnchoredPosition3D = Vector3.Zero;
        else transform.LocalPosition = Vector3.Zero;
        transform.LocalEulerAngles = Vector3.Zero;
    }

    private static void SetParentAndReset(Transform transform, EngineObject parent)
    {
        transform.SetParent(TransformOf(parent), worldPositionStays: false);
        Reset(transform);
    }

    private static bool IsChildOf(Transform transform, Transform other)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    private static void Move(Transform transform, int axis, float value, bool isLocal, bool isOffset)
    {
        var position = isLocal ? transform.LocalPosition : transform.WorldPosition;
        var current = axis == 0 ? position.X : position.Y;
        var next = isOffset ? current + value : value;
        if (axis == 0) position.X = next;
        else position.Y = next;
        if (isLocal) transform.LocalPosition = position;
        else transform.WorldPosition = position;
    }

    // The transform helpers take a node, a transform or any component; nothing else has a transform.
    private static Transform TransformOf(EngineObject target) => target switch
    {
        SceneObject node => node.Transform,
        Component component => component.Transform,
        null => throw new ArgumentNullException(nameof(target)),
        _ => throw new ArgumentException("'" + target + "' has no transform", nameof(target)),
    };

    private static Vector3[] ReadPoints(LuaTable points)
    {
        var result = new Vector3[points.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = points[i + 1] switch
            {
                Vector3 v => v,
                LuaTable t => ReadPoint(t, i + 1),
                var other => throw new ArgumentException("point " + (i + 1) + " of the path is not a 3D point (" + (other?.GetType().Name ?? "nil") + ")", nameof(points)),
            };
        }
        return result;
    }

    private static Vector3 ReadPoint(LuaTable table, int position)
    {
        using (table)
        {
            return new Vector3(Coordinate(table, "x", position), Coordinate(table, "y", position), Coordinate(table, "z", position));
        }
    }

    private static float Coordinate(LuaTable table, string key, int position) => table[key] switch
    {
        double d => (float)d,
        null => 0f,
        var other => throw new ArgumentException("point " + position + " of the path has a " + key + " that is not a number (" + other.GetType().Name + ")"),
    };

    // A negative zero (a hit normal's y, say) reads "0", not "-0".
    private static string Number(float value) => (value == 0f ? 0f : value).ToString(CultureInfo.InvariantCulture);
}
