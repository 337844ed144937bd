using System.Numerics;
using System.Text;
using Engine.EventSystems;
using Engine.Events;

namespace Engine.UI;

/// <summary>
/// A text entry control. It takes the keyboard while focused: it is focused when it becomes the selected
/// node (a press selects it) or is clicked or submitted while selected, and loses the focus when deselected,
/// disabled, or when Enter ends a single-line edit (Escape ends it too, putting back the text the edit began
/// with). While focused, each frame's typed text is inserted at the caret (a backspace deletes before it, Delete
/// after it; the arrows, Home and End move it), every change raises <see cref="OnValueChanged"/>, and the end of
/// the edit raises <see cref="OnEndEdit"/> with the text. A character is taken only when
/// <see cref="OnValidateInput"/> (or else the <see cref="ContentType"/>) accepts it and the text stays within
/// <see cref="CharacterLimit"/> (0 for none). The text shows in <see cref="TextComponent"/> (stars for a
/// password), the <see cref="Placeholder"/> while the text is empty, and a caret that blinks at
/// <see cref="CaretBlinkRate"/> times a second.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Decides the character to insert when one is typed: given the text, the insert position and the typed character; 0 rejects it.</summary>
    public delegate char ValidateInputCallback(string text, int charIndex, char addedChar);

    /// <summary>What the field accepts.</summary>
    public enum ContentKind
    {
        /// <summary>Any character.</summary>
        Standard,
        /// <summary>Digits, with a leading minus.</summary>
        IntegerNumber,
        /// <summary>Digits and one point, with a leading minus.</summary>
        DecimalNumber,
        /// <summary>Letters and digits.</summary>
        Alphanumeric,
        /// <summary>Any character, shown as stars.</summary>
        Password,
    }

    /// <summary>What Enter does.</summary>
    public enum LineKind
    {
        /// <summary>Enter ends the edit; the text is one line.</summary>
        SingleLine,
        /// <summary>Enter ends the edit; the text wraps over lines.</summary>
        MultiLineSubmit,
        /// <summary>Enter starts a new line.</summary>
        MultiLineNewline,
    }

    /// <summary>The event type of a text change or of the end of an edit, with the text.</summary>
    public class TextEvent : UIEvent<string> { }

    [TemplateField] private Text? _textComponent;
    [TemplateField] private Graphic? _placeholder;
    [TemplateField] private string _text = string.Empty;
    [TemplateField] private int _characterLimit;
    [TemplateField] private ContentKind _contentType;
    [TemplateField] private LineKind _lineType;
    [TemplateField] private bool _readOnly;
    [TemplateField] private float _caretBlinkRate = 0.85f;
    [TemplateField] private int _caretWidth = 1;
    [TemplateField] private Color _caretColor = new(50f / 255f, 50f / 255f, 50f / 255f);
    [TemplateField] private TextEvent _onValueChanged = new();
    [TemplateField] private TextEvent _onEndEdit = new();

    private bool _focused;
    private int _caret;
    private string _originalText = string.Empty;
    private float _blinkStart;
    private RectTransform? _caretRect;

    /// <summary>The validation of typed characters, or null to use <see cref="ContentType"/>.</summary>
    public ValidateInputCallback? OnValidateInput;

    /// <summary>Raised with the text after every change.</summary>
    public TextEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Raised with the text when an edit ends.</summary>
    public TextEvent OnEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The text graphic that shows the field's text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabel(); }
    }

    /// <summary>The graphic shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    /// <summary>The text; setting it (cut to the character limit) reports the change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>The most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, sendCallback: true);
        }
    }

    /// <summary>What the field accepts.</summary>
    public ContentKind ContentType
    {
        get => _contentType;
        set { _contentType = value; UpdateLabel(); }
    }

    /// <summary>What Enter does.</summary>
    public LineKind LineType
    {
        get => _lineType;
        set => _lineType = value;
    }

    /// <summary>Whether the text can be changed by typing.</summary>
    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>Caret blinks per second; 0 keeps it shown.</summary>
    public float CaretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = Math.Max(0f, value);
    }

    /// <summary>The caret's width in canvas units.</summary>
    public int CaretWidth
    {
        get => _caretWidth;
        set => _caretWidth = Math.Max(1, value);
    }

    /// <summary>The caret's colour.</summary>
    public Color CaretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused => _focused;

    /// <summary>The caret's place: the number of UTF-16 units before it.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = ClampCaret(value);
            RestartBlink();
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    private void SetText(string? value, bool sendCallback)
    {
        value ??= string.Empty;
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            var cut = _characterLimit;
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == _text) return;
        _text = value;
        _caret = ClampCaret(_caret);
        UpdateLabel();
        if (sendCallback) _onValueChanged.Invoke(_text);
    }

    private int ClampCaret(int position)
    {
        var p = Math.Clamp(position, 0, _text.Length);
        // Never between the two halves of a surrogate pair.
        if (p > 0 && p < _text.Length && char.IsLowSurrogate(_text[p]) && char.IsHighSurrogate(_text[p - 1])) p--;
        return p;
    }

    /// <summary>Gives the field the keyboard, with the caret after the last character.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActive() || !IsInteractable() || !EngineObject.IsAlive(_textComponent)) return;
        _focused = true;
        _originalText = _text;
        _caret = _text.Length;
        RestartBlink();
        UpdateLabel();
    }

    /// <summary>Takes the keyboard away and raises <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        UpdateCaret();
        _onEndEdit.Invoke(_text);
    }

    /// <inheritdoc />
    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    /// <inheritdoc />
    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>A press selects the field (which focuses it) and puts the caret at the pressed character.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!_focused || eventData.Button != PointerEventData.InputButton.Left || !EngineObject.IsAlive(_textComponent)) return;
        var rt = _textComponent!.RectTransform;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, eventData.PressEventCamera, out var local))
            CaretPosition = CharacterIndexAt(local);
    }

    /// <summary>A click on a selected field that lost the focus focuses it again.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    /// <summary>Submit on a selected field that lost the focus focuses it again.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!_focused) ActivateInputField();
    }

    /// <summary>The focused field's turn each frame: it takes the frame's keys and typed text and uses the event.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        var input = Engine.Input;
        eventData.Use();
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(_originalText, sendCallback: true);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.LeftArrow)) CaretPosition = StepBack(_caret);
        if (input.GetKeyDown(Key.RightArrow)) CaretPosition = StepForward(_caret);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = _text.Length;
        if (input.GetKeyDown(Key.Delete) && !_readOnly && _caret < _text.Length) Remove(_caret, StepForward(_caret) - _caret);

        var typed = input.InputString;
        for (var i = 0; i < typed.Length && _focused; i++)
        {
            var c = typed[i];
            if (c == '\b')
            {
                if (!_readOnly && _caret > 0)
                {
                    var start = StepBack(_caret);
                    Remove(start, _caret - start);
                }
            }
            else if (c is '\n' or '\r')
            {
                if (_lineType == LineKind.MultiLineNewline) Insert("\n");
                else DeactivateInputField();
            }
            else if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                Insert(typed.Substring(i, 2));
                i++;
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                Insert(c.ToString());
            }
        }
    }

    private int StepBack(int p) => p <= 0 ? 0 : p >= 2 && char.IsLowSurrogate(_text[p - 1]) && char.IsHighSurrogate(_text[p - 2]) ? p - 2 : p - 1;

    private int StepForward(int p) => p >= _text.Length ? _text.Length : p + 1 < _text.Length && char.IsHighSurrogate(_text[p]) && char.IsLowSurrogate(_text[p + 1]) ? p + 2 : p + 1;

    private void Insert(string unit)
    {
        if (_readOnly) return;
        if (unit.Length == 1)
        {
            var c = OnValidateInput is { } validate ? validate(_text, _caret, unit[0]) : Validate(unit[0]);
            if (c == '\0') return;
            unit = c.ToString();
        }
        else if (OnValidateInput is null && _contentType is not (ContentKind.Standard or ContentKind.Password))
        {
            return;
        }
        if (_characterLimit > 0 && _text.Length + unit.Length > _characterLimit) return;
        _text = _text.Insert(_caret, unit);
        _caret += unit.Length;
        Changed();
    }

    private void Remove(int start, int count)
    {
        if (count <= 0) return;
        _text = _text.Remove(start, count);
        _caret = start;
        Changed();
    }

    private void Changed()
    {
        RestartBlink();
        UpdateLabel();
        _onValueChanged.Invoke(_text);
    }

    private char Validate(char c)
    {
        switch (_contentType)
        {
            case ContentKind.IntegerNumber:
                if (char.IsAsciiDigit(c)) return c;
                return c == '-' && _caret == 0 && !_text.Contains('-') ? c : '\0';
            case ContentKind.DecimalNumber:
                if (char.IsAsciiDigit(c)) return c;
                if (c == '-') return _caret == 0 && !_text.Contains('-') ? c : '\0';
                return c == '.' && !_text.Contains('.') ? c : '\0';
            case ContentKind.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            default:
                return c;
        }
    }

    private string DisplayText => _contentType == ContentKind.Password ? new string('*', _text.Length) : _text;

    private void RestartBlink() => _blinkStart = Engine.Clock.UnscaledTime;

    /// <summary>Shows the text (or the placeholder) and places the caret.</summary>
    protected void UpdateLabel()
    {
        if (EngineObject.IsAlive(_textComponent)) _textComponent!.TextValue = DisplayText;
        if (EngineObject.IsAlive(_placeholder)) _placeholder!.Enabled = _text.Length == 0;
        UpdateCaret();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_focused) UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (!_focused || !EngineObject.IsAlive(_textComponent))
        {
            if (EngineObject.IsAlive(_caretRect)) _caretRect!.SceneObject.SetActive(false);
            return;
        }
        var caret = CaretNode();
        var shown = _caretBlinkRate <= 0f || (Engine.Clock.UnscaledTime - _blinkStart) * _caretBlinkRate % 1f < 0.5f;
        caret.SceneObject.SetActive(shown);
        var (position, height) = CaretPlace();
        caret.SizeDelta = new Vector2(_caretWidth, height);
        caret.AnchoredPosition = position;
    }

    private RectTransform CaretNode()
    {
        if (EngineObject.IsAlive(_caretRect)) return _caretRect!;
        var node = new SceneObject(Name + " Caret", new RectTransform());
        node.SetParent(_textComponent!.SceneObject);
        var rt = (RectTransform)node.Transform;
        var pivot = _textComponent.RectTransform.Pivot;
        // Anchored at the text's own pivot, the caret's anchored position is a point of the text's local space.
        rt.SetLayout(pivot, pivot, new Vector2(0f, 1f), new Vector2(_caretWidth, 10f), Vector2.Zero);
        var image = node.AddComponent<Image>();
        image.Color = _caretColor;
        image.RaycastTarget = false;
        _caretRect = rt;
        return rt;
    }

    /// <summary>The caret's top-left point in the text's local space and its height.</summary>
    private (Vector2 TopLeft, float Height) CaretPlace()
    {
        var text = _textComponent!;
        var rect = text.RectTransform.Rect;
        var ppu = text.PixelsPerUnit;
        var generator = text.CachedTextGeneratorForLayout;
        var display = DisplayText;
        generator.Populate(display, text.GetGenerationSettings(rect.Size));
        var chars = generator.Characters;
        var lines = generator.Lines;
        if (display.Length == 0 || chars.Count == 0 || lines.Count == 0)
        {
            var h = text.FontSize;
            var x = text.Alignment.ToString().Contains("Left", StringComparison.Ordinal) ? rect.XMin
                : text.Alignment.ToString().Contains("Right", StringComparison.Ordinal) ? rect.XMax : rect.Center.X;
            return (new Vector2(x, rect.Center.Y + h * 0.5f), h);
        }
        var line = 0;
        for (var i = 1; i < lines.Count; i++)
            if (lines[i].StartCharIdx <= _caret) line = i;
        Vector2 pen;
        if (_caret < chars.Count)
        {
            pen = chars[_caret].CursorPos;
        }
        else
        {
            var last = chars[chars.Count - 1];
            pen = last.CursorPos + new Vector2(last.CharWidth, 0f);
        }
        return (new Vector2(pen.X / ppu, lines[line].TopY / ppu), lines[line].Height / ppu);
    }

    private int CharacterIndexAt(Vector2 local)
    {
        var text = _textComponent!;
        var ppu = text.PixelsPerUnit;
        var generator = text.CachedTextGeneratorForLayout;
        generator.Populate(DisplayText, text.GetGenerationSettings(text.RectTransform.Rect.Size));
        var chars = generator.Characters;
        var lines = generator.Lines;
        if (chars.Count == 0 || lines.Count == 0) return 0;
        var point = local * ppu;
        var line = 0;
        for (var i = 0; i < lines.Count; i++)
            if (point.Y <= lines[i].TopY) line = i;
        var start = lines[line].StartCharIdx;
        var end = line + 1 < lines.Count ? lines[line + 1].StartCharIdx : chars.Count;
        for (var i = start; i < end && i < chars.Count; i++)
        {
            var c = chars[i];
            if (point.X < c.CursorPos.X + c.CharWidth * 0.5f) return ClampCaret(i);
        }
        // After the last character of the line (before its line feed, when it ends with one).
        return ClampCaret(end > start && end <= _text.Length && end < chars.Count && _text[end - 1] == '\n' ? end - 1 : end);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (EngineObject.IsAlive(_caretRect)) Destroy(_caretRect!.SceneObject);
    }
}
