using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>A fresh headless engine with an 800 x 600 screen, an overlay canvas, and readers of built meshes.</summary>
public abstract class UiTest : ClientTest
{
    protected UiTest()
    {
        Display.Of(Engine).SetSize(800, 600);
        Canvas = new SceneObject("Canvas", new RectTransform()).AddComponent<Canvas>();
    }

    protected Canvas Canvas { get; }

    /// <summary>A node of the given size with a centred pivot under <paramref name="parent"/> (the canvas when none), <paramref name="at"/> from the parent's centre.</summary>
    protected RectTransform Node(string name, Vector2 size, SceneObject? parent = null, Vector2 at = default)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetParent(parent ?? Canvas.SceneObject);
        var rt = (RectTransform)obj.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return rt;
    }

    /// <summary>A node of the given size carrying a new <typeparamref name="T"/>.</summary>
    protected T Add<T>(Vector2 size, string name = "Node", SceneObject? parent = null) where T : Component, new() =>
        Node(name, size, parent).SceneObject.AddComponent<T>();

    /// <summary>One frame of 1/64 s, or of <paramref name="dt"/> (the input phase and the canvas rebuild included).</summary>
    protected void Frame(float dt = 1f / 64f) => Engine.Step(dt);

    /// <summary>Reports finger <paramref name="id"/> at a screen point, down or lifted, then runs one frame.</summary>
    protected void Finger(int id, float x, float y, bool down = true)
    {
        Engine.Input.SetTouch(id, new Vector2(x, y), down);
        Frame();
    }

    /// <summary>A sprite over a whole solid texture of the given pixel size, 100 pixels per unit, with an optional border.</summary>
    protected static Sprite SolidSprite(int w, int h, Vector4 border = default) =>
        Sprite.Create(Texture2D.Solid(w, h, Color32.White), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border);

    /// <summary>The vertex positions of a graphic's built mesh as "x,y", to 3 decimals.</summary>
    protected static string[] Positions(Graphic g) => g.CanvasRenderer.Mesh.Positions.Select(p => Pair(p.X, p.Y)).ToArray();

    /// <summary>The vertex uvs of a graphic's built mesh as "u,v", to 3 decimals.</summary>
    protected static string[] Uvs(Graphic g) => g.CanvasRenderer.Mesh.Uv0.Select(p => Pair(p.X, p.Y)).ToArray();

    /// <summary>The vertex colours of a graphic's built mesh.</summary>
    protected static Color32[] Colors(Graphic g) => g.CanvasRenderer.Mesh.Colors.ToArray();

    /// <summary>The triangle indices of a graphic's built mesh.</summary>
    protected static int[] Indices(Graphic g) => g.CanvasRenderer.Mesh.Indices.ToArray();

    protected static string Pair(float x, float y) => Fmt(x) + "," + Fmt(y);

    protected static string Fmt(float v)
    {
        var r = MathF.Round(v, 3);
        if (r == 0f) r = 0f;
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
