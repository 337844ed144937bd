/*
 * Tests the pool that hands out copies of one template and takes them back. MakePool builds a pool
 * under a parent node of its own, whose children show how many copies exist. A recycled item first
 * waits, still switched on, until ClearTmpRecycledItem switches it off and puts it in the pool;
 * GetItem can take it back before that.
 */
using Engine;
using Engine.UI;
using Lumo.UI;

namespace Client.Tests.ListView;

/// <summary>The template pools: items made ahead, first in first out, and the same-frame list that keeps recycled items on.</summary>
public sealed class ItemPoolTests : ListViewTest
{
    private (ItemPool pool, RectTransform parent) MakePool(int createCount)
    {
        var parent = new SceneObject("Parent", new RectTransform());
        parent.SetParent(Canvas);
        var template = ItemTemplate("Cell");
        // Switched on so that the assertion after Init proves that Init switches the template off.
        template.SetActive(true);
        template.AddComponent<ListViewItem>();
        var pool = new ItemPool();
        pool.Init(template, 7f, 3f, createCount, (RectTransform)parent.Transform);
        Assert.False(template.ActiveSelf);
        return (pool, (RectTransform)parent.Transform);
    }

    [Fact]
    public void Items_made_ahead_come_out_in_creation_order_then_new_ones_are_made()
    {
        var (pool, parent) = MakePool(3);
        Assert.Equal(3, pool.PooledCount);
        Assert.Equal(3, parent.SceneObject.ChildCount);
        var made = parent.SceneObject.Children.ToArray();
        Assert.All(made, c => Assert.False(c.ActiveSelf));

        // ToArray runs the hand-outs once; a lazy sequence would take new items each time it is
        // read. The fourth request finds the pool of three empty.
        var handed = Enumerable.Range(0, 4).Select(_ => pool.GetItem()).ToArray();
        Assert.Equal(made, handed.Take(3).Select(i => i.SceneObject));
        Assert.Equal(4, parent.SceneObject.ChildCount);
        Assert.All(handed, i =>
        {
            Assert.True(i.SceneObject.ActiveSelf);
            Assert.Equal("Cell", i.ItemPrefabName);
            Assert.Equal((7f, 3f), (i.Padding, i.StartPosOffset));
            Assert.NotNull(i.UITable);
        });
        // Ids grow by one per hand-out.
        Assert.Equal(new[] { 1, 2, 3 }, handed.Skip(1).Select(i => i.ItemId - handed[0].ItemId));
    }

    [Fact]
    public void An_item_recycled_and_taken_again_in_one_frame_is_never_switched_off()
    {
        var (pool, _) = MakePool(0);
        var item = pool.GetItem();
        var switches = 0;
        // Added while the item is on, so that each later switching off is counted.
        item.SceneObject.AddComponent<Probe>().OnDisabled = () => switches++;
        var firstId = item.ItemId;

        pool.RecycleItem(item);
        Assert.True(item.SceneObject.ActiveSelf);
        var again = pool.GetItem();
        Assert.Same(item, again);
        // Even the same item gets a new id with each hand-out.
        Assert.Equal(firstId + 1, again.ItemId);
        // The item was taken back, so nothing is left here to switch off.
        pool.ClearTmpRecycledItem();
        Assert.Equal(0, switches);

        // Recycled and left: off at the end of the frame, first in line for the next hand-out.
        pool.RecycleItem(again);
        pool.ClearTmpRecycledItem();
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (switches, pool.PooledCount));
        Assert.Same(item, pool.GetItem());
    }

    [Fact]
    public void Destroying_the_pool_takes_only_its_inactive_items()
    {
        var (pool, parent) = MakePool(2);
        var outItem = pool.GetItem();
        // This item is recycled but not yet cleared, and it goes with the pool too; only the one
        // still handed out stays.
        pool.RecycleItem(pool.GetItem());
        pool.DestroyAllItem();
        Frame();
        Assert.Equal(0, pool.PooledCount);
        Assert.Equal(new[] { outItem.SceneObject }, parent.SceneObject.Children);
    }

    private sealed class Probe : Behaviour
    {
        public Action? OnDisabled;

        protected override void OnDisable() => OnDisabled?.Invoke();
    }
}
