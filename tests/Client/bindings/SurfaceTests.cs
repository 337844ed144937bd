/*
 * Checks the set of types and members that the Lua host offers to scripts, mostly by evaluating
 * short Lua expressions and comparing the results with C# values. The native function ClassOf,
 * registered as classof, leads from a class table back to its C# type name, so a test can tell
 * which type a script path reaches. One test compares the tables reachable from _G with
 * LuaBinder.ExportedTypes, and another checks the order of that list. The remaining tests call
 * real members on scene objects, transforms and components, and cover errors, destroyed objects
 * and types that open on first use.
 */
using Engine;
using Engine.UI;
using Game;
using Lumo;
using LuaRuntime;

namespace Client.Tests.Bindings;

/// <summary>The client's own surface as the Lua host registers it: names, exclusions, calls of real types, preloads.</summary>
public sealed unsafe class SurfaceTests : BinderTest
{
    /// <summary>
    /// Registered before any test body runs, since the walk over the tree, the naming cases and the
    /// preload cases all call classof.
    /// </summary>
    public SurfaceTests() : base(samples: false) => State.Register("classof", &ClassOf);

    // The C# name of the type whose class table is argument 1, or nil.
    private static int ClassOf(LuaStack L)
    {
        var type = L.State.ClassTypeOf(L, 1);
        // A null string reaches the script as nil, so the walk's test of name passes over tables
        // that are not class tables.
        L.PushString(type is null ? null : LuaTypeNames.Of(type));
        return 1;
    }

    [Fact]
    public void Every_listed_type_has_one_class_table_in_the_tree_and_the_preloads_none_yet()
    {
        // The seen table ends the recursion, because _G contains itself, and makes a table reached
        // by two paths count once. pairs visits only entries already present, so the walk does not
        // open a type that waits for its first use. Only values are followed, not keys or
        // metatables.
        var found = LuaAll("""
            local seen, names = {}, {}
            local function walk(t)
              if seen[t] then return end
              seen[t] = true
              local name = classof(t)
              if name then names[#names + 1] = name end
              for _, v in pairs(t) do if type(v) == 'table' then walk(v) end end
            end
            walk(_G)
            return unpack(names)
            """).Cast<string>().Order().ToList();
        // Both sides are sorted but not made distinct, so a missing type, an extra one, or one
        // type with two class tables fails the comparison.
        Assert.Equal(LuaBinder.ExportedTypes.Select(LuaTypeNames.Of).Order(), found);
    }

