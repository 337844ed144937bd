using System.Numerics;
using Engine;
using Engine.UI;

namespace Lumo.UI;

/// <summary>
/// The pool of one item template of a list view. Items recycled during a frame stay on and in place in a
/// same-frame list, so an item recycled and reused within one frame is never switched off and on again;
/// at the end of the frame they are switched off and join the inactive items. Both lists are first in, first out.
/// </summary>
public sealed class ItemPool
{
    // One counter for all pools of all list views, for the whole run: an id never comes back.
    private static int mCurItemIdCount;

    private SceneObject? mPrefabObj;
    private string mPrefabName = "";
    private int mInitCreateCount = 1;
    private float mPadding;
    private float mStartPosOffset;
    private readonly List<ListViewItem> mTmpPooledItemList = new();
    private readonly List<ListViewItem> mPooledItemList = new();
    private RectTransform? mItemParent;

    /// <summary>The template node's name: the pool's key and the name stamped on its items.</summary>
    public string PrefabName => mPrefabName;

    /// <summary>Number of inactive items ready for reuse.</summary>
    public int PooledCount => mPooledItemList.Count;

    /// <summary>Number of items recycled during the current frame (still on and in place).</summary>
    public int RecycledThisFrameCount => mTmpPooledItemList.Count;

    /// <summary>Keeps the template (switched off), its gap and cross offset, and creates <paramref name="createCount"/> items ahead.</summary>
    public void Init(SceneObject prefabObj, float padding, float startPosOffset, int createCount, RectTransform parent)
    {
        mPrefabObj = prefabObj;
        mPrefabName = prefabObj.Name;
        mInitCreateCount = createCount;
        mPadding = padding;
        mStartPosOffset = startPosOffset;
        mItemParent = parent;
        prefabObj.SetActive(false);
        for (var i = 0; i < mInitCreateCount; i++) RecycleItemReal(CreateItem());
    }

    /// <summary>An active item of this template, with a new id and the pool's padding.</summary>
    public ListViewItem GetItem()
    {
        mCurItemIdCount++;
        ListViewItem item;
        if (mTmpPooledItemList.Count > 0)
        {
            item = mTmpPooledItemList[0];
            mTmpPooledItemList.RemoveAt(0);
            item.SceneObject.SetActive(true);
        }
        else if (mPooledItemList.Count > 0)
        {
            item = mPooledItemList[0];
            mPooledItemList.RemoveAt(0);
            item.SceneObject.SetActive(true);
        }
        else
        {
            item = CreateItem();
        }
        item.Padding = mPadding;
        item.ItemId = mCurItemIdCount;
        return item;
    }

    /// <summary>Takes an item back for the rest of the frame; it stays on and where it is.</summary>
    public void RecycleItem(ListViewItem item) => mTmpPooledItemList.Add(item);

    /// <summary>Ends the frame's recycling: the items recycled this frame are switched off and pooled.</summary>
    public void ClearTmpRecycledItem()
    {
        if (mTmpPooledItemList.Count == 0) return;
        foreach (var item in mTmpPooledItemList) RecycleItemReal(item);
        mTmpPooledItemList.Clear();
    }

    /// <summary>Destroys the pool's inactive items (items that are out are not touched).</summary>
    public void DestroyAllItem()
    {
        ClearTmpRecycledItem();
        foreach (var item in mPooledItemList) EngineObject.Destroy(item.SceneObject);
        mPooledItemList.Clear();
    }

    private ListViewItem CreateItem()
    {
        var prefab = mPrefabObj ?? throw new InvalidOperationException("the pool has no template");
        var node = Template.Clone(prefab, mItemParent?.SceneObject);
        node.SetActive(true);
        node.Transform.SetLocalPlacement(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var item = node.GetComponent<ListViewItem>() ?? node.AddComponent<ListViewItem>();
        item.ItemPrefabName = mPrefabName;
        item.StartPosOffset = mStartPosOffset;
        return item;
    }

    private void RecycleItemReal(ListViewItem item)
    {
        item.SceneObject.SetActive(false);
        mPooledItemList.Add(item);
    }
}
