/*
 * Pins down what TextureTool does to pixels, files and texts when no window exists. Numbered and
 * Canvas build sources whose colours reveal where each result pixel came from, and the turn,
 * resize and merge tests compare results against a formula or table. File tests write below
 * TempDir and read the bytes back. The screenshot tests start the tool's routine on a Holder
 * component and drive it with Frames, so the wait depends on simulated game time and on whether
 * the file exists.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;

namespace Client.Tests.Foundation;

/// <summary>The texture tool's pixel work, encoders, parsers and the screenshot wait, without a window.</summary>
public class TextureToolTests : ClientTest
{
    /// <summary>
    /// The runtime log keeps static state, so it is reset after each test, before the base class
    /// takes the engine down.
    /// </summary>
    public override void Dispose()
    {
        LuaRuntimeLog.ResetForTests();
        base.Dispose();
    }

    // Every pixel tells where it came from: red = x, green = y.
    private static Texture2D Numbered(int w, int h, TextureFormat format = TextureFormat.RGBA32)
    {
        // The source has a mip chain so that the false expected from RotateTexture shows that this
        // setting is not carried over.
        var t = new Texture2D(w, h, format, mipChain: true);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, new Color32((byte)x, (byte)y, 100, 255));
        return t;
    }

    private static (int X, int Y) Origin(Color32 c) => (c.R, c.G);

    [Theory]
    [InlineData(TextureRotateType.Horizon_Overturn, 4, 2)]
    [InlineData(TextureRotateType.Vertical_Overturn, 4, 2)]
    [InlineData(TextureRotateType.Clockwise90, 2, 4)]
    [InlineData(TextureRotateType.Anticlockwise90, 2, 4)]
    [InlineData(TextureRotateType.Rotate180, 4, 2)]
    public void Each_turn_moves_every_pixel_by_its_rule_into_a_new_texture(TextureRotateType type, int width, int height)
    {
        // The sides differ so that a turn which forgets to swap width and height fails on the size
        // check.
        const int W = 4, H = 2;
        var source = Numbered(W, H, TextureFormat.RGB24);

        var turned = TextureTool.RotateTexture(source, type);

        Assert.NotSame(source, turned);
        // The format follows the source, the mip chain does not. Version 0 contrasts with the 1
        // that RotateTexture2D gives after applying its result.
        Assert.Equal((width, height, TextureFormat.RGB24, false, 0), (turned.Width, turned.Height, turned.Format, turned.MipChain, turned.Version));
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Row 0 is the bottom row. For Clockwise90 the source pixel (0, 0), bottom left,
                // lands at (0, 3), top left, and (3, 1), top right, lands at (1, 0), bottom right.
                var to = type switch
                {
                    TextureRotateType.Horizon_Overturn => (W - 1 - x, y),
                    TextureRotateType.Vertical_Overturn => (x, H - 1 - y),
                    TextureRotateType.Clockwise90 => (y, W - 1 - x),
                    TextureRotateType.Anticlockwise90 => (H - 1 - y, x),
                    _ => (W - 1 - x, H - 1 - y),
                };
                Assert.Equal((x, y), Origin(turned.GetPixel32(to.Item1, to.Item2)));
            }
        }
    }

    /// <summary>
    /// For these values the caller gets the source reference back and no copy, so writing to the
    /// result also changes the source.
    /// </summary>
    [Theory]
    [InlineData(TextureRotateType.None)]
    [InlineData((TextureRotateType)9)]
    public void No_turn_gives_the_very_same_texture(TextureRotateType type)
    {
        var source = Numbered(4, 2);

        Assert.Same(source, TextureTool.RotateTexture(source, type));
    }

    [Fact]
    public void RotateTexture2D_turns_a_quarter_clockwise_into_an_applied_texture_of_the_default_format()
    {
        var turned = TextureTool.RotateTexture2D(Numbered(4, 2, TextureFormat.RGB24))!;

        // Unlike RotateTexture, the RGB24 source format is dropped for RGBA32, a mip chain is
        // present and the result has been applied once.
        Assert.Equal((2, 4, TextureFormat.RGBA32, true, 1), (turned.Width, turned.Height, turned.Format, turned.MipChain, turned.Version));
        Assert.Equal((0, 0), Origin(turned.GetPixel32(0, 3)));
        Assert.Equal((3, 0), Origin(turned.GetPixel32(0, 0)));
        Assert.Equal((3, 1), Origin(turned.GetPixel32(1, 0)));
        Assert.Null(TextureTool.RotateTexture2D(null));
    }

    [Fact]
    public void Resizing_with_nearest_sampling_repeats_each_pixel()
    {
        var source = Numbered(2, 2);
        // The source's own filter mode decides how the resize samples. Without this line
        // neighbouring pixels would blend, as in the next test.
        source.FilterMode = FilterMode.Point;

        var big = TextureTool.ReSetTextureSize(source, 4, 6);

        Assert.Equal((4, 6, TextureFormat.ARGB32, false, 0), (big.Width, big.Height, big.Format, big.MipChain, big.Version));
        // Going from 2x2 to 4x6, each source pixel covers 2 columns and 3 rows, so target (3, 5)
        // reads source (1, 1).
        for (var y = 0; y < 6; y++)
            for (var x = 0; x < 4; x++) Assert.Equal((x / 2, y / 3), Origin(big.GetPixel32(x, y)));
    }

    [Fact]
    public void Resizing_blends_between_pixel_centres_and_by_alpha_over_transparent_black()
    {
        var source = new Texture2D(2, 1);
        source.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        source.SetPixel(1, 0, new Color32(200, 0, 0, 255));
        var half = new Texture2D(1, 1);
        half.SetPixel(0, 0, new Color32(255, 255, 255, 128));

        var wide = TextureTool.ReSetTextureSize(source, 4, 1);
        var faint = TextureTool.ReSetTextureSize(half, 1, 1);

        // Sample centres at u = 1/8, 3/8, 5/8, 7/8 fall at 0, 1/4, 3/4 and 1 of the way between the two pixels.
        Assert.Equal(new byte[] { 0, 50, 150, 200 }, Enumerable.Range(0, 4).Select(x => wide.GetPixel32(x, 0).R));
        // White at alpha 128 drawn over transparent black has its colour and its alpha both scaled
        // by 128/255: 255 becomes 128, and 128 becomes 64.
        Assert.Equal(new Color32(128, 128, 128, 64), faint.GetPixel32(0, 0));
    }

    private static Texture2D Canvas(int w, int h)
    {
        var t = new Texture2D(w, h);
        // The value 9 occurs in none of the stamped colours, so an untouched canvas pixel can be
        // told from a stamped one.
        t.Fill(new Color32(9, 9, 9, 255));
        return t;
    }

    [Fact]
    public void A_merge_stamps_the_small_texture_stretched_and_centred_with_nearest_pixels()
    {
        var big = Canvas(8, 6);
        var small = Numbered(2, 2);
        var path = Path.Combine(TempDir, "merged.png");

        // The fraction of the position is dropped: 4.7 with width 4 starts at column 2, and 3.2
        // with height 2 starts at row 2. Both ends are included, so the stamp covers 5 by 3 pixels
        // rather than 4 by 2.
        Assert.True(TextureTool.MergeTwoTexture(big, small, new Vector2(4.7f, 3.2f), new Vector2(4, 2), path));

        // Columns 2..6 take small x 0,0,1,1,2→1 (clamped); rows 2..4 take small y 0,1,2→1.
        int[] sx = [0, 0, 1, 1, 1];
        int[] sy = [0, 1, 1];
        for (var y = 0; y < 6; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var inside = x is >= 2 and <= 6 && y is >= 2 and <= 4;
                var expected = inside ? new Color32((byte)sx[x - 2], (byte)sy[y - 2], 100, 255) : new Color32(9, 9, 9, 255);
                Assert.Equal(expected, big.GetPixel32(x, y));
            }
        }
        // The merge writes into the big texture itself and applies it once.
        Assert.Equal(1, big.Version);
        var written = new Texture2D(1, 1);
        Assert.True(written.LoadImage(File.ReadAllBytes(path)));
        // PNG loses nothing, so the file must hold exactly the pixels left in memory.
        Assert.Equal(big.GetPixels32(), written.GetPixels32());
    }

    [Fact]
    public void A_merge_of_size_100_by_50_fills_101_by_51_pixels_around_the_position()
    {
        var big = Canvas(200, 100);
        var small = Texture2D.Solid(10, 10, new Color32(255, 0, 0, 255));

        // Half the size goes to each side of the position and both ends count: 80 - 50 to 80 + 50
        // is 101 columns, 40 - 25 to 40 + 25 is 51 rows.
        Assert.True(TextureTool.MergeTwoTexture(big, small, new Vector2(80, 40), new Vector2(100, 50), Path.Combine(TempDir, "m.png")));

        var red = new List<(int X, int Y)>();
        for (var y = 0; y < 100; y++)
            for (var x = 0; x < 200; x++)
                if (big.GetPixel32(x, y).R == 255) red.Add((x, y));
        Assert.Equal(101 * 51, red.Count);
        Assert.Equal((30, 130, 15, 65), (red.Min(p => p.X), red.Max(p => p.X), red.Min(p => p.Y), red.Max(p => p.Y)));
    }

    [Fact]
    public void Merged_pixels_past_the_edge_of_a_repeating_texture_wrap_round()
    {
        var big = Canvas(8, 4);
        big.WrapMode = WrapMode.Repeat;

        // Width 2 around column 7 covers columns 6, 7 and 8, and 8 wraps to 0. Height 0 still
        // stamps one row, because the end row is included.
        Assert.True(TextureTool.MergeTwoTexture(big, Texture2D.Solid(1, 1, new Color32(255, 0, 0, 255)), new Vector2(7, 1), new Vector2(2, 0), Path.Combine(TempDir, "w.png")));

        Assert.Equal(new byte[] { 255, 9, 9, 9, 9, 9, 255, 255 }, Enumerable.Range(0, 8).Select(x => big.GetPixel32(x, 1).R));
    }

    /// <summary>
    /// The mixed-case names show that the extension is matched without regard to case. Just the
    /// leading bytes are compared, enough to tell the formats apart.
    /// </summary>
    [Theory]
    [InlineData("out.PNG", new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    [InlineData("out.jpg", new byte[] { 0xFF, 0xD8, 0xFF })]
    [InlineData("out.jpeg", new byte[] { 0xFF, 0xD8, 0xFF })]
    [InlineData("out.Exr", new byte[] { 0x76, 0x2F, 0x31, 0x01 })]
    public void A_merge_is_saved_in_the_format_of_its_extension(string name, byte[] magic)
    {
        var path = Path.Combine(TempDir, name);

        Assert.True(TextureTool.MergeTwoTexture(Canvas(4, 4), Numbered(2, 2), new Vector2(2, 2), new Vector2(2, 2), path));

        Assert.Equal(magic, File.ReadAllBytes(path).Take(magic.Length));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A null line means that the prefix alone is checked, because the message for a missing folder
    /// comes from the platform.
    /// </summary>
    [Theory]
    [InlineData("out.bmp", "异常：no picture encoder for the extension '.bmp' (use .png, .jpg, .jpeg or .exr)")]
    [InlineData("no-such-folder/out.png", null)]
    public void A_merge_that_cannot_be_saved_logs_the_error_and_keeps_the_texture(string name, string? line)
    {
        var path = Path.Combine(TempDir, name);
        var big = Canvas(4, 4);

        Assert.False(TextureTool.MergeTwoTexture(big, Numbered(2, 2), new Vector2(2, 2), new Vector2(2, 2), path));

        Assert.False(File.Exists(path));
        var error = Assert.Single(Errors).Text;
        if (line is not null) Assert.Equal(line, error);
        else Assert.StartsWith("异常：", error);
        // The stamp happens before the save and is not undone when saving fails. Pixel (1, 1) is
        // the first stamped one, so it holds colour (0, 0) of the small texture instead of the
        // canvas grey.
        Assert.Equal(new Color32(0, 0, 100, 255), big.GetPixel32(1, 1));
    }

    [Fact]
    public void A_merge_without_both_textures_writes_the_runtime_error_and_answers_false()
    {
        // A null on either side is answered with false and one logged line, not with an exception.
        Assert.False(TextureTool.MergeTwoTexture(null, Canvas(2, 2), Vector2.Zero, Vector2.One, Path.Combine(TempDir, "x.png")));
        Assert.False(TextureTool.MergeTwoTexture(Canvas(2, 2), null, Vector2.Zero, Vector2.One, Path.Combine(TempDir, "x.png")));

        Assert.Equal(["[07:08:09.000] 传入的纹理为空", "[07:08:09.000] 传入的纹理为空"], Errors.Select(e => e.Text));
    }

    [Fact]
    public void The_exr_file_holds_half_float_channels_top_line_first()
    {
        var t = new Texture2D(1, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 51, 255));   // bottom row
        t.SetPixel(0, 1, new Color32(0, 255, 0, 0));      // top row

        var exr = t.EncodeToExr();

        // Header: magic and version (8), eight attributes (322), its end (1); then two line offsets.
        Assert.Equal(331 + 16 + 2 * 16, exr.Length);
        Assert.Equal("channels\0chlist\0"u8.ToArray(), exr.AsSpan(8, 16).ToArray());
        // The zero byte at offset 330 closes the header, so the offset table starts at 331.
        Assert.Equal(0, exr[330]);
        // Two 8-byte offsets follow the header, so the first line starts at 331 + 16 = 347. Each
        // line takes 16 bytes: 4 for its y, 4 for its data size and 2 for each of its four
        // channels, hence 363 for the second.
        Assert.Equal(347L, BinaryPrimitives.ReadInt64LittleEndian(exr.AsSpan(331)));
        Assert.Equal(363L, BinaryPrimitives.ReadInt64LittleEndian(exr.AsSpan(339)));
        byte[] top = [0, 0, 0, 0, 8, 0, 0, 0, 0x00, 0x00, 0x00, 0x00, 0x00, 0x3C, 0x00, 0x00];     // y 0: A 0, B 0, G 1, R 0
        // Channel bytes are divided by 255 with no gamma step: 51 gives 0.2, which is 1.6 times 2
        // to the power -3, or 0x3266 as a half float, stored low byte first.
        byte[] bottom = [1, 0, 0, 0, 8, 0, 0, 0, 0x00, 0x3C, 0x66, 0x32, 0x00, 0x00, 0x00, 0x3C];  // y 1: A 1, B 0.2, G 0, R 1
        Assert.Equal(top, exr.AsSpan(347, 16).ToArray());
        Assert.Equal(bottom, exr.AsSpan(363, 16).ToArray());
    }

    /// <summary>
    /// Null entries stand for a null result, and the flag tells whether an error line is expected.
    /// Values keep their source text, so 1.50 is not shortened and a nested object keeps its
    /// blanks. For a repeated key the last value wins. An empty array counts as an empty map while
    /// a filled one is an error, and null input gives null silently.
    /// </summary>
    public static TheoryData<string?, string[]?, bool> Dictionaries => new()
    {
        { """{"a":"x","b":3}""", ["a=x", "b=3"], false },
        { """{"t":true,"f":1.50,"o":{"k":[1, 2]},"n":null,"a":"again","a":"last"}""", ["t=true", "f=1.50", "o={\"k\":[1, 2]}", "n=null", "a=last"], false },
        { "{}", [], false },
        { "[]", [], false },
        { "[1]", null, true },
        { "7", null, true },
        { "not json", null, true },
        { null, null, false },
    };

    [Theory]
    [MemberData(nameof(Dictionaries))]
    public void StringToDictionary_maps_the_members_of_an_object_to_their_texts(string? json, string[]? entries, bool logged)
    {
        var map = TextureTool.StringToDictionary(json);

        // The order of the entries is compared too, not just their content.
        Assert.Equal(entries, map?.Select(e => e.Key + "=" + e.Value).ToArray());
        Assert.Equal(logged ? 1 : 0, Errors.Count());
    }

    [Fact]
    public void StringToByteArray_gives_the_utf8_bytes()
    {
        Assert.Equal(new byte[] { 0x61, 0xE6, 0x88, 0xAA }, TextureTool.StringToByteArray("a截"));
        Assert.Null(TextureTool.StringToByteArray(null));
    }

    /// <summary>
    /// Collects callback calls in a list instead of keeping the last one, so a test also notices a
    /// callback that runs twice or not at all.
    /// </summary>
    private (List<(bool Ok, string Text)> Calls, Routine Routine) StartScreenshot(string path)
    {
        var calls = new List<(bool, string)>();
        var holder = new SceneObject("holder").AddComponent<Holder>();
        var routine = holder.StartRoutine(TextureTool.CaptureScreenshot(path, (ok, text) => calls.Add((ok, text))));
        return (calls, routine);
    }

    private sealed class Holder : Behaviour
    {
    }

    [Fact]
    public void A_screenshot_that_never_appears_fails_in_the_first_frame_after_5_seconds()
    {
        var (calls, routine) = StartScreenshot(PersistentDir + "/shots/a.png");

        // The limit is strict: ten frames of 0.5 s reach exactly 5.0 and the wait goes on; the
        // eleventh reaches 5.5 and ends it.
        Frames(10, 0.5f);   // 5.0 s: not more than 5
        Assert.Empty(calls);
        Frames(1, 0.5f);

        Assert.Equal([(false, "截屏出错！")], calls);
        Assert.False(routine.IsRunning);
        Assert.Equal("b = False  offset = 5.5", Logged.Last(e => e.Kind == LogKind.Message).Text);
        // Eleven frames leave twelve wait lines, so adding or dropping one check of the file in
        // the routine changes this count.
        Assert.Equal(12, Logged.Count(e => e.Text.StartsWith("b = False  offset = ", StringComparison.Ordinal)));
    }

    [Fact]
    public void While_the_time_scale_is_0_the_screenshot_wait_does_not_time_out()
    {
        var (calls, routine) = StartScreenshot(PersistentDir + "/a.png");
        // Forty frames of 0.5 s would be 20 s, four times the limit, but the wait adds up scaled
        // game time, which stands still at scale 0.
        Engine.Clock.TimeScale = 0f;

        Frames(40, 0.5f);

        Assert.Empty(calls);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void The_capture_is_asked_for_under_the_name_relative_to_the_persistent_folder_and_succeeds_once_the_file_exists()
    {
        var path = PersistentDir + "/shots/a.png";
        var (calls, routine) = StartScreenshot(path);
        Frames(2);
        Assert.Empty(calls);

        // Nothing renders here, so the test itself supplies the file. The routine looks just at
        // its existence; a single byte that is no picture is enough.
        WriteFile(PersistentDir, "shots/a.png", [1]);
        Frames(1);

        Assert.Equal([(true, path)], calls);
        Assert.False(routine.IsRunning);
        var runtime = Logged.Where(e => e.Text.StartsWith("[07:08:09.000] CaptureScreenshot", StringComparison.Ordinal)).Select(e => e.Text);
        // The persistent folder and its slash are cut off the path before the capture is
        // requested, while the callback still gets the full path.
        Assert.Equal(["[07:08:09.000] CaptureScreenshot path: " + path, "[07:08:09.000] CaptureScreenshot newPath: shots/a.png"], runtime);
        // Three frames have passed since the start, which makes 0.25 s of game time for each
        // default frame.
        Assert.Equal("b = True  offset = 0.75", Logged.Last(e => e.Kind == LogKind.Message).Text);
    }

    [Fact]
    public void Without_a_window_the_screen_cannot_be_read_and_a_rectangle_capture_ends_without_its_callback()
    {
        var called = false;
        var holder = new SceneObject("holder").AddComponent<Holder>();
        var routine = holder.StartRoutine(TextureTool.CaptureScreenRect("r.png", new Rect(0, 0, 10, 10), 100, 100, false, (_, _) => called = true));

        Frames(3);

        // The failure ends the routine through a logged exception, so a caller cannot count on the
        // callback for its clean-up.
        Assert.False(called);
        Assert.False(routine.IsRunning);
        Assert.Contains("nothing draws", Assert.Single(Exceptions).Text);
    }
}
