/*
 * Checks mesh effects by reading the vertices that a graphic hands to its renderer after a frame.
 * Drawn expands the indexed mesh into one entry per triangle corner, so a plain image gives six
 * entries and a copy added by an effect gives six more. The shadow test relies on that order to
 * tell copies from the image itself, while the gradient test sorts vertices by height.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Effects;

namespace Engine.Tests.UI;

public class ShadowTests : UiTest
{
    // The drawn mesh as (position, colour) per vertex of its triangles, in drawing order.
    private static List<(Vector2 Position, Color32 Color)> Drawn(Graphic g)
    {
        var mesh = g.CanvasRenderer.Mesh;
        // Going through the indices repeats shared vertices and keeps the drawing order, which the
        // slices of six below depend on.
        return mesh.Indices.Select(i => (new Vector2(mesh.Positions[i].X, mesh.Positions[i].Y), mesh.Colors[i])).ToList();
    }

    [Theory]
    [InlineData(typeof(Shadow), 1)]
    [InlineData(typeof(Outline), 4)]
    [InlineData(typeof(CircleOutline), 8)]
    public void Copies_of_the_mesh_are_drawn_first_moved_by_the_distance_in_the_effect_colour(Type effectType, int copies)
    {
        // The white image has alpha 0.5, which becomes 128 in a byte colour; the effect's own
        // colour is opaque.
        var image = Add<Image>(MakeCanvas().SceneObject, new Vector2(10, 10));
        image.Color = new Color(1, 1, 1, 0.5f);
        var effect = (Shadow)image.SceneObject.AddComponent(effectType);
        effect.EffectColor = Color.Red;
        effect.EffectDistance = new Vector2(2, -3);
        Frame();

        var drawn = Drawn(image);
        Assert.Equal(6 * (copies + 1), drawn.Count);
        // What is drawn later lies on top, so the image's own two triangles must be the last six
        // entries.
        var own = drawn.TakeLast(6).ToList();
        Assert.All(own, v => Assert.Equal(new Color32(255, 255, 255, 128), v.Color));
        // The copy's alpha is the effect's times the vertex's.
        Assert.All(drawn.Take(6 * copies), v => Assert.Equal(new Color32(255, 0, 0, 128), v.Color));
        var firstShift = drawn[0].Position - own[0].Position;
        // The circular outline places its first copy straight to the right at (2, 0), while the
        // other two start with the distance as given.
        Assert.Equal(effectType == typeof(CircleOutline) ? new Vector2(2, 0) : new Vector2(2, -3), firstShift);
        // Entry c * 6 is the first corner of copy c, so subtracting the image's first corner gives
        // that copy's shift.
        if (effectType == typeof(Outline))
            Assert.Equal([new(2, -3), new(2, 3), new(-2, -3), new(-2, 3)], Enumerable.Range(0, 4).Select(c => drawn[c * 6].Position - own[0].Position));

        // Without the graphic's alpha the copies take the effect's alpha alone, 255 instead of
        // 128.
        effect.UseGraphicAlpha = false;
        Frame();
        Assert.Equal(new Color32(255, 0, 0, 255), Drawn(image)[0].Color);
    }

    [Fact]
    public void The_gradient_tints_from_its_first_colour_at_the_top_to_its_second_at_the_bottom()
    {
        var image = Add<Image>(MakeCanvas().SceneObject, new Vector2(10, 10));
        var gradient = image.SceneObject.AddComponent<UIGradient>();
        gradient.Color1 = Color.Red;
        gradient.Color2 = Color.Blue;
        Frame();

        var drawn = Drawn(image);
        // The image's vertices lie above or below y = 0 at its edges, so they carry the pure end
        // colours with no blend.
        Assert.All(drawn.Where(v => v.Position.Y > 0), v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        Assert.All(drawn.Where(v => v.Position.Y < 0), v => Assert.Equal(new Color32(0, 0, 255, 255), v.Color));
    }
}
