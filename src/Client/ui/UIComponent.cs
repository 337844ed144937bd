using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using Engine.UI.Effects;
using Lumo;

/// <summary>
/// The scripts' handle on one widget: one getter per component kind, each asking the node on first use and
/// keeping the answer. A kind the node lacks is asked again on every call, and most kinds then log the node's
/// name with a message. The handle owns nothing; once the node is gone every kind reads as absent.
/// </summary>
public partial class UIComponent
{
    private const string Missing = "没有这个组件";

    /// <summary>A free label; empty unless given to the constructor.</summary>
    public string nodeName = "";

    private readonly SceneObject? obj;
    private string? m_name;

    private Text? m_text;
    private Button? m_button;
    private Camera? m_camera;
    private Animator? m_animator;
    private ClipAnimation? m_animation;
    private Collider? m_collider;
    private AudioSource? m_audio;
    private RectTransform? m_rect;
    private Canvas? m_canvas;
    private CanvasRenderer? m_canvasRenderer;
    private CanvasGroup? m_canvasGroup;
    private Image? m_image;
    private RawImage? m_rawImage;
    private RectMask2D? m_rectMask2D;
    private Toggle? m_toggle;
    private ToggleGroup? m_toggleGroup;
    private Slider? m_slider;
    private ScrollRect? m_scrollRect;
    private LayoutElement? m_layoutElement;
    private InputField? m_inputField;
    private Dropdown? m_dropdown;
    private Shadow? m_shadow;
    private ContentSizeFitter? m_sizeFitter;
    private Outline? m_outline;
    private TextMesh? m_textMesh;
    private EventTrigger? m_eventTrigger;
    private VerticalLayoutGroup? m_verLayout;
    private HorizontalLayoutGroup? m_horLayout;
    private SkeletonGraphic? m_skeletonGraphic;
    private UITable? m_nodeList;
    private CircleOutline? m_circleOutline;
    private Mask? m_mask;
    private MaskableGraphic? m_maskableGraphic;
    private UIGradient? m_uiGradient;

    /// <summary>Makes a handle on <paramref name="obj"/>.</summary>
    public UIComponent(SceneObject obj)
    {
        this.obj = obj;
    }

    /// <summary>Makes a handle on <paramref name="obj"/> labelled <paramref name="nodeName"/>.</summary>
    public UIComponent(SceneObject obj, string nodeName)
    {
        this.obj = obj;
        this.nodeName = nodeName ?? "";
    }

    /// <summary>The node the handle stands for.</summary>
    public SceneObject? gameObject => EngineObject.IsAlive(obj) ? obj : null;

    /// <summary>Shows or hides the node.</summary>
    public void SetActive(bool active)
    {
        if (EngineObject.IsAlive(obj)) obj!.SetActive(active);
    }

    /// <summary>The node's transform.</summary>
    public Transform? transform => gameObject?.Transform;

    /// <summary>The node's name, read on the first call and kept.</summary>
    public string name => m_name ??= obj?.Name ?? "";

    /// <summary>The node's text.</summary>
    public Text? text => Get(ref m_text, "没有这个组件-》Text");

    /// <summary>The node's button.</summary>
    public Button? button => Get(ref m_button, "没有这个组件-》Button");

    /// <summary>The node's camera.</summary>
    public Camera? camera => Get(ref m_camera, "没有这个组件-》Camera");

    /// <summary>The node's animator.</summary>
    public Animator? animator => Get(ref m_animator, "没有这个组件-》Animator");

    /// <summary>The node's clip-list animation.</summary>
    public ClipAnimation? animation => Get(ref m_animation, "没有这个组件-》Animation");

    /// <summary>The node's 3D collider.</summary>
    public Collider? collider => Get(ref m_collider, "没有这个组件-》Collider");

    /// <summary>The node's audio source.</summary>
    public AudioSource? audio => Get(ref m_audio, "没有这个组件-》AudioSource");

    /// <summary>The node's rectangle transform.</summary>
    public RectTransform? rect => Get(ref m_rect, Missing);

    /// <summary>The node's canvas.</summary>
    public Canvas? canvas => Get(ref m_canvas, Missing);

    /// <summary>The node's canvas renderer.</summary>
    public CanvasRenderer? canvas_renderer => Get(ref m_canvasRenderer, Missing);

    /// <summary>The node's canvas group.</summary>
    public CanvasGroup? canvas_group => Get(ref m_canvasGroup, Missing);

    /// <summary>The node's image; never logs.</summary>
    public Image? image => Get(ref m_image, null);

    /// <summary>The node's raw image.</summary>
    public RawImage? raw_image => Get(ref m_rawImage, Missing);

