/*
 * Exercises UITable, which maps binding names to scene nodes, from lookup and search through
 * adding and sorting to tear-down. Tables come from two sources: copies of the packed panel, whose
 * bindings are read from its template, and tables built in code by writing straight to the binds
 * list. The second way can set up states such as repeated names. The tests on archive copies also
 * follow the loader's reference counts, running a frame after a destroy before they read the count
 * again.
 */
using System.Numerics;
using Engine;
using Engine.Events;
using Engine.UI;
using Lumo;

namespace Client.Tests.UI;

public class UITableTests : UiAssetTest
{
    /// <summary>
    /// Fills binds directly instead of through Add, so no name is checked here and a repeated name
    /// gets in unnoticed until a lookup.
    /// </summary>
    private UITable TableWith(params (string Name, SceneObject Node)[] binds)
    {
        var table = Widget<UITable>("Table");
        foreach (var (name, node) in binds) table.binds.Add(new UITable.BindPair(name, node));
        return table;
    }

    private SceneObject Node(string name, SceneObject? parent = null)
    {
        var node = new SceneObject(name, new RectTransform());
        node.SetParent(parent ?? Canvas.SceneObject);
        return node;
    }

    [Fact]
    public void A_packed_template_copy_finds_searches_and_fetches_its_bound_widgets_by_name()
    {
        var table = Panel().GetComponent<UITable>()!;

        Assert.Equal("Icon", table.Find("icon")?.Name);
        Assert.Null(table.Find("nothing"));
        Assert.Equal(["title", "icon", "photo", "ok", "bar"], table.Search("").Select(b => b.Name));
        // Search matches the start of a name: "icon" and "photo" contain an "o" too, but only "ok"
        // begins with one.
        Assert.Equal(["ok"], table.Search("o").Select(b => b.Name));
        Assert.Equal(["Title", "Icon", "Photo", "Ok", "Bar"], table.Lookup.Values.Select(n => n.Name));
        Assert.True(table.TryGetComponent<Button>("ok", out var button));
        Assert.Same(table.Find("ok")!.GetComponent<Button>(), button);
        Assert.False(table.TryGetComponent<Button>("icon", out var none));
        Assert.Null(none);
        Assert.False(table.TryGetComponent<Button>("nothing", out _));
        Assert.Same(table.Transform, table.RectTransform);
        Assert.Equal("obj", table.ObjRect?.Name);
    }

    [Fact]
    public void The_canvas_group_and_obj_child_are_looked_for_again_while_absent_and_never_added()
    {
        var table = Widget<UITable>();
        Assert.Null(table.CanvasGroup);
        Assert.Null(table.ObjRect);
        Assert.Null(table.GetComponent<CanvasGroup>());

        // Both getters have already answered null once, so these additions show that a miss is not
        // remembered.
        var group = table.SceneObject.AddComponent<CanvasGroup>();
        Node("obj", table.SceneObject);
        Assert.Same(group, table.CanvasGroup);
        Assert.Equal("obj", table.ObjRect?.Name);
    }

