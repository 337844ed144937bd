using System.Numerics;
using Engine.EventSystems;
using Engine.Events;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A control that shows one of its <see cref="Options"/> and, when clicked or submitted, opens a list of all of
/// them to pick from. The list is a copy of the (inactive) <see cref="Template"/>, made beside it, drawn and hit
/// above everything else (its own canvas at sorting order 30000); the template holds one item, a node with a
/// <see cref="Toggle"/> (and the <see cref="ItemText"/> and <see cref="ItemImage"/> below it), copied once per option
/// and stacked downwards by the item's height, the list growing to fit. A full-screen blocker behind the list
/// (sorting order 29999) closes it when pressed outside; picking an item sets <see cref="Value"/> and closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: its text and picture.</summary>
    public class OptionData
    {
        /// <summary>The option's text.</summary>
        public string Text = string.Empty;

        /// <summary>The option's picture, or null.</summary>
        public Sprite? Image;

        /// <summary>Makes an empty option.</summary>
        public OptionData() { }

        /// <summary>Makes an option with a text and a picture.</summary>
        public OptionData(string text, Sprite? image = null)
        {
            Text = text ?? string.Empty;
            Image = image;
        }
    }

    /// <summary>The event type of a dropdown's change, with the index of the new option.</summary>
    public class DropdownEvent : UIEvent<int> { }

    /// <summary>The sorting order the open list draws and is hit at.</summary>
    public const int ListSortingOrder = 30000;

    [TemplateField] private RectTransform? _template;
    [TemplateField] private Text? _captionText;
    [TemplateField] private Image? _captionImage;
    [TemplateField] private Text? _itemText;
    [TemplateField] private Image? _itemImage;
    [TemplateField] private int _value;
    [TemplateField] private List<OptionData> _options = new();
    [TemplateField] private DropdownEvent _onValueChanged = new();

    private SceneObject? _list;
    private SceneObject? _blocker;

    /// <summary>Raised with the new index on every change made with a callback.</summary>
    public DropdownEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The node the open list is copied from; it is kept inactive.</summary>
    public RectTransform? Template
    {
        get => _template;
        set
        {
            _template = value;
            if (EngineObject.IsAlive(value)) value!.SceneObject.SetActive(false);
            RefreshShownValue();
        }
    }

    /// <summary>The text that shows the chosen option.</summary>
    public Text? CaptionText
    {
        get => _captionText;
        set { _captionText = value; RefreshShownValue(); }
    }

    /// <summary>The image that shows the chosen option's picture.</summary>
    public Image? CaptionImage
    {
        get => _captionImage;
        set { _captionImage = value; RefreshShownValue(); }
    }

    /// <summary>The text in the template's item that shows an option's text.</summary>
    public Text? ItemText
    {
        get => _itemText;
        set => _itemText = value;
    }

    /// <summary>The image in the template's item that shows an option's picture.</summary>
    public Image? ItemImage
    {
        get => _itemImage;
        set => _itemImage = value;
    }

    /// <summary>The options, in list order; call <see cref="RefreshShownValue"/> after changing them directly.</summary>
    public List<OptionData> Options
    {
        get => _options;
        set { _options = value ?? new List<OptionData>(); RefreshShownValue(); }
    }

    /// <summary>The index of the chosen option (kept within the options); setting it reports the change.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => EngineObject.IsAlive(_list);

    /// <summary>Sets the chosen index without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int input) => Set(input, sendCallback: false);

    private void Set(int input, bool sendCallback)
    {
        var v = _options.Count == 0 ? 0 : Math.Clamp(input, 0, _options.Count - 1);
        if (v == _value) return;
        _value = v;
        RefreshShownValue();
        if (sendCallback) _onValueChanged.Invoke(_value);
    }

    /// <summary>Adds options with these texts.</summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts) _options.Add(new OptionData(t));
        RefreshShownValue();
    }

    /// <summary>Adds options with these pictures and no text.</summary>
    public void AddOptions(IEnumerable<Sprite> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        foreach (var s in images) _options.Add(new OptionData(string.Empty, s));
        RefreshShownValue();
    }

    /// <summary>Adds these options.</summary>
    public void AddOptions(IEnumerable<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value becomes 0.</summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (empty when there are no options).</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (EngineObject.IsAlive(_captionText)) _captionText!.TextValue = option?.Text ?? string.Empty;
        if (EngineObject.IsAlive(_captionImage))
        {
            _captionImage!.Sprite = option?.Image;
            _captionImage.Enabled = option?.Image is not null;
        }
    }

    /// <summary>Opens the list; nothing when it is open already, or the dropdown is not active and interactable.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        if (!EngineObject.IsAlive(_template))
        {
            Engine.Log.Error("The dropdown template is not assigned: " + Name);
            return;
        }
        var templateItem = _template!.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true);
        if (templateItem is null || ReferenceEquals(templateItem.SceneObject, _template.SceneObject) || templateItem.Transform is not RectTransform)
        {
            Engine.Log.Error("The dropdown template needs an item with a toggle below it: " + Name);
            return;
        }
        var root = GetComponentInParent<Canvas>()?.RootCanvas;
        if (root is null)
        {
            Engine.Log.Error("A dropdown must be inside a canvas: " + Name);
            return;
        }
        var itemPath = PathBelow(_template.SceneObject, templateItem.SceneObject);
        var textPath = EngineObject.IsAlive(_itemText) ? PathBelow(templateItem.SceneObject, _itemText!.SceneObject) : null;
        var imagePath = EngineObject.IsAlive(_itemImage) ? PathBelow(templateItem.SceneObject, _itemImage!.SceneObject) : null;

        _blocker = MakeBlocker(root);
        var list = global::Engine.Template.Clone(_template.SceneObject, _template.SceneObject.Parent);
        list.Name = "Dropdown List";
        var canvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        _list = list;

        var firstItem = Follow(list, itemPath!);
        var itemRect = (RectTransform)firstItem.Transform;
        var height = itemRect.Rect.Height;
        var start = itemRect.AnchoredPosition;
        for (var i = 0; i < _options.Count; i++)
        {
            var node = i == 0 ? firstItem : global::Engine.Template.Clone(firstItem, firstItem.Parent);
            node.Name = "Item " + i + ": " + _options[i].Text;
            node.SetActive(true);
            ((RectTransform)node.Transform).AnchoredPosition = start - new Vector2(0f, height * i);
            if (textPath is not null && Follow(node, textPath).GetComponent<Text>() is { } label) label.TextValue = _options[i].Text;
            if (imagePath is not null && Follow(node, imagePath).GetComponent<Image>() is { } picture)
            {
                picture.Sprite = _options[i].Image;
                picture.Enabled = _options[i].Image is not null;
            }
            var toggle = node.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == _value);
            var index = i;
            toggle.OnValueChanged.AddListener(_ => Pick(index));
        }
        if (_options.Count == 0) firstItem.SetActive(false);

        // The list grows to hold every item: its content by the extra items, the list by as much.
        var grow = height * Math.Max(0, _options.Count - 1);
        if (itemRect.ParentRect is { } content && !ReferenceEquals(content.SceneObject, list))
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, content.Rect.Height + grow);
        var listRect = (RectTransform)list.Transform;
        listRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, listRect.Rect.Height + grow);
        list.SetActive(true);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (EngineObject.IsAlive(_list))
        {
            _list!.SetActive(false);
            Destroy(_list);
        }
        if (EngineObject.IsAlive(_blocker))
        {
            _blocker!.SetActive(false);
            Destroy(_blocker);
        }
        _list = null;
        _blocker = null;
    }

    private void Pick(int index)
    {
        Value = index;
        Hide();
        if (IsActive()) Select();
    }

    private SceneObject MakeBlocker(Canvas root)
    {
        var blocker = new SceneObject("Blocker", new RectTransform());
        blocker.SetParent(root.SceneObject);
        ((RectTransform)blocker.Transform).SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    private static int[]? PathBelow(SceneObject top, SceneObject node)
    {
        var path = new List<int>();
        for (var o = node; !ReferenceEquals(o, top); o = o.Parent!)
        {
            if (o.Parent is null) return null;
            path.Add(o.SiblingIndex);
        }
        path.Reverse();
        return path.ToArray();
    }

    private static SceneObject Follow(SceneObject top, int[] path)
    {
        var o = top;
        foreach (var i in path) o = o.GetChild(i);
        return o;
    }

    /// <summary>A click opens the list.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left) Show();
    }

    /// <summary>Submit opens the list.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>Cancel closes the list.</summary>
    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        if (EngineObject.IsAlive(_template)) _template!.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
