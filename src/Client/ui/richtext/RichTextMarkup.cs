using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Fonts;
using Engine.Rendering;

namespace Lumo.UI;

/// <summary>
/// Reads the three tags of rich text on top of the toolkit's markup: <c>&lt;icon ...&gt;</c> (an inline picture),
/// <c>&lt;link ...&gt;text&lt;/link&gt;</c> and <c>&lt;u ...&gt;text&lt;/u&gt;</c>. It gives the text for the
/// generator (link and u tags dropped, each icon a quad of its placeholder's size) and each tag's place in the
/// visible sequence: the text less the toolkit's b, i and color tags, line breaks, tabs and whitespace outside
/// tags, with an icon counting one position and link and u tags none. Position i is the generator's i-th quad.
/// </summary>
internal static partial class RichTextMarkup
{
    // Stands for one icon while link and underline ranges are counted.
    private const string IconStandIn = "\uFFFC";

    [GeneratedRegex(@"<(a|b|i|color=.*?)>|</(a|b|i|color)>|</color>|\n|\t|\r", RegexOptions.CultureInvariant)]
    private static partial Regex ToolkitMarkup();

    [GeneratedRegex(@"(?<!<[^>]*)\s+(?![^<]*>)", RegexOptions.CultureInvariant)]
    private static partial Regex BlankOutsideTags();

    [GeneratedRegex(@"<icon([^>""]*)>", RegexOptions.CultureInvariant)]
    private static partial Regex IconTag();

    [GeneratedRegex(@"<link([^>""]*)>(.*?)</link>", RegexOptions.CultureInvariant)]
    private static partial Regex LinkTag();

    [GeneratedRegex(@"<u([^>""]*)>(.*?)</u>", RegexOptions.CultureInvariant)]
    private static partial Regex UnderlineTag();

    /// <summary>What one parse found.</summary>
    internal sealed class Result
    {
        public string OutputText = "";
        public readonly List<LinkInfo> Links = new();
        public readonly List<IconInfo> Icons = new();
        public readonly List<UnderlineInfo> Underlines = new();
    }

    /// <summary>The settings of the text being parsed.</summary>
    internal readonly record struct Context(int FontSize, float IconSizeRate1, Color DefaultLinkColor, Color TextColor);

    /// <summary>Parses <paramref name="text"/> into <paramref name="result"/> (emptied first).</summary>
    public static void Parse(string text, in Context context, Result result)
    {
        result.Links.Clear();
        result.Icons.Clear();
        result.Underlines.Clear();

        var visible = BlankOutsideTags().Replace(ToolkitMarkup().Replace(text, ""), "");
        var iconsAsOne = IconTag().Replace(visible, IconStandIn);

        foreach (var (p, inner, start) in Spans(LinkTag(), UnderlineTag().Replace(iconsAsOne, Inner)))
        {
            result.Links.Add(new LinkInfo
            {
                name = p.GetValueOrDefault("name") ?? "",
                color = ColorOf(p, context.DefaultLinkColor),
                content = inner,
                startIndex = start,
                endIndex = start + inner.Length - 1,
            });
        }

        foreach (var (p, inner, start) in Spans(UnderlineTag(), LinkTag().Replace(iconsAsOne, Inner)))
        {
            result.Underlines.Add(new UnderlineInfo
            {
                type = WholeNumber(p, "type"),
                color = ColorOf(p, context.TextColor),
                startIndex = start,
                endIndex = start + inner.Length - 1,
            });
        }

        var removed = 0;
        foreach (Match m in IconTag().Matches(UnderlineTag().Replace(LinkTag().Replace(visible, Inner), Inner)))
        {
            var p = Parameters(m.Groups[1].Value);
            var name = p.GetValueOrDefault("name") ?? "";
            var size = WholeNumber(p, "size");
            var baseSize = size > 0 ? size : context.FontSize;
            // The placeholder always comes from the default set, whichever set the text shows pictures from.
            var item = TRichTextUtility.GetRichIconItem(name, null);
            result.Icons.Add(new IconInfo
            {
                charIndex = m.Index - removed,
                name = name,
                frame = WholeNumber(p, "frame"),
                size = (int)(context.IconSizeRate1 * baseSize * (item?.fixSize ?? 1f)),
                color = ColorOf(p, Color.White),
                tag = m.Value,
            });
            removed += m.Length - 1;
        }

        var output = UnderlineTag().Replace(LinkTag().Replace(text, Inner), Inner);
        foreach (var icon in result.Icons)
            output = output.Replace(icon.tag, "<quad size=" + icon.size.ToString(CultureInfo.InvariantCulture) + ">", StringComparison.Ordinal);
        result.OutputText = output;
    }

    private static string Inner(Match m) => m.Groups[2].Value;

    // Each pair of a paired tag in a form where it is the only markup left: its parameters, its inner text, and
    // where that inner text starts once every pair's tags are taken out.
    private static IEnumerable<(Dictionary<string, string> Parameters, string Inner, int Start)> Spans(Regex tag, string form)
    {
        var removed = 0;
        foreach (Match m in tag.Matches(form))
        {
            var inner = m.Groups[2].Value;
            yield return (Parameters(m.Groups[1].Value), inner, m.Index - removed);
            removed += m.Length - inner.Length;
        }
    }

    /// <summary>The key=value pieces of a tag's parameter part, split at single blanks; the first piece of a key wins.</summary>
    internal static Dictionary<string, string> Parameters(string part)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in part.Trim().Split(' '))
        {
            var eq = piece.IndexOf('=');
            if (eq < 0) continue;
            map.TryAdd(piece[..eq], piece[(eq + 1)..]);
        }
        return map;
    }

    private static int WholeNumber(Dictionary<string, string> p, string key) =>
        p.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static Color ColorOf(Dictionary<string, string> p, Color fallback) =>
        p.TryGetValue("color", out var v) && TryParseHexColor(v, out var c) ? c : fallback;

    /// <summary>A hexadecimal RGB, RGBA, RRGGBB or RRGGBBAA colour, "#" optional; false for anything else and for alpha 0.</summary>
    internal static bool TryParseHexColor(string value, out Color color)
    {
        color = default;
        var hex = value.StartsWith('#') ? value : "#" + value;
        if (!TextGenerator.TryParseColor(hex, out var c) || c.A == 0) return false;
        color = c.ToColor();
        return true;
    }
}