    /// <summary>A render texture, which is never a component of a node: always nothing, logged.</summary>
    public RenderTexture? render_texture
    {
        get
        {
            LogMissing(Missing);
            return null;
        }
    }

    /// <summary>The node's rectangular clipping mask.</summary>
    public RectMask2D? rect_mask_2d => Get(ref m_rectMask2D, Missing);

    /// <summary>The node's toolkit toggle.</summary>
    public Toggle? toggle => Get(ref m_toggle, Missing);

    /// <summary>The node's toolkit toggle group.</summary>
    public ToggleGroup? toggle_group => Get(ref m_toggleGroup, Missing);

    /// <summary>The node's slider.</summary>
    public Slider? slider => Get(ref m_slider, Missing);

    /// <summary>The node's scroll view; never logs.</summary>
    public ScrollRect? scroll_rect => Get(ref m_scrollRect, null);

    /// <summary>The node's layout element.</summary>
    public LayoutElement? layout_element => Get(ref m_layoutElement, Missing);

    /// <summary>The node's input field.</summary>
    public InputField? input_field => Get(ref m_inputField, Missing);

    /// <summary>The node's dropdown.</summary>
    public Dropdown? dropdown => Get(ref m_dropdown, Missing);

    /// <summary>The node's shadow effect.</summary>
    public Shadow? shadow => Get(ref m_shadow, Missing);

    /// <summary>The node's content size fitter.</summary>
    public ContentSizeFitter? size_fitter => Get(ref m_sizeFitter, Missing);

    /// <summary>The node's outline effect.</summary>
    public Outline? outline => Get(ref m_outline, Missing);

    /// <summary>The node's 3D text mesh.</summary>
    public TextMesh? textMesh => Get(ref m_textMesh, Missing);

    /// <summary>The node's toolkit event trigger.</summary>
    public EventTrigger? event_trigger => Get(ref m_eventTrigger, Missing);

    /// <summary>The node's vertical layout group.</summary>
    public VerticalLayoutGroup? ver_layout => Get(ref m_verLayout, Missing);

    /// <summary>The node's horizontal layout group.</summary>
    public HorizontalLayoutGroup? hor_layout => Get(ref m_horLayout, Missing);

    /// <summary>The node's skeleton UI graphic.</summary>
    public SkeletonGraphic? skeleton_graphic => Get(ref m_skeletonGraphic, Missing);

    /// <summary>The node's UI table.</summary>
    public UITable? node_list => Get(ref m_nodeList, Missing);

    /// <summary>The node's circular outline effect.</summary>
    public CircleOutline? circle_outline => Get(ref m_circleOutline, Missing);

    /// <summary>The node's stencil mask.</summary>
    public Mask? mask => Get(ref m_mask, Missing);

    /// <summary>Any maskable graphic of the node.</summary>
    public MaskableGraphic? maskable_graphic => Get(ref m_maskableGraphic, Missing);

    /// <summary>The node's gradient effect.</summary>
    public UIGradient? ui_gradient => Get(ref m_uiGradient, Missing);

    /// <summary>
    /// Cleans what the handle fetched and is still alive: the image's and raw image's pictures are cleared and
    /// their recorded paths forgotten, and the listeners of the button, the event trigger, the scroll view, the
    /// slider and the toggle are removed. Asset references stay as they are.
    /// </summary>
    public void Destory()
    {
        if (EngineObject.IsAlive(m_image))
        {
            m_image!.Sprite = null;
            ExtendMethods.OnImgDestory(m_image);
        }
        if (EngineObject.IsAlive(m_rawImage))
        {
            m_rawImage!.Texture = null;
            ExtendMethods.OnImgDestory(m_rawImage);
        }
        if (EngineObject.IsAlive(m_button)) m_button!.OnClick.RemoveAllListeners();
        if (EngineObject.IsAlive(m_eventTrigger)) m_eventTrigger!.RemoveAllEventTriggerEvent2();
        if (EngineObject.IsAlive(m_scrollRect)) m_scrollRect!.OnValueChanged.RemoveAllListeners();
        if (EngineObject.IsAlive(m_slider)) m_slider!.OnValueChanged.RemoveAllListeners();
        if (EngineObject.IsAlive(m_toggle)) m_toggle!.OnValueChanged.RemoveAllListeners();
    }

    /// <summary>The cached component of kind <typeparamref name="T"/>, asking the node while there is none.</summary>
    private T? Get<T>(ref T? cache, string? missingMessage) where T : class
    {
        if (cache is EngineObject cached && EngineObject.IsAlive(cached)) return cache;
        cache = EngineObject.IsAlive(obj) ? obj!.GetComponent<T>() : null;
        if (cache is null && missingMessage is not null) LogMissing(missingMessage);
        return cache;
    }

    private void LogMissing(string message) => GameEngine.Current.Log.Error(name + message);
}
