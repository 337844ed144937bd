/*
 * Drives a TRichText over time: touches, icon animation and the parse that follows enabling. Tests
 * advance the engine with Frames and then read callbacks, child images or OutputText. The time
 * steps matter: 1/64 s only lets work happen, while 0.125 s is half a picture at the frame rate of
 * 4 used here. Child images exist only after the second frame, so the checks count from there.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>Rich text clicks through the real event system, icon animation on the frame clock, and the parse after enabling.</summary>
public class RichTextBehaviourTests : RichTextTest
{
    /// <summary>
    /// The base constructor has packed the sets by now; loading here gives each test the default
    /// set before its text is parsed.
    /// </summary>
    public RichTextBehaviourTests() => LoadDefaultSet();

    /// <summary>
    /// Takes screen coordinates. The press and the release each get a frame of their own, so that
    /// the event system sees both states.
    /// </summary>
    private void Tap(float x, float y)
    {
        Engine.Input.SetTouch(0, new Vector2(x, y), true);
        Frames(1, 1f / 64f);
        Engine.Input.SetTouch(0, new Vector2(x, y), false);
        Frames(1, 1f / 64f);
    }

    // The wrapped link of 90 x 100 has the areas (-45, 20) 60 x 30 and (-45, -10) 60 x 30; on screen add (400, 300).
    [Theory]
    [InlineData(-40, 30, "clicked | link L")]
    [InlineData(-45, 20, "clicked | link L")]     // the lower edges belong to the area
    [InlineData(14.5, -9, "clicked | link L")]
    [InlineData(15, 30, "clicked | empty")]       // the upper edges do not
    [InlineData(30, 45, "clicked | empty")]
    public void A_click_reports_the_link_under_it_or_an_empty_click(float x, float y, string expected)
    {
        var heard = new List<string>();
        var rich = Rich("<link name=L>abcd efgh</link>", width: 90, configure: r =>
        {
            r.OnClicked = e => heard.Add("clicked");
            r.OnLinkClicked = (name, e) => heard.Add("link " + name);
            r.OnEmptyClicked = e => heard.Add("empty");
        });
        // The click areas come from the mesh pass, so the text has to settle before the tap.
        Settle();

        // The areas are in local coordinates: (-40, 30) is tapped at (360, 330), inside the first
        // line's area, which spans x -45 to 15 and y 20 to 50.
        Tap(400 + x, 300 + y);

        // The joined string also fixes the order: the general click is heard before the link or
        // empty one.
        Assert.Equal(expected, string.Join(" | ", heard));
    }

    [Fact]
    public void With_animation_on_an_icon_of_the_set_cycles_through_all_its_pictures_whatever_the_tag_says()
    {
        var rich = Rich("<icon name=spin frame=7>", configure: r =>
        {
            r.enableFrameAni = true;
            r.iconFrameRate = 4;
        });
        var shown = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            Frames(1, 0.125f);
            shown.Add(Images(rich, TRichText.IconRootName).FirstOrDefault()?.GetComponent<Image>()?.Sprite?.Name ?? "-");
        }

        // The images come after the second frame; then a new picture every quarter of a second.
        Assert.Equal(["-", "spin0", "spin0", "spin1", "spin1", "spin2", "spin2", "spin3", "spin3", "spin0", "spin0", "spin1"], shown);
        // The four pictures of spin have replaced the 7 given by the tag.
        Assert.Equal(4, rich.CurrentIcons[0].info.frame);
    }

    [Fact]
    public void Without_matching_the_callback_animates_the_frames_the_tag_gives()
    {
        var asked = new List<int>();
        var rich = Rich("<icon name=spin frame=3>", configure: r =>
        {
            r.enableFrameAni = true;
            r.autoMatchIcon = false;
            r.iconFrameRate = 4;
            r.OnLoadRichIcon = (name, frame) => { asked.Add(frame); return TRichTextUtility.GetRichIcon(name, frame)!; };
        });
        for (var i = 0; i < 10; i++) Frames(1, 0.125f);

        // The tag's 3 limits the cycle to frames 0 to 2, although spin has a fourth picture. Only
        // the first five requests are compared.
        Assert.Equal([0, 1, 2, 0, 1], asked.Take(5));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Animation_is_off_by_default_and_an_icon_without_pictures_never_animates()
    {
        // A frame rate alone starts nothing: the second that follows would be enough for four
        // picture changes.
        var rich = Rich("<icon name=spin><icon name=bare frame=3>", configure: r => r.iconFrameRate = 4);
        for (var i = 0; i < 8; i++) Frames(1, 0.125f);
        var images = Images(rich, TRichText.IconRootName).Select(c => c.GetComponent<Image>()!.Sprite?.Name ?? "-");
        // The bare item has no pictures: logged, and the fallback shows.
        Assert.Equal(["spin0", "fallback"], images);

        // Switching the field on takes effect without a new parse; two frames of 0.125 s make one
        // picture change.
        rich.enableFrameAni = true;
        for (var i = 0; i < 2; i++) Frames(1, 0.125f);
        Assert.Equal(["spin1", "fallback"], Images(rich, TRichText.IconRootName).Select(c => c.GetComponent<Image>()!.Sprite?.Name ?? "-"));
        Assert.Contains(Errors, e => e.Text == "传入的TRichIconItem图标数组为空 name=bare");
    }

    [Fact]
    public void Enabling_parses_again_two_frames_later_and_disabling_cancels_that()
    {
        MainThread.Initialize();
        var rich = Rich("<icon name=coin>");
        Settle();
        rich.Enabled = false;
        rich.Enabled = true;
        // A plain field: nothing parses again until the scheduled call.
        rich.iconSizeRate1 = 0.5f;
        Frames(1, 1f / 64f);
        Assert.Equal("<quad size=30>", rich.OutputText);
        Frames(1, 1f / 64f);
        Assert.Equal("<quad size=15>", rich.OutputText);

        // The last disabling comes before the scheduled parse is due. Had it run, the rate of 1
        // would give size 30, so 15 after four frames proves it was cancelled.
        rich.Enabled = false;
        rich.Enabled = true;
        rich.Enabled = false;
        rich.iconSizeRate1 = 1f;
        // The icon root follows the component at once, with no frame in between: inactive while
        // disabled, active again on enabling.
        Assert.False(Images(rich, TRichText.IconRootName)[0].Parent!.ActiveSelf);
        Frames(4, 1f / 64f);
        Assert.Equal("<quad size=15>", rich.OutputText);
        rich.Enabled = true;
        Assert.True(Images(rich, TRichText.IconRootName)[0].Parent!.ActiveSelf);
    }
}
