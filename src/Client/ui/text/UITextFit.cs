using System.Text.RegularExpressions;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// A text for Chinese layout: a line never starts with one of the punctuation marks of <see cref="strRegex"/>
/// (a mark that would wrap to the start of a line takes the character before it along, by a line feed put in
/// front of that character), and lines never break at spaces (every space is stored as a no-break space).
/// The line feeds and no-break spaces stay in the stored text. A mark right after a line feed of the text
/// itself stays where it is.
/// </summary>
public class UITextFit : Text
{
    /// <summary>The marks that may not start a line, each matched against one character.</summary>
    public const string strRegex = "(\\！|\\？|\\，|\\。|\\《|\\》|\\（|\\）|\\(|\\)|\\：|\\“|\\‘|\\、|\\；|\\+|\\-|\\·|\\#|\\￥|\\；|\\”|\\【|\\】|\\——|\\/)";

    /// <summary>The no-break space every ordinary space becomes.</summary>
    public const char NonBreakingSpace = '\u00A0';

    private static readonly Regex Marks = new(strRegex, RegexOptions.CultureInvariant);

    [NonSerialized] private bool fitting;

    /// <summary>The stored text; setting it stores every space (U+0020) as a no-break space (U+00A0).</summary>
    public override string TextValue
    {
        get => base.TextValue;
        set => base.TextValue = (value ?? "").Replace(' ', NonBreakingSpace);
    }

    /// <summary>Lays the text out and moves line starts off the marks, one line feed at a time, then marks the mesh for rebuild.</summary>
    public override void SetVerticesDirty()
    {
        // The text changes below call back here: the loop itself goes on from each change.
        if (fitting) return;
        if (IsActiveAndEnabled)
        {
            fitting = true;
            try
            {
                while (FindCarriedCharacter() is { } at) base.TextValue = base.TextValue.Insert(at, "\n");
            }
            finally
            {
                fitting = false;
            }
        }
        base.SetVerticesDirty();
    }

    // Where to put a line feed so that the first line starting with a mark starts one character earlier; none when no line needs one.
    private int? FindCarriedCharacter()
    {
        var value = base.TextValue;
        var generator = CachedTextGenerator;
        generator.Populate(value, GetGenerationSettings(RectTransform.Rect.Size));
        var lines = generator.Lines;
        for (var line = 1; line < lines.Count; line++)
        {
            var start = lines[line].StartCharIdx;
            if (start <= 0 || start >= value.Length || !Marks.IsMatch(value.AsSpan(start, 1))) continue;
            var previous = start - 1;
            if (value[previous] == '\n') continue;
            // The whole character before the mark, not half of a surrogate pair.
            if (char.IsLowSurrogate(value[previous]) && previous > 0 && char.IsHighSurrogate(value[previous - 1])) previous--;
            // A character that already starts its line cannot be carried further: moving it would only add empty lines.
            if (lines[line - 1].StartCharIdx >= previous) continue;
            return previous;
        }
        return null;
    }
}