    /// <summary>
    /// Each path is evaluated as a Lua expression, and the table it reaches must carry the C# type
    /// beside it. A closed generic type has its arguments joined to its name by underscores, with
    /// the dots in them replaced too: List&lt;object&gt; in System.Collections.Generic is
    /// List_System_Object there.
    /// </summary>
    [Theory]
    [InlineData("Tools", typeof(Tools))]
    [InlineData("AnchorPresets", typeof(AnchorPresets))]
    [InlineData("Lumo.UITable", typeof(UITable))]
    [InlineData("Lumo.UI.ListView", typeof(Lumo.UI.ListView))]
    [InlineData("Veltro.UI.TListView", typeof(Veltro.UI.TListView))]
    [InlineData("Veltro.UI.TListView.ListViewLoadMoreState", typeof(Veltro.UI.TListView.ListViewLoadMoreState))]
    [InlineData("Game.MonoSingleton_ShakePhoneSensor", typeof(MonoSingleton<ShakePhoneSensor>))]
    [InlineData("Lumo.TilvaneGame.MonoSingleInstance_Lumo_TilvaneGame_GridManager", typeof(Lumo.TilvaneGame.MonoSingleInstance<Lumo.TilvaneGame.GridManager>))]
    [InlineData("Lumo.TilvaneGame.EffectType", typeof(Lumo.TilvaneGame.EffectType))]
    [InlineData("Lumo.OrbivexGame.EffectType", typeof(Lumo.OrbivexGame.EffectType))]
    [InlineData("System.Collections.Generic.List_System_Object", typeof(List<object>))]
    [InlineData("Engine.UI.RectTransform.Axis", typeof(RectTransform.Axis))]
    [InlineData("HostKit.Util", typeof(HostKit.Util))]
    [InlineData("AssetLoad.LoadAssetManager", typeof(AssetLoad.LoadAssetManager))]
    [InlineData("Logger.LoggerManager", typeof(Logger.LoggerManager))]
    // a nested type lives in the module named after its outer type, apart from a namesake elsewhere
    [InlineData("Lumo.UI.ListViewItem", typeof(Lumo.UI.ListViewItem))]
    [InlineData("Veltro.UI.TListView.ListViewItem", typeof(Veltro.UI.TListView.ListViewItem))]
    [InlineData("Lumo.UI.ScrollViewLayers", typeof(Lumo.UI.ScrollViewLayers))]
    [InlineData("Lumo.UI.ScrollViewLayers.UIEvent", typeof(Lumo.UI.ScrollViewLayers.UIEvent))]
    [InlineData("Engine.Events.UIEvent", typeof(Engine.Events.UIEvent))]
    [InlineData("UIEventTrigger", typeof(UIEventTrigger))]
    [InlineData("UIEventTrigger.ExtendEventType", typeof(UIEventTrigger.ExtendEventType))]
    [InlineData("Lumo.UI.LoadingTipStatus", typeof(Lumo.UI.LoadingTipStatus))]
    [InlineData("Lumo.UI.TurntableLoopImp", typeof(Lumo.UI.TurntableLoopImp))]
    [InlineData("Lumo.UI.TreeImp", typeof(Lumo.UI.TreeImp))]
    [InlineData("Veltro.UI.TListViewItemClickHandler", typeof(Veltro.UI.TListViewItemClickHandler))]
    public void A_type_is_named_by_its_module_and_its_own_name(string dotted, Type type) =>
        Assert.Equal(LuaTypeNames.Of(type), Lua($"return classof({dotted})"));

