/*
 * Checks that tweens started from a rect, an image and a canvas group advance with the engine
 * step, and that killing by component stops just that component's tween.
 */
using System.Numerics;
using Engine.Tests.UI;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class UiTweenTests : UiTest
{
    [Fact]
    public void Anchored_positions_and_fades_move_the_ui_and_kill_by_their_component()
    {
        var canvas = MakeCanvas();
        var image = Add<Image>(canvas.SceneObject, new Vector2(100f, 100f), "Picture");
        image.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        var rect = (RectTransform)image.Transform;

        rect.AnchorPosTo(new Vector2(200f, -40f), 1f).SetEase(Ease.Linear);
        image.FadeTo(0f, 1f).SetEase(Ease.Linear);
        group.FadeTo(0.5f, 2f).SetEase(Ease.Linear);
        Engine.Step(0.25f);
        Assert.Equal(new Vector2(50f, -10f), rect.AnchoredPosition);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.75f), image.Color);
        Assert.Equal(0.9375f, group.Alpha, 5);

        // The image and the group share a scene object, yet the count is 1. The image stays at
        // 0.75, while the group, halfway through 2 seconds, reaches 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(1, Engine.Tweens.Kill(image));
        Engine.Step(0.75f);
        Assert.Equal(new Vector2(200f, -40f), rect.AnchoredPosition);
        Assert.Equal(0.75f, image.Color.A);
        Assert.Equal(0.75f, group.Alpha, 5);
    }
}
