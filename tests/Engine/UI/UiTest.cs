using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless engine with an 800 x 600 display and helpers to build UI trees.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        Display.Of(Engine).SetSize(800, 600);
    }

    /// <summary>A root overlay canvas over the whole display.</summary>
    protected Canvas MakeCanvas(string name = "Canvas")
    {
        var obj = new SceneObject(name, new RectTransform());
        return obj.AddComponent<Canvas>();
    }

    /// <summary>A node with a rectangle transform under <paramref name="parent"/>.</summary>
    protected static RectTransform Node(SceneObject parent, string name = "Node", Vector2? size = null)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetParent(parent);
        var rt = (RectTransform)obj.Transform;
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    /// <summary>A node with a component of type <typeparamref name="T"/> under <paramref name="parent"/>.</summary>
    protected static T Add<T>(SceneObject parent, Vector2 size, string name = "Node") where T : Component, new()
        => Node(parent, name, size).SceneObject.AddComponent<T>();

    /// <summary>Runs one frame (the canvas rebuild included).</summary>
    protected void Frame() => Engine.Step(1f / 60f);

    /// <summary>A 4 x 4 texture, every pixel the given colour.</summary>
    protected static Texture2D SolidTexture(int w = 4, int h = 4, Color32? color = null) => Texture2D.Solid(w, h, color ?? Color32.White);

    /// <summary>Reads every vertex position of a graphic's mesh, rounded to 3 decimals, as "x,y" texts.</summary>
    protected static string[] Positions(Graphic g) =>
        g.CanvasRenderer.Mesh.Positions.Select(p => Fmt(p.X) + "," + Fmt(p.Y)).ToArray();

    /// <summary>Reads every vertex uv of a graphic's mesh, rounded to 3 decimals, as "u,v" texts.</summary>
    protected static string[] Uvs(Graphic g) =>
        g.CanvasRenderer.Mesh.Uv0.Select(p => Fmt(p.X) + "," + Fmt(p.Y)).ToArray();

    protected static string Fmt(float v)
    {
        var r = MathF.Round(v, 3);
        if (r == 0f) r = 0f;
        return r.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    }
}
