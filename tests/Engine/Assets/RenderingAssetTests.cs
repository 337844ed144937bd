/*
 * Checks the asset kinds that feed rendering: images read as textures or sprites, templates that
 * refer to sprites, and materials with shaders and textures. Images builds an archive of generated
 * PNGs that the tests load from directly or reach through references in a second archive. Such
 * references resolve only into open archives, so the image archive is opened first.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Assets;

public class RenderingAssetTests : EngineTest
{
    private static byte[] Png(int width, int height, Color32 color) => Texture2D.Solid(width, height, color).EncodeToPng();

    private static AssetArchive Images()
    {
        var w = new AssetArchiveWriter("ui/image/common.ab");
        // The settings differ from the defaults and from the image itself, for instance a rect 30
        // wide on a 32-wide picture, so a loader that ignored them would be caught.
        w.Add("Btn.png", AssetKinds.Image, Png(32, 16, new Color32(10, 20, 30, 255)),
            """{ "rect": [0, 0, 30, 16], "pivot": [0, 1], "border": [4, 2, 4, 2], "pixelsPerUnit": 50, "filter": "point", "wrap": "repeat" }""");
        w.Add("Plain.png", AssetKinds.Image, Png(8, 8, new Color32(255, 0, 0, 255)));
        return AssetArchive.LoadFromMemory(w.ToBytes());
    }

    [Fact]
    public void Image_answers_a_texture_and_a_sprite_over_it_with_its_settings()
    {
        var archive = Images();

        var sprite = archive.LoadAsset<Sprite>("Btn.png")!;
        var texture = archive.LoadAsset<Texture2D>("Btn.png")!;

        // Sprite and texture come from one stored image and share one Texture2D, even though the
        // sprite was asked for first.
        Assert.Same(texture, sprite.Texture);
        Assert.Same(texture, archive.LoadAsset<Texture>("Btn.png"));
        Assert.Equal((32, 16, FilterMode.Point, WrapMode.Repeat), (texture.Width, texture.Height, texture.FilterMode, texture.WrapMode));
        Assert.Equal(new Color32(10, 20, 30, 255), texture.GetPixel32(3, 3));
        Assert.Equal((new Rect(0, 0, 30, 16), new Vector2(0, 1), new Vector4(4, 2, 4, 2), 50f), (sprite.Rect, sprite.Pivot, sprite.Border, sprite.PixelsPerUnit));
        Assert.Equal("Btn", sprite.Name);

        var plain = archive.LoadAsset<Sprite>("Plain.png")!;
        // Without settings the sprite covers the whole image, pivots at its centre and uses 100
        // pixels per unit.
        Assert.Equal((new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f), (plain.Rect, plain.Pivot, plain.PixelsPerUnit));
    }

    [Fact]
    public void Images_that_cannot_be_decoded_or_declare_huge_sizes_load_as_nothing_with_an_error()
    {
        var png = Png(4, 4, new Color32(1, 2, 3, 4));
        var huge = (byte[])png.Clone();
        // A PNG has 8 signature bytes, then 4 of chunk length and 4 of chunk type, so the
        // big-endian width starts at offset 16. Changing its top byte turns 4 into 0x7F000004, or
        // 2,130,706,436.
        huge[16] = 0x7F; // the header's width becomes about two billion
        var w = new AssetArchiveWriter("bad.ab");
        w.Add("Huge.png", AssetKinds.Image, huge);
        w.Add("Junk.png", AssetKinds.Image, Encoding.UTF8.GetBytes("not an image"));
        // The picture itself is sound here; only the 99 by 99 rect, which reaches beyond its 4 by
        // 4 pixels, makes the sprite fail.
        w.Add("BadRect.png", AssetKinds.Image, png, """{ "rect": [0, 0, 99, 99] }""");
        var archive = AssetArchive.LoadFromMemory(w.ToBytes());

        Assert.Null(archive.LoadAsset<Texture2D>("Huge.png"));
        Assert.Null(archive.LoadAsset<Sprite>("Junk.png"));
        Assert.Null(archive.LoadAsset<Sprite>("BadRect.png"));
        // Each failed asset logs one error and does not stop the others from being tried.
        Assert.Equal(3, Logged.Count(e => e.Kind == LogKind.Error && e.Text.Contains("cannot be read")));
    }

    [Fact]
    public void Template_field_refers_to_a_sprite_of_another_open_archive()
    {
        var images = Images();
        var w = new AssetArchiveWriter("ui/prefab/main.ab");
        w.Add("Button.prefab", AssetKinds.Template, Encoding.UTF8.GetBytes("""
            { "name": "Button", "transform": { "type": "Engine.UI.RectTransform" },
              "components": [ { "type": "Engine.UI.Image", "fields": { "_sprite": { "asset": "ui/image/common/Btn.png" } } } ] }
            """));
        var prefabs = AssetArchive.LoadFromMemory(w.ToBytes());

        var copy = prefabs.LoadAsset<Template>("Button.prefab")!.Instantiate();

        Assert.Same(images.LoadAsset<Sprite>("Btn.png"), copy.GetComponent<Image>()!.Sprite);
        // Writing the object back to JSON must give the sprite's asset path, so that a saved
        // template keeps the reference.
        Assert.Contains("\"ui/image/common/Btn.png\"", Template.FromObject(copy).ToJson());
    }

    [Fact]
    public void Material_takes_its_shader_by_name_and_its_properties_including_textures_by_reference()
    {
        var images = Images();
        // Materials find their shader by registered name, so this has to run before Tint.mat is
        // loaded.
        Shader.Register("Test/Tinted", Shader.DefaultVertexSource, Shader.DefaultFragmentSource);
        var w = new AssetArchiveWriter("ui/materials.ab");
        w.Add("Tint.mat", AssetKinds.Material, Encoding.UTF8.GetBytes("""
            { "shader": "Test/Tinted", "properties": { "_Cutoff": 0.25, "_Color": [1, 0.5, 0, 1], "_Offset": [2, 3], "_MainTex": { "asset": "ui/image/common/Btn.png" } } }
            """));
        w.Add("Lost.mat", AssetKinds.Material, Encoding.UTF8.GetBytes("""{ "shader": "Nowhere/Shader" }"""));
        var archive = AssetArchive.LoadFromMemory(w.ToBytes());

        var tint = archive.LoadAsset<Material>("Tint.mat")!;
        var lost = archive.LoadAsset<Material>("Lost.mat")!;

        Assert.Equal("Test/Tinted", tint.Shader.Name);
        Assert.Equal(0.25f, tint.GetFloat("_Cutoff"));
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), tint.GetVector("_Color"));
        // Two stored numbers fill x and y, and the remaining components become 0.
        Assert.Equal(new Vector4(2, 3, 0, 0), tint.GetVector("_Offset"));
        // Btn.png can answer as a sprite or a texture; the material gets the same shared Texture2D
        // that a direct load returns.
        Assert.Same(images.LoadAsset<Texture2D>("Btn.png"), tint.GetTexture("_MainTex"));
        // An unknown shader name does not fail the material: it falls back to the default shader
        // and logs a warning.
        Assert.True(lost.Shader.IsDefault);
        Assert.Contains(Logged, e => e.Kind == LogKind.Warning && e.Text.Contains("no shader named 'Nowhere/Shader'"));
    }
}
