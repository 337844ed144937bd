/*
 * Checks the static look-ups of TRichTextUtility against icon sets that the base class packs as
 * assets. The base constructor only packs them; a test calls LoadDefaultSet itself when it needs
 * the default set, so the first test can look things up without one. Results are checked together
 * with the Errors list, because a look-up that finds nothing returns null and only sometimes logs.
 */
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The icon sets of rich text: the default set's loading, look-ups by name and frame, and their log lines.</summary>
public class RichIconSetTests : RichTextTest
{
    [Fact]
    public void Before_the_default_set_is_loaded_look_ups_find_nothing_and_say_so()
    {
        Assert.Empty(TRichTextUtility.GetAllRichIconNames());
        Assert.Null(TRichTextUtility.GetFallbackIcon());
        Assert.Null(TRichTextUtility.GetRichIconItem("coin"));
        Assert.Null(TRichTextUtility.GetRichIconItem(""));
        // The four calls above leave one error line between them, not one each.
        Assert.Equal(["未能成功加载默认富文本图标配置"], Errors.Select(e => e.Text));

        // A text with an icon still gets its placeholder at the font size.
        Assert.Equal("<quad size=30>", Rich("<icon name=coin>").OutputText);
    }

    [Fact]
    public void The_default_set_is_loaded_once_by_the_start_up_s_request_and_looked_up_by_name()
    {
        LoadDefaultSet();

        // Both dup entries are listed, although a look-up by that name yields a single item.
        Assert.Equal(["coin", "big", "zero", "spin", "bare", "dup", "dup"], TRichTextUtility.GetAllRichIconNames());
        Assert.Equal("fallback", TRichTextUtility.GetFallbackIcon()!.Name);
        Assert.Equal("own_fallback", TRichTextUtility.GetFallbackIcon(OwnIconSet())!.Name);
        // A later item of the same name replaces the earlier one.
        Assert.Equal(2f, TRichTextUtility.GetRichIconItem("dup")!.fixSize);
        // The coin has fix size 1 in the default set, so 2 shows that the set passed in was
        // searched.
        Assert.Equal(2f, TRichTextUtility.GetRichIconItem("coin", OwnIconSet())!.fixSize);
        Assert.Null(TRichTextUtility.GetRichIconItem("nothing"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("spin", 3, "spin3", "")]
    [InlineData("spin", 4, "-", "尝试读取的图标帧超过索引界限 name=spin, frame=4, length=4")]
    [InlineData("spin", -1, "-", "")]
    [InlineData("bare", 0, "-", "传入的TRichIconItem图标数组为空 name=bare")]
    [InlineData("nothing", 0, "-", "")]
    public void A_picture_by_item_and_frame_logs_what_is_missing_and_by_name_logs_nothing(string name, int frame, string picture, string error)
    {
        LoadDefaultSet();

        // With four pictures in spin, frame 3 is the last and 4 is logged; -1 and the null item of
        // an unknown name give null silently.
        Assert.Equal(picture, TRichTextUtility.GetRichIcon(TRichTextUtility.GetRichIconItem(name), frame)?.Name ?? "-");
        Assert.Equal(error.Length == 0 ? [] : [error], Errors.Select(e => e.Text));
        // Drops the lines of the look-up by item, so the last check sees only those of the look-up
        // by name.
        Logged.Clear();
        Assert.Equal(picture, TRichTextUtility.GetRichIcon(name, frame)?.Name ?? "-");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_set_s_names_are_read_once_and_sets_made_in_code_keep_their_own()
    {
        LoadDefaultSet();
        var set = TRichTextUtility.DefaultRichIconDefine!;
        // This look-up must come before the Add: it makes the set's names be read, after which
        // "late" stays unknown.
        Assert.NotNull(TRichTextUtility.GetRichIconItem("coin"));
        set.richIconItems.Add(new TRichIconItem { name = "late" });
        Assert.Null(TRichTextUtility.GetRichIconItem("late"));

        // Both sets use the name "x", so the differing sizes show that names are kept per set.
        var a = new TRichIconDefine { richIconItems = [new TRichIconItem { name = "x", fixSize = 1 }] };
        var b = new TRichIconDefine { richIconItems = [new TRichIconItem { name = "x", fixSize = 2 }] };
        Assert.Equal(1f, TRichTextUtility.GetRichIconItem("x", a)!.fixSize);
        Assert.Equal(2f, TRichTextUtility.GetRichIconItem("x", b)!.fixSize);
    }
}