    /// <summary>
    /// Numbers come back from Lua as doubles, hence 7.0 for an integer. An expected null covers
    /// both an absent member and a call that yields nothing; cases about several members compare
    /// with nil in the script and return true. rawget looks only in the class's own table, so it
    /// shows where a member is registered and not what a lookup could inherit. Backslashes are
    /// escaped once for C# and once for Lua, so four in the source are one in the path.
    /// Math.Round(2.5) gives 2 because .NET rounds halves to the even number.
    /// </summary>
    [Theory]
    [InlineData("return AnchorPresets.IntToEnum(16) == AnchorPresets.StretchAll", true)]
    [InlineData("return AnchorPresets.BottonCenter:ToInt()", 7.0)]
    [InlineData("return AnchorPresets.BottomCenter", null)]
    [InlineData("return PivotPresets.BottomRight:ToInt()", 8.0)]
    [InlineData("return PivotPresets.BottomCenter:ToInt()", 7.0)]
    [InlineData("return Config.ConfigManager.Instance.IS_SDK_LOGIN", false)]
    [InlineData("return Config.ConfigManager.Instance.ENABLED_REPORT_EVENT", null)]
    [InlineData("return Lumo.UI.ListViewItem ~= Veltro.UI.TListView.ListViewItem and Lumo.UI.ListView ~= Veltro.UI.TListView", true)]
    [InlineData("return UIEventTrigger.ExtendEventType.Press:ToInt()", 1.0)]
    [InlineData("return type(UIEventTrigger.Get) == 'function' and UIEventTrigger.ExtendEventType.IntToEnum(1) == UIEventTrigger.ExtendEventType.Press", true)]
    // the level enum stays the host's: the scripts log through the Print family
    [InlineData("return Logger.LOG_TYPE == nil and type(Logger.LoggerManager.PrintWarning) == 'function'", true)]
    // the launch screen and the downloader are the host's alone
    [InlineData("return Launch.LaunchUI == nil and Launch.LaunchManager == nil and Launch.DownLoadManager == nil and Launch.LaunchTool ~= nil", true)]
    [InlineData("return Lumo.UI.GridImp == nil and Lumo.UI.ScrollRectExtend == nil and Lumo.UI.ItemDataMgr == nil", true)]
    [InlineData("local U = Lumo.UI return U.TreeItemData == nil and U.TreeItemDataMgr == nil and U.TreeItemCountData == nil and U.TreeItemCountMgr == nil", true)]
    [InlineData("return FileTool.fixedPath('a\\\\b\\\\c.txt')", "a/b/c.txt")]
    [InlineData("return select('#', FileTool.fixedPath('x'))", 1.0)]
    [InlineData("return AssetLoad.LoadAssetManager.ReferenceMinusOne(12345)", null)]
    [InlineData("return AssetLoad.LoadAssetManager.ReferenceMinusOne(12345, true)", null)]
    [InlineData("return AssetLoad.LoadAssetManager.InitSync", null)]
    [InlineData("return AssetLoad.LoadAssetManager.isInited", null)]
    [InlineData("local M = AssetLoad.LoadAssetManager return M.InitLuaAsync == nil and M.isLuaInited == nil and M.LoadLuaSync == nil and M.LoadLuaManifestSync == nil and M.BindReference == nil and M.LoadAssetAsync == nil", true)]
    [InlineData("return Socket.SocketManager.AddReceiveMsg", null)]
    [InlineData("return Socket.SocketManager.FIRST_RESP_MSG_CMD", null)]
    [InlineData("return Logger.LoggerManager.OnDestroy", null)]
    [InlineData("return MainThread.mainThread", null)]
    [InlineData("return AnalyticsUtil.EventTrack2", null)]
    [InlineData("return Analytics.AnalyticsAPI.IsInstalled == nil and Analytics.AnalyticsAPI.StopTimeEvent == nil", true)]
    [InlineData("return Engine.UI.Image.New == nil and Socket.SocketManager.New == nil and Lumo.UITable.New == nil", true)]
    [InlineData("return HostKit.Util.New() ~= nil and HostKit.Util.AddComponent == nil", true)]
    [InlineData("return type(DelegateDefine.ReturnCallback_bool_Lumo_UI_RepeatClick_int)", "function")]
    [InlineData("return System.Action_int(nil) == System.Action_int(nil)", true)]
    [InlineData("return rawget(Engine.UI.Image, 'SetSprite') ~= nil and rawget(Engine.UI.RawImage, 'SetTexture') ~= nil", true)]
    [InlineData("return rawget(Engine.UI.Image, 'OnImgDestory') == nil and rawget(Engine.UI.RawImage, 'OnImgDestory') == nil", true)]
    [InlineData("return rawget(Engine.SceneObject, 'E_Reset') ~= nil and rawget(MultiTypeImage, 'E_Reset') ~= nil", true)]
    [InlineData("return ExtendMethods", null)]
    [InlineData("return rawget(Engine.UI.RectTransform, 'IsIncludeWorldPos') ~= nil and RectTransformExtensions.IsIncludeWorldPos ~= nil", true)]
    [InlineData("return System.Math.Max(2, 3.5)", 3.5)]
    [InlineData("return System.Math.Round(2.5)", 2.0)]
    [InlineData("return System.DateTime.New(2024, 1, 2).Year", 2024.0)]
    [InlineData("return System.TimeSpan.FromSeconds(90).TotalMinutes", 1.5)]
    [InlineData("local list = System.Collections.Generic.List_System_Object.New() list:Add('a') list:Add(2) return list.Count", 2.0)]
    public void The_client_types_show_the_members_and_names_the_scripts_expect(string code, object? expected) =>
        Assert.Equal(expected, Lua(code));

