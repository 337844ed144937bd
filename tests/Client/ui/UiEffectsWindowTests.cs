using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using Lumo.UI;
using TestSupport;

namespace Client.Tests.UI;

/// <summary>
/// A gradient, a half disc, a mirrored image and a slope-fill sweep stopped halfway, drawn into a real window
/// under Xvfb; the screenshot is kept in the test output's "screenshots" folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiEffectsWindowTests : ClientTest
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private static readonly Color32 Yellow = new(255, 255, 0, 255);

    // Screen-space placement on a 400 x 300 overlay canvas: (x, y) is the bottom-left corner.
    private static T Place<T>(SceneObject canvas, string name, float x, float y, float w, float h) where T : Component, new()
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetParent(canvas);
        ((RectTransform)obj.Transform).SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2(x + w / 2, y + h / 2));
        return obj.AddComponent<T>();
    }

    private static Sprite Pixels(params Color32[] row)
    {
        var texture = new Texture2D(row.Length, 1) { FilterMode = FilterMode.Point };
        for (var i = 0; i < row.Length; i++) texture.SetPixel(i, 0, row[i]);
        texture.Apply();
        return Sprite.Create(texture);
    }

    [Fact]
    public void Gradient_disc_mirror_and_a_sweep_halfway_show_in_the_window()
    {
        using var host = WindowShot.Open(Engine);
        using var renderer = UiRenderer.AttachTo(host, Engine);
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();

        var gradient = Place<Image>(canvas, "Gradient", 10, 200, 100, 80).SceneObject.AddComponent<Gradient>();
        gradient.StartColor = Red;
        gradient.EndColor = Blue;

        var disc = Place<UICircleImage>(canvas, "Disc", 160, 200, 80, 80);
        disc.Sprite = Pixels(Color32.White);
        disc.Color = Color.Green;
        disc.fillPercent = 50;

        var mirrored = Place<Image>(canvas, "Mirrored", 280, 200, 100, 50);
        mirrored.Sprite = Pixels(Red, Green);
        mirrored.SceneObject.AddComponent<UIImageMirror>();

        var swept = Place<Image>(canvas, "Swept", 10, 40, 100, 60);
        swept.Sprite = Pixels(Color32.White);
        swept.Color = new Color(1, 1, 0);
        swept.Material = new Material(Shader.Find(UiShaders.SlopeFilledName)!);
        var sweep = swept.SceneObject.AddComponent<ImageSlopeFilled>();
        sweep.startPoint = new Vector3(-50, 0, 0);
        sweep.aPoint = new Vector3(50, -30, 0);
        sweep.bPoint = new Vector3(50, 30, 0);
        sweep.speed = 0.5f;

        // One second of a two-second sweep from the left edge to the right, then game time stops for the window's frames.
        Engine.Step(0.5f);
        sweep.PlayFilled(0f);
        Engine.Step(1f);
        Engine.Clock.TimeScale = 0f;
        Assert.Equal(0.5f, sweep.SweepMaterial!.GetFloat("_BoundaryDistance"));

        var shot = WindowShot.Take(host, renderer, "ui-effects.png");

        // Red along the left edge, blue along the right, their mix between.
        WindowShot.AssertColor(shot, 13, 240, Red, tolerance: 24);
        WindowShot.AssertColor(shot, 107, 240, Blue, tolerance: 24);
        WindowShot.AssertColor(shot, 60, 240, new Color32(128, 0, 128, 255), tolerance: 24);
        // The lower half of the disc only, and nothing outside its rim.
        WindowShot.AssertColor(shot, 200, 215, Green);
        WindowShot.AssertColor(shot, 200, 265, Black);
        WindowShot.AssertColor(shot, 163, 203, Black);
        // Red and green squeezed into the left half, flipped into the right.
        WindowShot.AssertColor(shot, 292, 225, Red);
        WindowShot.AssertColor(shot, 317, 225, Green);
        WindowShot.AssertColor(shot, 342, 225, Green);
        WindowShot.AssertColor(shot, 367, 225, Red);
        // Half swept: the half far from the end line shows, the half near it not yet.
        WindowShot.AssertColor(shot, 30, 70, Yellow);
        WindowShot.AssertColor(shot, 90, 70, Black);
        Assert.Empty(Exceptions);
    }
}
