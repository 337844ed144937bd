using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Fonts;
using Engine.Rendering;
using Engine.UI;
using LuaRuntime;

namespace Lumo.UI;

/// <summary>
/// A text with three tags on top of the toolkit's markup: <c>&lt;icon name=.. frame=.. size=.. color=..&gt;</c>
/// (an inline picture, optionally animated), <c>&lt;link name=.. color=..&gt;..&lt;/link&gt;</c> (a clickable,
/// recoloured span) and <c>&lt;u type=.. color=..&gt;..&lt;/u&gt;</c> (an underline, or a strike-through for a type
/// other than 0). Every dirty mark parses the text again (<see cref="RichTextMarkup"/>); the mesh pass hides each
/// icon's placeholder quad, recolours links and records their areas; after the frame's updates child images are
/// brought up to date over the placeholders ("_richtext_icons") and under the underlined stretches
/// ("_richext_underlines"), and animated icons step. A click reports the link under it, or an empty click.
/// </summary>
public partial class TRichText : Text, IPointerClickHandler
{
    /// <summary>The name of the child that holds the icon pictures.</summary>
    public const string IconRootName = "_richtext_icons";

    /// <summary>The name of the child that holds the underline images.</summary>
    public const string UnderlineRootName = "_richext_underlines";

    /// <summary>Take icon pictures from the icon set by name.</summary>
    public bool autoMatchIcon = true;

    /// <summary>Animate icons that have more than one frame.</summary>
    public bool enableFrameAni;

    /// <summary>Factor from the base size (the font size, or the tag's size) to the placeholder square.</summary>
    public float iconSizeRate1 = 1f;

    /// <summary>Factor from the placeholder square to the icon picture's side.</summary>
    public float iconSizeRate2 = 1.3f;

    /// <summary>Animation frames per second.</summary>
    public int iconFrameRate = 5;

    /// <summary>Underline thickness as a fraction of the font size.</summary>
    public float underlineSize = 0.1f;

    /// <summary>Extra downward shift of an underline.</summary>
    public float underlineNear;

    /// <summary>Added to every icon picture's position.</summary>
    public Vector2 iconOffset;

    /// <summary>The link colour when the markup gives none.</summary>
    public Color defaultLinkColor = new(0f, 0.6f, 1f, 1f);

    /// <summary>The text's own icon set for pictures; the default set when none.</summary>
    public TRichIconDefine? richIconDefine;

    /// <summary>Every click on the text, on a link or not.</summary>
    public Action<PointerEventData>? OnClicked;

    /// <summary>A click that hits no link.</summary>
    public Action<PointerEventData>? OnEmptyClicked;

    /// <summary>A click inside a link's area, with the link's name.</summary>
    public Action<string, PointerEventData>? OnLinkClicked;

    /// <summary>When set, supplies every icon picture (icon name, frame index) instead of the icon sets.</summary>
    public Func<string, int, Sprite>? OnLoadRichIcon;

    private readonly RichTextMarkup.Result parsed = new();
    private string outputText = "";
    private readonly List<IconInstance> currentIcons = new();
    private readonly List<UnderlineInstance> currentUnderlines = new();
    private bool loadIconReady;
    private float frameTime = 0.2f;
    private Routine? pendingParse;

    /// <summary>The text handed to the generator: link and u tags dropped, icons as placeholder quads.</summary>
    [NotForScripts]
    public string OutputText => outputText;

    /// <summary>The links of the last parse, with the click areas of the last mesh pass.</summary>
    [NotForScripts]
    public IReadOnlyList<LinkInfo> LinkInfos => parsed.Links;

    /// <summary>The icons of the last parse.</summary>
    [NotForScripts]
    public IReadOnlyList<IconInfo> IconInfos => parsed.Icons;

    /// <summary>The underlines of the last parse.</summary>
    [NotForScripts]
    public IReadOnlyList<UnderlineInfo> UnderlineInfos => parsed.Underlines;

    /// <summary>The icon pictures of the last mesh pass.</summary>
    [NotForScripts]
    public IReadOnlyList<IconInstance> CurrentIcons => currentIcons;

    /// <summary>The underline boxes of the last mesh pass.</summary>
    [NotForScripts]
    public IReadOnlyList<UnderlineInstance> CurrentUnderlines => currentUnderlines;

    /// <summary>Marks the mesh dirty, then parses the text again (when rich text is on; otherwise the text is shown as it is).</summary>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        if (!SupportRichText)
        {
            outputText = TextValue;
            return;
        }
        RichTextMarkup.Parse(TextValue, new RichTextMarkup.Context(FontSize, iconSizeRate1, defaultLinkColor, Color), parsed);
        outputText = parsed.OutputText;
    }

    /// <summary>A click: the first link area (in order) holding the point gets it, else it is an empty click; either way <see cref="OnClicked"/> first.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out var local);
        foreach (var link in parsed.Links)
        {
            foreach (var area in link.clickAreas)
            {
                if (!area.Contains(local)) continue;
                OnClicked?.Invoke(eventData);
                OnLinkClicked?.Invoke(link.name, eventData);
                return;
            }
        }
        OnClicked?.Invoke(eventData);
        OnEmptyClicked?.Invoke(eventData);
    }

    /// <summary>The width of the widest line of the output text without wrapping, in canvas units.</summary>
    public override float PreferredWidth =>
        CachedTextGeneratorForLayout.GetPreferredWidth(outputText, GetGenerationSettings(Vector2.Zero)) / PixelsPerUnit;

    /// <summary>The height of the output text laid out in the rectangle's width, every line counted, in canvas units.</summary>
    public override float PreferredHeight
    {
        get
        {
            var settings = GetGenerationSettings(new Vector2(RectTransform.Rect.Width, 0f));
            settings.VerticalOverflow = VerticalWrapMode.Overflow;
            return CachedTextGeneratorForLayout.GetPreferredHeight(outputText, settings) / PixelsPerUnit;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        SetRootsActive(true);
        // Parse and build once more shortly after enabling, when the scheduler runs.
        if (MainThread.IsInitialize()) pendingParse = MainThread.RunNextFrameX(2, SetVerticesDirty);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        base.OnDisable();
        SetRootsActive(false);
        if (pendingParse is not null)
        {
            MainThread.StopCoroutines(pendingParse);
            pendingParse = null;
        }
    }

    private void SetRootsActive(bool active)
    {
        FindRoot(IconRootName)?.SetActive(active);
        FindRoot(UnderlineRootName)?.SetActive(active);
    }

    private SceneObject? FindRoot(string name)
    {
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Name == name && !children[i].IsDestroyed) return children[i];
        return null;
    }
}
