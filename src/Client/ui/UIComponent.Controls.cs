using Lumo.UI;
using Veltro.UI;

// The getters of the client's own controls, beside the toolkit's kinds.
public partial class UIComponent
{
    private QuickMapGrid? m_mapGrid;
    private QuickMapGridItemBase? m_mapGridItem;
    private ParticleCollect? m_particleCollect;
    private Gradient? m_gradient;
    private MyToggle? m_myToggle;
    private MyToggleGroup? m_myToggleGroup;
    private ListView? m_listView;
    private RepeatClick? m_repeatClick;
    private ListViewItem? m_listViewItem;
    private CurveTweenBase? m_curveTweenBase;
    private UIEventTrigger? m_uiEventTrigger;
    private PointerDownUpHandler? m_pointDownUpHandler;
    private TVHLayout? m_vhLayout;
    private TAutoLayout? m_autoLayout;
    private TTextSizeFitter? m_textSizeFitter;
    private TListView? m_tListView;
    private MultiTypeImage? m_multiImage;
    private PolygonImage? m_polygonImage;
    private TRichText? m_richText;

    /// <summary>The node's map grid.</summary>
    public QuickMapGrid? mapgrid => Get(ref m_mapGrid, Missing);

    /// <summary>The node's map grid item.</summary>
    public QuickMapGridItemBase? mapgriditem => Get(ref m_mapGridItem, Missing);

    /// <summary>The node's effect player.</summary>
    public ParticleCollect? particle_collect => Get(ref m_particleCollect, Missing);

    /// <summary>The node's gradient.</summary>
    public Gradient? gradient => Get(ref m_gradient, Missing);

    /// <summary>The node's value toggle.</summary>
    public MyToggle? mytoggle => Get(ref m_myToggle, Missing);

    /// <summary>The node's value toggle group.</summary>
    public MyToggleGroup? mytoggle_group => Get(ref m_myToggleGroup, Missing);

    /// <summary>The node's list view.</summary>
    public ListView? list_view => Get(ref m_listView, Missing);

    /// <summary>The node's press control.</summary>
    public RepeatClick? repeat_clk => Get(ref m_repeatClick, Missing);

    /// <summary>The node's list view item.</summary>
    public ListViewItem? list_view_item => Get(ref m_listViewItem, Missing);

    /// <summary>The node's curve tween.</summary>
    public CurveTweenBase? curve_tween_base => Get(ref m_curveTweenBase, Missing);

    /// <summary>The node's extended event trigger.</summary>
    public UIEventTrigger? ui_event_trigger => Get(ref m_uiEventTrigger, Missing);

    /// <summary>The node's down/up relay.</summary>
    public PointerDownUpHandler? point_down_up_handler => Get(ref m_pointDownUpHandler, Missing);

    /// <summary>The node's row or column layout.</summary>
    public TVHLayout? vh_layout => Get(ref m_vhLayout, Missing);

    /// <summary>The node's automatic layout.</summary>
    public TAutoLayout? auto_layout => Get(ref m_autoLayout, Missing);

    /// <summary>The node's text size fitter.</summary>
    public TTextSizeFitter? t_text_size_fitter => Get(ref m_textSizeFitter, Missing);

    /// <summary>The node's second list view.</summary>
    public TListView? t_list_view => Get(ref m_tListView, Missing);

    /// <summary>The node's multi-type image.</summary>
    public MultiTypeImage? multi_image => Get(ref m_multiImage, Missing);

    /// <summary>The node's rich text.</summary>
    public TRichText? rich_text => Get(ref m_richText, "没有这个组件-》TRichText");

    /// <summary>The node's polygon image.</summary>
    public PolygonImage? polygon_image => Get(ref m_polygonImage, Missing);
}
