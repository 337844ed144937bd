/*
 * Compares the meshes of Image and RawImage with vertex positions and texture coordinates worked
 * out by hand, for the simple, sliced, tiled and filled types, and checks native size and alpha
 * hit testing. MakeImage builds an image on a canvas and runs a frame, so its mesh is ready on
 * return. A test that changes a property affecting the mesh afterwards must run another frame
 * before reading it. Positions are relative to the pivot, so a centred 100 x 50 image runs from
 * (-50, -25) to (50, 25).
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageMeshTests : UiTest
{
    private Image MakeImage(Vector2 size, Sprite? sprite, ImageType type = ImageType.Simple)
    {
        var image = Add<Image>(MakeCanvas().SceneObject, size);
        image.Sprite = sprite;
        image.Type = type;
        Frame();
        return image;
    }

    /// <summary>
    /// The same border width is used on all four sides, in sprite pixels.
    /// </summary>
    private static Sprite BorderedSprite(int size, float border) =>
        Sprite.Create(SolidTexture(size, size), new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(border));

    [Fact]
    public void SimpleImageIsOneQuadFromTheBottomLeftClockwise()
    {
        var image = MakeImage(new Vector2(100, 50), Sprite.Create(SolidTexture()));
        Assert.Equal(["-50,-25", "-50,25", "50,25", "50,-25"], Positions(image));
        Assert.Equal(["0,0", "0,1", "1,1", "1,0"], Uvs(image));
        Assert.Equal([0, 1, 2, 2, 3, 0], image.CanvasRenderer.Mesh.Indices);
        // Without a sprite the rectangle is drawn in the colour, the same way.
        var plain = MakeImage(new Vector2(10, 10), null);
        Assert.Equal(["-5,-5", "-5,5", "5,5", "5,-5"], Positions(plain));
    }

    [Fact]
    public void SlicedImageKeepsCornersAndStretchesEdgesAndCentre()
    {
        // Borders of 10 cut the columns at -40 and 40 and the rows at -15 and 15. That gives nine
        // cells of four vertices, 36 in all.
        var image = MakeImage(new Vector2(100, 50), BorderedSprite(40, 10), ImageType.Sliced);
        var p = Positions(image);
        Assert.Equal(36, p.Length);
        // Cells go column by column, bottom to top; each cell is bottom-left, top-left, top-right, bottom-right.
        Assert.Equal(["-50,-25", "-50,-15", "-40,-15", "-40,-25"], p[0..4]);
        // Vertices 16 to 19 are the fifth cell, the centre. Its texture range starts at 10 / 40 =
        // 0.25 and ends at 0.75, however far the cell is stretched.
        Assert.Equal(["-40,-15", "-40,15", "40,15", "40,-15"], p[16..20]);
        Assert.Equal(["40,15", "40,25", "50,25", "50,15"], p[32..36]);
        var uv = Uvs(image);
        Assert.Equal(["0.25,0.25", "0.25,0.75", "0.75,0.75", "0.75,0.25"], uv[16..20]);

        // Leaving out the centre removes one cell of four vertices, 36 - 4 = 32.
        image.FillCenter = false;
        Frame();
        Assert.Equal(32, Positions(image).Length);
    }

    [Fact]
    public void SlicedBordersShrinkWhenTheyDoNotFit()
    {
        var image = MakeImage(new Vector2(30, 100), BorderedSprite(60, 20), ImageType.Sliced);
        var p = Positions(image);
        // 20 + 20 > 30: both become 15, the centre column collapses and is left out.
        Assert.Equal(24, p.Length);
        // Only the axis that is too short shrinks. The height of 100 has room for 20 + 20, so the
        // bottom cell still ends at -50 + 20 = -30.
        Assert.Equal(["-15,-50", "-15,-30", "0,-30", "0,-50"], p[0..4]);
        Assert.Equal(new Vector4(15, 20, 15, 20), Image.AdjustBorders(new Vector4(20), new Vector2(30, 100)));
    }

    [Fact]
    public void TiledImageRepeatsTheSpriteAndCutsTheLastTiles()
    {
        // Tiles of 20 over 50 x 30 make columns of 20, 20 and 10 and rows of 20 and 10, six quads
        // or 24 vertices.
        var image = MakeImage(new Vector2(50, 30), Sprite.Create(SolidTexture(20, 20)), ImageType.Tiled);
        var p = Positions(image);
        Assert.Equal(24, p.Length);
        Assert.Equal(["-25,-15", "-25,5", "-5,5", "-5,-15"], p[0..4]);
        // Rows bottom to top, each left to right: the last quad is the top-right part tile.
        Assert.Equal(["15,5", "15,15", "25,15", "25,5"], p[20..24]);
        // The corner tile shows 10 of 20 pixels each way, so its texture coordinates stop at 0.5
        // and the sprite is cut instead of squeezed.
        Assert.Equal(["0,0", "0,0.5", "0.5,0.5", "0.5,0"], Uvs(image)[20..24]);
    }

    public static TheoryData<string, Vector2, Sprite> HugeTiledImages => new()
    {
        // One row of many tiles: growing both sides alike leaves the row one tile high and as long as before.
        { "one long row", new Vector2(1e8f, 20), Sprite.Create(SolidTexture(20, 20)) },
        // A centre of no height: only the bottom and top border strips are tiled, one quad per tile each.
        { "border strips only", new Vector2(1e6f, 40), Sprite.Create(SolidTexture(41, 40), new Rect(0, 0, 41, 40), new Vector2(0.5f, 0.5f), 100f, new Vector4(20)) },
    };

    /// <summary>
    /// At one quad per 20-unit tile the first case would need 1e8 / 20 = 5 million quads. In the
    /// second the sprite's centre is 41 - 40 = 1 pixel wide, so each strip would need nearly a
    /// million. The mesh must stay within 200,000 vertices and still reach both ends of the
    /// rectangle.
    /// </summary>
    [Theory]
    [MemberData(nameof(HugeTiledImages))]
    public void AHugeTiledImageStaysABoundedMeshThatStillCoversItsRectangle(string scenario, Vector2 size, Sprite sprite)
    {
        var image = MakeImage(size, sprite, ImageType.Tiled);
        var positions = image.CanvasRenderer.Mesh.Positions;
        Assert.True(positions.Count is > 0 and <= 200_000, scenario + ": " + positions.Count + " vertices");
        // The tolerance grows with the width because neighbouring floats near 5e7 are 4 units
        // apart.
        Assert.Equal(size.X / 2, positions.Max(p => p.X), size.X * 1e-6f);
        Assert.Equal(-size.X / 2, positions.Min(p => p.X), size.X * 1e-6f);
    }

    /// <summary>
    /// Columns are method, origin, clockwise, amount and expected corners. Radial90 at 0.25 sweeps
    /// 22.5 degrees from the left edge about the bottom-left corner and meets the top at -50 + 100
    /// * tan(22.5°) = -8.579. A wedge with three corners repeats the last one to stay a quad.
    /// Radial360 at 0.375 is 1.5 quarters: one whole quarter, then half of the next as a triangle.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, string[]> Fills => new()
    {
        { FillMethod.Horizontal, 0, true, 0.25f, ["-50,-50", "-50,50", "-25,50", "-25,-50"] },
        { FillMethod.Horizontal, 1, true, 0.25f, ["25,-50", "25,50", "50,50", "50,-50"] },
        { FillMethod.Vertical, 1, true, 0.5f, ["-50,0", "-50,50", "50,50", "50,0"] },
        { FillMethod.Radial90, 0, true, 0.25f, ["-50,-50", "-50,50", "-8.579,50", "-8.579,50"] },
        { FillMethod.Radial90, 0, true, 0.75f, ["-50,-50", "-50,50", "50,50", "50,-8.579"] },
        { FillMethod.Radial90, 0, false, 0.25f, ["-50,-50", "50,-50", "50,-8.579", "50,-8.579"] },
        { FillMethod.Radial90, 2, true, 0.5f, ["50,50", "50,-50", "-50,-50", "-50,-50"] },
        { FillMethod.Radial180, 0, true, 0.5f, ["0,-50", "-50,-50", "-50,50", "0,50"] },
        { FillMethod.Radial180, 0, false, 0.25f, ["0,-50", "50,-50", "50,50", "50,50"] },
        { FillMethod.Radial360, 0, true, 0.375f, ["0,0", "0,-50", "-50,-50", "-50,0", "0,0", "-50,0", "-50,50", "-50,50"] },
        { FillMethod.Radial360, 2, false, 0.125f, ["0,0", "0,50", "-50,50", "-50,50"] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FilledImagesCutTheirSprite(FillMethod method, int origin, bool clockwise, float amount, string[] expected)
    {
        var image = MakeImage(new Vector2(100, 100), Sprite.Create(SolidTexture()), ImageType.Filled);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        Frame();
        Assert.Equal(expected, Positions(image));
        // Texture coordinates follow the positions over the whole sprite.
        var uv = image.CanvasRenderer.Mesh.Uv0;
        var pos = image.CanvasRenderer.Mesh.Positions;
        for (var i = 0; i < uv.Count; i++)
        {
            // The image spans -50..50, so adding 50 and dividing by 100 gives the coordinate
            // expected at each corner. A cut therefore trims the sprite and does not squash it.
            Assert.Equal((pos[i].X + 50) / 100, uv[i].X, 4);
            Assert.Equal((pos[i].Y + 50) / 100, uv[i].Y, 4);
        }
    }

    [Fact]
    public void FullRadialFillCoversTheImageInFourQuartersAndEmptyFillDrawsNothing()
    {
        // No fill method or amount is set, so this relies on the defaults being a full radial
        // sweep: four quarters of four vertices make 16.
        var image = MakeImage(new Vector2(100, 100), Sprite.Create(SolidTexture()), ImageType.Filled);
        Assert.Equal(16, Positions(image).Length);
        image.FillAmount = 0;
        Frame();
        Assert.Empty(Positions(image));
    }

    /// <summary>
    /// The setter itself limits the value, so it is read back without a frame.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void FillAmountIsKeptWithinZeroAndOne(float set, float stored)
    {
        var image = MakeImage(new Vector2(10, 10), null);
        image.FillAmount = set;
        Assert.Equal(stored, image.FillAmount);
    }

    /// <summary>
    /// Size is pixels * reference / sprite pixels per unit: 64 * 50 / 100 = 32 and 64 * 100 / 50 =
    /// 128.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 64f, 32f)]
    [InlineData(100f, 50f, 32f, 16f)]
    [InlineData(50f, 100f, 128f, 64f)]
    public void NativeSizeIsTheSpriteSizeOverPixelsPerUnit(float spritePpu, float referencePpu, float w, float h)
    {
        var image = MakeImage(new Vector2(10, 10), Sprite.Create(SolidTexture(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), spritePpu));
        image.Canvas!.ReferencePixelsPerUnit = referencePpu;
        // Spreads the anchors first, since SizeDelta is then measured against the parent's size.
        // SetNativeSize has to bring the anchors back together for SizeDelta to be the size
        // itself.
        image.RectTransform.AnchorMax = Vector2.One;
        image.SetNativeSize();
        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);
        Assert.Equal(new Vector2(w, h), image.RectTransform.SizeDelta);
        Assert.Equal(w, image.PreferredWidth);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteAtThePivot()
    {
        // A 2:1 sprite in a 100 x 100 rectangle becomes 100 x 50. With the pivot at the bottom
        // edge the spare height is left above, so the quad runs from 0 to 50.
        var image = MakeImage(new Vector2(100, 100), Sprite.Create(SolidTexture(40, 20)));
        image.PreserveAspect = true;
        image.RectTransform.Pivot = new Vector2(0.5f, 0f);
        Frame();
        Assert.Equal(["-50,0", "-50,50", "50,50", "50,0"], Positions(image));
    }

    [Theory]
    [InlineData(380f, 300f, false)]
    [InlineData(420f, 300f, true)]
    [InlineData(449f, 320f, true)]
    public void AlphaHitTestReadsTheSpritePixelUnderThePoint(float x, float y, bool hit)
    {
        // The left pixel is transparent and the right one opaque. The image covers 350..450 on
        // screen, so x = 380 reads the left pixel and misses, while 420 and 449 read the right one
        // and hit.
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, new Color32(255, 255, 255, 0));
        texture.SetPixel(1, 0, new Color32(255, 255, 255, 255));
        texture.Apply();
        var image = MakeImage(new Vector2(100, 50), Sprite.Create(texture));
        image.AlphaHitTestMinimumThreshold = 0.5f;
        Assert.Equal(hit, image.IsRaycastLocationValid(new Vector2(x, y), null));
        Assert.Equal(hit, image.Raycast(new Vector2(x, y), null));
        // With a threshold of 0 the pixel's alpha no longer matters, so even the transparent half
        // is hit.
        image.AlphaHitTestMinimumThreshold = 0f;
        Assert.True(image.Raycast(new Vector2(x, y), null));
    }

    [Fact]
    public void RawImageShowsItsUvRectangle()
    {
        var raw = Add<RawImage>(MakeCanvas().SceneObject, new Vector2(20, 10));
        raw.Texture = SolidTexture(8, 8);
        raw.UvRect = new Rect(0.5f, 0.25f, 0.5f, 0.5f);
        Frame();
        Assert.Equal(["-10,-5", "-10,5", "10,5", "10,-5"], Positions(raw));
        Assert.Equal(["0.5,0.25", "0.5,0.75", "1,0.75", "1,0.25"], Uvs(raw));
        // Native size counts just the part shown: half of 8 pixels each way, 4 x 4.
        raw.SetNativeSize();
        Assert.Equal(new Vector2(4, 4), raw.RectTransform.SizeDelta);
    }
}