    [Fact]
    public void The_table_lists_each_module_in_one_run_in_the_registration_order_of_the_modules()
    {
        // the bases of every class and array come first; a module of a nested type outside this order (a
        // global class's own enum) may stand anywhere
        var runs = new List<string>();
        // The two types left out are the bases named above; they would otherwise start a run of
        // their own before the global types.
        foreach (var type in LuaBinder.ExportedTypes.Where(t => t != typeof(object) && t != typeof(Array)))
        {
            // Type.Namespace of a nested type is its outer type's namespace, so DeclaringType has
            // to be asked to tell the modules apart. Veltro.UI.TListView.ListViewItem gives
            // Veltro.UI.TListView, and UIEventTrigger.ExtendEventType, whose outer type has no
            // namespace, gives UIEventTrigger.
            var outer = type.DeclaringType;
            var module = outer is null ? type.Namespace ?? "(global)" : outer.Namespace is null ? outer.Name : outer.Namespace + "." + outer.Name;
            // The tween and gesture modules must be matched before the general Engine arm, which
            // would swallow them. The prefixes end in a dot, so a namespace that merely begins
            // with the same letters stays a module of its own.
            var group = module switch
            {
                "Engine.Tweening" => "(tweens)",
                "Engine.Gestures" => "(gestures)",
                _ when module == "Engine" || module.StartsWith("Engine.", StringComparison.Ordinal) => "(engine)",
                _ when module == "System" || module.StartsWith("System.", StringComparison.Ordinal) => "(language)",
                _ => module,
            };
            // Skipped before the run is recorded, so it neither appears in the result nor splits
            // the run around it.
            if (group == "QuickMapGrid") continue;
            // A name is added only when the group changes. A module whose types stand in two
            // separate places therefore appears twice in runs, and the comparison fails.
            if (runs.Count == 0 || runs[^1] != group) runs.Add(group);
        }
        Assert.Equal(
        [
            "(global)", "(engine)", "(language)", "(tweens)", "Lumo", "Lumo.UI", "Lumo.UI.ScrollViewLayers", "Lumo.TilvaneGame",
            "Lumo.OrbivexGame", "(gestures)", "Game", "HostKit", "Socket", "AssetLoad", "Logger", "Config", "Launch",
            "UIEventTrigger", "Veltro.UI", "Veltro.UI.TListView", "Analytics",
        ], runs);
    }

    /// <summary>
    /// A wrong type is reported with the argument's position, while a wrong number of arguments
    /// gives the general message with the full method name. Only the end of the message is
    /// compared, so text in front of it does not matter.
    /// </summary>
    [Theory]
    [InlineData("AssetLoad.LoadAssetManager.ReferenceMinusOne('ui/common.ab')", "bad argument #1 to 'ReferenceMinusOne' (number expected, got string)")]
    [InlineData("AssetLoad.LoadAssetManager.ReferenceMinusOne(1, true, 3)", "invalid arguments to method: AssetLoad.LoadAssetManager.ReferenceMinusOne")]
    [InlineData("AssetLoad.LoadAssetManager.ReferenceMinusOne()", "invalid arguments to method: AssetLoad.LoadAssetManager.ReferenceMinusOne")]
    public void ReferenceMinusOne_takes_an_instance_id_and_an_optional_flag(string code, string message) =>
        Assert.EndsWith(message, ErrorOf(code));

    [Fact]
    public void Scene_objects_transforms_and_tweens_work_from_scripts()
    {
        // A plain table with x, y and z is accepted as the vector, and reading the property back
        // gives y as 2. No frame runs here, so the tween is checked only for being returned, not
        // for its effect on the scale.
        Assert.Equal(new object?[] { "box", 2.0, false, true }, LuaAll("""
            local go = Engine.SceneObject.New('box')
            go.Transform.LocalPosition = {x = 1, y = 2, z = 3}
            go:SetActive(false)
            local tween = go.Transform:ScaleTo(2, 1)
            return go.Name, go.Transform.LocalPosition.y, go.ActiveSelf, tween ~= nil
            """));
    }

