using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Bench;

/// <summary>
/// The scene both list view benchmarks scroll: an 800 x 800 display with a canvas, and on it a 300 x 600
/// viewport with its bottom-left corner at (100, 100), scrolled without inertia over a content node.
/// </summary>
internal static class ListBenchScene
{
    /// <summary>Sizes the display of <paramref name="engine"/> and puts a canvas on it.</summary>
    public static SceneObject Canvas(GameEngine engine)
    {
        Display.Of(engine).SetSize(800, 800);
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>The viewport node, made inactive so the list starts only once configured, and its content node.</summary>
    public static SceneObject Viewport(SceneObject canvas, out RectTransform content)
    {
        var node = new SceneObject("List", new RectTransform());
        node.SetParent(canvas);
        node.SetActive(false);
        ((RectTransform)node.Transform).SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300f, 600f), new Vector2(100f, 100f));
        var contentNode = new SceneObject("Content", new RectTransform());
        contentNode.SetParent(node);
        content = (RectTransform)contentNode.Transform;
        return node;
    }

    /// <summary>The scroll rect of the viewport over <paramref name="content"/>; without inertia, each frame's position is the one set.</summary>
    public static ScrollRect Scroll(SceneObject viewport, RectTransform content)
    {
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Inertia = false;
        return scroll;
    }
}
