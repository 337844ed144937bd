using Analytics;
using AssetLoad;
using Config;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.EventSystems;
using Engine.Events;
using Engine.Fonts;
using Engine.Gestures;
using Engine.Net;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Game;
using HostKit;
using Launch;
using Logger;
using Lumo;
using Lumo.TilvaneGame;
using Lumo.UI;
using Socket;
using Veltro.UI;

public static partial class LuaBinder
{
    // The exported types, by module, in registration order: adding a type to the scripts' surface is one
    // line here, in the group of its module. The binding generator writes every type's wrapper from this list.
    // The modules keep one order: the globals, the engine, the language library, the tween package, Lumo and
    // its sub-modules, the two mini-games, the touch-gesture package, then the client's service modules.
    [ExportedTypes]
    private static readonly Type[] exportedTypes =
    [
        // the base of every class, and of every array
        typeof(object),
        typeof(Array),

        // the global table
        typeof(Tools),
        typeof(SDKManager),
        typeof(GamePath),
        typeof(AnchorPresets),
        typeof(PivotPresets),
        typeof(ShakePhoneSensor),
        typeof(QuickMapGridItemBase),
        typeof(QuickMapGrid),
        typeof(UIZoom),
        typeof(UIEraseMask),
        typeof(RotationControl),
        typeof(GetBtnPath),
        typeof(UIEventTrigger),
        typeof(FileTool),
        typeof(AnalyticsUtil),
        typeof(MainThread),
        typeof(RectTransformExtensions),
        typeof(UIComponent),
        typeof(ParticleCollect),
        typeof(AnimEventTool),
        typeof(MultiTypeImage),
        typeof(PolygonImage),
        typeof(PolygonRawImage),
        typeof(Grey),
        typeof(LaunchProgress),

        // the engine: scene objects and components
        typeof(EngineObject),
        typeof(SceneObject),
        typeof(Component),
        typeof(Behaviour),
        typeof(Transform),
        typeof(Scene),
        typeof(SceneManager),
        typeof(SceneLoadMode),
        typeof(GameEngine),
        typeof(Clock),
        typeof(Application),
        typeof(AsyncOperation),
        typeof(Routine),
        typeof(WaitSeconds),
        typeof(Template),
        typeof(Layers),
        typeof(Touch),
        typeof(TouchPhase),
        typeof(Vector2Int),
        // Engine.UI
        typeof(RectTransform),
        typeof(RectTransform.Axis),
        typeof(RectTransform.Edge),
        typeof(RectTransformUtility),
        typeof(RectOffset),
        typeof(Canvas),
        typeof(RenderMode),
        typeof(CanvasScaler),
        typeof(ScaleMode),
        typeof(CanvasGroup),
        typeof(CanvasRenderer),
        typeof(Graphic),
        typeof(MaskableGraphic),
        typeof(Image),
        typeof(ImageType),
        typeof(FillMethod),
        typeof(RawImage),
        typeof(Text),
        typeof(Mask),
        typeof(RectMask2D),
        typeof(LayoutElement),
        typeof(LayoutRebuilder),
        typeof(LayoutUtility),
        typeof(InputField),
        typeof(InputField.ContentKind),
        typeof(InputField.LineKind),
        typeof(InputField.TextEvent),
        typeof(UIBehaviour),
        typeof(Selectable),
        typeof(Selectable.Transition),
        typeof(Selectable.SelectionState),
        typeof(ColorBlock),
        typeof(Button),
        typeof(Button.ButtonClickedEvent),
        typeof(Toggle),
        typeof(Toggle.ToggleTransition),
        typeof(Toggle.ToggleEvent),
        typeof(ToggleGroup),
        typeof(Slider),
        typeof(Slider.Direction),
        typeof(Slider.SliderEvent),
        typeof(Scrollbar),
        typeof(Scrollbar.ScrollEvent),
        typeof(ScrollRect),
        typeof(ScrollRect.MovementType),
        typeof(ScrollRect.ScrollbarVisibility),
        typeof(ScrollRect.ScrollRectEvent),
        typeof(Dropdown),
        typeof(Dropdown.OptionData),
        typeof(Dropdown.DropdownEvent),
        typeof(ContentSizeFitter),
        typeof(ContentSizeFitter.FitMode),
        typeof(LayoutGroup),
        typeof(HorizontalOrVerticalLayoutGroup),
        typeof(HorizontalLayoutGroup),
        typeof(VerticalLayoutGroup),
        typeof(GridLayoutGroup),
        typeof(GridLayoutGroup.Corner),
        typeof(GridLayoutGroup.Axis),
        typeof(GridLayoutGroup.Constraint),
        typeof(Shadow),
        typeof(Outline),
        // Engine.UI.Effects
        typeof(Engine.UI.Effects.CircleOutline),
        typeof(Engine.UI.Effects.UIGradient),
        typeof(BaseMeshEffect),
        // Engine.Fonts
        typeof(Font),
        typeof(FontStyle),
        typeof(TextAnchor),
        typeof(HorizontalWrapMode),
        typeof(VerticalWrapMode),
        // Engine.EventSystems
        typeof(EventSystem),
        typeof(BaseEventData),
        typeof(PointerEventData),
        typeof(PointerEventData.InputButton),
        typeof(EventTrigger),
        typeof(EventTrigger.Entry),
        typeof(EventTrigger.TriggerEvent),
        typeof(EventTriggerType),
        typeof(AxisEventData),
        typeof(MoveDirection),
        typeof(RaycastResult),
        // Engine.Events
        typeof(UIEventBase),
        typeof(UIEvent),
        typeof(UIEvent<int>),
        // Engine.Rendering
        typeof(Camera),
        typeof(Display),
        typeof(QualitySettings),
        typeof(Renderer),
        typeof(SpriteRenderer),
        typeof(TextMesh),
        typeof(Texture),
        typeof(Texture2D),
        typeof(RenderTexture),
        typeof(TextureFormat),
        typeof(FilterMode),
        typeof(WrapMode),
        typeof(Sprite),
        typeof(Material),
        typeof(Shader),
        typeof(Rect),
        // Engine.Animation
        typeof(Animator),
        typeof(RuntimeAnimatorController),
        typeof(AnimatorOverrideController),
        typeof(Curve),
        typeof(Keyframe),
        // Engine.Audio
        typeof(AudioClip),
        typeof(AudioSource),
        // Engine.Particles
        typeof(ParticleSystem),
        typeof(ParticleSystemRenderer),
        // Engine.Physics2D
        typeof(Collider2D),
        typeof(BoxCollider2D),
        typeof(CircleCollider2D),
        typeof(PolygonCollider2D),
        typeof(RaycastHit2D),
        typeof(PhysicsWorld2D),
        // Engine.Net
        typeof(WebRequest),
        typeof(WebResult),

        // the language library
        typeof(Uri),
        typeof(DateTime),
        typeof(DateTimeKind),
        typeof(TimeSpan),
        typeof(Math),
        typeof(MidpointRounding),
        typeof(List<object>),
        typeof(List<int>),
        // the table of every other list the scripts are handed (see LuaObjectTable)
        typeof(System.Collections.IList),

        // the tween package
        typeof(Tween),
        typeof(PathTween),
        typeof(TweenEngine),
        typeof(Ease),
        typeof(LoopType),
        typeof(PathSpace),
        typeof(PathOrientation),

        // Lumo
        typeof(UITable),
        // Lumo.UI
        typeof(IconButton),
        typeof(MyToggleGroup),
        typeof(MyToggle),
        typeof(RepeatClick),
        typeof(PointerDownUpHandler),
        typeof(ListView),
        typeof(ListViewItem),
        typeof(RepeatCallback),
        typeof(Callback),
        typeof(ClickUpCallback),
        typeof(CurveTweenBase),
        typeof(TweenConfig),
        typeof(ListViewBaseImp),
        typeof(ListViewInitParam),
        typeof(TreeImp),
        typeof(ClickAndLoadMoreImp),
        typeof(PullToLoadMoreImp),
        typeof(PullToRefreshImp),
        typeof(LoadingTipStatus),
        typeof(TurntableLoopImp),
        typeof(TRichText),
        typeof(TRichIconItem),
        typeof(TRichIconDefine),
        typeof(TRichTextUtility),
        typeof(PageImp),
        typeof(ScrollViewLayers),
        // Lumo.UI.ScrollViewLayers
        typeof(ScrollViewLayers.UIEvent),
        // Lumo.TilvaneGame
        typeof(Cell),
        typeof(CellObject),
        typeof(GridManager),
        typeof(TilvaneManager),
        typeof(MonoSingleInstance<GridManager>),
        typeof(MonoSingleInstance<TilvaneManager>),
        typeof(ClearInfo),
        typeof(EffectChainReactionExclude),
        typeof(SuperEffectChainReactionExclude),
        typeof(EffectCompoundSetting),
        typeof(SuperEffectCompoundSetting),
        typeof(Direction),
        typeof(ClearType),
        typeof(Lumo.TilvaneGame.EffectType),
        typeof(SuperEffectType),
        // Lumo.OrbivexGame
        typeof(Lumo.OrbivexGame.PellixItem),
        typeof(Lumo.OrbivexGame.OrbivexManager),
        typeof(Lumo.OrbivexGame.OrbivexController),
        typeof(Lumo.OrbivexGame.Direction),
        typeof(Lumo.OrbivexGame.EffectType),

        // the touch-gesture package
        typeof(Finger),
        typeof(GestureInput),
        typeof(FingerTapEffect),

        // Game
        typeof(FileUtils),
        typeof(MonoSingleton<ShakePhoneSensor>),
        typeof(LuaRuntimeLog),
        // HostKit
        typeof(Util),
        // Socket
        typeof(SocketManager),
        // AssetLoad
        typeof(LoadAssetManager),
        // Logger
        // LOG_TYPE stays the host's: the scripts log through the Print family, or pass a level as its number
        typeof(LoggerManager),
        // Config
        typeof(ConfigManager),
        // Launch
        typeof(LaunchTool),
        // QuickMapGrid
        typeof(QuickMapGrid.SelectType),
        // UIEventTrigger
        typeof(UIEventTrigger.ExtendEventType),
        // Veltro.UI
        typeof(TListView),
        typeof(TLayoutElement),
        typeof(TAutoLayout),
        typeof(TVHLayout),
        typeof(THorizontalLayout),
        typeof(TTextSizeFitter),
        typeof(TLayoutPadding),
        typeof(TListViewPadding),
        typeof(TListViewItemClickHandler),
        // Veltro.UI.TListView
        typeof(TListView.ListViewItem),
        typeof(TListView.ListViewType),
        typeof(TListView.ListViewDirection),
        typeof(TListView.ListViewLoadMoreState),
        // Analytics
        typeof(AnalyticsAPI),
    ];