    [Fact]
    public void A_destroyed_transform_raises_the_nil_index_error_and_a_found_child_comes_back()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        new SceneObject("leaf").SetParent(child);
        // root is given to the script as a scene object and child as a transform, so the calls
        // below cover both kinds of starting object.
        State.SetGlobal("root", root);
        State.SetGlobal("child", child.Transform);
        Assert.Equal("leaf", Lua("return HostKit.Util.Child(root, 'child/leaf').Name"));
        Assert.Equal("leaf", Lua("return HostKit.Util.Child(child, 'leaf').Name"));
        // Peer searches among the children of the object's parent, the object itself included, so
        // child finds itself by name.
        Assert.Equal("child", Lua("return HostKit.Util.Peer(child, 'child').Name"));
        Assert.Null(Lua("return HostKit.Util.Child(root, 'nothing')"));
        // root does have a child of this name, but a peer is looked for beside the object and not
        // below it.
        Assert.Null(Lua("return HostKit.Util.Peer(root, 'child')"));
        EngineObject.Destroy(child);
        Frames(1);
        // The global child still holds its value after the destruction. Indexing it raises an
        // error that names the member, as if the variable were nil.
        Assert.EndsWith("attempt to index LocalPosition on a nil value", ErrorOf("return child.LocalPosition"));
        Assert.Null(Lua("return HostKit.Util.Child(root, 'child')"));
    }

    [Fact]
    public void UITable_finds_a_component_by_type_with_a_placeholder_for_the_result()
    {
        var node = new SceneObject("node");
        State.SetGlobal("tbl", node.AddComponent<UITable>());
        // The nil fills the place of the out parameter in the argument list. The component itself
        // comes back as a second result after the boolean.
        Assert.Equal(new object?[] { true, "node" }, LuaAll("local ok, c = tbl:TryGetComponent(Engine.Transform, nil) return ok, c.Name"));
        // A failed search still returns two values, false and nil, so a script can unpack both in
        // either case.
        Assert.Equal(new object?[] { false, null }, LuaAll("return tbl:TryGetComponent(Engine.UI.Image, nil)"));
    }

    [Theory]
    [InlineData("Engine.Rendering.MeshRenderer")]
    [InlineData("Engine.Animation.ClipAnimation")]
    [InlineData("Engine.Animation.AnimationClip")]
    [InlineData("Engine.Animation.AnimationState")]
    public void The_engine_types_of_the_preload_table_open_on_first_use(string dotted)
    {
        // Splits at the last dot: Engine.Animation.AnimationClip becomes the module
        // Engine.Animation and the key AnimationClip.
        int dot = dotted.LastIndexOf('.');
        // This check has to come first. rawget does not trigger the opening, whereas the plain
        // paths in the next two lines do, and after them the entry would no longer be nil.
        Assert.Equal(true, Lua($"return rawget({dotted[..dot]}, '{dotted[(dot + 1)..]}') == nil"));
        // Loading by name and indexing the path must give one and the same table, otherwise
        // scripts could hold two class tables for one type.
        Assert.Equal(true, Lua($"return require('{dotted}') == {dotted}"));
        Assert.NotNull(Lua($"return classof({dotted})"));
    }

    [Fact]
    public void Util_writes_to_the_engine_console_log_at_each_level()
    {
        Lua("HostKit.Util.Log('a') HostKit.Util.LogWarning('b') HostKit.Util.LogError('c')");
        // Other entries may be in the log as well, so it is filtered by text. The comparison then
        // checks the level of each entry and the order of the three.
        Assert.Equal([(LogKind.Message, "a"), (LogKind.Warning, "b"), (LogKind.Error, "c")],
            Logged.Where(e => e.Text is "a" or "b" or "c").Select(e => (e.Kind, e.Text)));
        // Only agreement between the two classes is checked, whatever the values are.
        Assert.Equal(true, Lua("return HostKit.Util.NetAvailable == Tools.NetAvailable and HostKit.Util.IsWifi == Tools.IsWifi"));
    }
}
