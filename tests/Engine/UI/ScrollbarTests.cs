using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollbarTests : PointerTest
{
    // A 20 x 400 vertical bar at (700, 100); its handle is a child stretched by the anchors.
    private (Scrollbar Bar, List<float> Values) MakeBar(Slider.Direction direction, float size, int steps = 0)
    {
        var rt = Box("Bar", 700, 100, 20, 400);
        var handle = Box("Handle", 700, 100, 20, 20, rt.SceneObject);
        handle.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bar = rt.SceneObject.AddComponent<Scrollbar>();
        bar.BarDirection = direction;
        bar.HandleRect = handle;
        bar.Size = size;
        bar.NumberOfSteps = steps;
        var values = new List<float>();
        bar.OnValueChanged.AddListener(values.Add);
        Frame();
        return (bar, values);
    }

    [Theory]
    // value, size -> the handle's rectangle on screen (y from, y to)
    [InlineData(Slider.Direction.BottomToTop, 0f, 0.25f, 100f, 200f)]
    [InlineData(Slider.Direction.BottomToTop, 1f, 0.25f, 400f, 500f)]
    [InlineData(Slider.Direction.BottomToTop, 0.5f, 0.5f, 200f, 400f)]
    [InlineData(Slider.Direction.TopToBottom, 0f, 0.25f, 400f, 500f)]
    [InlineData(Slider.Direction.TopToBottom, 1f, 0.1f, 100f, 140f)]
    public void The_handle_covers_its_size_at_its_value(Slider.Direction direction, float value, float size, float bottom, float top)
    {
        var (bar, _) = MakeBar(direction, size);
        bar.Value = value;
        var corners = bar.HandleRect!.GetWorldCorners();
        Assert.Equal((bottom, top), (MathF.Round(corners[0].Y, 3), MathF.Round(corners[1].Y, 3)));
    }

    [Fact]
    public void Dragging_the_handle_moves_the_value_and_a_press_beside_it_pages()
    {
        var (bar, values) = MakeBar(Slider.Direction.BottomToTop, 0.25f);
        // The handle spans 100..200; grab it 10 px above its centre and move up 150 px of the 300 it can travel.
        Down(710, 160);
        Move(710, 161);
        Move(710, 310);
        Up(710, 310);
        Assert.Equal(0.5f, bar.Value, 4);
        values.Clear();

        Down(710, 450);
        Up(710, 450);
        Down(710, 120);
        Up(710, 120);
        Assert.Equal([0.75f, 0.5f], values);

        bar.NumberOfSteps = 3;
        bar.Value = 0.3f;
        Assert.Equal(0.5f, bar.Value);
    }
}
