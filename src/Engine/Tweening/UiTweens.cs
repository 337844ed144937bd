using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI nodes: anchored positions, and fades of graphics and canvas groups; each has the tweened component as its target.</summary>
public static class UiTweens
{
    /// <summary>Tweens the anchored position to <paramref name="endValue"/>.</summary>
    public static ValueTween<Vector2> AnchorPosTo(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Engine.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration).SetTarget(rect);
    }

    /// <summary>Tweens the alpha of the graphic's colour to <paramref name="endAlpha"/>, leaving its red, green and blue as they are then.</summary>
    public static ValueTween<float> FadeTo(this Graphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.Engine.Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, endAlpha, duration).SetTarget(graphic);
    }

    /// <summary>Tweens the group's alpha to <paramref name="endAlpha"/>.</summary>
    public static ValueTween<float> FadeTo(this CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.Engine.Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);
    }
}