    // Engine types registered only when a script first asks for them, by their dotted name.
    [PreloadedTypes]
    private static readonly Type[] preloadedTypes =
    [
        typeof(MeshRenderer),
        typeof(ClipAnimation),
        typeof(AnimationClip),
        typeof(AnimationState),
    ];

    // Extension classes, each followed by the exported types its extension methods are found on.
    [ExtensionTypes]
    private static readonly Type[][] extensionTypes =
    [
        [typeof(TransformTweens), typeof(Transform)],
        [typeof(UiTweens), typeof(RectTransform), typeof(Graphic), typeof(CanvasGroup)],
        [typeof(RectTransformExtensions), typeof(RectTransform)],
        [typeof(ExtendMethods), typeof(SceneObject), typeof(Transform), typeof(Animator), typeof(PolygonCollider2D), typeof(Sprite),
            typeof(EventTrigger), typeof(Button), typeof(Image), typeof(RawImage), typeof(Slider), typeof(Text), typeof(MultiTypeImage)],
    ];

    // Public members that scripts do not see although they carry no not-for-scripts mark.
    [ExcludedMembers]
    private static readonly string[] excludedMembers =
    [
        "Config.ConfigManager.ENABLED_REPORT_EVENT",
        // a list of a type not exported is the host's own storage, lent to the scripts for reading
        "System.Collections.IList.Add",
        "System.Collections.IList.Clear",
        "System.Collections.IList.Insert",
        "System.Collections.IList.Remove",
        "System.Collections.IList.RemoveAt",
        "System.Collections.IList.set_Item",
        "System.Collections.IList.IsReadOnly",
    ];

    /// <summary>The exported types in registration order, as the table lists them.</summary>
    internal static IReadOnlyList<Type> ExportedTypes => exportedTypes;

    /// <summary>The types opened on first request.</summary>
    internal static IReadOnlyList<Type> PreloadedTypes => preloadedTypes;

    /// <summary>The extension classes with the types they extend.</summary>
    internal static IReadOnlyList<Type[]> ExtensionTypes => extensionTypes;

    /// <summary>The members left out by name.</summary>
    internal static IReadOnlyList<string> ExcludedMembers => excludedMembers;
}
