using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.Tweening;
using Engine.UI;
using Engine.Window;
using TestSupport;

namespace Engine.Tests.Particles;

/// <summary>A particle burst and a tweened image in a real window under Xvfb; the screenshot is kept in the test output's "screenshots" folder.</summary>
[Collection(WindowCollection.Name)]
public class StandInWindowTests : EngineTest
{
    private static RectTransform Place(SceneObject parent, string name, float x, float y, float w, float h, bool active = true)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetActive(active);
        obj.SetParent(parent);
        var rt = (RectTransform)obj.Transform;
        rt.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return rt;
    }

    private static int Count(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(shot.GetPixel32(x, y))) n++;
        return n;
    }

    private static bool IsGreen(Color32 c) => c.G > 150 && c.R < 80 && c.B < 80;

    private static bool IsRed(Color32 c) => c.R > 150 && c.G < 80 && c.B < 80;

    [Fact]
    public void A_particle_burst_and_a_tweened_image_show_mid_flight()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window test needs a display; ./test.sh runs it under xvfb-run");
        using var host = new WindowHost(Engine, new WindowOptions { Width = 400, Height = 300, Resizable = false, ClearColor = Color.Black });
        using var renderer = UiRenderer.AttachTo(host, Engine);
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();

        var mover = Place(canvas, "Mover", 20, 130, 40, 40);
        mover.SceneObject.AddComponent<Image>().Color = Color.Red;
        mover.AnchorPosTo(new Vector2(320f, 130f), 1f).SetEase(Ease.Linear);

        var emitter = Place(canvas, "Burst", 100, 60, 0, 0, active: false);
        var system = emitter.SceneObject.AddComponent<ParticleSystem>();
        system.EmissionRate = 0f;
        system.Bursts = [new ParticleBurst(0f, 40)];
        system.ConeAngle = 90f;
        system.StartSpeed = 60f;
        system.StartLifetime = 2f;
        system.StartSize = 8f;
        system.EndColor = Color.White;
        system.RandomSeed = 7;
        var particles = emitter.SceneObject.AddComponent<ParticleSystemRenderer>();
        particles.Tint = Color.Green;
        particles.SortingOrder = 7000;
        emitter.SceneObject.SetActive(true);

        // Half a second of game time, then game time stops so that the window's real frames change nothing.
        Engine.Step(0.5f);
        Engine.Clock.TimeScale = 0f;
        Assert.Equal(new Vector2(170f, 130f), mover.AnchoredPosition);
        Assert.Equal(40, system.ParticleCount);

        var shot = Screenshots.Shoot(host, renderer, "particle-burst-and-tween");

        // The image halfway along its way, not at its start or its end.
        Assert.True(IsRed(shot.GetPixel32(190, 150)), "the tweened image is not halfway");
        Assert.False(IsRed(shot.GetPixel32(40, 150)));
        Assert.False(IsRed(shot.GetPixel32(340, 150)));
        // The burst 30 units out in a cone round the up axis: above the emitter, none left at it.
        Assert.True(Count(shot, 70, 70, 130, 100, IsGreen) > 60, "the particle burst does not show above its emitter");
        Assert.Equal(0, Count(shot, 95, 55, 105, 65, IsGreen));
        Assert.Equal(40, renderer.ParticleCount);
    }
}
