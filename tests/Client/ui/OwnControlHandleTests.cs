/*
 * Runs the getters of `UIComponent` against nodes that have the control and nodes that lack it.
 * One table of getter name, control type and log text feeds both theories, and `Read` turns the
 * name into a property read by reflection. The last test takes the route of a script instead: Lua
 * builds the handle, listens on one control and finds another one missing.
 */
using Engine;
using Engine.UI;
using Lumo.UI;
using Veltro.UI;

namespace Client.Tests.UI;

/// <summary>The handle's getters of the client's own controls: fetched on first use and kept, a missing one logged at every call.</summary>
public sealed class OwnControlHandleTests : ControlTest
{
    /// <summary>
    /// The text logged right behind the node's name, so a node called Plain gives "Plain没有这个组件".
    /// </summary>
    private const string Missing = "没有这个组件";

    /// <summary>
    /// Both theories draw on these rows and each discards the column it has no use for. The message
    /// is a column because `rich_text` adds its type name to the text.
    /// </summary>
    public static TheoryData<string, Type, string> Getters => new()
    {
        { "rich_text", typeof(TRichText), "没有这个组件-》TRichText" },
        { "mapgrid", typeof(QuickMapGrid), Missing },
        { "mapgriditem", typeof(QuickMapGridItemBase), Missing },
        { "particle_collect", typeof(ParticleCollect), Missing },
        { "gradient", typeof(Gradient), Missing },
        { "mytoggle", typeof(MyToggle), Missing },
        { "mytoggle_group", typeof(MyToggleGroup), Missing },
        { "list_view", typeof(Lumo.UI.ListView), Missing },
        { "repeat_clk", typeof(RepeatClick), Missing },
        { "list_view_item", typeof(Lumo.UI.ListViewItem), Missing },
        { "curve_tween_base", typeof(CurveTweenBase), Missing },
        { "ui_event_trigger", typeof(UIEventTrigger), Missing },
        { "point_down_up_handler", typeof(PointerDownUpHandler), Missing },
        { "vh_layout", typeof(THorizontalLayout), Missing },      // the kinds of both layout getters are abstract
        { "auto_layout", typeof(TVerticalLayout), Missing },
        { "t_text_size_fitter", typeof(TTextSizeFitter), Missing },
        { "t_list_view", typeof(TListView), Missing },
        { "multi_image", typeof(MultiTypeImage), Missing },
        { "polygon_image", typeof(PolygonImage), Missing },
    };

    /// <summary>
    /// The name is resolved at run time: a renamed or non-public getter still compiles and fails
    /// here with a null reference.
    /// </summary>
    private static object? Read(UIComponent handle, string getter) => typeof(UIComponent).GetProperty(getter)!.GetValue(handle);

    [Theory]
    [MemberData(nameof(Getters))]
    public void A_getter_hands_out_the_node_s_control_and_keeps_it(string getter, Type kind, string message)
    {
        _ = message;
        var node = Box("Node", 0, 0, 100, 100, image: false).SceneObject;
        // A list view woken without templates rightly logs that it has none; unwoken, it is just a component.
        if (kind == typeof(TListView)) node.SetActive(false);
        var control = node.AddComponent(kind);
        var handle = new UIComponent(node);

        Assert.Same(control, Read(handle, getter));
        Assert.Same(control, Read(handle, getter));
        Assert.Empty(Errors);
    }

    [Theory]
    [MemberData(nameof(Getters))]
    public void A_missing_control_reads_as_nothing_and_logs_the_node_name_at_every_call(string getter, Type kind, string message)
    {
        _ = kind;
        var handle = new UIComponent(new SceneObject("Plain", new RectTransform()));
        Assert.Null(Read(handle, getter));
        // The second read matters: a miss is not remembered, so two reads leave two log lines.
        Assert.Null(Read(handle, getter));
        Assert.Equal(["Plain" + message, "Plain" + message], Errors.Select(e => e.Text));
    }

    [Fact]
    public void Scripts_reach_a_node_s_controls_through_its_handle()
    {
        var node = Box("Btn", 100, 100, 100, 100).SceneObject;
        node.AddComponent<RepeatClick>();
        Lua.SetGlobal("node", node);
        RunLua("""
            local handle = UIComponent.New(node)
            handle.repeat_clk.OnClickUp:AddListener(function(c, inside) record('up', inside) end)
            assert(handle.mytoggle == nil)
            """);
        // The point lies inside the button's rectangle from (100, 100) to (200, 200), so the
        // listener gets `inside` as true.
        Down(150, 150);
        Up(150, 150);
        Assert.Equal(["up,true"], Journal);
        // The one line comes from reading `mytoggle`; `repeat_clk` was found and logs nothing.
        Assert.Equal(["Btn没有这个组件"], Errors.Select(e => e.Text));
    }
}