    [Fact]
    public void Repeated_binding_names_raise_the_duplicate_key_error_on_every_lookup()
    {
        var node = Node("n");
        var table = TableWith(("x", node), ("y", node), ("x", node));

        Assert.Throws<ArgumentException>(() => table.Find("y"));
        // The same call again shows that the first failure leaves no half-filled lookup behind
        // that could answer for "y", a name bound only once.
        Assert.Throws<ArgumentException>(() => table.Find("y"));
        Assert.Throws<ArgumentException>(() => table.Lookup);
        Assert.Throws<ArgumentException>(() => table.uiComponents);
        // Search rebuilds nothing and still answers.
        Assert.Equal(2, table.Search("x").Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Add_refuses_a_name_only_once_a_lookup_has_seen_it(bool lookedUpFirst)
    {
        var authored = Node("authored");
        var added = Node("added");
        var table = TableWith(("a", authored));
        // This lookup makes the table aware of the authored "a"; without it, Add accepts a second
        // "a".
        if (lookedUpFirst) table.Find("a");

        Assert.Equal(!lookedUpFirst, table.Add("a", added));
        Assert.True(table.Add("b", added));
        // Refused in both cases, even with no lookup before: a name that went in through Add is
        // known to the next Add.
        Assert.False(table.Add("b", authored));
        if (lookedUpFirst)
        {
            Assert.Same(authored, table.Find("a"));
            Assert.Same(added, table.Find("b"));
        }
        else
        {
            Assert.Equal(["a", "a", "b"], table.binds.Select(b => b.Name));
            // "b" itself is bound once, but the two "a" entries make the whole lookup fail.
            Assert.Throws<ArgumentException>(() => table.Find("b"));
        }
    }

    [Fact]
    public void Sort_orders_by_the_path_texts_so_sibling_10_comes_before_sibling_2()
    {
        var parent = Node("parent");
        // Eleven children are needed to reach sibling index 10, the first whose text order differs
        // from its number order.
        var children = Enumerable.Range(0, 11).Select(i => Node("c" + i, parent)).ToArray();
        var table = TableWith(("two", children[2]), ("ten", children[10]), ("zero", children[0]));

        table.Sort();

        // The paths differ only in their last part, and as text "0" < "10" < "2".
        Assert.Equal(["zero", "ten", "two"], table.binds.Select(b => b.Name));
        var canvasIndex = Canvas.SceneObject.SiblingIndex;
        Assert.Equal(canvasIndex + "/" + parent.SiblingIndex + "/2", table.binds[2].path);
    }

    /// <summary>
    /// No letters come out despite the method's name: the digits are plain decimal and a minus sign
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData(12, "12")]
    [InlineData(-3, "-3")]
    [InlineData(0, "0")]
    public void NumberToLetter_gives_the_decimal_digits(int number, string text) => Assert.Equal(text, UITable.NumberToLetter(number));

    [Fact]
    public void Each_live_copy_from_an_archive_counts_one_reference_and_a_copy_of_a_loose_template_counts_none()
    {
        var first = Panel();
        var second = Panel();
        // Instantiated without the loader, so its identify stays empty and the count below is 2,
        // not 3, with three copies alive.
        var loose = Template.Parse(PanelJson).Instantiate(Canvas.SceneObject);
        Assert.Equal("ui/panel.ab", first.GetComponent<UITable>()!.identify);
        Assert.Equal("", loose.GetComponent<UITable>()!.identify);
        Assert.Equal(2, Refs("ui/panel.ab"));

        EngineObject.Destroy(first);
        EngineObject.Destroy(loose);
        Frames(1);
        Assert.Equal(1, Refs("ui/panel.ab"));
        EngineObject.Destroy(second);
        Frames(1);
        Assert.Equal(0, Refs("ui/panel.ab"));
    }

    [Fact]
    public void A_table_torn_down_early_by_a_script_gives_its_reference_back_once_though_the_engine_destroys_it_later()
    {
        // Holds a second reference, so the count rests at 1 after the early tear-down. A reference
        // given back twice would show as 0.
        var keeper = Panel();
        var early = Panel();
        var table = early.GetComponent<UITable>()!;
        Assert.Equal(2, Refs("ui/panel.ab"));

        table.OnDestroy();
        Assert.Equal(1, Refs("ui/panel.ab"));
        Assert.Empty(table.binds);
        Assert.Null(table.Find("icon"));
        // The table is torn down again by hand and its object then destroyed; neither may lower
        // the count further.
        table.OnDestroy();
        EngineObject.Destroy(early);
        Frames(1);

        Assert.Equal(1, Refs("ui/panel.ab"));
        Assert.True(EngineObject.IsAlive(keeper));
    }

    [Fact]
    public void Every_handle_read_is_fresh_and_the_tear_down_cleans_only_the_handles_of_the_last_read()
    {
        var table = Panel().GetComponent<UITable>()!;
        var firstRead = table.uiComponents;
        var fromFirst = firstRead["ok"];
        // Fetched through a handle of the first read, which the second read below replaces as the
        // set that tear-down cleans.
        var button = fromFirst.button!;
        var secondRead = table.uiComponents;
        var fromSecond = secondRead["icon"];
        Assert.NotSame(fromFirst, secondRead["ok"]);

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var image = fromSecond.image!;
        image.SetSprite("pics/a.png");
        // Gives the sprite time to arrive; otherwise the null check after the tear-down could pass
        // without anything having been cleaned.
        Frames(1);
        table.OnDestroy();

        // The second read fetched the image only: it is cleaned; the button fetched by the first read keeps its listener.
        Assert.Null(image.Sprite);
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(1, Refs("pics.ab"));
    }
}
