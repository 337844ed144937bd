using Engine;
using Lumo.UI;

namespace Client.Tests.UI;

/// <summary>The markup of rich text: the generator's text, and where each icon, link and underline sits in the visible sequence.</summary>
public class RichTextParseTests : RichTextTest
{
    public RichTextParseTests() => LoadDefaultSet();

    // The generator's text, then each tag found: icons as "icon name@position size", links as "link name
    // first-last content colour", underlines as "u type first-last colour".
    private static string Describe(TRichText rich)
    {
        var parts = new List<string> { rich.OutputText };
        parts.AddRange(rich.IconInfos.Select(i => $"icon {i.name}@{i.charIndex} {i.size} {Hex(i.color)}"));
        parts.AddRange(rich.LinkInfos.Select(l => $"link {l.name} {l.startIndex}-{l.endIndex} {l.content} {Hex(l.color)}"));
        parts.AddRange(rich.UnderlineInfos.Select(u => $"u {u.type} {u.startIndex}-{u.endIndex} {Hex(u.color)}"));
        return string.Join(" | ", parts);
    }

    [Theory]
    // icons: the base is the tag's size when it is a whole number above 0, else the font size; times the default set's fix size
    [InlineData("a<icon name=coin>b", "a<quad size=30>b | icon coin@1 30 FFFFFFFF")]
    [InlineData("<icon name=coin size=40>", "<quad size=40> | icon coin@0 40 FFFFFFFF")]
    [InlineData("<icon name=coin size=0>", "<quad size=30> | icon coin@0 30 FFFFFFFF")]
    [InlineData("<icon name=coin size=big>", "<quad size=30> | icon coin@0 30 FFFFFFFF")]
    [InlineData("<icon name=big>", "<quad size=45> | icon big@0 45 FFFFFFFF")]
    [InlineData("<icon name=zero>", "<quad size=0> | icon zero@0 0 FFFFFFFF")]
    [InlineData("<icon name=nothing>", "<quad size=30> | icon nothing@0 30 FFFFFFFF")]
    [InlineData("<icon  size=20   name=coin >", "<quad size=20> | icon coin@0 20 FFFFFFFF")]
    [InlineData("<icon name=coin color=F00>", "<quad size=30> | icon coin@0 30 FF0000FF")]
    [InlineData("<icon name=\"coin\">", "<icon name=\"coin\">")]
    [InlineData("<icon name=coin>x <icon name=coin>", "<quad size=30>x <quad size=30> | icon coin@0 30 FFFFFFFF | icon coin@2 30 FFFFFFFF")]
    // links: the inner text without its blanks, placed past b, i and color markup and counting each icon once
    [InlineData("<link name=L>x y</link>", "x y | link L 0-1 xy 0099FFFF")]
    [InlineData("<b>a</b> <icon name=coin><link name=L color=#0F0>bc</link>", "<b>a</b> <quad size=30>bc | icon coin@1 30 FFFFFFFF | link L 2-3 bc 00FF00FF")]
    [InlineData("<link name=a name=b>x</link><link foo name=c>y</link>", "xy | link a 0-0 x 0099FFFF | link c 1-1 y 0099FFFF")]
    [InlineData("<link name=L>a\nb</link>", "<link name=L>a\nb</link> | link L 0-1 ab 0099FFFF")]
    [InlineData("<size=40>a</size><link name=L>b</link>", "<size=40>a</size>b | link L 17-17 b 0099FFFF")]
    // underlines: under the text by default, any other type through it, the text's colour unless given
    [InlineData("<u>ab</u><u type=1 color=F00>c</u>", "abc | u 0 0-1 FFFFFFFF | u 1 2-2 FF0000FF")]
    [InlineData("<u type=x><link name=L>ab</link> c</u>", "ab c | link L 0-1 ab 0099FFFF | u 0 0-2 FFFFFFFF")]
    // colours: with or without "#", three to eight digits; a name or a zero alpha is the default
    [InlineData("<link color=#F00>a</link><link color=F00>b</link><link color=0F08>c</link>", "abc | link  0-0 a FF0000FF | link  1-1 b FF0000FF | link  2-2 c 00FF0088")]
    [InlineData("<link color=red>a</link><link color=FF000000>b</link><link color=12345>c</link>", "abc | link  0-0 a 0099FFFF | link  1-1 b 0099FFFF | link  2-2 c 0099FFFF")]
    public void Markup_gives_the_generator_text_and_the_tags_in_the_visible_sequence(string text, string expected)
    {
        Assert.Equal(expected, Describe(Rich(text)));
    }

    [Fact]
    public void The_placeholder_size_follows_the_size_rate_and_the_text_colour_tints_underlines()
    {
        var rich = Rich("<icon name=coin><u>a</u>", configure: r =>
        {
            r.iconSizeRate1 = 0.5f;
            r.Color = new Color(1, 0, 0, 1);
        });
        Assert.Equal("<quad size=15>a | icon coin@0 15 FFFFFFFF | u 0 1-1 FF0000FF", Describe(rich));
    }

    [Fact]
    public void Without_rich_text_the_text_goes_to_the_generator_as_it_is_and_the_last_parse_stays()
    {
        var rich = Rich("<link name=L>ab</link>");
        rich.SupportRichText = false;
        rich.TextValue = "<u>cd</u>";
        Assert.Equal("<u>cd</u> | link L 0-1 ab 0099FFFF", Describe(rich));
    }
}
