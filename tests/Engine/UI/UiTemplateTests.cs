/*
 * Checks that a UI tree copied through a template, either by way of JSON or by direct cloning,
 * comes back with the same values and with references that point inside the copy. BuildTree makes
 * the source tree and AssertCopy compares a copy with it, so the two must change together. The
 * remaining tests cover a font name that cannot be found and a clone placed under another parent.
 */
using System.Numerics;
using Engine.Fonts;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTemplateTests : UiTest
{
    /// <summary>
    /// Holds a transform, a graphic and the canvas beside it, so that a copy shows whether
    /// references to children and to its own object are both remapped.
    /// </summary>
    public sealed class ScrollHolder : Behaviour
    {
        public RectTransform? Content;
        public Graphic? Target;
        public Canvas? Owner;
    }

    private (Canvas Canvas, RectTransform Panel, Text Label) BuildTree(Sprite? sprite, Texture? texture)
    {
        var canvas = MakeCanvas("Screen");
        var panel = Node(canvas.SceneObject, "Panel");
        // The arguments are minimum anchor, maximum anchor, pivot, size delta and anchored
        // position, as AssertCopy reads them back. On the 800 x 600 display they give 800 - 20 =
        // 780 by 300 + 30 = 330.
        panel.SetLayout(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 1), new Vector2(-20, 30), new Vector2(5, -6));
        var image = panel.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = new Color(1, 0.5f, 0.25f, 1);
        panel.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var label = Add<Text>(panel.SceneObject, new Vector2(80, 20), "Label");
        label.Font = FixedMetricFont.Instance;
        label.TextValue = "你好 <b>hi</b>";
        label.Alignment = TextAnchor.MiddleCenter;
        var photo = Add<RawImage>(panel.SceneObject, new Vector2(10, 10), "Photo");
        photo.Texture = texture;
        photo.UvRect = new Rect(0, 0, 0.5f, 1);
        var holder = canvas.SceneObject.AddComponent<ScrollHolder>();
        holder.Content = panel;
        holder.Target = label;
        holder.Owner = canvas;
        // Builds the source meshes, which AssertCopy later compares with the copy's.
        Frame();
        return (canvas, panel, label);
    }

    private void AssertCopy(SceneObject copy, RectTransform panel, Text label)
    {
        // The copy needs a frame of its own before its rectangle and mesh can be compared.
        Frame();
        var copyPanel = (RectTransform)copy.FindChild("Panel")!.Transform;
        Assert.Equal(new Vector2(1, 0.5f), copyPanel.AnchorMax);
        Assert.Equal(new Vector2(0, 1), copyPanel.Pivot);
        Assert.Equal(new Vector2(-20, 30), copyPanel.SizeDelta);
        Assert.Equal(new Vector2(5, -6), copyPanel.AnchoredPosition);
        Assert.Equal(panel.Rect, copyPanel.Rect);
        var copyImage = copyPanel.SceneObject.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, copyImage.Type);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), copyImage.Color);
        Assert.False(copyPanel.SceneObject.GetComponent<Mask>()!.ShowMaskGraphic);
        var copyLabel = copy.FindChild("Panel/Label")!.GetComponent<Text>()!;
        Assert.Equal("你好 <b>hi</b>", copyLabel.TextValue);
        Assert.Same(FixedMetricFont.Instance, copyLabel.Font);
        Assert.Equal(TextAnchor.MiddleCenter, copyLabel.Alignment);
        Assert.Equal(new Rect(0, 0, 0.5f, 1), copy.FindChild("Panel/Photo")!.GetComponent<RawImage>()!.UvRect);
        // The copy's meshes are built like the original's.
        Assert.Equal(Positions(label), Positions(copyLabel));
        var copyHolder = copy.GetComponent<ScrollHolder>()!;
        // Same, not Equal: a field still pointing at the source tree would fail here.
        Assert.Same(copyPanel, copyHolder.Content);
        Assert.Same(copyLabel, copyHolder.Target);
        Assert.Same(copy.GetComponent<Canvas>(), copyHolder.Owner);
    }

    [Fact]
    public void AUiTreeSurvivesItsStoredFormWithReferencesRemapped()
    {
        // Passes no sprite or texture, so the JSON route is checked for values, the font and
        // references, not for images.
        var (canvas, panel, label) = BuildTree(null, null);
        var json = Template.FromObject(canvas.SceneObject).ToJson(indented: true);
        Assert.Contains("Engine.UI.RectTransform", json);
        // The font is stored by name. The searched text has a space after the colon, so it depends
        // on the output's layout.
        Assert.Contains("\"font\": \"FixedMetric\"", json);
        Assert.Contains("\"_uvRect\": [", json);
        AssertCopy(Template.Parse(json).Instantiate(), panel, label);
    }

    [Fact]
    public void ACloneSharesItsAssetsAndHasItsOwnParts()
    {
        var sprite = Sprite.Create(Texture2D.Solid(8, 8, Color32.White), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, new Vector4(2));
        var texture = Texture2D.Solid(4, 4, Color32.White);
        var (canvas, panel, label) = BuildTree(sprite, texture);
        var copy = Template.Clone(canvas.SceneObject);
        AssertCopy(copy, panel, label);
        Assert.Same(sprite, copy.FindChild("Panel")!.GetComponent<Image>()!.Sprite);
        Assert.Same(texture, copy.FindChild("Panel/Photo")!.GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void AnUnknownFontNameReadsAsTheDefaultFont()
    {
        var json = """
            { "name": "Root", "transform": { "type": "Engine.UI.RectTransform" },
              "components": [ { "type": "Engine.UI.Text", "fields": { "_font": { "font": "No Such Font" } } } ] }
            """;
        var root = Template.Parse(json).Instantiate();
        // An unknown name gives the default font and a log entry rather than an exception.
        Assert.Same(Font.Default, root.GetComponent<Text>()!.Font);
        Assert.Contains(Logged, e => e.Text.Contains("No Such Font"));
    }

    [Fact]
    public void CloningKeepsRectanglesAndPlacesTheCopyUnderItsNewParent()
    {
        var canvas = MakeCanvas();
        var item = Node(canvas.SceneObject, "Item", new Vector2(40, 20));
        // Anchors spanning the parent's top edge stretch the item in x, so its size delta of 40
        // adds to the parent's width.
        item.AnchorMin = new Vector2(0, 1);
        item.AnchorMax = new Vector2(1, 1);
        item.AnchoredPosition = new Vector2(0, -10);
        var list = Node(canvas.SceneObject, "List", new Vector2(200, 300));
        var clone = (RectTransform)Template.Clone(item.SceneObject, list.SceneObject).Transform;
        Assert.Same(list.SceneObject, clone.SceneObject.Parent);
        // Stretched across the new parent's width: 200 + 40.
        Assert.Equal(240f, clone.Rect.Width);
        // The list is 300 high, so its top is 150 above its centre; 10 less gives 140.
        Assert.Equal(new Vector3(0, 140, 0), clone.LocalPosition);
    }
}
