/*
 * Drives a text input field with simulated presses, typed text and held keys, then checks its
 * text, caret, displayed text and events. MakeField builds the field and connects its two events
 * to lists, Focus clicks it, and Type feeds it one frame of input. Each test follows that order:
 * build, focus, then type. xUnit creates a new instance of the class per test, so the lists start
 * empty and hold one test's events.
 */
using System.Numerics;
using Engine.Fonts;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests : PointerTest
{
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    // A 300 x 40 field at (100, 100) whose text fills it: glyphs of the fixed font at size 20 are 10 wide.
    private InputField MakeField(int limit = 0, InputField.ContentKind content = InputField.ContentKind.Standard)
    {
        var rt = Box("Field", 100, 100, 300, 40);
        var text = Box("Text", 100, 100, 300, 40, rt.SceneObject, image: false).SceneObject.AddComponent<Text>();
        text.Font = FixedMetricFont.Instance;
        text.FontSize = 20;
        var hint = Box("Hint", 100, 100, 300, 40, rt.SceneObject, image: false).SceneObject.AddComponent<Text>();
        hint.Font = FixedMetricFont.Instance;
        hint.TextValue = "Enter a name";
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        field.ContentType = content;
        field.OnValueChanged.AddListener(_changes.Add);
        field.OnEndEdit.AddListener(_ends.Add);
        Frame();
        return field;
    }

    /// <summary>
    /// Keys are let go only after the frame has run, so each is held for one frame and the next
    /// frame sees the release. Text and keys reach the field together and the keys act first: "ab"
    /// with the caret at 2, given "X" and LeftArrow, becomes "aXb" rather than "abX".
    /// </summary>
    private void Type(string text, params Key[] keys)
    {
        Engine.Input.AddText(text);
        foreach (var k in keys) Engine.Input.SetKey(k, true);
        Frame();
        foreach (var k in keys) Engine.Input.SetKey(k, false);
    }

    /// <summary>
    /// The press at x = 390 is inside the field but right of the short texts used here, so the
    /// caret lands at the end: "old" followed by "er" becomes "older".
    /// </summary>
    private void Focus()
    {
        Down(390, 120);
        Up(390, 120);
    }

    [Fact]
    public void Typing_frame_by_frame_edits_at_the_caret_within_the_limit_and_enter_ends_the_edit()
    {
        var field = MakeField(limit: 5);
        Assert.True(field.Placeholder!.Enabled);
        Focus();
        Assert.True(field.IsFocused);

        // (typed text, keys held that frame, the text after, the caret after)
        var frames = new (string Typed, Key[] Keys, string Text, int Caret)[]
        {
            ("ab", [], "ab", 2),
            ("c\b", [], "ab", 2),
            ("X", [Key.LeftArrow], "aXb", 2),
            ("1", [Key.Home], "1aXb", 1),
            ("", [Key.Delete], "1Xb", 1),
            ("", [Key.End], "1Xb", 3),
            ("yzw", [], "1Xbyz", 5),
        };
        foreach (var (typed, keys, text, caret) in frames)
        {
            Type(typed, keys);
            Assert.Equal((text, caret), (field.Text, field.CaretPosition));
        }
        // Events come per accepted edit, not per frame: "c\b" leaves the text as it was yet
        // reports "abc" and "ab". "yzw" reports two changes because "w" would be a sixth
        // character, and moving the caret with End reports none.
        Assert.Equal(["a", "ab", "abc", "ab", "aXb", "1aXb", "1Xb", "1Xby", "1Xbyz"], _changes);
        Assert.False(field.Placeholder.Enabled);
        Assert.Equal("1Xbyz", field.TextComponent!.TextValue);

        // The newline ends the edit at once, so the "q" behind it in the same frame is dropped.
        Type("\nq");
        Assert.False(field.IsFocused);
        Assert.Equal(["1Xbyz"], _ends);
        Assert.Equal("1Xbyz", field.Text);
        // Still selected: a click focuses it again, a press elsewhere ends that edit too.
        Focus();
        Assert.True(field.IsFocused);
        Down(600, 500);
        Assert.Equal(["1Xbyz", "1Xbyz"], _ends);
        Assert.Null(Events.CurrentSelectedObject);
    }

    [Fact]
    public void Escape_puts_back_the_text_the_edit_began_with()
    {
        var field = MakeField();
        field.Text = "old";
        // Drops anything reported for the assignment above, so the list holds only what the edit
        // causes.
        _changes.Clear();
        Focus();
        Type("er");
        Type("", Key.Escape);
        Assert.Equal("old", field.Text);
        // Restoring the text is a change of its own, hence the last entry, and the end event then
        // carries the restored text.
        Assert.Equal(["olde", "older", "old"], _changes);
        Assert.Equal(["old"], _ends);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Refused characters are skipped and the rest still go in. A minus counts only at the front
    /// and a decimal point only once, so "1.2.3-" becomes "1.23". Password masks the display alone:
    /// Text keeps "ab c" while four stars show, one of them for the space.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentKind.IntegerNumber, "-1a2-3", "-123", "-123")]
    [InlineData(InputField.ContentKind.DecimalNumber, "1.2.3-", "1.23", "1.23")]
    [InlineData(InputField.ContentKind.Alphanumeric, "a b_1", "ab1", "ab1")]
    [InlineData(InputField.ContentKind.Password, "ab c", "ab c", "****")]
    [InlineData(InputField.ContentKind.Standard, "x😀y", "x😀y", "x😀y")]
    public void The_content_type_decides_what_is_taken_and_how_it_shows(InputField.ContentKind kind, string typed, string text, string shown)
    {
        var field = MakeField(content: kind);
        Focus();
        Type(typed);
        Assert.Equal(text, field.Text);
        Assert.Equal(shown, field.TextComponent!.TextValue);
    }

    [Fact]
    public void A_validation_callback_replaces_or_refuses_characters_and_a_surrogate_pair_is_one_character()
    {
        var field = MakeField(limit: 4);
        // Returning '\0' refuses the character; any other result is inserted in its place, so
        // "a!b" becomes "AB".
        field.OnValidateInput = (_, _, c) => c == '!' ? '\0' : char.ToUpperInvariant(c);
        Focus();
        Type("a!b");
        Assert.Equal("AB", field.Text);
        field.OnValidateInput = null;
        Type("😀😀");
        // The second pair would pass the limit of 4 units: it is refused whole.
        Assert.Equal("AB😀", field.Text);
        // One backspace removes both units of the pair, taking the caret from 4 to 2.
        Type("\b");
        Assert.Equal(("AB", 2), (field.Text, field.CaretPosition));
    }

    [Fact]
    public void A_press_puts_the_caret_at_the_nearest_character_and_the_caret_shows_there()
    {
        var field = MakeField();
        field.Text = "abcdef";
        Focus();
        Assert.Equal(6, field.CaretPosition);
        // 24 pixels into glyphs 10 wide is 2.4 characters, so the nearest gap is the one after the
        // second.
        Down(100 + 24, 130);
        Up(100 + 24, 130);
        Assert.Equal(2, field.CaretPosition);
        var caret = field.TextComponent!.SceneObject.Children.Single(c => c.Name.EndsWith("Caret"));
        Assert.True(caret.ActiveSelf);
        // Two glyphs put the caret at 100 + 20 = 120, and its lower end is 20 below the field's
        // top edge at 140.
        Assert.Equal(new Vector2(120, 120), ScreenMin((RectTransform)caret.Transform));
        Type("", Key.RightArrow);
        Assert.Equal(130f, ScreenMin((RectTransform)caret.Transform).X, 3);

        // The caret blinks: hidden in the second half of each period.
        Engine.Step(0.7f);
        Assert.False(caret.ActiveSelf);
        Engine.Step(0.5f);
        Assert.True(caret.ActiveSelf);
    }
}
